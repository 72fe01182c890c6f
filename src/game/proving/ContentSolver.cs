using Riftball.Autoplay;

namespace Riftball.Proving;

/// <summary>How hard the solver tries: plays per case and when it may stop early.</summary>
public sealed record SolverSettings(int playsPerCase, int patience, int workers)
{
    /// <summary>The full search (the benchmark command): enough plays to find short routes through the hard tiles.</summary>
    public static SolverSettings Full => new(playsPerCase: 72, patience: 24, workers: Environment.ProcessorCount);

    /// <summary>The quick search run in CI: a route through every case, not the shortest one.</summary>
    public static SolverSettings Fast => new(playsPerCase: 40, patience: 4, workers: Environment.ProcessorCount);

    /// <summary>
    /// The full search for one dimension of a level. Plays of a level's later dimensions replay the
    /// routes before them, so they cost more than a tile's, and a level holds up to five of them.
    /// </summary>
    public static SolverSettings FullLevels => new(playsPerCase: 40, patience: 10, workers: Environment.ProcessorCount);

    /// <summary>The quick search for one dimension of a level: the first route found, tried once for a shorter one.</summary>
    public static SolverSettings FastLevels => new(playsPerCase: 30, patience: 1, workers: Environment.ProcessorCount);
}

/// <summary>What the solver found for one case.</summary>
public sealed record CaseProof(TileCase tileCase, TileOutcome noInput, TileOutcome best, InputPlan? plan, int plays)
{
    public bool finishable => plan != null && best.finished;
    public bool finishesItself => noInput.finished;
    /// <summary>Shipped content must be finishable, and not without the player.</summary>
    public bool proven => finishable && !finishesItself;
}

/// <summary>What a route search found on one stretch of play.</summary>
public readonly record struct RouteFound(TileOutcome noInput, TileOutcome best, InputPlan? plan, int plays);

/// <summary>
/// Searches input sequences for one stretch of play on the real headless game. It starts from the
/// built-in player's choices with more and more of them replaced by random holds, and random holds
/// that lean toward the exit; once a route is found it shortens it by rewriting or cutting out
/// short stretches of it. Every plan it reports has been played back from the start as a plain
/// plan, so it replays exactly. The search's own draws come from a generator seeded by the
/// stretch's name, so a run of the solver repeats itself.
/// </summary>
public static class RouteSearch
{
    /// <summary>The solver steers every physics step: routes between enemies need it.</summary>
    public const int BeatSteps = 1;

    /// <param name="hint">A route to try first: the other mirroring's route with left and right swapped is nearly always one.</param>
    public static RouteFound Search(IRouteTrial trial, SolverSettings settings, InputPlan? hint = null)
    {
        var rng = new Random(StableSeed(trial.name, trial.seed));
        var noInput = trial.Play(InputPlan.NoInput);
        int plays = 1;

        // A stretch that finishes itself is finishable too: doing nothing is its first route.
        InputPlan? bestPlan = noInput.finished ? new InputPlan(new Steer[noInput.steps], BeatSteps) : null;
        TileOutcome best = noInput;
        InputPlan? nearPlan = null;
        TileOutcome near = noInput;
        int sinceImprovement = 0;
        if (hint != null && plays < settings.playsPerCase)
        {
            var tried = trial.Play(hint);
            plays++;
            if (tried.finished && (!best.finished || tried.seconds < best.seconds)) { best = tried; bestPlan = hint; }
            else if (!tried.finished) { near = tried; nearPlan = hint; }
        }

        for (int attempt = 0; plays < settings.playsPerCase; attempt++)
        {
            if (bestPlan != null && sinceImprovement >= settings.patience) break;
            TileOutcome outcome;
            InputPlan plan;
            if (bestPlan != null && rng.NextDouble() < 0.75)
                (outcome, plan) = PlayPlan(trial, Mutate(bestPlan, best, rng));
            else if (bestPlan == null && nearPlan != null && attempt % 3 == 2)
                (outcome, plan) = PlayPlan(trial, Mutate(nearPlan, near, rng));
            else if (attempt % 2 == 0)
            {
                double noise = Math.Min(0.6, 0.08 * (attempt / 2));
                (outcome, plan) = trial.Explore(PilotWithNoise(noise, rng), BeatSteps);
            }
            else
                (outcome, plan) = trial.Explore(RandomHolds(rng), BeatSteps);
            plays++;
            sinceImprovement++;

            if (outcome.finished && (!best.finished || outcome.seconds < best.seconds - 1e-4f))
            {
                best = outcome;
                bestPlan = plan;
                sinceImprovement = 0;
            }
            else if (!outcome.finished && outcome.closestToExit < near.closestToExit)
            {
                near = outcome;
                nearPlan = plan;
            }
        }

        if (bestPlan != null)
        {
            // The proof is the plain plan played from the start, not the search's own play.
            bestPlan = Trim(bestPlan, best);
            var replay = trial.Play(bestPlan);
            plays++;
            if (!replay.finished) return new RouteFound(noInput, replay, null, plays);
            best = replay;
        }
        else if (nearPlan != null)
            best = near;
        return new RouteFound(noInput, best, bestPlan, plays);
    }

    /// <summary>The plan with left and right swapped: the route through the mirror image.</summary>
    public static InputPlan Mirror(InputPlan plan) =>
        new(Array.ConvertAll(plan.beats, b => b == Steer.Left ? Steer.Right : b == Steer.Right ? Steer.Left : b), plan.beatSteps);

    private static (TileOutcome, InputPlan) PlayPlan(IRouteTrial trial, InputPlan plan) => (trial.Play(plan), plan);

    /// <summary>The built-in player's choice for each step, replaced by a random hold with the given chance.</summary>
    private static Func<IRouteDriver, int, Steer> PilotWithNoise(double noise, Random rng)
    {
        var pilot = new BallPilot();
        int holdLeft = 0;
        Steer held = Steer.None, last = Steer.None;
        return (driver, _) =>
        {
            var ball = driver.steeredBall!;
            pilot.Steer(ball);
            if (holdLeft > 0) { holdLeft--; return last = held; }
            if (noise > 0 && rng.NextDouble() < noise / 8)
            {
                held = (Steer)rng.Next(3);
                holdLeft = rng.Next(3, 16);
                return last = held;
            }
            // A ski ball keeps the side last pressed: the pilot's "nothing" means "as it is".
            if (pilot.lastCommand == 0 && ball.myMoveType == Player.PlayerMovement.MoveType.ski) return last;
            return last = pilot.lastCommand < 0 ? Steer.Left : pilot.lastCommand > 0 ? Steer.Right : Steer.None;
        };
    }

    /// <summary>Holds of 3 to 25 steps, half of them toward the exit, the rest either way or nothing.</summary>
    private static Func<IRouteDriver, int, Steer> RandomHolds(Random rng)
    {
        int holdLeft = 0;
        Steer held = Steer.None;
        return (driver, _) =>
        {
            if (holdLeft-- > 0) return held;
            holdLeft = rng.Next(3, 26);
            float dx = driver.goalPosition.X - driver.steeredBall!.transform.position.X;
            double r = rng.NextDouble();
            held = r < 0.5 ? (dx < 0 ? Steer.Left : Steer.Right) : (Steer)rng.Next(3);
            return held;
        };
    }

    /// <summary>
    /// A nearby plan: a short stretch rewritten with one held input, or cut out so everything after
    /// it comes sooner. Stretches fall before the play's end (what comes after it was never played).
    /// </summary>
    private static InputPlan Mutate(InputPlan plan, TileOutcome outcome, Random rng)
    {
        int played = Math.Max(1, (outcome.steps + plan.beatSteps - 1) / plan.beatSteps);
        var beats = new List<Steer>(plan.beats);
        while (beats.Count < played) beats.Add(Steer.None);
        int start = rng.Next(played);
        int length = Math.Min(rng.Next(2, 30), beats.Count - start);
        if (rng.NextDouble() < 0.5)
        {
            var steer = (Steer)rng.Next(3);
            for (int i = start; i < start + length; i++) beats[i] = steer;
        }
        else
            beats.RemoveRange(start, length);
        return new InputPlan(beats.ToArray(), plan.beatSteps);
    }

    /// <summary>Drops what comes after the finish: a plan holds only what was played.</summary>
    private static InputPlan Trim(InputPlan plan, TileOutcome outcome)
    {
        int played = (outcome.steps + plan.beatSteps - 1) / plan.beatSteps;
        if (played >= plan.beats.Length) return plan;
        return new InputPlan(plan.beats[..played], plan.beatSteps);
    }

    /// <summary>A seed from the stretch's name (string hashes change between processes; this does not).</summary>
    private static int StableSeed(string name, int seed)
    {
        unchecked
        {
            int h = 17;
            foreach (char ch in name) h = h * 31 + ch;
            return h ^ seed * 7919;
        }
    }
}

/// <summary>Proves tile cases: the route search over plays of one tile on its own.</summary>
public sealed class ContentSolver
{
    /// <summary>The solver steers every physics step: routes between enemies need it.</summary>
    public const int BeatSteps = RouteSearch.BeatSteps;

    public readonly TilePlayer player;
    public readonly SolverSettings settings;

    public ContentSolver(TilePlayer player, SolverSettings settings)
    {
        this.player = player;
        this.settings = settings;
    }

    /// <param name="hint">A route to try first: the other mirroring's route with left and right swapped is nearly always one.</param>
    public CaseProof Solve(TileCase tileCase, InputPlan? hint = null)
    {
        var found = RouteSearch.Search(new TileTrial(player, tileCase), settings, hint);
        return new CaseProof(tileCase, found.noInput, found.best, found.plan, found.plays);
    }

    /// <summary>The plan with left and right swapped: the route through the mirror image.</summary>
    public static InputPlan Mirror(InputPlan plan) => RouteSearch.Mirror(plan);

    private sealed class TileTrial(TilePlayer player, TileCase tileCase) : IRouteTrial
    {
        public string name => tileCase.ToString();
        public int seed => tileCase.seed;
        public TileOutcome Play(InputPlan plan) => player.Play(tileCase, plan);
        public (TileOutcome outcome, InputPlan plan) Explore(Func<IRouteDriver, int, Steer> chooser, int beatSteps) => player.Explore(tileCase, chooser, beatSteps);
    }
}
