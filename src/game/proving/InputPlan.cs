using System.Globalization;
using System.Text;

namespace Riftball.Proving;

/// <summary>
/// A sequence of held inputs: one <see cref="Steer"/> per beat of <see cref="beatSteps"/> physics
/// steps, counted from the moment the ball leaves the entry portal. Past its last beat the plan
/// holds nothing. The text form ("R5 N3 L12", beats per run) is what reports and tests print.
/// </summary>
public sealed class InputPlan
{
    /// <summary>Physics steps per beat: at 50 steps a second, 5 steps are a tenth of a second.</summary>
    public const int DefaultBeatSteps = 5;

    public readonly Steer[] beats;
    public readonly int beatSteps;

    public InputPlan(Steer[] beats, int beatSteps = DefaultBeatSteps)
    {
        if (beatSteps < 1) throw new ArgumentOutOfRangeException(nameof(beatSteps), "a beat lasts one physics step or more");
        this.beats = beats;
        this.beatSteps = beatSteps;
    }

    /// <summary>The plan that never touches anything.</summary>
    public static readonly InputPlan NoInput = new(Array.Empty<Steer>());

    /// <summary>The input held at physics step <paramref name="step"/> after the release (0 = the first).</summary>
    public Steer At(int step)
    {
        int beat = step / beatSteps;
        return beat < beats.Length ? beats[beat] : Steer.None;
    }

    public bool IsEmpty => Array.TrueForAll(beats, b => b == Steer.None);

    /// <summary>Runs of equal beats, "R5 N3 L12"; empty for a plan that holds nothing.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        int end = beats.Length;
        while (end > 0 && beats[end - 1] == Steer.None) end--;
        for (int i = 0; i < end;)
        {
            int j = i;
            while (j < end && beats[j] == beats[i]) j++;
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(Letter(beats[i])).Append((j - i).ToString(CultureInfo.InvariantCulture));
            i = j;
        }
        return sb.ToString();
    }

    /// <summary>Reads the text form back; throws <see cref="FormatException"/> on anything else.</summary>
    public static InputPlan Parse(string text, int beatSteps = DefaultBeatSteps)
    {
        var beats = new List<Steer>();
        foreach (var run in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var steer = run[0] switch
            {
                'L' => Steer.Left,
                'R' => Steer.Right,
                'N' => Steer.None,
                _ => throw new FormatException($"'{run}': a run starts with L, R or N"),
            };
            if (!int.TryParse(run.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < 1)
                throw new FormatException($"'{run}': a run needs a count of one or more");
            for (int k = 0; k < count; k++) beats.Add(steer);
        }
        return new InputPlan(beats.ToArray(), beatSteps);
    }

    private static char Letter(Steer s) => s switch { Steer.Left => 'L', Steer.Right => 'R', _ => 'N' };
}
