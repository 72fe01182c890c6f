using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Riftball.Challenge;
using GameModeType = Riftball.Challenge.GameModeManager.GameModeType;

namespace Riftball.Proving;

/// <summary>A level the game ships: its mode, index among the mode's level files and dimensions.</summary>
public sealed record ShippedLevel(GameModeType mode, int level, string[] dimensions)
{
    public string name => new LevelCase(mode, level, false).name;
}

/// <summary>The solver's verdict on the shipped challenge levels: both mirrorings of every level of every mode.</summary>
public sealed class LevelContentProof
{
    public readonly List<ShippedLevel> levels;
    public readonly List<LevelProof> cases;
    public readonly TimeSpan wallTime;
    public readonly int workers;
    public readonly long plays;

    public LevelContentProof(List<ShippedLevel> levels, List<LevelProof> cases, TimeSpan wallTime, int workers, long plays)
    {
        this.levels = levels;
        this.cases = cases;
        this.wallTime = wallTime;
        this.workers = workers;
        this.plays = plays;
    }

    public bool allProven => cases.All(c => c.proven);

    /// <summary>Every level of every mode, in menu order (mode, then file order).</summary>
    public static List<ShippedLevel> List(Engine.Runtime runtime)
    {
        var levels = new List<ShippedLevel>();
        foreach (var mode in GameModeManager.AllModes)
        {
            var list = ChallengeLevelList.Of(runtime, mode);
            for (int i = 0; i < list.count; i++)
                levels.Add(new ShippedLevel(mode, i, list.levels[i].dimensionPrefabs.Select(t => t.name).ToArray()));
        }
        return levels;
    }

    /// <summary>
    /// Proves both mirrorings of every shipped level (or of those named in <paramref name="only"/>),
    /// one level per worker at a time: its plain case first, then the mirrored one starting from the
    /// plain routes mirrored. The workers share the art of <paramref name="setup"/>.
    /// </summary>
    public static LevelContentProof Run(SolverSettings settings, TilePlayer setup, IReadOnlyCollection<string>? only = null, Action<LevelProof>? progress = null)
    {
        var clock = Stopwatch.StartNew();
        var levels = List(setup.NewRuntime(1));
        if (only != null) levels = levels.Where(l => only.Contains(l.name)).ToList();
        LevelPlayer.PaintModeArt(setup);

        var results = new ConcurrentDictionary<(int, bool), LevelProof>();
        long plays = 0;
        // The longest levels first, so no worker is left with a long one at the end.
        var order = Enumerable.Range(0, levels.Count).OrderByDescending(i => levels[i].dimensions.Length).ToList();
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = settings.workers },
            () => new LevelSolver(new LevelPlayer(new TilePlayer(shareArtWith: setup)), settings),
            (index, _, solver) =>
            {
                var level = levels[index];
                var plain = solver.Solve(new LevelCase(level.mode, level.level, false), level.dimensions);
                var mirrored = solver.Solve(new LevelCase(level.mode, level.level, true), level.dimensions, MirroredRoutes(plain));
                // Routes found only in the mirror image are worth a second look the other way round.
                if (!plain.finishable && mirrored.stuckAt != 1)
                {
                    var again = solver.Solve(plain.levelCase, level.dimensions, MirroredRoutes(mirrored));
                    plain = again with { plays = plain.plays + again.plays };
                }
                Record(index, plain);
                Record(index, mirrored);
                return solver;
            },
            _ => { });

        void Record(int index, LevelProof proof)
        {
            results[(index, proof.levelCase.mirrored)] = proof;
            Interlocked.Add(ref plays, proof.plays);
            progress?.Invoke(proof);
        }
        var list = Enumerable.Range(0, levels.Count).SelectMany(i => new[] { results[(i, false)], results[(i, true)] }).ToList();
        return new LevelContentProof(levels, list, clock.Elapsed, settings.workers, plays);
    }

    private static InputPlan?[] MirroredRoutes(LevelProof proof) =>
        proof.dimensions.Select(d => d.plan == null ? null : RouteSearch.Mirror(d.plan)).ToArray();

    /// <summary>One line per level case, a summary per mode, then the verdict.</summary>
    public void Print(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine("| level | mirroring | dimensions | finishable | shortest (s) | margin (s) | per dimension: seconds / margin | no input | plays |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var c in cases)
        {
            string perDimension = c.finishable
                ? string.Join(" · ", c.replay.Select(d => string.Format(inv, "{0:F2} / {1:F2}", d.seconds, d.margin)))
                : $"no route through dimension {c.stuckAt} ({c.dimensionNames[c.stuckAt - 1]}: {c.dimensions[^1].best.end.ToString().ToLowerInvariant()})";
            var self = c.dimensionsFinishingThemselves.ToList();
            string noInput = c.finishesItself ? "FINISHES the level"
                : $"{(c.noInput.Count > 0 ? c.noInput[^1].end.ToString().ToLowerInvariant() : "-")} in dimension {c.noInput.Count}"
                  + (self.Count > 0 ? $" (dimension {string.Join(", ", self)} goes through alone)" : "");
            output.WriteLine(string.Format(inv, "| {0} | {1} | {2} | {3} | {4} | {5} | {6} | {7} | {8} |",
                c.levelCase.name, c.levelCase.mirrored ? "mirrored" : "plain", c.dimensionNames.Length,
                c.finishable ? "yes" : "NO",
                c.finishable ? c.seconds.ToString("F2", inv) : "-",
                c.finishable ? c.margin.ToString("F2", inv) : "-",
                perDimension, noInput, c.plays));
        }
        output.WriteLine();
        output.WriteLine("| mode | levels | cases | proven | shortest mean (s) | margin min (s) | margin mean (s) |");
        output.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var row in ModeRows())
            output.WriteLine(string.Format(inv, "| {0} | {1} | {2} | {3} | {4:F2} | {5:F2} | {6:F2} |",
                row.mode, row.levels, row.cases, row.proven, row.meanSeconds, row.minMargin, row.meanMargin));
        output.WriteLine();
        output.WriteLine(string.Format(inv, "{0} cases of {1} levels in {2:F1} s on {3} workers ({4} plays); {5}",
            cases.Count, levels.Count, wallTime.TotalSeconds, workers, plays,
            allProven ? "every level is finishable and none finishes itself" : $"{cases.Count(c => !c.proven)} case(s) NOT proven"));
    }

    public readonly record struct ModeRow(string mode, int levels, int cases, int proven, float meanSeconds, float minMargin, float meanMargin);

    /// <summary>Per mode: proven cases, mean shortest level time, and the margins of the tightest dimension of each finished case.</summary>
    public List<ModeRow> ModeRows()
    {
        var rows = new List<ModeRow>();
        foreach (var mode in GameModeManager.AllModes)
        {
            var of = cases.Where(c => c.levelCase.mode == mode).ToList();
            if (of.Count == 0) continue;
            var done = of.Where(c => c.finishable).ToList();
            rows.Add(new ModeRow(GameModeManager.ModeName(mode), levels.Count(l => l.mode == mode), of.Count, of.Count(c => c.proven),
                done.Count > 0 ? done.Average(c => c.seconds) : float.NaN,
                done.Count > 0 ? done.Min(c => c.margin) : float.NaN,
                done.Count > 0 ? done.Average(c => c.margin) : float.NaN));
        }
        return rows;
    }
}
