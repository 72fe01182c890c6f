/*
 * Checks how AudioClip is made from raw samples, WAV bytes, a WAV file or a deferred loader.
 * Samples are interleaved floats, so length follows from sample count, channels and rate. Bad
 * input must be refused with an error naming its source, and a deferred clip must know its length
 * without loading its samples.
 */
using Riftball.Engine.Audio;

namespace Riftball.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void LengthComesFromFramesAndRate()
    {
        // 88200 floats over 2 channels make 44100 frames, which is 1 s at this rate. At 4 bytes a
        // float the clip holds 352800 bytes.
        var clip = AudioClip.FromSamples("beep", new float[44100 * 2], 2, 44100);
        Assert.Equal(44100, clip.frames);
        Assert.Equal(1f, clip.length, 6);
        Assert.Equal(44100L * 2 * 4, clip.bytesHeld);
    }

    /// <summary>
    /// Nine samples divide evenly into 3 channels and into 1, so the first and third rows can only
    /// fail on the channel count and on the rate of 10.
    /// </summary>
    [Theory]
    [InlineData(3, 44100, 9)]
    [InlineData(0, 44100, 9)]
    [InlineData(1, 10, 9)]
    [InlineData(2, 44100, 9)] // 9 samples do not split into 2 channels
    public void BadShapesAreRefused(int channels, int rate, int samples)
    {
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.FromSamples("bad", new float[samples], channels, rate));
    }

    [Fact]
    public void Wav16RoundTrips()
    {
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f };
        var clip = AudioClip.FromSamples("tone", samples, 2, 22050);
        var back = AudioClip.FromWav("tone", clip.ToWav16());
        Assert.Equal(2, back.channels);
        Assert.Equal(22050, back.sampleRate);
        Assert.Equal(samples.Length, back.samples.Length);
        // Storing 16-bit values rounds each sample, by steps of roughly 0.00003, so three decimals
        // are compared. The samples 1 and -1 check that full scale does not wrap round.
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back.samples[i], 3);
    }

    [Fact]
    public void WavWithExtraChunksAndFloatSamplesIsRead()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
            w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
            // Format tag 3 means IEEE float: mono, 8000 Hz, 32000 bytes a second, 4 bytes a frame,
            // 32 bits a sample.
            w.Write("fmt "u8); w.Write(16); w.Write((short)3); w.Write((short)1); w.Write(8000); w.Write(32000); w.Write((short)4); w.Write((short)32);
            w.Write("data"u8); w.Write(12); w.Write(0.5f); w.Write(-2f); w.Write(0.25f);
        }
        var clip = AudioClip.FromWav("x", ms.ToArray());
        // The -2 in the data comes back as -1, since samples outside full scale are clamped on
        // reading.
        Assert.Equal(new[] { 0.5f, -1f, 0.25f }, clip.samples);
        Assert.Equal(8000, clip.sampleRate);
    }

    [Theory]
    [InlineData("not a wav at all")]
    [InlineData("RIFF\0\0\0\0WAVE")]
    public void DamagedWavNamesItsSource(string text)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("x", System.Text.Encoding.ASCII.GetBytes(text), "sounds/Jump.wav"));
        Assert.Contains("sounds/Jump.wav", e.Message);
    }

    [Fact]
    public void MissingFileNamesThePath()
    {
        string path = Path.Combine(Path.GetTempPath(), "riftball-no-such-" + Guid.NewGuid() + ".wav");
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWavFile("x", path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void DeferredClipPlaysOnTheClockBeforeItsSamplesExist()
    {
        bool made = false;
        // The loader records when it runs. 2000 frames at 1000 Hz give the 2 s length without it,
        // and playing for a second must not trigger it; only reading samples does.
        var clip = AudioClip.Deferred("track", 2000, 1, 1000, new Lazy<float[]>(() => { made = true; return new float[2000]; }));
        Assert.Equal(2f, clip.length);
        Assert.False(clip.isReady);
        var runtime = Runtime.CreateForTests();
        var source = runtime.CreateObject("speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.Play();
        runtime.RunFrames(60);
        Assert.True(source.isPlaying);
        Assert.Equal(1f, source.time, 3);
        Assert.False(made);
        Assert.Equal(2000, clip.samples.Length);
        Assert.True(clip.isReady);
    }

    [Fact]
    public void DeferredClipWithTheWrongLengthIsRefusedWhenRead()
    {
        // Ten frames are declared but nine delivered. The mismatch shows only when the loader
        // runs, so creating the clip succeeds and reading it throws.
        var clip = AudioClip.Deferred("track", 10, 1, 1000, new Lazy<float[]>(() => new float[9]));
        var e = Assert.Throws<InvalidOperationException>(() => clip.samples);
        Assert.Contains("track", e.Message);
        Assert.False(clip.isReady);
    }
}
