using static Riftball.Audio.Synthesis.Synth;

namespace Riftball.Audio.Synthesis;

/// <summary>How one music track is made: key, tempo, chords, form and instruments.</summary>
public sealed record TrackStyle(
    string name,
    float bpm,
    int bars,
    int rootMidi,
    int[] scale,
    int[] progression,       // scale degree (0-based) of each bar's chord, cycled
    int[] bridgeProgression, // the same for the B sections
    uint seed,
    Wave leadWave,
    Wave arpWave,
    int arpStepsPerBeat,     // 2 = eighths, 4 = sixteenths
    bool fourOnTheFloor,
    float swingEcho);        // echo mix 0..1

/// <summary>
/// Writes and renders a looping arcade track from a <see cref="TrackStyle"/>: drums, a bouncing
/// bass, a chord arpeggio and a lead melody built from a motif that follows the chords. The
/// length is a whole number of bars, and every note tail, echo and filter wraps round to the
/// start, so the loop point is seamless (no click, no gap). Mono at <see cref="SampleRate"/>.
/// </summary>
public static class MusicComposer
{
    public const int SampleRate = 22050;
    private const int R = SampleRate;

    public static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    public static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };

    /// <summary>Calm and friendly, for the menus: C major, 100 beats a minute, 28 bars (67.2 s).</summary>
    public static readonly TrackStyle Menu = new("MusicMenu", 100f, 28, 60, Major,
        new[] { 0, 5, 3, 4 }, new[] { 3, 4, 2, 5 }, 101, Wave.Pulse25, Wave.Triangle, 2, false, 0.3f);

    /// <summary>Driving, for the endless run: A minor, 140 beats a minute, 40 bars (68.6 s).</summary>
    public static readonly TrackStyle Run = new("MusicRun", 140f, 40, 57, Minor,
        new[] { 0, 5, 2, 6 }, new[] { 3, 0, 6, 4 }, 202, Wave.Square, Wave.Saw, 4, true, 0.22f);

    /// <summary>Bright and busy, for the challenge levels: E minor, 124 beats a minute, 32 bars (61.9 s).</summary>
    public static readonly TrackStyle Challenge = new("MusicChallenge", 124f, 32, 64, Minor,
        new[] { 0, 5, 2, 6 }, new[] { 5, 6, 0, 0 }, 303, Wave.Pulse25, Wave.Square, 4, false, 0.25f);

    // The game modes' own tracks, each a minute or more, each with its own key, pace and colour.

    /// <summary>Climbing: rising and steady, D major, 116 beats a minute, 32 bars (66.2 s).</summary>
    public static readonly TrackStyle Climbing = new("MusicClimbing", 116f, 32, 62, Major,
        new[] { 0, 4, 5, 3 }, new[] { 1, 4, 0, 4 }, 404, Wave.Triangle, Wave.Pulse25, 4, false, 0.3f);

    /// <summary>Slalom: fast and airy, G major, 150 beats a minute, 40 bars (64.0 s).</summary>
    public static readonly TrackStyle Slalom = new("MusicSlalom", 150f, 40, 55, Major,
        new[] { 0, 3, 4, 0 }, new[] { 5, 3, 1, 4 }, 505, Wave.Pulse25, Wave.Triangle, 4, true, 0.2f);

    /// <summary>Sky Jump: bouncy, F major, 132 beats a minute, 36 bars (65.5 s).</summary>
    public static readonly TrackStyle SkyJump = new("MusicSkyJump", 132f, 36, 65, Major,
        new[] { 0, 5, 1, 4 }, new[] { 3, 4, 5, 4 }, 606, Wave.Square, Wave.Triangle, 2, false, 0.28f);

    /// <summary>Slide: laid back, B minor, 108 beats a minute, 28 bars (62.2 s).</summary>
    public static readonly TrackStyle Slide = new("MusicSlide", 108f, 28, 59, Minor,
        new[] { 0, 3, 6, 4 }, new[] { 5, 2, 3, 4 }, 707, Wave.Triangle, Wave.Saw, 2, false, 0.35f);

    /// <summary>Fly: soaring, C minor, 128 beats a minute, 36 bars (67.5 s).</summary>
    public static readonly TrackStyle Fly = new("MusicFly", 128f, 36, 60, Minor,
        new[] { 0, 5, 3, 6 }, new[] { 2, 5, 6, 4 }, 808, Wave.Saw, Wave.Pulse25, 4, true, 0.3f);

    public static int SamplesPerBeat(TrackStyle s) => (int)MathF.Round(R * 60f / s.bpm);

    /// <summary>Exact length in samples: the loop is a whole number of bars.</summary>
    public static int LengthSamples(TrackStyle s) => SamplesPerBeat(s) * 4 * s.bars;

    public static float[] Render(TrackStyle style)
    {
        int beat = SamplesPerBeat(style);
        int bar = beat * 4;
        var drums = new float[LengthSamples(style)];
        var bass = new float[drums.Length];
        var arp = new float[drums.Length];
        var lead = new float[drums.Length];
        var rng = new Random((int)style.seed);
        float beatSeconds = beat / (float)R;

        var motifA = Motif(rng);
        var motifB = Motif(rng);

        for (int b = 0; b < style.bars; b++)
        {
            int at = b * bar;
            int phrase = b / 8;
            bool bridge = phrase % 4 == 2;
            bool intro = b < 2;
            var prog = bridge ? style.bridgeProgression : style.progression;
            int degree = prog[b % prog.Length];
            int[] chord = Chord(style, degree);

            Drums(drums, style, at, beat, b, intro);
            Bass(bass, style, at, beat, chord[0] - 24, beatSeconds);
            Arpeggio(arp, style, at, beat, chord, beatSeconds);
            if (!intro) Lead(lead, style, at, beat, bridge ? motifB : motifA, b, chord, beatSeconds);
        }

        LowPass(bass, R, 900f, circular: true);
        LowPass(arp, R, style.arpWave == Wave.Saw ? 2200f : 3500f, circular: true);
        LowPass(lead, R, 5000f, circular: true);
        Echo(lead, (int)(beat * 0.75f), 0.35f, style.swingEcho);
        Echo(arp, beat / 2, 0.25f, style.swingEcho * 0.6f);

        var mix = new float[drums.Length];
        for (int i = 0; i < mix.Length; i++)
            mix[i] = drums[i] * 0.8f + bass[i] * 0.75f + arp[i] * 0.35f + lead[i] * 0.55f;
        return FinishLoop(mix);
    }

    private static int[] Chord(TrackStyle s, int degree)
    {
        int Pitch(int d) => s.rootMidi + s.scale[d % 7] + 12 * (d / 7);
        return new[] { Pitch(degree), Pitch(degree + 2), Pitch(degree + 4) };
    }

    private static void Drums(float[] into, TrackStyle s, int at, int beat, int barIndex, bool intro)
    {
        int eighth = beat / 2;
        for (int q = 0; q < 4; q++)
        {
            int t = at + q * beat;
            bool kick = s.fourOnTheFloor || q == 0 || q == 2;
            if (kick) Kick(into, t);
            if (!intro && (q == 1 || q == 3)) Snare(into, t, (uint)(barIndex * 8 + q));
            if (!s.fourOnTheFloor && q == 2 && barIndex % 2 == 1) Kick(into, t + eighth); // a skip on the "and"
        }
        int hatsPerBeat = s.arpStepsPerBeat >= 4 && !intro ? 4 : 2;
        int step = beat / hatsPerBeat;
        for (int h = 0; h < 4 * hatsPerBeat; h++)
        {
            bool offBeat = h % hatsPerBeat != 0;
            float level = offBeat ? 0.16f : 0.1f;
            NoiseBurst(into, R, at + h * step, 0.05f, _ => 7000f, Pluck(level, 0.0005f, 0.018f), seed: (uint)(barIndex * 97 + h + 1), highPass: true, wrap: true);
        }
        // A small fill of snares into every eighth bar keeps the form audible.
        if (!intro && barIndex % 8 == 7)
            for (int f = 0; f < 3; f++) Snare(into, at + 3 * beat + f * (beat / 3), (uint)(barIndex * 13 + f));
    }

    private static void Kick(float[] into, int at) =>
        Tone(into, R, at, 0.26f, Wave.Sine, Sweep(150f, 45f, 0.09f), Pluck(0.9f, 0.001f, 0.085f), wrap: true);

    private static void Snare(float[] into, int at, uint seed)
    {
        NoiseBurst(into, R, at, 0.16f, _ => 5200f, Pluck(0.45f, 0.001f, 0.05f), seed: seed + 1000, wrap: true);
        Tone(into, R, at, 0.08f, Wave.Triangle, Sweep(240f, 160f, 0.05f), Pluck(0.35f, 0.001f, 0.03f), wrap: true);
    }

    private static void Bass(float[] into, TrackStyle s, int at, int beat, int root, float beatSeconds)
    {
        int eighth = beat / 2;
        // Root, root, octave, root on the eighths: the bounce of the ball in the low end.
        int[] pattern = s.fourOnTheFloor ? new[] { 0, 12, 0, 12, 0, 12, 7, 12 } : new[] { 0, 0, 12, 0, 7, 0, 12, 7 };
        for (int e = 0; e < 8; e++)
        {
            float hz = NoteHz(root + pattern[e]);
            Tone(into, R, at + e * eighth, beatSeconds * 0.5f, Wave.Saw, _ => hz, Held(0.5f, 0.004f, beatSeconds * 0.3f, beatSeconds * 0.15f), wrap: true);
            Tone(into, R, at + e * eighth, beatSeconds * 0.5f, Wave.Sine, _ => hz, Held(0.5f, 0.004f, beatSeconds * 0.3f, beatSeconds * 0.15f), wrap: true);
        }
    }

    private static void Arpeggio(float[] into, TrackStyle s, int at, int beat, int[] chord, float beatSeconds)
    {
        int steps = 4 * s.arpStepsPerBeat;
        int step = beat / s.arpStepsPerBeat;
        float stepSeconds = beatSeconds / s.arpStepsPerBeat;
        int[] order = { 0, 1, 2, 1, 0, 2, 1, 2 };
        for (int i = 0; i < steps; i++)
        {
            int n = chord[order[i % order.Length]] + (i % 8 >= 4 ? 12 : 0);
            float hz = NoteHz(n);
            Tone(into, R, at + i * step, stepSeconds * 1.6f, s.arpWave, _ => hz, Pluck(0.3f, 0.003f, stepSeconds * 0.6f), wrap: true);
        }
    }

    /// <summary>A two-bar rhythm on sixteenth steps with a melodic contour (steps up or down the chord).</summary>
    private sealed record Note(int step, int length, int contour);

    private static Note[] Motif(Random rng)
    {
        // Rhythms that sound like tunes rather than dice: a few fixed skeletons, chosen and varied.
        int[][] skeletons =
        {
            new[] { 0, 4, 6, 8, 12, 16, 20, 22, 24 },
            new[] { 0, 2, 4, 8, 10, 12, 16, 24, 26, 28 },
            new[] { 0, 3, 6, 8, 12, 14, 16, 19, 22, 24 },
            new[] { 0, 4, 8, 10, 12, 16, 18, 20, 24, 28 },
        };
        var starts = skeletons[rng.Next(skeletons.Length)];
        var notes = new Note[starts.Length];
        for (int i = 0; i < starts.Length; i++)
        {
            int next = i + 1 < starts.Length ? starts[i + 1] : 32;
            int contour = i == 0 ? 0 : rng.Next(-2, 3);
            notes[i] = new Note(starts[i], Math.Max(1, next - starts[i]), contour);
        }
        return notes;
    }

    private static void Lead(float[] into, TrackStyle s, int at, int beat, Note[] motif, int barIndex, int[] chord, float beatSeconds)
    {
        int sixteenth = beat / 4;
        bool secondBar = barIndex % 2 == 1;
        int[] tones = { chord[0] + 12, chord[1] + 12, chord[2] + 12, chord[0] + 24, chord[1] + 24 };
        int index = (barIndex / 2) % 4 == 3 ? 2 : 1; // the fourth pass of the motif sits higher
        foreach (var note in motif)
        {
            if ((note.step >= 16) != secondBar) continue;
            index = Math.Clamp(index + note.contour, 0, tones.Length - 1);
            float hz = NoteHz(tones[index]);
            int start = at + (note.step % 16) * sixteenth;
            float seconds = note.length * beatSeconds / 4f;
            Tone(into, R, start, seconds + 0.08f, s.leadWave, _ => hz, Held(0.32f, 0.006f, seconds * 0.75f, 0.08f + seconds * 0.2f),
                vibratoHz: 5.5f, vibratoDepth: seconds > beatSeconds ? 0.004f : 0f, wrap: true);
            // A quiet sine an octave up gives the lead its sparkle.
            Tone(into, R, start, seconds, Wave.Sine, _ => hz * 2f, Pluck(0.08f, 0.004f, seconds * 0.5f), wrap: true);
        }
    }
}
