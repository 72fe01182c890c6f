using Riftball.Engine.Audio;

namespace Riftball.Engine.Tests.Audio;

/// <summary>With no device (tests never open one) a source's position still runs on the real-time clock.</summary>
public class AudioSourceClockTests
{
    private const float Frame = 1f / 60f;

    private static AudioClip Clip(float seconds, int rate = 1000) =>
        AudioClip.FromSamples("test", new float[(int)(seconds * rate)], 1, rate);

    private static (Runtime runtime, AudioSource source) Make(AudioClip clip, bool loop = false, float pitch = 1f)
    {
        var runtime = Runtime.CreateForTests();
        var source = runtime.CreateObject("speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        source.pitch = pitch;
        return (runtime, source);
    }

    [Fact]
    public void PositionAdvancesFromTheFrameAfterPlay()
    {
        var (runtime, source) = Make(Clip(2f));
        runtime.Frame(Frame);
        source.Play();
        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.time);

        runtime.Run(PlayInsideFrame(source));
        runtime.Frame(Frame);
        // Play was called inside that frame: no time has been heard yet.
        Assert.Equal(0f, source.time);
        runtime.RunFrames(60);
        Assert.Equal(1f, source.time, 3);
    }

    private static System.Collections.IEnumerator PlayInsideFrame(AudioSource source)
    {
        yield return null;
        source.Play();
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]   // twice as fast: the same clip in half the frames
    [InlineData(0.5f, 60)]
    [InlineData(1f, 1)]
    public void NonLoopingSourceStopsAtTheEndAndRewinds(float pitch, int framesToEnd)
    {
        // The end falls half a frame before the last frame, clear of rounding.
        var (runtime, source) = Make(Clip((framesToEnd - 0.5f) / 60f * pitch), pitch: pitch);
        source.Play(); // between frames: the next frame's time is heard
        runtime.RunFrames(framesToEnd - 1);
        Assert.True(source.isPlaying);
        runtime.Frame(Frame);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void LoopingSourceWrapsAround()
    {
        var (runtime, source) = Make(Clip(0.5f), loop: true);
        source.Play();
        runtime.RunFrames(45); // 0.75 s
        Assert.True(source.isPlaying);
        Assert.Equal(0.25f, source.time, 3);
    }

    [Fact]
    public void PausedTimeHoldsAndSeekingClamps()
    {
        var (runtime, source) = Make(Clip(1f));
        source.Play();
        runtime.RunFrames(30); // 0.5 s heard
        source.Pause();
        Assert.False(source.isPlaying);
        Assert.True(source.isPaused);
        float held = source.time;
        runtime.RunFrames(30);
        Assert.Equal(held, source.time);

        source.UnPause();
        source.time = 5f;
        Assert.Equal(1f, source.time);
        source.time = -3f;
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void GameTimeScaleDoesNotFreezeSound()
    {
        // Sound runs in real time: a paused game (time scale 0) still hears its music go on.
        var (runtime, source) = Make(Clip(2f));
        runtime.time.timeScale = 0f;
        source.Play();
        runtime.RunFrames(60);
        Assert.Equal(1f, source.time, 3);
    }

    [Fact]
    public void DisablingStopsAndPlayOnAwakePlaysOnActivation()
    {
        var runtime = Runtime.CreateForTests();
        var go = runtime.CreateObject("speaker");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip(1f);
        source.playOnAwake = true;
        Assert.False(source.isPlaying);
        go.SetActive(true);
        Assert.True(source.isPlaying);
        Assert.Contains(source, runtime.audio.sources);
        go.SetActive(false);
        Assert.False(source.isPlaying);
        Assert.DoesNotContain(source, runtime.audio.sources);
        // Nothing on the clock could move it on, so a switched-off source refuses to start.
        source.Play();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void WithoutADeviceNothingIsOpenedAndOneShotsAreSilent()
    {
        var (runtime, source) = Make(Clip(1f));
        Assert.False(runtime.audio.deviceReady);
        source.PlayOneShot(Clip(0.2f), 0.5f);
        runtime.Frame(Frame);
        Assert.False(source.isPlaying);
        Assert.Empty(source.pendingOneShots);
    }

    [Fact]
    public void ListenerVolumeIsClamped()
    {
        var runtime = Runtime.CreateForTests();
        runtime.audio.volume = 3f;
        Assert.Equal(1f, runtime.audio.volume);
        runtime.audio.volume = -1f;
        Assert.Equal(0f, runtime.audio.volume);
        runtime.audio.volume = float.NaN;
        Assert.Equal(0f, runtime.audio.volume);
    }
}
