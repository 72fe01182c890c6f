namespace Riftball.Proving;

/// <summary>What the solver found for one dimension of a level, searched after the routes found for the ones before it.</summary>
public sealed record DimensionProof(string dimension, TileOutcome noInput, TileOutcome best, InputPlan? plan, int plays)
{
    public bool finishable => plan != null && best.finished;
}

/// <summary>
/// The solver's verdict on one level case: each dimension's search, the level played from the
/// start with every route found (the proof itself), and the level played with no input at all.
/// </summary>
public sealed record LevelProof(LevelCase levelCase, string[] dimensionNames, List<DimensionProof> dimensions,
    List<TileOutcome> replay, List<TileOutcome> noInput, int plays)
{
    /// <summary>The found routes, played one after another from the start, reach the goal bubble.</summary>
    public bool finishable => replay.Count == dimensionNames.Length && replay.All(d => d.finished);
    /// <summary>Left alone from the start, the ball reaches the goal bubble.</summary>
    public bool finishesItself => noInput.Count == dimensionNames.Length && noInput.All(d => d.finished);
    public bool proven => finishable && !finishesItself;
    /// <summary>Countdown seconds used over the whole level (the dimensions' sum).</summary>
    public float seconds => replay.Sum(d => d.seconds);
    /// <summary>The tightest dimension: each has its own countdown.</summary>
    public float margin => replay.Count == 0 ? float.NaN : replay.Min(d => d.margin);
    /// <summary>Dimensions whose ball, left alone after the routes before them, goes through by itself (1-based).</summary>
    public IEnumerable<int> dimensionsFinishingThemselves => dimensions.Select((d, i) => (d, i)).Where(x => x.d.noInput.finished).Select(x => x.i + 1);
    /// <summary>The first dimension no route was found through (1-based), or 0.</summary>
    public int stuckAt => dimensions.FindIndex(d => !d.finishable) + 1;
}

/// <summary>
/// Proves level cases dimension by dimension: a level is a chain, so each dimension is searched
/// from the routes already found for the ones before it, replayed (the game is deterministic, so
/// a found prefix always arrives at the same place). Then the whole chain is played from the start
/// as one plain set of plans, and once more with no input.
/// </summary>
public sealed class LevelSolver
{
    public readonly LevelPlayer player;
    public readonly SolverSettings settings;

    public LevelSolver(LevelPlayer player, SolverSettings settings)
    {
        this.player = player;
        this.settings = settings;
    }

    /// <param name="hints">A route per dimension to try first (the other mirroring's, mirrored).</param>
    public LevelProof Solve(LevelCase levelCase, string[] dimensionNames, IReadOnlyList<InputPlan?>? hints = null)
    {
        var plans = new List<InputPlan>();
        var dimensions = new List<DimensionProof>();
        int plays = 0;
        for (int k = 0; k < dimensionNames.Length; k++)
        {
            var trial = new DimensionTrial(player, levelCase, plans.ToArray(), k);
            var found = RouteSearch.Search(trial, settings, hints != null && k < hints.Count ? hints[k] : null);
            plays += found.plays;
            dimensions.Add(new DimensionProof(dimensionNames[k], found.noInput, found.best, found.plan, found.plays));
            if (found.plan == null) break;
            plans.Add(found.plan);
        }
        var replay = plans.Count == dimensionNames.Length ? player.Play(levelCase, plans.ToArray(), dimensionNames.Length - 1).dimensions.ToList() : new List<TileOutcome>();
        var noInput = player.Play(levelCase, [], dimensionNames.Length - 1).dimensions.ToList();
        plays += 1 + (replay.Count > 0 ? 1 : 0);
        return new LevelProof(levelCase, dimensionNames, dimensions, replay, noInput, plays);
    }

    /// <summary>One dimension of a level, reached by the routes found for the dimensions before it.</summary>
    private sealed class DimensionTrial(LevelPlayer player, LevelCase levelCase, InputPlan[] prefix, int dimension) : IRouteTrial
    {
        public string name => $"{levelCase} dimension {dimension + 1}";
        public int seed => levelCase.seed;

        public TileOutcome Play(InputPlan plan) => Outcome(player.Play(levelCase, [.. prefix, plan], dimension));

        public (TileOutcome outcome, InputPlan plan) Explore(Func<IRouteDriver, int, Steer> chooser, int beatSteps)
        {
            var driver = player.Play(levelCase, prefix, dimension, chooser, beatSteps);
            return (Outcome(driver), new InputPlan(driver.chosen.ToArray(), beatSteps));
        }

        /// <summary>The searched dimension's end; a prefix that did not arrive (it always does: the game repeats itself) counts as not finished.</summary>
        private TileOutcome Outcome(LevelPlayDriver driver)
        {
            if (driver.dimensions.Count == dimension + 1) return driver.dimensions[dimension];
            var last = driver.dimensions.Count > 0 ? driver.dimensions[^1] : default;
            return new TileOutcome(TileEnd.TimeUp, last.seconds, last.countdown, float.MaxValue, 0);
        }
    }
}
