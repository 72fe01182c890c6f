using Riftball.Autoplay;

namespace Riftball.Proving;

/// <summary>How hard the solver tries: plays per case and when it may stop early.</summary>
public sealed record SolverSettings(int playsPerCase, int patience, int workers)
{
    /// <summary>The full search (the benchmark command): enough plays to find short routes through the hard tiles.</summary>
    public static SolverSettings Full => new(playsPerCase: 72, patience: 24, workers: Environment.ProcessorCount);

    /// <summary>The quick search run in CI: a route through every case, not the shortest one.</summary>
    public static SolverSettings Fast => new(playsPerCase: 40, patience: 4, workers: Environment.ProcessorCount);
}

/// <summary>What the solver found for one case.</summary>
public sealed record CaseProof(TileCase tileCase, TileOutcome noInput, TileOutcome best, InputPlan? plan, int plays)
{
    public bool finishable => plan != null && best.finished;
    public bool finishesItself => noInput.finished;
    /// <summary>Shipped content must be finishable, and not without the player.</summary>
    public bool proven => finishable && !finishesItself;
}

/// <summary>
/// Searches input sequences for one case on the real headless game. It starts from the built-in
/// player's choices with more and more of them replaced by random holds, and random holds that
/// lean toward the exit; once a route is found it shortens it by rewriting or cutting out short
/// stretches of it. Every plan it reports has been played back from the start as a plain plan, so
/// it replays exactly. The search's own draws come from a generator seeded by the case, so a run
/// of the solver repeats itself.
/// </summary>
public sealed class ContentSolver
{
    /// <summary>The solver steers every physics step: routes between enemies need it.</summary>
    public const int BeatSteps = 1;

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
        var rng = new Random(StableSeed(tileCase));
        var noInput = player.Play(tileCase, InputPlan.NoInput);
        int plays = 1;

        // A tile that finishes itself is finishable too: doing nothing is its first route.
        InputPlan? bestPlan = noInput.finished ? new InputPlan(new Steer[noInput.steps], BeatSteps) : null;
        TileOutcome best = noInput;
        InputPlan? nearPlan = null;
        TileOutcome near = noInput;
        int sinceImprovement = 0;
        if (hint != null && plays < settings.playsPerCase)
        {
            var tried = player.Play(tileCase, hint);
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
                (outcome, plan) = PlayPlan(tileCase, Mutate(bestPlan, best, rng));
            else if (bestPlan == null && nearPlan != null && attempt % 3 == 2)
                (outcome, plan) = PlayPlan(tileCase, Mutate(nearPlan, near, rng));
            else if (attempt % 2 == 0)
            {
                double noise = Math.Min(0.6, 0.08 * (attempt / 2));
                (outcome, plan) = player.Explore(tileCase, PilotWithNoise(noise, rng), BeatSteps);
            }
            else
                (outcome, plan) = player.Explore(tileCase, RandomHolds(rng), BeatSteps);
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
            var replay = player.Play(tileCase, bestPlan);
            plays++;
            if (!replay.finished) return new CaseProof(tileCase, noInput, replay, null, plays);
            best = replay;
        }
        else if (nearPlan != null)
            best = near;
        return new CaseProof(tileCase, noInput, best, bestPlan, plays);
    }

    /// <summary>The plan with left and right swapped: the route through the mirror image.</summary>
    public static InputPlan Mirror(InputPlan plan) =>
        new(Array.ConvertAll(plan.beats, b => b == Steer.Left ? Steer.Right : b == Steer.Right ? Steer.Left : b), plan.beatSteps);

    private (TileOutcome, InputPlan) PlayPlan(TileCase tileCase, InputPlan plan) => (player.Play(tileCase, plan), plan);

    /// <summary>The built-in player's choice for each step, replaced by a random hold with the given chance.</summary>
    private static Func<TilePlayDriver, int, Steer> PilotWithNoise(double noise, Random rng)
    {
        var pilot = new BallPilot();
        int holdLeft = 0;
        Steer held = Steer.None;
        return (driver, _) =>
        {
            var ball = driver.ball!;
            pilot.Steer(ball);
            if (holdLeft > 0) { holdLeft--; return held; }
            if (noise > 0 && rng.NextDouble() < noise / 8)
            {
                held = (Steer)rng.Next(3);
                holdLeft = rng.Next(3, 16);
                return held;
            }
            return pilot.lastCommand < 0 ? Steer.Left : pilot.lastCommand > 0 ? Steer.Right : Steer.None;
        };
    }

    /// <summary>Holds of 3 to 25 steps, half of them toward the exit, the rest either way or nothing.</summary>
    private static Func<TilePlayDriver, int, Steer> RandomHolds(Random rng)
    {
        int holdLeft = 0;
        Steer held = Steer.None;
        return (driver, _) =>
        {
            if (holdLeft-- > 0) return held;
            holdLeft = rng.Next(3, 26);
            float dx = driver.goal!.transform.position.X - driver.ball!.transform.position.X;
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

    /// <summary>A seed from the case's text (string hashes change between processes; this does not).</summary>
    private static int StableSeed(TileCase c)
    {
        unchecked
        {
            int h = 17;
            foreach (char ch in c.ToString()) h = h * 31 + ch;
            return h ^ c.seed * 7919;
        }
    }
}
