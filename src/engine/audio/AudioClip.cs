namespace Riftball.Engine.Audio;

/// <summary>
/// A piece of sound held in memory as 32-bit float samples in [-1, 1], interleaved when there is
/// more than one channel. Clips are immutable once made, so a clip built on a worker thread can
/// be handed to the game thread and shared by any number of sources.
/// </summary>
public sealed class AudioClip
{
    public readonly string name;
    /// <summary>Interleaved samples; frame i of channel c is at i * channels + c. Never written after creation.</summary>
    public readonly float[] samples;
    public readonly int channels;
    public readonly int sampleRate;

    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.sampleRate = sampleRate;
    }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int frames => samples.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)frames / sampleRate;

    /// <summary>Bytes of sample memory this clip holds.</summary>
    public long bytesHeld => (long)samples.Length * sizeof(float);

    /// <summary>
    /// Wraps generated samples (the array is taken over, not copied: do not change it afterwards).
    /// </summary>
    public static AudioClip FromSamples(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"clip '{name}': 1 or 2 channels are supported");
        if (sampleRate is < 1000 or > 192_000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"clip '{name}': sample rate out of range");
        if (samples.Length % channels != 0) throw new ArgumentException($"clip '{name}': {samples.Length} samples do not split into {channels} channels", nameof(samples));
        return new AudioClip(name, samples, channels, sampleRate);
    }

    /// <summary>Reads a RIFF WAVE file (PCM 8/16/24/32-bit or 32-bit float, mono or stereo).</summary>
    public static AudioClip FromWavFile(string name, string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read ({e.Message})", e);
        }
        return FromWav(name, bytes, path);
    }

    /// <summary>Decodes WAV bytes; <paramref name="source"/> names them in error messages.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav, string source = "WAV data")
    {
        var (samples, channels, rate) = WavCodec.Decode(wav, source);
        return FromSamples(name, samples, channels, rate);
    }

    /// <summary>The clip as a 16-bit PCM WAV file (for the audio device and for export).</summary>
    public byte[] ToWav16() => WavCodec.Encode16(samples, channels, sampleRate);

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {sampleRate} Hz)";
}
