namespace Riftball.Audio.Synthesis;

/// <summary>
/// Small building blocks for sound made by code: band-limited oscillators, envelopes, filters and
/// the finishing steps every clip goes through (edge fades, a soft limiter and a peak below full
/// scale). Everything here is pure arithmetic on arrays, so it may run on a worker thread.
/// </summary>
public static class Synth
{
    /// <summary>The loudest sample any generated clip may hold (a little headroom below full scale).</summary>
    public const float PeakLevel = 0.89f;

    public enum Wave { Sine, Triangle, Square, Saw, Pulse25 }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>PolyBLEP step correction: takes the aliasing edge off squares and saws.</summary>
    private static float PolyBlep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>One sample of the wave at phase (0..1) and phase increment per sample.</summary>
    public static float Osc(Wave wave, float phase, float increment)
    {
        switch (wave)
        {
            case Wave.Sine: return MathF.Sin(phase * MathF.Tau);
            case Wave.Triangle: return 1f - 4f * MathF.Abs(phase - 0.5f);
            case Wave.Saw: return 2f * phase - 1f - PolyBlep(phase, increment);
            case Wave.Square:
            case Wave.Pulse25:
            {
                float duty = wave == Wave.Square ? 0.5f : 0.25f;
                float v = phase < duty ? 1f : -1f;
                v += PolyBlep(phase, increment);
                float shifted = phase - duty;
                if (shifted < 0f) shifted += 1f;
                v -= PolyBlep(shifted, increment);
                return v;
            }
            default: return 0f;
        }
    }

    /// <summary>
    /// A tone whose frequency and level follow functions of time (seconds since its start), mixed
    /// into <paramref name="into"/> at <paramref name="start"/> (in samples). Samples beyond the buffer wrap
    /// to its beginning when <paramref name="wrap"/> is set (loops), else are dropped.
    /// </summary>
    public static void Tone(float[] into, int rate, int start, float seconds, Wave wave, Func<float, float> hz, Func<float, float> level,
        float vibratoHz = 0f, float vibratoDepth = 0f, bool wrap = false)
    {
        int count = (int)(seconds * rate);
        int taper = EndTaper(count, rate);
        float phase = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / rate;
            float f = hz(t);
            if (vibratoDepth > 0f) f *= 1f + vibratoDepth * MathF.Sin(MathF.Tau * vibratoHz * t);
            float inc = f / rate;
            float v = Osc(wave, phase, inc) * level(t);
            if (count - i < taper) v *= (float)(count - i) / taper;
            phase += inc;
            phase -= MathF.Floor(phase);
            Mix(into, start + i, v, wrap);
        }
    }

    /// <summary>Samples over which a note's end is faded, so a tail cut short never clicks (4 ms).</summary>
    private static int EndTaper(int count, int rate) => Math.Max(1, Math.Min(count / 2, rate / 250));

    public static void Mix(float[] into, int index, float value, bool wrap)
    {
        if (index >= into.Length)
        {
            if (!wrap) return;
            index %= into.Length;
        }
        if (index >= 0) into[index] += value;
    }

    /// <summary>Attack then exponential decay: the shape of a plucked or struck note.</summary>
    public static Func<float, float> Pluck(float gain, float attack, float decay) =>
        t => gain * (t < attack ? t / attack : MathF.Exp(-(t - attack) / decay));

    /// <summary>Attack, hold at sustain for <paramref name="hold"/>, then release: a held note of known length.</summary>
    public static Func<float, float> Held(float gain, float attack, float hold, float release) =>
        t => gain * (t < attack ? t / attack : t < attack + hold ? 1f : MathF.Max(0f, 1f - (t - attack - hold) / release));

    /// <summary>A sweep from <paramref name="from"/> to <paramref name="to"/> Hz over the seconds, exponential (even in pitch).</summary>
    public static Func<float, float> Sweep(float from, float to, float seconds) =>
        t => from * MathF.Pow(to / from, Math.Clamp(t / seconds, 0f, 1f));

    /// <summary>White noise from a seeded xorshift, so every run makes the same sound.</summary>
    public struct Noise
    {
        private uint _state;
        public Noise(uint seed) { _state = seed == 0 ? 0x9E3779B9u : seed; }
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue) * 2f - 1f;
        }
    }

    /// <summary>Noise through a low-pass whose cutoff follows a function of time: bursts, whooshes, drums.</summary>
    public static void NoiseBurst(float[] into, int rate, int start, float seconds, Func<float, float> cutoffHz, Func<float, float> level,
        uint seed, bool highPass = false, bool wrap = false)
    {
        var noise = new Noise(seed);
        int count = (int)(seconds * rate);
        int taper = EndTaper(count, rate);
        float low = 0f, a = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / rate;
            // The cutoff moves slowly against the sample rate: a new coefficient every 16 samples is plenty.
            if ((i & 15) == 0) a = OnePoleCoefficient(cutoffHz(t), rate);
            float n = noise.Next();
            low += a * (n - low);
            float v = highPass ? n - low : low;
            if (count - i < taper) v *= (float)(count - i) / taper;
            Mix(into, start + i, v * level(t), wrap);
        }
    }

    public static float OnePoleCoefficient(float cutoffHz, int rate) =>
        1f - MathF.Exp(-MathF.Tau * Math.Clamp(cutoffHz, 10f, rate * 0.45f) / rate);

    /// <summary>In-place one-pole low-pass (softens a bright layer).</summary>
    public static void LowPass(float[] samples, int rate, float cutoffHz, bool circular = false)
    {
        float a = OnePoleCoefficient(cutoffHz, rate);
        float y = 0f;
        // On a loop, run once to settle the filter on the end, so the start continues from it.
        if (circular) for (int i = 0; i < samples.Length; i++) y += a * (samples[i] - y);
        for (int i = 0; i < samples.Length; i++) { y += a * (samples[i] - y); samples[i] = y; }
    }

    /// <summary>A short echo (feedback delay) that wraps around on loops, for space in the music.</summary>
    public static void Echo(float[] samples, int delaySamples, float feedback, float mix)
    {
        if (delaySamples <= 0 || delaySamples >= samples.Length) return;
        var wet = new float[samples.Length];
        // Two turns round the loop let the echoes of the end land on the beginning.
        for (int turn = 0; turn < 2; turn++)
            for (int i = 0; i < samples.Length; i++)
            {
                int j = i - delaySamples;
                if (j < 0) j += samples.Length;
                wet[i] = samples[j] * mix + wet[j] * feedback;
            }
        for (int i = 0; i < samples.Length; i++) samples[i] += wet[i];
    }

    /// <summary>
    /// Finishing for a one-off effect: millisecond fades at both ends (no click at start or stop),
    /// a gentle limiter, and the peak brought to <see cref="PeakLevel"/>.
    /// </summary>
    public static float[] FinishEffect(float[] samples, int rate)
    {
        int fadeIn = Math.Min(samples.Length / 4, rate / 500);  // 2 ms
        int fadeOut = Math.Min(samples.Length / 4, rate / 100); // 10 ms
        for (int i = 0; i < fadeIn; i++) samples[i] *= (float)i / fadeIn;
        for (int i = 0; i < fadeOut; i++) samples[samples.Length - 1 - i] *= (float)i / fadeOut;
        Normalize(samples);
        // Long held tones sound far louder than clicks at the same peak: bring the loud ones down
        // to a common loudness so no effect jumps out of the mix.
        double sum = 0;
        foreach (float v in samples) sum += v * v;
        float rms = (float)Math.Sqrt(sum / Math.Max(1, samples.Length));
        if (rms > EffectLoudness)
        {
            float scale = EffectLoudness / rms;
            for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
        }
        return samples;
    }

    /// <summary>The RMS level no effect goes above.</summary>
    public const float EffectLoudness = 0.28f;

    /// <summary>Finishing for a loop: no edge fades (the loop is continuous), just limiter and peak.</summary>
    public static float[] FinishLoop(float[] samples) => Normalize(samples);

    private static float[] Normalize(float[] samples)
    {
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        if (peak <= 0f) return samples;
        // Scale so the loudest part sits at 1.2, then a tanh-like curve rounds off the few peaks
        // above the body of the sound: louder overall without hard clipping.
        float pre = 1.2f / peak;
        float curvePeak = SoftClip(1.2f);
        float post = PeakLevel / curvePeak;
        for (int i = 0; i < samples.Length; i++) samples[i] = SoftClip(samples[i] * pre) * post;
        return samples;
    }

    private static float SoftClip(float x) => x / (1f + 0.28f * MathF.Abs(x) * MathF.Abs(x));

    public static float[] Buffer(float seconds, int rate) => new float[(int)MathF.Ceiling(seconds * rate)];
}
