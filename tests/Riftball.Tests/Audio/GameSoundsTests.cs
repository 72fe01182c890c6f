/*
 * Checks the game's sound set: the rate, length, level and ends of each clip, music that loops on
 * a bar line, files that override generated sounds, and the warm-up. GameSoundsTests shares one
 * GameSounds through the AllSounds class fixture, so the synthesis in its constructor is paid for
 * once and not for each test. The other two classes build their own GameSounds, because they need
 * a content folder or a set in which nothing has been made yet.
 */
using Riftball.Audio;
using Riftball.Audio.Synthesis;
using Riftball.Engine.Audio;

namespace Riftball.Tests.Audio;

/// <summary>Every sound made once for the class (about a second and a half of synthesis).</summary>
public sealed class AllSounds
{
    public readonly GameSounds sounds = new(null, new Log(LogLevel.None));
    /// <summary>
    /// GameSounds.Names leaves out the mode tracks, so those are first asked for by the music
    /// theory.
    /// </summary>
    public AllSounds() { foreach (var n in GameSounds.Names) _ = sounds.Get(n).samples; }
}

public class GameSoundsTests : IClassFixture<AllSounds>
{
    private readonly GameSounds _sounds;
    public GameSoundsTests(AllSounds all) { _sounds = all.sounds; }

    /// <summary>
    /// Derived by subtraction, so an effect added to GameSounds.Names is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Effects() => new(GameSounds.Names.Except(GameSounds.MusicNames));
    public static TheoryData<string> Music() => new(GameSounds.MusicNames.Concat(GameSounds.ModeMusicNames));

    [Theory]
    [MemberData(nameof(Effects))]
    public void EffectsAreShortCleanAndStartAndEndInSilence(string name)
    {
        var clip = _sounds.Get(name);
        Assert.Equal(SoundEffects.SampleRate, clip.sampleRate);
        Assert.InRange(clip.length, 0.04f, 1.5f);
        AssertWithinFullScale(clip);
        // Exact zeros: a clip that began or ended elsewhere would jump from or to silence, which
        // is heard as a click.
        Assert.Equal(0f, clip.samples[0]);
        Assert.Equal(0f, clip.samples[^1]);
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void MusicIsAMinuteOrMoreAndLoopsWithoutAClick(string name)
    {
        var clip = _sounds.Get(name);
        // Single throws when no style, or more than one, carries the name, so a new music name
        // needs its style added to this array.
        var style = new[]
        {
            MusicComposer.Menu, MusicComposer.Run, MusicComposer.Challenge,
            MusicComposer.Climbing, MusicComposer.Slalom, MusicComposer.SkyJump, MusicComposer.Slide, MusicComposer.Fly,
        }.Single(s => s.name == name);
        Assert.Equal(MusicComposer.LengthSamples(style), clip.frames);
        Assert.True(clip.length >= 60f, $"{name} is {clip.length} s");
        // A whole number of bars, so the beat carries on across the loop point.
        Assert.Equal(0, clip.frames % (MusicComposer.SamplesPerBeat(style) * 4));
        AssertWithinFullScale(clip);

        // Across the loop point the wave moves no more than it does anywhere inside the track.
        var s = clip.samples;
        // The seam is the step from the last sample back to the first, taken when the track loops.
        // With a last sample of 0.10 and a first of 0.12 it is 0.02, which passes if some
        // neighbouring pair inside the track differs by at least as much.
        float seam = MathF.Abs(s[0] - s[^1]);
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= largestStep, $"seam {seam} vs largest step {largestStep}");
        // And it is not silent: something plays at the start as everywhere else.
        Assert.True(Rms(s, 0, clip.sampleRate) > 0.02f);
    }

    [Fact]
    public void EveryNamedSoundIsMadeAndTheMemoryIsCounted()
    {
        var expected = new[]
        {
            SoundNames.Jump, SoundNames.Knock, SoundNames.PortalOpen, SoundNames.PortalClose, SoundNames.ExitPortal,
            SoundNames.Teleporter, SoundNames.Key, SoundNames.Diamond, SoundNames.BonusSpeed, SoundNames.BonusScale,
            SoundNames.BonusDecreaseDifficulty, SoundNames.BonusSpeedForDirectionMovement, SoundNames.EnemyBurst,
            SoundNames.Death, SoundNames.Buy, SoundNames.Reward, SoundNames.ButtonClick,
            SoundNames.MusicMenu, SoundNames.MusicRun, SoundNames.MusicChallenge,
        };
        // Both sides are sorted, so order does not matter, but a missing, extra or doubled name
        // fails.
        Assert.Equal(expected.OrderBy(n => n), GameSounds.Names.OrderBy(n => n));
        long total = GameSounds.Names.Sum(n => _sounds.Get(n).bytesHeld);
        Assert.Equal(total, _sounds.bytesHeld);
        // The shift by 20 turns MiB into bytes: 10,485,760 to 33,554,432.
        Assert.InRange(total, 10L << 20, 32L << 20);
        Assert.Throws<KeyNotFoundException>(() => _sounds.Get("NoSuchSound"));
    }

    [Fact]
    public void SameRecipeSameSamples()
    {
        // Two calls in a row must give equal results, so a recipe that drew unseeded noise or
        // carried state from one call to the next would fail.
        Assert.Equal(SoundEffects.Jump(), SoundEffects.Jump());
    }

    private static void AssertWithinFullScale(AudioClip clip)
    {
        foreach (float v in clip.samples)
        {
            // Checked ahead of the range so that the failure names the clip and the bad value.
            Assert.False(float.IsNaN(v) || float.IsInfinity(v), $"{clip.name} holds {v}");
            Assert.InRange(v, -Synth.PeakLevel, Synth.PeakLevel);
        }
    }

    /// <summary>
    /// Root mean square of count samples from start; 0.1 and -0.1 give 0.1. The sum is kept in
    /// double because a float would lose small squares over many samples. The count must be above
    /// zero and the span must lie inside the array.
    /// </summary>
    private static float Rms(float[] s, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / count);
    }
}

public class ContentOverrideTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the Guid gives every test a folder of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "riftball-sounds-" + Guid.NewGuid().ToString("N"));

    public ContentOverrideTests() { Directory.CreateDirectory(Path.Combine(_folder, "sounds")); }

    /// <summary>
    /// A file still held open raises IOException, which is swallowed so that cleanup can't fail a
    /// test; other exceptions still surface.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } }

    [Fact]
    public void AFileWithTheSoundsNameReplacesIt()
    {
        // Four frames at 8000 Hz last 0.0005 s, far below the 0.04 s minimum for effects, so this
        // clip can't be mistaken for the generated one.
        var replacement = AudioClip.FromSamples("Jump", new float[] { 0f, 0.5f, -0.5f, 0f }, 1, 8000);
        File.WriteAllBytes(Path.Combine(_folder, "sounds", "Jump.wav"), replacement.ToWav16());
        var log = new Log(LogLevel.Info, capture: true) { writeToStandardError = false };
        var sounds = new GameSounds(_folder, log);
        var clip = sounds.Get(SoundNames.Jump);
        Assert.True(sounds.IsFromFile(SoundNames.Jump));
        Assert.Equal(8000, clip.sampleRate);
        Assert.Equal(4, clip.frames);
        // Knock has no file in the folder and must stay generated: the override works name by
        // name.
        Assert.False(sounds.IsFromFile(SoundNames.Knock) || sounds.Get(SoundNames.Knock).sampleRate != SoundEffects.SampleRate);
    }

    [Fact]
    public void ADamagedFileIsReportedAndTheGeneratedSoundKept()
    {
        string path = Path.Combine(_folder, "sounds", "Key.wav");
        File.WriteAllText(path, "not a sound");
        var log = new Log(LogLevel.Info, capture: true) { writeToStandardError = false };
        var sounds = new GameSounds(_folder, log);
        var clip = sounds.Get(SoundNames.Key);
        Assert.False(sounds.IsFromFile(SoundNames.Key));
        Assert.Equal(SoundEffects.SampleRate, clip.sampleRate);
        // One and the same log line must be a warning, hold the file's path and name the sound
        // kept in its place.
        Assert.Contains(log.Captured, l => l.StartsWith("warning: ") && l.Contains(path) && l.Contains("generated sound Key"));
    }
}

public class GameSoundsWarmUpTests
{
    [Fact]
    public async Task TheWarmUpMakesEveryEffectAndTrackButLeavesTheModesTracksForTheirFirstUse()
    {
        var sounds = new GameSounds(null, new Log(LogLevel.None));
        var warmUp = sounds.StartWarmUp();
        // A second call must hand back the running task and not start the work again.
        Assert.Same(warmUp, sounds.StartWarmUp());
        await warmUp;

        Assert.All(GameSounds.Names, n => Assert.True(sounds.IsReady(n), $"{n} was not made"));
        Assert.All(GameSounds.ModeMusicNames, n => Assert.False(sounds.IsReady(n), $"{n} was made ahead"));
    }
}
