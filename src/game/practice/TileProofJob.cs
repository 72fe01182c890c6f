using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Riftball.Engine;
using Riftball.Proving;

namespace Riftball.Practice;

/// <summary>What the solver found for a tile in one of its cases.</summary>
public enum TileProofVerdict
{
    /// <summary>A route was found, and doing nothing does not finish it.</summary>
    Finishable,
    /// <summary>The search found no route (the tile may still be finishable, but not easily).</summary>
    NotFound,
    /// <summary>The ball goes into the exit with nobody steering: a tile must ask something of the player.</summary>
    FinishesItself,
}

/// <summary>
/// One case of a proven tile: its mirroring and exit place, the verdict, the shortest route's seconds
/// and what it leaves of the countdown (null without a route), the route, and the ball's centre at every
/// physics step of the route played back, in the tile's own coordinates (unmirrored, root at the origin).
/// </summary>
public sealed record TileProofCase(bool mirrored, int exitPlace, TileProofVerdict verdict, float? seconds, float? margin, InputPlan? route, IReadOnlyList<Vector2> path, int plays);

/// <summary>The solver's verdict on one tile: every case, and what it cost.</summary>
public sealed record TileProofResult(string tileName, IReadOnlyList<TileProofCase> cases, TimeSpan wallTime, long plays)
{
    /// <summary>Every case finishable by a player and none finishing by itself.</summary>
    public bool proven => cases.Count > 0 && cases.All(c => c.verdict == TileProofVerdict.Finishable);

    /// <summary>The case with the shortest route, or null when none was found.</summary>
    public TileProofCase? fastest => cases.Where(c => c.seconds != null).OrderBy(c => c.seconds).FirstOrDefault();
}

/// <summary>
/// The content solver on demand for one tile given as its name and JSON (saved or not): every
/// mirroring and exit place, with the enemies of <c>difficulty</c> wearing the most dangerous enemy
/// picture, solved on worker threads in headless runtimes of their own. The game thread only polls
/// <see cref="done"/> and <see cref="progress"/>; nothing here touches the game's runtime.
/// </summary>
public sealed class TileProofJob
{
    public readonly string tileName;
    public readonly int difficulty;

    private volatile bool _done;
    private volatile bool _cancelled;
    private int _casesDone;
    private volatile int _caseCount;

    /// <summary>True once <see cref="result"/> or <see cref="error"/> is set (or the job was cancelled).</summary>
    public bool done => _done;
    /// <summary>From 0 to 1: the share of cases solved.</summary>
    public float progress => _done ? 1f : _caseCount == 0 ? 0f : Math.Min(1f, Volatile.Read(ref _casesDone) / (float)_caseCount);
    public TileProofResult? result { get; private set; }
    /// <summary>Why the tile could not be proven at all: the reasons saving it would give, one a line.</summary>
    public string? error { get; private set; }
    public bool cancelled => _cancelled;

    private TileProofJob(string tileName, int difficulty)
    {
        this.tileName = tileName;
        this.difficulty = difficulty;
    }

    /// <summary>
    /// Starts solving on a worker and returns at once. <paramref name="difficulty"/> defaults to every
    /// enemy on; <paramref name="settings"/> to the quick search on all cores but one (the game's).
    /// </summary>
    public static TileProofJob Start(string name, string json, int difficulty = 999, SolverSettings? settings = null, string? contentFolder = null)
    {
        var job = new TileProofJob(name, difficulty);
        var chosen = settings ?? SolverSettings.Fast with { workers = Math.Max(1, Environment.ProcessorCount - 1) };
        var thread = new Thread(() => job.Run(json, chosen, contentFolder))
        {
            IsBackground = true,
            Name = "tile proof " + name,
            // The game thread comes first: a proof may take every other core for some seconds.
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return job;
    }

    /// <summary>Asks the job to stop after the cases under way; <see cref="done"/> follows soon.</summary>
    public void Cancel() => _cancelled = true;

    /// <summary>Runs the whole job on the calling thread (tests, tools).</summary>
    public static TileProofJob Run(string name, string json, int difficulty = 999, SolverSettings? settings = null, string? contentFolder = null)
    {
        var job = new TileProofJob(name, difficulty);
        job.Run(json, settings ?? SolverSettings.Fast, contentFolder);
        return job;
    }

    private void Run(string json, SolverSettings settings, string? contentFolder)
    {
        try { result = Solve(json, settings, contentFolder); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { error = e.Message; }
        finally { _done = true; }
    }

    private TileProofResult? Solve(string json, SolverSettings settings, string? contentFolder)
    {
        var clock = Stopwatch.StartNew();
        var setup = new TilePlayer(contentFolder);
        var first = setup.NewRuntime(1);
        // Checked as saving checks it (the name aside): a tile the game would refuse is not played.
        var reasons = new List<string>();
        var template = PlayerTileLibrary.CheckContent(first, GameSetup.CreateLoader(), tileName, json, reasons);
        if (template == null) throw new InvalidOperationException(string.Join(Environment.NewLine, reasons));
        setup.prepare = r => r.assets.Add<ObjectTemplate>(tileName, template);
        first.assets.Add<ObjectTemplate>(tileName, template);
        int exitPlaces = ShippedTiles.ExitPlaces(first, template);
        string sprite = ShippedTiles.WidestEnemySprite(first);

        var cases = new List<TileCase>();
        foreach (bool mirrored in new[] { false, true })
            for (int exit = 0; exit < exitPlaces; exit++)
                cases.Add(new TileCase(tileName, mirrored, exit, difficulty, sprite));
        _caseCount = cases.Count;

        var proofs = new ConcurrentDictionary<TileCase, TileProofCase>();
        long plays = 0;
        // One item per exit place: the plain case, then the mirrored one starting from its route mirrored.
        Parallel.For(0, exitPlaces, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, settings.workers) },
            () => new ContentSolver(new TilePlayer(shareArtWith: setup), settings),
            (exit, state, solver) =>
            {
                if (_cancelled) { state.Stop(); return solver; }
                var plain = solver.Solve(cases[exit]);
                Keep(solver.player, plain);
                if (_cancelled) { state.Stop(); return solver; }
                var mirrored = solver.Solve(cases[exitPlaces + exit], plain.plan == null ? null : ContentSolver.Mirror(plain.plan));
                Keep(solver.player, mirrored);
                return solver;
            },
            _ => { });
        if (_cancelled) return null;

        void Keep(TilePlayer player, CaseProof proof)
        {
            proofs[proof.tileCase] = Describe(player, proof);
            Interlocked.Add(ref plays, proof.plays);
            Interlocked.Increment(ref _casesDone);
        }
        return new TileProofResult(tileName, cases.Select(c => proofs[c]).ToList(), clock.Elapsed, plays);
    }

    private static TileProofCase Describe(TilePlayer player, CaseProof proof)
    {
        var c = proof.tileCase;
        var verdict = proof.finishesItself ? TileProofVerdict.FinishesItself : proof.finishable ? TileProofVerdict.Finishable : TileProofVerdict.NotFound;
        if (!proof.finishable) return new TileProofCase(c.mirrored, c.exitPlace, verdict, null, null, null, Array.Empty<Vector2>(), proof.plays);
        return new TileProofCase(c.mirrored, c.exitPlace, verdict, proof.best.seconds, proof.best.margin, proof.plan, BallPath(player, c, proof.plan!), proof.plays);
    }

    /// <summary>The route played back once more, with the ball's centre kept at every physics step from the release to the end.</summary>
    public static List<Vector2> BallPath(TilePlayer player, TileCase tileCase, InputPlan plan)
    {
        var path = new List<Vector2>();
        player.Play(tileCase, plan, driver => driver.gameObject.AddComponent<BallPathRecorder>().Watch(driver, path, tileCase.mirrored));
        return path;
    }
}

/// <summary>Keeps the ball's centre at each physics step of a play (it runs right after the driver, before the ball moves).</summary>
public sealed class BallPathRecorder : Component
{
    private TilePlayDriver? _driver;
    private List<Vector2>? _path;
    private bool _mirrored;
    private bool _closed;

    public void Watch(TilePlayDriver driver, List<Vector2> path, bool mirrored)
    {
        _driver = driver;
        _path = path;
        _mirrored = mirrored;
    }

    public override void FixedUpdate()
    {
        if (_driver?.ball == null || _path == null || _closed || !_driver.released) return;
        if (_driver.outcome != null || !_driver.ball.gameObject.activeSelf) { _closed = true; return; }
        var p = _driver.ball.transform.position;
        // The tile stands at the origin; a mirrored tile is its own image in x.
        _path.Add(_mirrored ? new Vector2(-p.X, p.Y) : p);
    }
}
