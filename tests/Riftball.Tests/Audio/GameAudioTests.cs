/*
 * Tests the game's audio setup on a headless runtime: mixer, sound registration, effects routing
 * and the music that follows scene changes. Each test installs the audio first, then registers
 * scenes whose setup asks for a playlist, loads them and runs frames so that changes of track can
 * complete. The music tests share one idea: a single manager and its source carry on across scene
 * loads, while playlists are replaced or kept so that only one remains.
 */
using Riftball.Audio;
using Riftball.Engine.Audio;

namespace Riftball.Tests.Audio;

public class GameAudioTests
{
    [Fact]
    public void InstallRegistersTheMixerTheSoundsAndRoutesEffects()
    {
        var runtime = Runtime.CreateForTests();
        GameAudio.Install(runtime, contentFolder: null, warmUp: false);
        var mixer = GameAudio.Mixer(runtime)!;
        // Sorting by a fixed rank makes the check independent of the order in which the mixer
        // lists its parameters. An unknown extra name also gets rank 2, but the longer sequence
        // still fails the comparison.
        Assert.Equal(new[] { GameAudio.MasterVolume, GameAudio.MusicVolume, GameAudio.EffectsVolume }, mixer.exposedParameters.OrderBy(p => p switch
        {
            GameAudio.MasterVolume => 0, GameAudio.MusicVolume => 1, _ => 2,
        }));
        Assert.Same(GameAudio.EffectsGroup(runtime), runtime.audio.defaultOutputGroup);
        foreach (var name in GameSounds.Names) Assert.True(runtime.assets.Has<AudioClip>(name), name);

        var source = runtime.CreateObject("Speaker").AddComponent<AudioSource>();
        mixer.SetFloat(GameAudio.EffectsVolume, -90f);
        // The source was given no group of its own, so its silence shows that it plays through the
        // default effects group. The value must be exactly 0, not merely very small.
        Assert.Equal(0f, source.effectiveVolume);
    }

    [Fact]
    public void SceneMusicPlaysOnTheFirstFrameAndTheNextSceneTakesOver()
    {
        var runtime = Runtime.CreateForTests();
        GameAudio.Install(runtime, contentFolder: null, warmUp: false);
        runtime.scenes.Register("Menu", rt => GameAudio.SetUpSceneMusic(rt, "MenuMusic", SoundNames.MusicMenu));
        runtime.scenes.Register("Run", rt => GameAudio.SetUpSceneMusic(rt, "RunMusic", SoundNames.MusicRun));
        runtime.LoadSceneImmediately("Menu");
        runtime.Frame(1f / 60f);
        // The manager and its source are held from here on, so the later checks show whether the
        // same objects survive the scene change.
        var manager = MusicManager.For(runtime)!;
        var source = manager._source!;
        Assert.True(source.isPlaying);
        Assert.Equal(SoundNames.MusicMenu, source.clip!.name);
        // Music goes through its own mixer channel, not the effects.
        Assert.Same(GameAudio.MusicGroup(runtime), source.outputAudioMixerGroup);

        runtime.RunFrames(180);
        runtime.LoadScene("Run");
        // Turns seconds into frames at 60 a second, with 0.2 s to spare, so that the fade is over
        // before the clip is checked.
        runtime.RunFrames((int)(60 * (GameAudio.DefaultFadeDuration + 0.2f)));
        Assert.Same(manager, MusicManager.For(runtime));
        Assert.Equal(SoundNames.MusicRun, source.clip!.name);
        var lists = new List<MusicPlaylist>();
        // Inactive objects are included, so a menu playlist that was merely switched off would
        // still be counted and fail the test.
        runtime.FindAll(lists, includeInactive: true);
        Assert.Equal("RunMusic", Assert.Single(lists).name);
        var managers = new List<MusicManager>();
        runtime.FindAll(managers, includeInactive: true);
        Assert.Single(managers);
    }

    [Fact]
    public void ScenesSharingAPlaylistKeepTheMusicGoing()
    {
        var runtime = Runtime.CreateForTests();
        GameAudio.Install(runtime, contentFolder: null, warmUp: false);
        // All the scenes share one setup call and the scene name alone selects the track: the
        // first two lead to the menu music, the other three each to their own.
        foreach (var name in new[] { "MainMenu", "GameModesScene", "GameScene", "Slalom", "Challenge" })
            runtime.scenes.Register(name, rt => GameAudio.SetUpMusicFor(rt, name));
        runtime.LoadSceneImmediately("MainMenu");
        runtime.RunFrames(120);
        var source = MusicManager.For(runtime)!._source!;
        // After 120 frames the track is about 2 s in. A restart on the scene change would leave
        // the time near 0.03 s two frames later, well below this value.
        float before = source.time;
        runtime.LoadScene("GameModesScene");
        runtime.RunFrames(2);
        Assert.Equal(SoundNames.MusicMenu, source.clip!.name);
        Assert.True(source.time > before, "the menu track restarted");

        // Restarting the run again and again keeps one playlist, not one more each time.
        runtime.LoadScene("GameScene");
        runtime.RunFrames(200);
        // Each reload gets only 5 frames, under a tenth of a second, so the playlist count must
        // hold even when restarts follow each other quickly.
        for (int i = 0; i < 3; i++) { runtime.LoadScene("GameScene"); runtime.RunFrames(5); }
        Assert.Equal(SoundNames.MusicRun, source.clip!.name);
        var lists = new List<MusicPlaylist>();
        runtime.FindAll(lists, includeInactive: true);
        Assert.Equal(GameAudio.RunPlaylist, Assert.Single(lists).name);

        // Each mode plays its own track.
        runtime.LoadScene("Slalom");
        runtime.RunFrames(200);
        Assert.Equal(SoundNames.MusicSlalom, source.clip!.name);
        runtime.LoadScene("Challenge");
        runtime.RunFrames(200);
        Assert.Equal(SoundNames.MusicChallenge, source.clip!.name);
    }

    [Fact]
    public void ASameNamedNewcomerRestartsTheMusicAndTheOldOneDoesNotPileUp()
    {
        var runtime = Runtime.CreateForTests();
        GameAudio.Install(runtime, contentFolder: null, warmUp: false);
        // Built by hand, as a content scene would: a new playlist object on every load.
        runtime.scenes.Register("Again", rt =>
        {
            GameAudio.EnsureMusicManager(rt);
            GameAudio.AddPlaylist(rt, "Same", SoundNames.MusicMenu);
        });
        runtime.LoadSceneImmediately("Again");
        runtime.RunFrames(60);
        // Each load gets 3 s before the next, time for the handover from the old playlist to the
        // new one of the same name.
        for (int i = 0; i < 3; i++) { runtime.LoadScene("Again"); runtime.RunFrames(3 * 60); }
        var lists = new List<MusicPlaylist>();
        runtime.FindAll(lists, includeInactive: true);
        Assert.Single(lists);
        var manager = MusicManager.For(runtime)!;
        // Comparing the object and not its name matters here, because every playlist is called
        // "Same" and a manager still holding a removed one would otherwise pass.
        Assert.Same(lists[0], manager.Playlist);
        Assert.True(manager._source!.isPlaying);
    }
}
