using Riftball.Engine;
using Riftball.Engine.Audio;

namespace Riftball.Player;

/// <summary>The ball's synthesized sounds: a springy blip for a bounce, a dull knock, a pop for the burst.</summary>
public static class BallSounds
{
    public const string Jump = "BallJump";
    public const string Knock = "BallKnock";
    public const string Pop = "BallPop";

    private const int Rate = 22050;

    public static void Register(Runtime runtime)
    {
        var assets = runtime.assets;
        if (!assets.Has<AudioClip>(Jump)) assets.Register(Jump, () => Sweep(Jump, 0.11f, 330f, 720f, 0.32f, 0.05f));
        if (!assets.Has<AudioClip>(Knock)) assets.Register(Knock, () => Sweep(Knock, 0.08f, 180f, 90f, 0.35f, 0.35f));
        if (!assets.Has<AudioClip>(Pop)) assets.Register(Pop, () => Sweep(Pop, 0.28f, 620f, 140f, 0.45f, 0.6f));
    }

    /// <summary>
    /// A sine sweep with a fast attack and an exponential tail; <paramref name="noise"/> mixes in a
    /// fixed pseudo-random hiss (a hash of the sample index, so the clip is the same every start).
    /// </summary>
    internal static AudioClip Sweep(string name, float seconds, float fromHz, float toHz, float volume, float noise)
    {
        int n = (int)(seconds * Rate);
        var samples = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            float hz = fromHz + (toHz - fromHz) * t;
            phase += 2 * Math.PI * hz / Rate;
            float envelope = MathF.Min(1f, i / (0.004f * Rate)) * MathF.Exp(-4.5f * t);
            uint h = (uint)i * 2654435761u;
            h ^= h >> 15;
            float hiss = (h & 0xFFFF) / 32767.5f - 1f;
            samples[i] = volume * envelope * ((1 - noise) * (float)Math.Sin(phase) + noise * hiss);
        }
        return AudioClip.FromSamples(name, samples, 1, Rate);
    }
}
