using System.Globalization;
using System.Numerics;
using Riftball.Autoplay;
using Riftball.Engine;
using Riftball.Engine.Rendering;
using Riftball.Run;

namespace Riftball.Proving;

/// <summary>
/// How hard the content plays: seeded headless runs of the built-in player through the endless
/// run and each game mode, counted per dimension met (finished, or lost to an enemy or the
/// countdown) and the countdown seconds each finished one took, per tier and per mode, beside the
/// solver's margins; printed as a table and painted as a bar chart.
/// </summary>
public static class DifficultyReport
{
    /// <summary>Runs per tier, each started at the first dimension count that draws the tier (and its difficulty).</summary>
    public const int EndlessSeeds = 4;
    public const int EndlessFrames = 60 * 120;
    public static readonly int[] TierStarts = { 0, 5, 12, 18, 40 };
    public const int ModeSeeds = 2;
    public const int ModeFrames = 60 * 60;

    /// <summary>Dimensions met, lost and finished, and the seconds the finished ones took, for one row.</summary>
    public sealed class Row
    {
        public string name = "";
        public int met, lost, finished;
        public double secondsSum;
        public float solverMinMargin = float.NaN;
        public float solverMeanMargin = float.NaN;
        public double deathRate => met == 0 ? double.NaN : (double)lost / met;
        public double meanSeconds => finished == 0 ? double.NaN : secondsSum / finished;

        public void Add(Row other)
        {
            met += other.met;
            lost += other.lost;
            finished += other.finished;
            secondsSum += other.secondsSum;
        }
    }

    /// <summary>Per mode, counted by level: runs, runs that finished the level on its first start, and their countdown seconds.</summary>
    public sealed class LevelRow
    {
        public string name = "";
        public int runs, firstTry;
        public double secondsSum;
        public float solverMeanSeconds = float.NaN;
        public float solverMinMargin = float.NaN;
        public double meanSeconds => firstTry == 0 ? double.NaN : secondsSum / firstTry;
    }

    public static int Run(CommandLine cl)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var tiers = ShippedTiles.TierNames.Select(t => new Row { name = t }).ToList();
        var modes = new List<Row>();
        var levelRows = new List<LevelRow>();
        var gate = new object();
        // Every run's runtime starts from one painting of the art.
        var setup = new TilePlayer();
        LevelPlayer.PaintModeArt(setup);
        var endlessRuns = Enumerable.Range(0, TierStarts.Length).SelectMany(tier => Enumerable.Range(1, EndlessSeeds).Select(seed => (tier, seed))).ToList();
        // Runs are independent (each its own seeded runtime): spread over the cores, counted into the rows under a lock.
        Parallel.ForEach(endlessRuns, run =>
        {
            var own = ShippedTiles.TierNames.Select(t => new Row { name = t }).ToList();
            Play(setup, run.seed + 100 * run.tier, "GameScene", EndlessFrames, name => own.FirstOrDefault(t => name.StartsWith(t.name + "_", StringComparison.Ordinal)), TierStarts[run.tier]);
            lock (gate) for (int i = 0; i < own.Count; i++) tiers[i].Add(own[i]);
        });

        // Each mode: every level played by the challenge autoplayer, one level per visit, from its scene.
        var probe = setup.NewRuntime(1);
        var modeRuns = new List<(Challenge.GameModeManager.GameModeType mode, int levels, int level, int seed, Row row, LevelRow levelRow)>();
        foreach (var mode in Challenge.GameModeManager.AllModes)
        {
            int levels = Challenge.ChallengeLevelList.Of(probe, mode).count;
            if (levels == 0) continue;
            var row = new Row { name = Challenge.GameModeManager.ModeName(mode) };
            var levelRow = new LevelRow { name = row.name };
            modes.Add(row);
            levelRows.Add(levelRow);
            for (int level = 0; level < levels; level++)
                for (int seed = 1; seed <= ModeSeeds; seed++) modeRuns.Add((mode, levels, level, seed, row, levelRow));
        }
        Parallel.ForEach(modeRuns, run =>
        {
            var own = new Row { name = run.row.name };
            Autoplay.ChallengeAutoPlayer? player = null;
            Play(setup, run.seed + 10 * run.level, own.name, ModeFrames, _ => own, attach: rt =>
            {
                var selection = Challenge.GameModeManager.FindOrCreate(rt);
                selection.selectedGameMode = run.mode;
                selection.selectedLevelIndex = run.level;
                selection.maxLevelCount = run.levels;
                player = Autoplay.ChallengeAutoPlayer.Attach(rt);
                player.levelsPerVisit = 1;
            }, stop: () => player is { levelsCompleted: > 0 });
            lock (gate)
            {
                run.row.Add(own);
                run.levelRow.runs++;
                // Finished at the first start: the seconds of its finished dimensions are the level's time.
                if (player is { levelsCompleted: > 0, levelsStarted: 1 })
                {
                    run.levelRow.firstTry++;
                    run.levelRow.secondsSum += own.secondsSum;
                }
            }
        });

        Console.WriteLine("proving every endless tile and every challenge level (quick search) for the margins...");
        var proof = ContentProof.Run(SolverSettings.Fast, setup);
        foreach (var tierRow in proof.TierRows())
        {
            var row = tiers.First(t => t.name == tierRow.tier);
            row.solverMinMargin = tierRow.minMargin;
            row.solverMeanMargin = tierRow.meanMargin;
        }
        var levelProof = LevelContentProof.Run(SolverSettings.FastLevels, setup);
        foreach (var row in modes)
        {
            // Beside the built-in player's per-dimension counts: every dimension's margin (each has its own countdown).
            var cases = levelProof.cases.Where(c => c.finishable && Challenge.GameModeManager.ModeName(c.levelCase.mode) == row.name).ToList();
            var margins = cases.SelectMany(c => c.replay.Select(d => d.margin)).ToList();
            if (margins.Count == 0) continue;
            row.solverMinMargin = margins.Min();
            row.solverMeanMargin = margins.Average();
            var levelRow = levelRows.First(l => l.name == row.name);
            levelRow.solverMeanSeconds = cases.Average(c => c.seconds);
            levelRow.solverMinMargin = cases.Min(c => c.margin);
        }

        Print(Console.Out, tiers, modes);
        Console.WriteLine();
        PrintLevels(Console.Out, levelRows);
        string path = cl.difficultyReport ?? "difficulty.png";
        PngWriter.Write(path, Chart(tiers, modes));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "chart written to {0} ({1:F0} s)", Path.GetFullPath(path), clock.Elapsed.TotalSeconds));
        return 0;
    }

    public static void PrintLevels(TextWriter output, List<LevelRow> rows)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine("| mode | level runs | finished at the first start | mean level time (s) | solver mean shortest level (s) | solver min level margin (s) |");
        output.WriteLine("|---|---|---|---|---|---|");
        foreach (var r in rows)
            output.WriteLine(string.Format(inv, "| {0} | {1} | {2} | {3} | {4} | {5} |", r.name, r.runs, r.firstTry,
                double.IsNaN(r.meanSeconds) ? "-" : r.meanSeconds.ToString("F2", inv),
                float.IsNaN(r.solverMeanSeconds) ? "-" : r.solverMeanSeconds.ToString("F2", inv),
                float.IsNaN(r.solverMinMargin) ? "-" : r.solverMinMargin.ToString("F2", inv)));
    }

    /// <summary>
    /// One seeded run of the built-in player; every dimension met is counted in the row
    /// <paramref name="rowOf"/> gives for its name: the countdown stopping with the ball's burst
    /// in the scene is a loss, without it a finish (the exit portal or the goal bubble).
    /// </summary>
    /// <param name="stop">Ends the run early (a mode run ends with its level: after it the built-in player goes on to other modes).</param>
    private static void Play(TilePlayer setup, int seed, string scene, int frames, Func<string, Row?> rowOf, int startAt = 0, Action<Runtime>? attach = null, Func<bool>? stop = null)
    {
        var runtime = setup.NewRuntime(seed);
        runtime.log.level = LogLevel.Error;
        if (attach != null) attach(runtime);
        else AutoPlayer.Attach(runtime);
        runtime.LoadSceneImmediately(scene);
        // A run that starts deeper in: the sequencer draws tiers and switches enemies on as it would have by then.
        if (startAt > 0 && runtime.FindFirst<DimensionManager>() is { } endless)
        {
            endless.dimensionsCompleted = startAt;
            endless.currentDifficulty = startAt;
        }
        bool wasCounting = false;
        string dimension = "";
        float secondsLeft = 0f, full = 0f;
        int judgeIn = -1;
        Row? pending = null;
        for (int f = 0; f < frames && !(stop?.Invoke() ?? false); f++)
        {
            runtime.Frame(1f / 60f);
            if (judgeIn >= 0 && judgeIn-- == 0 && pending != null)
            {
                pending.met++;
                if (runtime.FindByName(Player.PlayerMovement.DeathParticlesTemplate) != null) pending.lost++;
                else { pending.finished++; pending.secondsSum += full - secondsLeft; }
                pending = null;
            }
            var timer = runtime.FindFirst<Run.Timer>();
            var sequencer = runtime.FindFirst<IDimensionSequencer>();
            if (timer == null || sequencer == null) { wasCounting = false; continue; }
            if (timer.isCounting && !wasCounting) dimension = sequencer.GetCurrentDimensionName();
            if (!timer.isCounting && wasCounting && rowOf(dimension) is { } row)
            {
                pending = row;
                judgeIn = 3;
            }
            if (timer.isCounting) { secondsLeft = timer.currentTimer; full = timer.initialTimer; }
            wasCounting = timer.isCounting;
        }
    }

    public static void Print(TextWriter output, List<Row> tiers, List<Row> modes)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine("| tier or mode | dimensions met | lost | death rate | mean time (s) | solver min margin (s) | solver mean margin (s) |");
        output.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var r in tiers.Concat(modes))
            output.WriteLine(string.Format(inv, "| {0} | {1} | {2} | {3} | {4} | {5} | {6} |", r.name, r.met, r.lost,
                double.IsNaN(r.deathRate) ? "-" : (r.deathRate * 100).ToString("F0", inv) + " %",
                double.IsNaN(r.meanSeconds) ? "-" : r.meanSeconds.ToString("F2", inv),
                float.IsNaN(r.solverMinMargin) ? "-" : r.solverMinMargin.ToString("F2", inv),
                float.IsNaN(r.solverMeanMargin) ? "-" : r.solverMeanMargin.ToString("F2", inv)));
    }

    private static readonly Color Background = Color.FromHex("#171C3A");
    private static readonly Color Ink = Color.FromHex("#F4F1DE");
    private static readonly Color DeathColor = Color.FromHex("#FF4D5E");
    private static readonly Color TimeColor = Color.FromHex("#5CE1E6");
    private static readonly Color MarginColor = Color.FromHex("#7CFFB2");

    /// <summary>Grouped bars per tier and mode: death rate (0-100 %), mean time and solver mean margin (0-7 s).</summary>
    public static PixelImage Chart(List<Row> tiers, List<Row> modes)
    {
        var rows = tiers.Concat(modes).ToList();
        // Seconds at the top of the plot: the dimension countdown, or the longest mean time or margin of a mode (their countdowns are longer).
        double topSeconds = Math.Max(7.0, Math.Ceiling(rows.Select(r => Math.Max(double.IsNaN(r.meanSeconds) ? 0 : r.meanSeconds,
            float.IsNaN(r.solverMeanMargin) ? 0 : r.solverMeanMargin)).DefaultIfEmpty(0).Max()));
        int groupWidth = 150, left = 90, top = 110, plotHeight = 420;
        int width = left + rows.Count * groupWidth + 110, height = top + plotHeight + 120;
        var canvas = new Canvas2D(width, height).Clear(Background);
        PixelFont.Draw(canvas, modes.Count > 0 ? "DIFFICULTY BY TIER AND MODE" : "DIFFICULTY BY TIER", new Vector2(left, 24), 4f, Ink);
        Legend(canvas, left, 70, DeathColor, "DEATH RATE %");
        Legend(canvas, left + 260, 70, TimeColor, "MEAN TIME S");
        Legend(canvas, left + 500, 70, MarginColor, "SOLVER MARGIN S");
        float baseline = top + plotHeight;
        for (int tick = 0; tick <= 4; tick++)
        {
            float y = baseline - tick * plotHeight / 4f;
            canvas.Fill(Shape2D.RoundedRect(new Rect(left - 10, y, width - left - 80, 1.5f), 0f), Paint.Solid(Ink.WithAlpha(0.25f)));
            PixelFont.Draw(canvas, (tick * 25).ToString(CultureInfo.InvariantCulture) + "%", new Vector2(14, y - 8), 2f, DeathColor);
            PixelFont.Draw(canvas, (tick * topSeconds / 4).ToString("0.0", CultureInfo.InvariantCulture) + "S", new Vector2(width - 70, y - 8), 2f, TimeColor);
        }
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            float x = left + i * groupWidth + 20;
            Bar(canvas, x, baseline, plotHeight, double.IsNaN(r.deathRate) ? 0 : r.deathRate, DeathColor);
            Bar(canvas, x + 38, baseline, plotHeight, double.IsNaN(r.meanSeconds) ? 0 : r.meanSeconds / topSeconds, TimeColor);
            Bar(canvas, x + 76, baseline, plotHeight, float.IsNaN(r.solverMeanMargin) ? 0 : r.solverMeanMargin / topSeconds, MarginColor);
            string label = r.name.ToUpperInvariant();
            PixelFont.Draw(canvas, label, new Vector2(x, baseline + 16), MathF.Min(2.5f, (groupWidth - 24) / PixelFont.Width(label, 1f)), Ink);
            PixelFont.Draw(canvas, r.met.ToString(CultureInfo.InvariantCulture) + " MET", new Vector2(x, baseline + 46), 2f, Ink.WithAlpha(0.6f));
        }
        PixelFont.Draw(canvas, modes.Count > 0
            ? "BUILT-IN PLAYER RUNS BESIDE THE SOLVER MEAN MARGIN - PER DIMENSION (A MODE DIMENSION COUNTS DOWN LONGER THAN A TILE)"
            : "BUILT-IN PLAYER RUNS BESIDE THE SOLVER MEAN MARGIN", new Vector2(left, height - 36), 2f, Ink.WithAlpha(0.6f));
        return canvas.image;
    }

    private static void Legend(Canvas2D canvas, float x, float y, Color color, string text)
    {
        canvas.Fill(Shape2D.RoundedRect(new Rect(x, y, 22, 22), 5f), Paint.Solid(color));
        PixelFont.Draw(canvas, text, new Vector2(x + 32, y + 3), 2.3f, Ink);
    }

    private static void Bar(Canvas2D canvas, float x, float baseline, float plotHeight, double fraction, Color color)
    {
        float h = (float)Math.Clamp(fraction, 0, 1) * plotHeight;
        if (h < 1f) return;
        canvas.Fill(Shape2D.RoundedRect(new Rect(x, baseline - h, 32, h), 6f), Paint.Solid(color));
    }
}
