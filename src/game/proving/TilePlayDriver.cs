using System.Collections;
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Physics;
using Riftball.Player;

namespace Riftball.Proving;

/// <summary>
/// Plays one tile as the run would: the tile stands for <see cref="releaseDelay"/> seconds (as
/// long as a dimension change takes), the ball comes out of the entry portal with the portal's
/// throw, then the plan's inputs are held through the on-screen buttons' flags, one per physics
/// step, until the ball goes into the exit, an enemy kills it or the countdown runs out.
/// Sits on the first object of its scene, so its physics step runs before the ball's.
/// </summary>
public sealed class TilePlayDriver : Component, IRouteDriver
{
    public InputPlan plan = InputPlan.NoInput;
    public bool mirrored;
    public int exitPlace;
    public float releaseDelay = TilePlayScene.DimensionChangeSeconds;
    public float countdown = TilePlayScene.DefaultCountdown;
    public PlayerMovement? ball;
    /// <summary>The trigger area whose entry finishes the tile (the exit portal's).</summary>
    public Collider2D? goal;

    public bool released { get; private set; }
    public int stepsSinceRelease { get; private set; }
    public int framesSinceRelease { get; private set; }
    public float closestToGoal { get; private set; } = float.MaxValue;
    /// <summary>Set on the frame the play ends.</summary>
    public TileOutcome? outcome { get; private set; }
    /// <summary>Game seconds since the play ended (0 while it runs).</summary>
    public float secondsSinceEnd { get; private set; }

    /// <summary>Called once, on the frame the play ends (the window's replay moves on from here).</summary>
    public Action<TileOutcome>? ended;

    PlayerMovement? IRouteDriver.steeredBall => ball;
    Vector2 IRouteDriver.goalPosition => goal?.transform.position ?? ball?.transform.position ?? Vector2.Zero;

    /// <summary>
    /// When set, chooses each beat's input as the play goes (a searching player) instead of the
    /// plan; the choices are kept in <see cref="chosen"/>, and played back as a plan they give the
    /// same play. Called at the start of every beat with the beat's index.
    /// </summary>
    public Func<TilePlayDriver, int, Steer>? chooser;
    public readonly List<Steer> chosen = new();
    private Steer _beatSteer;

    public override void Start() => StartSequence(WaitAndRelease());

    private IEnumerator WaitAndRelease()
    {
        // One frame for every Start (the exit portal's draw of its place among them), then the
        // exit goes where this play wants it and the ball waits out of sight, as between dimensions.
        yield return null;
        PlaceExit();
        ball?.gameObject.SetActive(false);
        yield return new WaitForSeconds(releaseDelay);

        var entry = runtime.FindFirst<Run.PortalPlayerSpawn>();
        if (ball == null || entry == null || goal == null)
        {
            log.Error($"tile play: {(ball == null ? "no ball" : entry == null ? "no entry portal" : "no exit")} in the tile");
            End(TileEnd.TimeUp);
            yield break;
        }
        ball.transform.position = entry.transform.position;
        ball.gameObject.SetActive(true);
        ball.RefreshSizeAndSpeed();
        ball.SpawnFromNewPortal(entry.transform, mirrored);
        released = true;
    }

    private void PlaceExit() => Run.PortalSpawnHandler.PlaceExit(runtime, exitPlace);

    public override void FixedUpdate()
    {
        if (!released || outcome != null || ball == null || !ball.gameObject.activeSelf) return;
        int step = stepsSinceRelease++;
        Steer steer;
        if (chooser == null) steer = plan.At(step);
        else
        {
            if (step % plan.beatSteps == 0)
            {
                _beatSteer = chooser(this, step / plan.beatSteps);
                chosen.Add(_beatSteer);
            }
            steer = _beatSteer;
        }
        ball.moveLeft = steer == Steer.Left;
        ball.moveRight = steer == Steer.Right;
        if (goal != null)
        {
            float d = Vector2.Distance(ball.transform.position, goal.transform.position);
            if (d < closestToGoal) closestToGoal = d;
        }
    }

    public override void Update()
    {
        if (outcome != null) secondsSinceEnd += time.deltaTime;
        if (!released || outcome != null || ball == null) return;
        framesSinceRelease++;
        if (!ball.gameObject.activeSelf)
        {
            // The exit's trigger switches itself off when it takes the ball; a killed ball leaves it on.
            End(goal != null && !goal.enabled ? TileEnd.Finished : TileEnd.Died);
            return;
        }
        if (Seconds >= countdown)
        {
            End(TileEnd.TimeUp);
            ball.KillPlayer();
        }
    }

    /// <summary>
    /// Countdown seconds used so far: the run's countdown starts with the release and is stopped by
    /// the exit before the frame's own tick, so the frame the ball goes in does not count; counting
    /// it anyway keeps the margins one frame on the safe side.
    /// </summary>
    private float Seconds => framesSinceRelease * time.frameDeltaTime;

    private void End(TileEnd end)
    {
        if (goal != null && ball != null && end == TileEnd.Finished) closestToGoal = 0f;
        outcome = new TileOutcome(end, Seconds, countdown, closestToGoal, stepsSinceRelease);
        if (ball != null) { ball.moveLeft = false; ball.moveRight = false; }
        ended?.Invoke(outcome.Value);
    }
}
