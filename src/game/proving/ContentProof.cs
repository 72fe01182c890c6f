using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Riftball.Proving;

/// <summary>The solver's verdict on the shipped content: one proof per case, and what the run cost.</summary>
public sealed class ContentProof
{
    public readonly List<ShippedTile> tiles;
    public readonly List<CaseProof> cases;
    public readonly TimeSpan wallTime;
    public readonly int workers;
    public readonly long plays;

    public ContentProof(List<ShippedTile> tiles, List<CaseProof> cases, TimeSpan wallTime, int workers, long plays)
    {
        this.tiles = tiles;
        this.cases = cases;
        this.wallTime = wallTime;
        this.workers = workers;
        this.plays = plays;
    }

    public bool allProven => cases.All(c => c.proven);

    /// <summary>
    /// Proves every case of every shipped tile (or of the tiles named in <paramref name="only"/>),
    /// one case per worker at a time, each worker with its own player.
    /// </summary>
    public static ContentProof Run(SolverSettings settings, string? contentFolder = null, IReadOnlyCollection<string>? only = null, Action<CaseProof>? progress = null) =>
        Run(settings, new TilePlayer(contentFolder), only, progress);

    /// <summary>As above, with the workers sharing the art of <paramref name="setup"/> (and its <c>prepare</c>).</summary>
    public static ContentProof Run(SolverSettings settings, TilePlayer setup, IReadOnlyCollection<string>? only = null, Action<CaseProof>? progress = null)
    {
        var clock = Stopwatch.StartNew();
        var runtime = setup.NewRuntime(1);
        var tiles = ShippedTiles.List(runtime);
        if (only != null) tiles = tiles.Where(t => only.Contains(t.name)).ToList();
        string sprite = ShippedTiles.WidestEnemySprite(runtime);
        var cases = tiles.SelectMany(t => ShippedTiles.Cases(t, sprite)).ToList();

        var results = new ConcurrentDictionary<int, CaseProof>();
        long plays = 0;
        // One work item per tile and exit place: its plain case first, then the mirrored one, which
        // starts from the plain route mirrored. The hard tiers go first, so no worker is left with
        // a long item at the end.
        var items = Enumerable.Range(0, cases.Count).Where(i => !cases[i].mirrored)
            .Select(i => (plain: i, mirrored: cases.FindIndex(c => c.mirrored && c.tile == cases[i].tile && c.exitPlace == cases[i].exitPlace)))
            .OrderByDescending(item => TierOf(tiles, cases[item.plain].tile)).ToList();
        Parallel.ForEach(Partitioner.Create(items, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = settings.workers },
            () => new ContentSolver(new TilePlayer(shareArtWith: setup), settings),
            (item, _, solver) =>
            {
                var plain = solver.Solve(cases[item.plain]);
                if (item.mirrored >= 0)
                {
                    var mirrored = solver.Solve(cases[item.mirrored], plain.plan == null ? null : ContentSolver.Mirror(plain.plan));
                    // A route found only in the mirror image is worth a second look the other way round.
                    if (!plain.finishable && mirrored.finishable)
                    {
                        var again = solver.Solve(cases[item.plain], ContentSolver.Mirror(mirrored.plan!));
                        plain = again with { plays = plain.plays + again.plays };
                    }
                    Record(item.mirrored, mirrored);
                }
                Record(item.plain, plain);
                return solver;
            },
            _ => { });

        void Record(int index, CaseProof proof)
        {
            results[index] = proof;
            Interlocked.Add(ref plays, proof.plays);
            progress?.Invoke(proof);
        }
        var list = Enumerable.Range(0, cases.Count).Select(i => results[i]).ToList();
        return new ContentProof(tiles, list, clock.Elapsed, settings.workers, plays);
    }

    private static int TierOf(List<ShippedTile> tiles, string name) => tiles.First(t => t.name == name).tier;

    /// <summary>The shortest-time and margin table, one line per case, then the verdict.</summary>
    public void Print(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine("| tile | tier | mirroring | exit | finishable | shortest (s) | margin (s) | no input | plays |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var c in cases)
        {
            var tile = tiles.First(t => t.name == c.tileCase.tile);
            output.WriteLine(string.Format(inv, "| {0} | {1} | {2} | {3} | {4} | {5} | {6} | {7} | {8} |",
                c.tileCase.tile, tile.tierName, c.tileCase.mirrored ? "mirrored" : "plain", c.tileCase.exitPlace + 1,
                c.finishable ? "yes" : "NO",
                c.finishable ? c.best.seconds.ToString("F2", inv) : "-",
                c.finishable ? c.best.margin.ToString("F2", inv) : "-",
                c.finishesItself ? $"FINISHES in {c.noInput.seconds.ToString("F2", inv)} s" : c.noInput.end.ToString().ToLowerInvariant(),
                c.plays));
        }
        output.WriteLine();
        output.WriteLine("| tier | tiles | cases | proven | shortest mean (s) | margin min (s) | margin mean (s) |");
        output.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var row in TierRows())
            output.WriteLine(string.Format(inv, "| {0} | {1} | {2} | {3} | {4:F2} | {5:F2} | {6:F2} |",
                row.tier, row.tiles, row.cases, row.proven, row.meanSeconds, row.minMargin, row.meanMargin));
        output.WriteLine();
        output.WriteLine(string.Format(inv, "{0} cases of {1} tiles in {2:F1} s on {3} workers ({4} plays); {5}",
            cases.Count, tiles.Count, wallTime.TotalSeconds, workers, plays,
            allProven ? "every case is finishable and none finishes itself" : $"{cases.Count(c => !c.proven)} case(s) NOT proven"));
    }

    public readonly record struct TierRow(string tier, int tiles, int cases, int proven, float meanSeconds, float minMargin, float meanMargin);

    /// <summary>Per tier: how many cases are proven, their mean shortest time and their margins (finished cases only).</summary>
    public List<TierRow> TierRows()
    {
        var rows = new List<TierRow>();
        for (int tier = 0; tier < ShippedTiles.TierNames.Length; tier++)
        {
            var names = tiles.Where(t => t.tier == tier).Select(t => t.name).ToHashSet();
            var of = cases.Where(c => names.Contains(c.tileCase.tile)).ToList();
            var done = of.Where(c => c.finishable).ToList();
            if (of.Count == 0) continue;
            rows.Add(new TierRow(ShippedTiles.TierNames[tier], names.Count, of.Count, of.Count(c => c.proven),
                done.Count > 0 ? done.Average(c => c.best.seconds) : float.NaN,
                done.Count > 0 ? done.Min(c => c.best.margin) : float.NaN,
                done.Count > 0 ? done.Average(c => c.best.margin) : float.NaN));
        }
        return rows;
    }
}
