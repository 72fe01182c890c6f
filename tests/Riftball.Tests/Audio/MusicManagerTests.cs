/*
 * Checks MusicManager through MusicFixture: fades, repeat and shuffle order, skipping, stopping,
 * changing playlists, and the cases of a second manager, an empty list and no list. Clips are
 * named by their index, so the fixture's started list reads as the order of play. Fades at the
 * ends of a track are measured against the playback position, while the fade before a playlist
 * change is timed by game time. Time moves in frames of 1/60 s, which is why many volumes are
 * checked as ranges.
 */
using Riftball.Audio;

namespace Riftball.Tests.Audio;

public class MusicManagerTests
{
    [Fact]
    public void WithoutFadesTheVolumeIsFullFromTheFirstFrameAndAFadingStopIsImmediate()
    {
        var f = new MusicFixture(new[] { 5f }, fadeDuration: 0f, volume: 0.7f);
        f.Step();
        Assert.True(f.source.isPlaying);
        Assert.Equal(0.7f, f.source.volume);
        Assert.Equal(0.7f, f.manager.Volume);
        f.Run(1f);
        Assert.Equal(0.7f, f.source.volume);
        // With a fade duration of zero there is nothing to fade, so the source must be silent in
        // this same call, with no step between.
        f.manager.Stop(fade: true);
        Assert.False(f.source.isPlaying);
    }

    [Fact]
    public void FadesFollowThePlaybackPositionOfASixtySecondClip()
    {
        const float volume = 0.8f, fade = 2f;
        var f = new MusicFixture(new[] { 60f }, fadeDuration: fade, repeat: RepeatMode.None, volume: volume);
        f.Step();
        Assert.Equal(0f, f.source.volume);
        // A fade reads the position one audio update behind the sample, so allow one frame of it.
        float slack = volume * MusicFixture.Frame / fade + 1e-4f;
        float peakInFadeIn = 0f;
        while (f.source.isPlaying)
        {
            // Taken before the step, because the volume set during a step follows the position
            // from before it.
            float before = f.source.time;
            f.Step();
            // The step that reaches the end stops the source, and the formula below no longer
            // applies.
            if (!f.source.isPlaying) break;
            float t = before;
            // A ramp up, a plateau and a ramp down. At t = 1 the result is 0.8 * 1 / 2 = 0.4, from
            // 2 to 58 s it is 0.8, and at t = 59 it is 0.8 * (1 - 1 / 2) = 0.4 again.
            float expected = t < fade ? volume * t / fade
                : t > 60f - fade ? volume * (1f - (t - (60f - fade)) / fade)
                : volume;
            Assert.InRange(f.source.volume, expected - slack, expected + slack);
            if (t < fade) peakInFadeIn = MathF.Max(peakInFadeIn, f.source.volume);
        }
        // The ramp has to climb to at least 0.776 before the two seconds are over, so a fade that
        // stalls low is caught.
        Assert.InRange(peakInFadeIn, volume * 0.97f, volume);
        // The fade-out notices the end on the next frame and leaves the source at 0.
        f.Step();
        Assert.Equal(0f, f.source.volume);
        Assert.Equal(new[] { "0" }, f.started);
    }

    [Theory]
    [InlineData(RepeatMode.Playlist, "0,1,2,0,1,2,0")]
    [InlineData(RepeatMode.None, "0,1,2")]
    [InlineData(RepeatMode.Track, "0,0,0,0,0,0,0")]
    public void RepeatModesInOrder(RepeatMode repeat, string expected)
    {
        var f = new MusicFixture(new[] { 0.5f, 0.5f, 0.5f }, fadeDuration: 0.1f, repeat: repeat);
        // Each track takes its half second and one frame to hand over: seven starts in 3.4 s.
        f.Run(3.4f);
        // At about 0.517 s a track the seventh start falls near 3.1 s and an eighth would fall
        // near 3.6 s, so 3.4 s is clear of both.
        Assert.Equal(expected, string.Join(",", f.started));
        if (repeat == RepeatMode.None)
        {
            Assert.False(f.source.isPlaying);
            // The counter stays on the last track and does not wrap to 0.
            Assert.Equal(2, f.manager._counter);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void ShuffleNeverRepeatsATrackUnlessThereIsOnlyOne(int clips)
    {
        // Shuffle never ends, whatever the repeat mode says.
        var f = new MusicFixture(Enumerable.Repeat(0.25f, clips).ToArray(), repeat: RepeatMode.None, shuffle: true);
        // With a frame for each handover a track takes about 0.267 s, so 10.2 s gives some 38
        // starts; asking for 35 leaves room for rounding.
        f.Run(0.25f * 40 + 0.2f);
        Assert.True(f.started.Count >= 35, $"only {f.started.Count} tracks started");
        for (int i = 1; i < f.started.Count; i++)
        {
            if (clips == 1) Assert.Equal("0", f.started[i]);
            else Assert.NotEqual(f.started[i - 1], f.started[i]);
        }
        // Each clip must come up at least once, so a shuffle stuck on a few tracks fails.
        Assert.Equal(clips, f.started.Distinct().Count());
        // With two clips, never repeating leaves strict alternation, so each start equals the one
        // two places back.
        if (clips == 2)
            for (int i = 2; i < f.started.Count; i++) Assert.Equal(f.started[i - 2], f.started[i]);
    }

    [Fact]
    public void TrackRepeatWinsOverShuffle()
    {
        var f = new MusicFixture(new[] { 0.25f, 0.25f, 0.25f }, repeat: RepeatMode.Track, shuffle: true);
        // Room for nine handovers of about 0.267 s, which is 2.4 s.
        f.Run(2.6f);
        Assert.All(f.started, name => Assert.Equal("0", name));
        Assert.True(f.started.Count >= 9);
    }

    [Fact]
    public void NextDuringAFadeOutEndsTheTrackAtOnceAndTheNextFadesIn()
    {
        var f = new MusicFixture(new[] { 4f, 4f }, fadeDuration: 1f, volume: 1f);
        f.RunUntil(() => f.source.time > 3.5f);
        Assert.InRange(f.source.volume, 0.3f, 0.7f); // halfway through the fade-out

        f.manager.Next();
        // Next silences the source inside the call; the following track starts on a later frame,
        // which RunUntil waits for.
        Assert.False(f.source.isPlaying);
        f.RunUntil(() => f.source.isPlaying, maxSeconds: 0.1f);
        Assert.Equal("1", f.source.clip!.name);
        Assert.Equal(new[] { "0", "1" }, f.started);
        Assert.InRange(f.source.time, 0f, 0.05f);
        f.Step();
        // The new track fades in from zero and does not carry on from the half volume of the old
        // one.
        Assert.InRange(f.source.volume, 0f, 0.05f);
        f.Run(0.5f);
        Assert.InRange(f.source.volume, 0.45f, 0.55f);
        // Brings the time since the start to about 1.1 s, past the one-second fade, so full volume
        // is expected exactly.
        f.Run(0.6f);
        Assert.Equal(1f, f.source.volume);
    }

    [Fact]
    public void ChangePlaylistWhileSilentStartsTheNewListAtOnce()
    {
        // Without a playlist the clip lengths given here are unused, and the manager has nothing
        // to play.
        var f = new MusicFixture(new[] { 3f }, fadeDuration: 1f, withPlaylist: false);
        f.Step();
        Assert.False(f.source.isPlaying);
        var list = f.Playlist("Other", new[] { 3f, 3f }, clipPrefix: "other");
        f.manager.ChangePlaylist(list);
        // No stop fade in between: the first track is on before the next frame.
        Assert.True(f.source.isPlaying);
        Assert.Equal("other0", f.source.clip!.name);
        Assert.Equal(0, f.manager._counter);
    }

    [Fact]
    public void ChangePlaylistWhilePlayingFadesOutByGameTimeFirst()
    {
        var f = new MusicFixture(new[] { 30f }, fadeDuration: 1f, volume: 1f);
        // Five seconds is past the fade-in and far from the clip's end, so any drop in volume
        // below comes from the playlist change alone.
        f.Run(5f);
        var list = f.Playlist("Other", new[] { 3f }, clipPrefix: "other");
        f.manager.ChangePlaylist(list);
        f.Run(0.5f);
        Assert.Equal("0", f.source.clip!.name);
        Assert.InRange(f.source.volume, 0.45f, 0.55f);
        // 1.05 s after the change, just past the fade, the new list must have taken over.
        f.Run(0.55f);
        Assert.Equal("other0", f.source.clip!.name);
        Assert.True(f.source.isPlaying);
    }

    [Fact]
    public void StopWithoutFadeStopsAtOnceAndPlayResumesTheLoopAtTheCurrentTrack()
    {
        var f = new MusicFixture(new[] { 1f, 1f, 1f }, repeat: RepeatMode.Playlist);
        f.Run(1.5f);
        Assert.Equal(1, f.manager._counter);
        f.manager.Stop(fade: false);
        Assert.False(f.source.isPlaying);
        // Longer than any of the clips, so a loop that went on running after Stop would have
        // started another track by now.
        f.Run(2f);
        Assert.False(f.source.isPlaying);
        f.manager.Play();
        Assert.True(f.source.isPlaying);
        // Stop keeps the counter, so Play begins track 1 again and not track 0.
        Assert.Equal("1", f.source.clip!.name);
    }

    [Fact]
    public void PlaySongPlaysOneClipWithFades()
    {
        var f = new MusicFixture(Array.Empty<float>(), fadeDuration: 0.5f, withPlaylist: false, volume: 1f);
        f.Step();
        f.manager.PlaySong(MusicFixture.Clip("solo", 2f));
        Assert.Equal("solo", f.source.clip!.name);
        // One second lies between the end of the fade-in at 0.5 s and the start of the fade-out at
        // 1.5 s.
        f.Run(1f);
        Assert.Equal(1f, f.source.volume);
        f.Run(1.1f);
        Assert.False(f.source.isPlaying);
        Assert.Equal(0f, f.source.volume);
    }

    [Fact]
    public void VolumeReadsTheFadingSourceAndWritesAtOnce()
    {
        var f = new MusicFixture(new[] { 10f }, fadeDuration: 2f, volume: 1f);
        f.Run(1f);
        Assert.InRange(f.manager.Volume, 0.4f, 0.6f);
        f.manager.Volume = 0.3f;
        Assert.Equal(0.3f, f.source.volume);
        // The setter changes both the source and the stored level; no step runs in between, so
        // this is the effect of the assignment alone.
        Assert.Equal(0.3f, f.manager._volume);
    }

    [Fact]
    public void ASecondManagerRemovesItselfWithAnError()
    {
        var f = new MusicFixture(new[] { 5f });
        f.Step();
        var second = f.runtime.CreateObject("MusicManager2");
        second.AddComponent<Riftball.Engine.Audio.AudioSource>();
        var duplicate = second.AddComponent<MusicManager>();
        f.Step();
        // The whole object goes, not only the duplicate component, and the first manager stays
        // registered for the runtime.
        Assert.True(second.destroyed);
        Assert.Same(f.manager, MusicManager.For(f.runtime));
        Assert.Contains("error: There is already a Music Manager in the scene.", f.runtime.log.Captured);
        Assert.NotSame(duplicate, MusicManager.For(f.runtime));
    }

    [Fact]
    public void AnEmptyListIsReportedAndPlaysNothing()
    {
        // Here a playlist exists but holds no clips, which is logged as an error; having no
        // playlist at all is a separate case.
        var f = new MusicFixture(Array.Empty<float>());
        f.Run(0.5f);
        Assert.Contains("error: There are no music in the list", f.runtime.log.Captured);
        Assert.False(f.source.isPlaying);
    }

    [Fact]
    public void WithoutPlaylistPlayDoesNothing()
    {
        var f = new MusicFixture(Array.Empty<float>(), withPlaylist: false, fadeDuration: 0f, volume: 0.6f);
        f.Step();
        f.manager.Play();
        f.Step();
        Assert.False(f.source.isPlaying);
        Assert.Equal(0.6f, f.source.volume);
    }

    [Fact]
    public void ASceneWithItsOwnPlaylistTakesOverAndRemovesTheOldOne()
    {
        var f = new MusicFixture(new[] { 20f }, fadeDuration: 0.5f, volume: 1f);
        // The builder runs when the scene loads and brings its own playlist, which the surviving
        // manager has to pick up.
        f.runtime.scenes.Register("Next", rt =>
        {
            var list = rt.CreateObject("RunList").AddComponent<MusicPlaylist>();
            list.MusicList.Add(MusicFixture.Clip("run0", 20f));
        });
        f.Run(3f);
        Assert.Equal("0", f.source.clip!.name);
        f.runtime.LoadScene("Next");
        f.Step();
        // The manager survived the load and fades the running track out first.
        Assert.False(f.manager.destroyed);
        Assert.Equal("0", f.source.clip!.name);
        // Past the half-second fade, so the new scene's track must be on.
        f.Run(0.6f);
        Assert.Equal("run0", f.source.clip!.name);
        var lists = new List<MusicPlaylist>();
        // Inactive objects are included, so an old playlist that was merely switched off would
        // still be found and fail the test.
        f.runtime.FindAll(lists, includeInactive: true);
        Assert.Equal("RunList", Assert.Single(lists).name);
    }
}
