/*
 * Sets up a runtime with the installed content, one tile, the ball and, if wanted, a pilot, then
 * plays it in steps of 0.02 s. The constructor does all the preparation and leaves the ball just
 * out of the entry portal; PlayFor then advances the game and reports the outcome. Reaching the
 * exit is recognised by the ball's object going inactive without the run having ended, so the
 * death flag has to be read first. Frames add up over calls, and the elapsed seconds follow from
 * them.
 */
using Riftball.Autoplay;
using Riftball.Engine.Physics;
using Riftball.LevelObjects;
using Riftball.Player;
using Riftball.Presentation;
using Riftball.Run;
using Riftball.Tests.Run;
using MoveType = Riftball.Player.PlayerMovement.MoveType;

namespace Riftball.Tests.LevelObjects;

/// <summary>
/// One shipped tile played on its own with the whole content installed: the ball comes out of
/// the tile's entry portal as in a run, and the built-in pilot (or nobody) steers it. Tells
/// whether and when the ball went into the exit portal, and whether it died.
/// </summary>
internal sealed class TilePlay
{
    public readonly Runtime runtime;
    public readonly GameObject tile;
    public readonly PlayerMovement ball;
    public readonly PortalTrigger exit;
    public readonly BallPilot? pilot;
    public int frames { get; private set; }
    public bool died { get; private set; }

    private sealed class PilotDriver : Component
    {
        public BallPilot? pilot;
        public PlayerMovement ball = null!;
        /// <summary>
        /// Steers in the fixed update, and only while the ball is active, so a ball that has gone
        /// through the exit gets no more input.
        /// </summary>
        public override void FixedUpdate() { if (ball.isActiveAndEnabled) pilot?.Steer(ball); }
    }

    /// <summary>
    /// Receives the end of the run in place of the game's usual handling and merely records it,
    /// leaving PlayFor to read the flag after each frame.
    /// </summary>
    private sealed class DeathWatch : Component, IRunEnd
    {
        public bool ended;
        public void EndGame() => ended = true;
        public override void Awake() => runtime.Register<IRunEnd>(this);
        public override void OnDestroy() => runtime.Unregister<IRunEnd>(this);
    }

    private readonly DeathWatch _death;

    public TilePlay(string tileName, MoveType moveType = MoveType.normal, bool mirrored = false, bool piloted = true, int seed = 5, bool highJump = false)
    {
        runtime = Runtime.CreateForTests(seed);
        runtime.log.level = LogLevel.Warning;
        GameSetup.Install(runtime, RunContent.Root());
        tile = runtime.Instantiate(runtime.assets.Get<ObjectTemplate>(tileName), Vector2.Zero);
        // Mirrors the tile with its children, so it must come before the entry portal's position
        // is read.
        if (mirrored) tile.transform.localScale = new Vector2(-1, 1);
        using (runtime.BeginBuild())
        {
            var watcher = runtime.CreateObject("DeathWatch");
            _death = watcher.AddComponent<DeathWatch>();
        }
        GameObject go;
        using (runtime.BeginBuild()) go = BallTemplate.Build(runtime, null, moveType);
        ball = go.GetComponent<PlayerMovement>()!;
        // Replaces the jump power the template gave the ball, so it has to follow Build.
        if (highJump) ball.jumpPower = 12.5f;
        if (moveType == MoveType.fly)
        {
            // A flying ball neither falls nor jumps; the mover added below carries it upwards at a
            // steady 6 units/s.
            go.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
            ball.canJump = false;
            ball.fallMultiplier = 1f;
            var mover = go.AddComponent<MoveInDirection>();
            mover.direction = new Vector3(0f, 1f, 0f);
            mover.speed = 6f;
        }
        exit = tile.GetComponentInChildren<PortalTrigger>()!;
        var entry = tile.GetComponentInChildren<PortalPlayerSpawn>()!;
        // Placed before the first frame, so the ball never spends a frame elsewhere in the tile.
        // That frame lets the components start before the spawn and is not counted in frames.
        go.transform.position = entry.transform.position;
        runtime.RunFrames(1, 0.02f);
        ball.SpawnFromNewPortal(entry.transform, mirrored);
        if (piloted)
        {
            // Added after the set-up frame, so the pilot gives no input before the ball has
            // spawned. Without a pilot the field stays null.
            using (runtime.BeginBuild())
            {
                var driver = runtime.CreateObject("Pilot").AddComponent<PilotDriver>();
                driver.pilot = pilot = new BallPilot();
                driver.ball = ball;
            }
        }
    }

    /// <summary>
    /// Relies on died, which only PlayFor sets, so it is meaningful only after playing.
    /// </summary>
    public bool finished => !ball.gameObject.activeSelf && !died;

    /// <summary>Plays until the ball is through the exit, dead, or the time is up; returns whether it got through.</summary>
    public bool PlayFor(float seconds)
    {
        // 50 steps to the second, matching the 0.02 s frame: 24 s are 1200 steps. A fraction of a
        // step is dropped, and zero seconds play nothing and return false.
        int steps = (int)(seconds * 50);
        for (int i = 0; i < steps; i++)
        {
            runtime.RunFrames(1, 0.02f);
            frames++;
            // Checked before the ball's active state, so a death that also switches the ball off
            // is not taken for a finish.
            if (_death.ended) { died = true; return false; }
            if (!ball.gameObject.activeSelf) return true;
        }
        return false;
    }

    public float seconds => frames * 0.02f;
}
