using static Riftball.Audio.Synthesis.Synth;

namespace Riftball.Audio.Synthesis;

/// <summary>
/// The game's sound effects, each a short recipe: bright, clean tones with quick envelopes, so
/// they sit on top of the music and read at once. All mono at <see cref="SampleRate"/>.
/// </summary>
public static class SoundEffects
{
    public const int SampleRate = 44100;
    private const int R = SampleRate;

    /// <summary>A springy upward chirp: the ball leaves a platform.</summary>
    public static float[] Jump()
    {
        var b = Buffer(0.18f, R);
        Tone(b, R, 0, 0.18f, Wave.Triangle, Sweep(280f, 720f, 0.12f), Pluck(0.8f, 0.004f, 0.06f));
        Tone(b, R, 0, 0.12f, Wave.Pulse25, Sweep(560f, 1440f, 0.1f), Pluck(0.18f, 0.002f, 0.035f));
        return FinishEffect(b, R);
    }

    /// <summary>A soft wooden bump: the ball hits something from below or the side.</summary>
    public static float[] Knock()
    {
        var b = Buffer(0.12f, R);
        Tone(b, R, 0, 0.12f, Wave.Sine, Sweep(190f, 85f, 0.06f), Pluck(0.9f, 0.001f, 0.03f));
        NoiseBurst(b, R, 0, 0.03f, _ => 2500f, Pluck(0.35f, 0.0005f, 0.006f), seed: 11);
        return FinishEffect(b, R);
    }

    /// <summary>A rising shimmer with sparkles: a portal swirls open.</summary>
    public static float[] PortalOpen()
    {
        var b = Buffer(0.7f, R);
        Tone(b, R, 0, 0.7f, Wave.Saw, Sweep(180f, 720f, 0.55f), Held(0.22f, 0.08f, 0.42f, 0.2f), vibratoHz: 9f, vibratoDepth: 0.02f);
        Tone(b, R, 0, 0.7f, Wave.Sine, Sweep(360f, 1440f, 0.55f), Held(0.35f, 0.05f, 0.45f, 0.2f), vibratoHz: 6f, vibratoDepth: 0.01f);
        float[] sparkle = { 84, 88, 91, 96 };
        for (int i = 0; i < sparkle.Length; i++)
            Tone(b, R, (int)((0.18f + i * 0.1f) * R), 0.25f, Wave.Sine, _ => NoteHz(sparkle[i]), Pluck(0.22f, 0.002f, 0.07f));
        LowPass(b, R, 6000f);
        return FinishEffect(b, R);
    }

    /// <summary>The opening in reverse: a falling swirl that closes.</summary>
    public static float[] PortalClose()
    {
        var b = Buffer(0.5f, R);
        Tone(b, R, 0, 0.5f, Wave.Saw, Sweep(700f, 150f, 0.45f), Held(0.22f, 0.02f, 0.3f, 0.18f), vibratoHz: 9f, vibratoDepth: 0.02f);
        Tone(b, R, 0, 0.5f, Wave.Sine, Sweep(1400f, 300f, 0.45f), Held(0.35f, 0.02f, 0.3f, 0.18f));
        Tone(b, R, (int)(0.4f * R), 0.1f, Wave.Sine, _ => 220f, Pluck(0.4f, 0.002f, 0.03f));
        LowPass(b, R, 5000f);
        return FinishEffect(b, R);
    }

    /// <summary>A whoosh under a rising major arpeggio: the ball makes it through the exit.</summary>
    public static float[] ExitPortal()
    {
        var b = Buffer(0.75f, R);
        NoiseBurst(b, R, 0, 0.5f, Sweep(400f, 5000f, 0.4f), Held(0.35f, 0.15f, 0.15f, 0.2f), seed: 23);
        float[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++)
        {
            int at = (int)(i * 0.07f * R);
            Tone(b, R, at, 0.4f, Wave.Square, _ => NoteHz(notes[i]), Pluck(0.2f, 0.003f, 0.09f));
            Tone(b, R, at, 0.4f, Wave.Sine, _ => NoteHz(notes[i] + 12), Pluck(0.15f, 0.003f, 0.12f));
        }
        return FinishEffect(b, R);
    }

    /// <summary>A warbling zap down and up: space folds and the ball jumps across it.</summary>
    public static float[] Teleporter()
    {
        var b = Buffer(0.4f, R);
        Tone(b, R, 0, 0.4f, Wave.Square, t => 500f + 350f * MathF.Sin(MathF.Tau * 2.5f * t), Held(0.22f, 0.01f, 0.28f, 0.1f), vibratoHz: 32f, vibratoDepth: 0.08f);
        Tone(b, R, 0, 0.4f, Wave.Sine, t => 1000f + 700f * MathF.Sin(MathF.Tau * 2.5f * t), Held(0.3f, 0.01f, 0.28f, 0.1f), vibratoHz: 32f, vibratoDepth: 0.08f);
        LowPass(b, R, 7000f);
        return FinishEffect(b, R);
    }

    /// <summary>Two bell notes: a key is taken and a door will open.</summary>
    public static float[] Key() => Bells(new float[] { 88, 95 }, 0.09f, 0.5f);

    /// <summary>The classic two-note coin: a diamond picked up.</summary>
    public static float[] Diamond()
    {
        var b = Buffer(0.3f, R);
        Tone(b, R, 0, 0.07f, Wave.Square, _ => NoteHz(83), Held(0.3f, 0.002f, 0.06f, 0.008f));
        Tone(b, R, (int)(0.065f * R), 0.23f, Wave.Square, _ => NoteHz(88), Pluck(0.3f, 0.002f, 0.08f));
        Tone(b, R, (int)(0.065f * R), 0.23f, Wave.Sine, _ => NoteHz(100), Pluck(0.15f, 0.002f, 0.05f));
        LowPass(b, R, 9000f);
        return FinishEffect(b, R);
    }

    /// <summary>A fast rising run: top speed goes up.</summary>
    public static float[] BonusSpeed() => Arpeggio(new float[] { 67, 71, 74, 79, 83, 86 }, 0.045f, Wave.Pulse25);

    /// <summary>A quick falling run: the ball shrinks.</summary>
    public static float[] BonusScale() => Arpeggio(new float[] { 86, 81, 77, 74, 69 }, 0.05f, Wave.Triangle);

    /// <summary>A calm major chord chime: the run gets easier.</summary>
    public static float[] BonusDecreaseDifficulty() => Bells(new float[] { 72, 76, 79, 84 }, 0.035f, 0.7f);

    /// <summary>A swoosh with a rising tone: the sideways push gets stronger.</summary>
    public static float[] BonusSpeedForDirectionMovement()
    {
        var b = Buffer(0.4f, R);
        NoiseBurst(b, R, 0, 0.35f, Sweep(800f, 6000f, 0.3f), Held(0.3f, 0.05f, 0.15f, 0.15f), seed: 37);
        Tone(b, R, 0, 0.35f, Wave.Triangle, Sweep(400f, 1200f, 0.3f), Held(0.35f, 0.02f, 0.2f, 0.13f));
        return FinishEffect(b, R);
    }

    /// <summary>A pop and a crumble: an enemy bursts.</summary>
    public static float[] EnemyBurst()
    {
        var b = Buffer(0.35f, R);
        NoiseBurst(b, R, 0, 0.35f, Sweep(6000f, 300f, 0.3f), Pluck(0.8f, 0.001f, 0.08f), seed: 41);
        Tone(b, R, 0, 0.2f, Wave.Square, Sweep(420f, 70f, 0.18f), Pluck(0.3f, 0.001f, 0.06f));
        return FinishEffect(b, R);
    }

    /// <summary>A sagging slide and a soft pop: the ball is lost.</summary>
    public static float[] Death()
    {
        var b = Buffer(0.9f, R);
        NoiseBurst(b, R, 0, 0.15f, Sweep(5000f, 800f, 0.12f), Pluck(0.6f, 0.001f, 0.04f), seed: 53);
        Tone(b, R, (int)(0.05f * R), 0.8f, Wave.Square, Sweep(620f, 110f, 0.75f), Held(0.28f, 0.01f, 0.55f, 0.24f), vibratoHz: 7f, vibratoDepth: 0.04f);
        Tone(b, R, (int)(0.05f * R), 0.8f, Wave.Triangle, Sweep(310f, 55f, 0.75f), Held(0.4f, 0.01f, 0.55f, 0.24f));
        LowPass(b, R, 4500f);
        return FinishEffect(b, R);
    }

    /// <summary>"Ka-ching": a click, two quick notes and a bright chord. Something was bought.</summary>
    public static float[] Buy()
    {
        var b = Buffer(0.55f, R);
        NoiseBurst(b, R, 0, 0.03f, _ => 7000f, Pluck(0.4f, 0.0005f, 0.008f), seed: 61, highPass: true);
        Tone(b, R, (int)(0.02f * R), 0.08f, Wave.Square, _ => NoteHz(79), Held(0.22f, 0.002f, 0.06f, 0.01f));
        int chord = (int)(0.1f * R);
        foreach (float n in new float[] { 84, 88, 91 })
        {
            Tone(b, R, chord, 0.45f, Wave.Square, _ => NoteHz(n), Pluck(0.12f, 0.002f, 0.12f));
            Tone(b, R, chord, 0.45f, Wave.Sine, _ => NoteHz(n + 12), Pluck(0.1f, 0.002f, 0.16f));
        }
        LowPass(b, R, 9000f);
        return FinishEffect(b, R);
    }

    /// <summary>A short fanfare: a reward is collected.</summary>
    public static float[] Reward()
    {
        var b = Buffer(1.1f, R);
        float[] notes = { 72, 76, 79 };
        for (int i = 0; i < notes.Length; i++)
            Tone(b, R, (int)(i * 0.1f * R), 0.12f, Wave.Pulse25, _ => NoteHz(notes[i]), Held(0.25f, 0.003f, 0.08f, 0.03f));
        int last = (int)(0.3f * R);
        foreach (float n in new float[] { 84, 88, 91 })
            Tone(b, R, last, 0.8f, Wave.Square, _ => NoteHz(n), Held(0.13f, 0.005f, 0.4f, 0.35f), vibratoHz: 5.5f, vibratoDepth: 0.006f);
        Tone(b, R, last, 0.8f, Wave.Triangle, _ => NoteHz(60), Held(0.4f, 0.005f, 0.4f, 0.35f));
        LowPass(b, R, 8000f);
        return FinishEffect(b, R);
    }

    /// <summary>A tiny tick with a body: a button is pressed.</summary>
    public static float[] ButtonClick()
    {
        var b = Buffer(0.06f, R);
        Tone(b, R, 0, 0.06f, Wave.Sine, Sweep(1500f, 900f, 0.03f), Pluck(0.7f, 0.001f, 0.012f));
        NoiseBurst(b, R, 0, 0.01f, _ => 8000f, Pluck(0.2f, 0.0003f, 0.002f), seed: 71, highPass: true);
        return FinishEffect(b, R);
    }

    private static float[] Bells(float[] notes, float spacing, float ring)
    {
        var b = Buffer(spacing * notes.Length + ring, R);
        for (int i = 0; i < notes.Length; i++)
        {
            int at = (int)(i * spacing * R);
            float f = NoteHz(notes[i]);
            // A bell is a sine with a few inharmonic partials that die away faster than the body.
            Tone(b, R, at, ring, Wave.Sine, _ => f, Pluck(0.4f, 0.002f, ring * 0.35f));
            Tone(b, R, at, ring, Wave.Sine, _ => f * 2.76f, Pluck(0.12f, 0.001f, ring * 0.12f));
            Tone(b, R, at, ring, Wave.Sine, _ => f * 5.4f, Pluck(0.05f, 0.001f, ring * 0.06f));
        }
        return FinishEffect(b, R);
    }

    private static float[] Arpeggio(float[] notes, float step, Wave wave)
    {
        var b = Buffer(step * notes.Length + 0.15f, R);
        for (int i = 0; i < notes.Length; i++)
            Tone(b, R, (int)(i * step * R), step + 0.12f, wave, _ => NoteHz(notes[i]), Pluck(0.3f, 0.002f, 0.05f));
        LowPass(b, R, 8000f);
        return FinishEffect(b, R);
    }
}
