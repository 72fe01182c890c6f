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
    public const int ModeSeeds = 1;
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
    }

    public static int Run(CommandLine cl)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var tiers = ShippedTiles.TierNames.Select(t => new Row { name = t }).ToList();
        var modes = new List<Row>();
        for (int tier = 0; tier < TierStarts.Length; tier++)
            for (int seed = 1; seed <= EndlessSeeds; seed++)
                Play(seed + 100 * tier, "GameScene", EndlessFrames, name => tiers.FirstOrDefault(t => name.StartsWith(t.name + "_", StringComparison.Ordinal)), TierStarts[tier]);

        // Each mode: every level played by the challenge autoplayer, one level per visit, from its scene.
        foreach (var mode in Challenge.GameModeManager.AllModes)
        {
            var row = new Row { name = Challenge.GameModeManager.ModeName(mode) };
            var probe = Fresh(1);
            int levels = Challenge.ChallengeLevelList.Of(probe, mode).count;
            if (levels == 0) continue;
            modes.Add(row);
            for (int level = 0; level < levels; level++)
                for (int seed = 1; seed <= ModeSeeds; seed++)
                    Play(seed + 10 * level, row.name, ModeFrames, _ => row, attach: rt =>
                    {
                        var selection = Challenge.GameModeManager.FindOrCreate(rt);
                        selection.selectedGameMode = mode;
                        selection.selectedLevelIndex = level;
                        selection.maxLevelCount = levels;
                        Autoplay.ChallengeAutoPlayer.Attach(rt).levelsPerVisit = 1;
                    });
        }

        Console.WriteLine("proving every endless tile (quick search) for the margins...");
        var proof = ContentProof.Run(SolverSettings.Fast);
        foreach (var tierRow in proof.TierRows())
        {
            var row = tiers.First(t => t.name == tierRow.tier);
            row.solverMinMargin = tierRow.minMargin;
            row.solverMeanMargin = tierRow.meanMargin;
        }

        Print(Console.Out, tiers, modes);
        string path = cl.difficultyReport ?? "difficulty.png";
        PngWriter.Write(path, Chart(tiers, modes));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "chart written to {0} ({1:F0} s)", Path.GetFullPath(path), clock.Elapsed.TotalSeconds));
        return 0;
    }

    private static Runtime Fresh(int seed)
    {
        var runtime = Runtime.CreateForTests(seed);
        runtime.log.level = LogLevel.Error;
        GameSetup.Install(runtime, warmUpSounds: false);
        return runtime;
    }

    /// <summary>
    /// One seeded run of the built-in player; every dimension met is counted in the row
    /// <paramref name="rowOf"/> gives for its name: the countdown stopping with the ball's burst
    /// in the scene is a loss, without it a finish (the exit portal or the goal bubble).
    /// </summary>
    private static void Play(int seed, string scene, int frames, Func<string, Row?> rowOf, int startAt = 0, Action<Runtime>? attach = null)
    {
        var runtime = Fresh(seed);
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
        for (int f = 0; f < frames; f++)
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
        // Seconds at the top of the plot: the dimension countdown, or the longest mean time of a mode (their countdowns are longer).
        double topSeconds = Math.Max(7.0, Math.Ceiling(rows.Select(r => double.IsNaN(r.meanSeconds) ? 0 : r.meanSeconds).DefaultIfEmpty(0).Max()));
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
            PixelFont.Draw(canvas, r.name.ToUpperInvariant(), new Vector2(x, baseline + 16), 2.5f, Ink);
            PixelFont.Draw(canvas, r.met.ToString(CultureInfo.InvariantCulture) + " MET", new Vector2(x, baseline + 46), 2f, Ink.WithAlpha(0.6f));
        }
        PixelFont.Draw(canvas, "BUILT-IN PLAYER RUNS BESIDE THE SOLVER MEAN MARGIN", new Vector2(left, height - 36), 2f, Ink.WithAlpha(0.6f));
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
