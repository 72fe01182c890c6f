using System.Numerics;
using Riftball.Challenge;
using Riftball.Engine;
using Riftball.Engine.Physics;
using Riftball.Player;
using Riftball.Run;
using Timer = Riftball.Run.Timer;

namespace Riftball.Proving;

/// <summary>
/// Holds a level's inputs in its own mode scene, dimension by dimension: each dimension's plan is
/// counted from the physics step the ball leaves that dimension's entry portal, as the mode's
/// sequencer releases it, and is pressed the way the on-screen buttons press (a ski ball keeps
/// heading to the side that is not released). Each dimension ends as the game counts it: through
/// its exit portal or into the goal bubble (finished), the ball's burst (died), or the countdown
/// running out. The play stops after <see cref="lastDimension"/> or at the first dimension that is
/// not finished. Made before the ball, so its physics step runs before the ball's.
/// </summary>
public sealed class LevelPlayDriver : Component, IRouteDriver
{
    /// <summary>One plan per dimension; a dimension without one is played with no input.</summary>
    public InputPlan[] plans = [];
    public int lastDimension;
    /// <summary>When set, chooses each beat's input of <see cref="lastDimension"/> as the play goes (kept in <see cref="chosen"/>).</summary>
    public Func<IRouteDriver, int, Steer>? chooser;
    public int chooserBeatSteps = InputPlan.DefaultBeatSteps;
    public readonly List<Steer> chosen = new();

    /// <summary>How each dimension played so far ended, in order.</summary>
    public readonly List<TileOutcome> dimensions = new();
    /// <summary>Set when the play is over: the last dimension's end, or the first one not finished.</summary>
    public bool done { get; private set; }
    /// <summary>The dimension being played (its index in the level), -1 before the first release.</summary>
    public int dimension { get; private set; } = -1;
    public bool released { get; private set; }
    public int stepsSinceRelease { get; private set; }
    public int framesSinceRelease { get; private set; }
    public float countdown { get; private set; }
    public float closestToGoal { get; private set; } = float.MaxValue;
    /// <summary>Called once for every dimension's end (the window's replay moves on from the last).</summary>
    public Action<TileOutcome>? dimensionEnded;

    private DimensionManagerChallengeMode? _sequencer;
    private Timer? _timer;
    private PlayerMovement? _ball;
    private Collider2D? _exit;
    private GoalBubble? _bubble;
    private Steer _held, _beatSteer;

    PlayerMovement? IRouteDriver.steeredBall => _ball;
    public Vector2 goalPosition => _bubble != null ? _bubble.transform.position : _exit != null ? _exit.transform.position : _ball?.transform.position ?? Vector2.Zero;

    public override void FixedUpdate()
    {
        Look();
        if (!released || done || _ball == null || !_ball.gameObject.activeSelf) return;
        int step = stepsSinceRelease++;
        Steer steer;
        if (chooser != null && dimension == lastDimension)
        {
            if (step % chooserBeatSteps == 0)
            {
                // A chooser may look through the built-in player, which sets the flags itself: only
                // the choice counts, so the plan made of the choices replays the very same play.
                bool left = _ball.moveLeft, right = _ball.moveRight;
                _beatSteer = chooser(this, step / chooserBeatSteps);
                _ball.moveLeft = left;
                _ball.moveRight = right;
                chosen.Add(_beatSteer);
            }
            steer = _beatSteer;
        }
        else steer = dimension < plans.Length ? plans[dimension].At(step) : Steer.None;
        Press(steer);
        float d = Vector2.Distance(_ball.transform.position, goalPosition);
        if (d < closestToGoal) closestToGoal = d;
    }

    /// <summary>Game seconds since the play ended (0 while it runs).</summary>
    public float secondsSinceEnd { get; private set; }

    public override void Update()
    {
        if (done) secondsSinceEnd += time.deltaTime;
        Look();
        if (!released || done || _ball == null) return;
        framesSinceRelease++;
        TileEnd? end = null;
        if (_bubble is { playerEntered: true } || (_exit != null && !_exit.enabled)) end = TileEnd.Finished;
        // The countdown's end bursts the ball too: it is told apart by the empty countdown.
        else if (_timer != null && !_timer.isCounting && _timer.currentTimer <= 0f) end = TileEnd.TimeUp;
        else if (!_ball.gameObject.activeSelf) end = TileEnd.Died;
        if (end is { } e) EndDimension(e);
    }

    /// <summary>Finds the scene's pieces, and notices the release of the ball into the next dimension.</summary>
    private void Look()
    {
        _sequencer ??= DimensionManagerChallengeMode.For(runtime);
        _timer ??= runtime.FindFirst<Timer>();
        if (_sequencer == null || done) return;
        _ball ??= _sequencer.playerObj?.GetComponent<PlayerMovement>();
        if (released || _ball == null || !_ball.gameObject.activeSelf || _timer is not { isCounting: true }) return;
        int index = _sequencer.lastDimensionIndex;
        if (index <= dimension) return;
        dimension = index;
        released = true;
        stepsSinceRelease = 0;
        framesSinceRelease = 0;
        closestToGoal = float.MaxValue;
        countdown = _timer.initialTimer;
        _held = Steer.None;
        _exit = _sequencer.currentDimension?.GetComponentInChildren<PortalTrigger>(includeInactive: true)?.GetComponent<Collider2D>();
        _bubble = runtime.FindFirst<GoalBubble>();
    }

    /// <summary>What a finger on the buttons does: the held side's flag on, and in ski the released side's partner.</summary>
    private void Press(Steer steer)
    {
        var ball = _ball!;
        if (ball.myMoveType == PlayerMovement.MoveType.ski)
        {
            if (steer != Steer.None) ball.SetMoveLeft(steer == Steer.Left);
            else if (_held != Steer.None) ball.SetMoveLeft(_held == Steer.Right);
        }
        else
        {
            ball.moveLeft = steer == Steer.Left;
            ball.moveRight = steer == Steer.Right;
        }
        _held = steer;
    }

    private void EndDimension(TileEnd end)
    {
        if (end == TileEnd.Finished) closestToGoal = 0f;
        var outcome = new TileOutcome(end, framesSinceRelease * time.frameDeltaTime, countdown, closestToGoal, stepsSinceRelease);
        dimensions.Add(outcome);
        released = false;
        if (_ball != null && end != TileEnd.Finished) { _ball.moveLeft = false; _ball.moveRight = false; }
        if (end != TileEnd.Finished || dimension >= lastDimension) done = true;
        dimensionEnded?.Invoke(outcome);
    }
}
