namespace Riftball.Engine.Audio;

/// <summary>
/// A piece of sound held in memory as 32-bit float samples in [-1, 1], interleaved when there is
/// more than one channel. Clips are immutable once made, so a clip built on a worker thread can
/// be handed to the game thread and shared by any number of sources.
///
/// A deferred clip knows its length before its samples exist (a long track still being made):
/// sources play it at once on the clock, and the device hears silence until it is ready.
/// </summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly int channels;
    public readonly int sampleRate;
    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public readonly int frames;

    private float[]? _samples;
    private readonly Lazy<float[]>? _pending;

    private AudioClip(string name, float[]? samples, Lazy<float[]>? pending, int frames, int channels, int sampleRate)
    {
        this.name = name;
        _samples = samples;
        _pending = pending;
        this.frames = frames;
        this.channels = channels;
        this.sampleRate = sampleRate;
    }

    /// <summary>
    /// Interleaved samples; frame i of channel c is at i * channels + c. Never written after
    /// creation. On a deferred clip that is not ready, reading this waits for (or makes) them.
    /// </summary>
    public float[] samples
    {
        get
        {
            if (_samples != null) return _samples;
            var made = _pending!.Value;
            if (made.Length != frames * channels)
                throw new InvalidOperationException($"clip '{name}': {made.Length} samples were made where {frames * channels} were announced");
            return _samples = made;
        }
    }

    /// <summary>Whether the samples exist (always, except for a deferred clip still being made).</summary>
    public bool isReady
    {
        get
        {
            if (_samples != null) return true;
            if (!_pending!.IsValueCreated) return false;
            // A maker that got the length wrong leaves the clip silent rather than stopping the game.
            try { return samples != null; }
            catch (InvalidOperationException) { return false; }
        }
    }

    /// <summary>Length in seconds.</summary>
    public float length => (float)frames / sampleRate;

    /// <summary>Bytes of sample memory this clip holds (or will, once a deferred clip is ready).</summary>
    public long bytesHeld => (long)frames * channels * sizeof(float);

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
        return new AudioClip(name, samples, null, samples.Length / channels, channels, sampleRate);
    }

    /// <summary>
    /// A clip whose samples come later: <paramref name="samples"/> is run (on whichever thread first
    /// asks, typically a worker that makes sounds ahead of need) and must make exactly
    /// <paramref name="frames"/> × <paramref name="channels"/> samples.
    /// </summary>
    public static AudioClip Deferred(string name, int frames, int channels, int sampleRate, Lazy<float[]> samples)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"clip '{name}': 1 or 2 channels are supported");
        if (sampleRate is < 1000 or > 192_000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"clip '{name}': sample rate out of range");
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        return new AudioClip(name, null, samples, frames, channels, sampleRate);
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
