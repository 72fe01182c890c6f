/*
 * Tests the goal bubble and the following camera apart from the game's content. Goal builds a bare
 * Slalom scene with a bubble, a ball and an analytics recorder, and tests call the bubble's
 * trigger by hand and step frames. The camera tests mostly check the pure calculations: Target
 * decides where to head and Step how far to go in one frame. The last one runs the camera in a
 * runtime to join the two with the search for the ball.
 */
using Riftball.Challenge;
using Riftball.Engine.Animation;
using Riftball.Engine.Physics;
using Riftball.Player;
using Riftball.Run;
using Riftball.Services;
using GameModeType = Riftball.Challenge.GameModeManager.GameModeType;

namespace Riftball.Tests.Challenge;

/// <summary>The goal bubble's single completion, pull and bob; the following camera's dead zone, directions and speed.</summary>
public sealed class GoalBubbleAndCameraTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Records only the event names, which is enough to count completions.
    /// </summary>
    private sealed class Events : Component, IAnalyticsService
    {
        public readonly List<string> sent = new();
        public void CustomEvent(string name, IReadOnlyDictionary<string, object> data) => sent.Add(name);
    }

    private sealed class Goal
    {
        public readonly Runtime runtime = Runtime.CreateForTests(2);
        public readonly GoalBubble bubble;
        public readonly GameObject ball;
        public readonly Events events;
        public readonly GameModeManager modes;

        public Goal(Vector2 ballStart)
        {
            BallTemplate.Register(runtime);
            // A minimal scene under the mode's name: a game manager in challenge mode and the
            // next-challenge panel with its animator.
            runtime.scenes.Register("Slalom", r =>
            {
                r.CreateObject("GameManager").AddComponent<GameManager>().isChallengeMode = true;
                r.CreateObject("NextChallengePanel").AddComponent<Animator>();
            });
            modes = GameModeManager.FindOrCreate(runtime);
            modes.selectedGameMode = GameModeType.Slalom;
            // Index 1 of 4 is neither the first level nor the last.
            modes.selectedLevelIndex = 1;
            modes.maxLevelCount = 4;
            events = runtime.CreateObject("Analytics").AddComponent<Events>();
            // The recorder is made before the scene load and has to outlive it, or no events could
            // be counted.
            runtime.DontDestroyOnLoad(events.gameObject);
            runtime.LoadSceneImmediately("Slalom");
            var go = runtime.CreateObject("GoalBubble");
            go.transform.position = new Vector2(3f, 2f);
            go.AddComponent<CircleCollider2D>().isTrigger = true;
            bubble = go.AddComponent<GoalBubble>();
            ball = runtime.Instantiate(runtime.assets.Get<ObjectTemplate>(BallTemplate.TemplateName), ballStart);
            // One frame passes before any test sends the ball in.
            runtime.RunFrames(1);
        }

        /// <summary>
        /// Calls the handler directly, so the test decides the frame of entry instead of waiting
        /// for the physics to report it.
        /// </summary>
        public void Enter(GameObject who) => bubble.OnTriggerEnter2D(who.GetComponent<Collider2D>()!);
        public int Completions => events.sent.Count(e => e == "challengeLevelCompleted");
    }

    [Fact]
    public void The_ball_is_frozen_the_level_recorded_and_the_level_ended_once_about_a_second_after_entry()
    {
        var goal = new Goal(new Vector2(1.8f, 2.5f));
        goal.Enter(goal.ball);
        Assert.False(goal.ball.GetComponent<PlayerMovement>()!.canBeControlled);
        Assert.False(goal.ball.GetComponent<Rigidbody2D>()!.simulated);
        // Recorded on entry itself, with no frame in between, while the event below waits about a
        // second.
        Assert.Equal(new[] { 1, 2, 1, 0 }, goal.modes.levelsInMode);

        // 58 frames are 0.97 s and 62 are 1.03 s, so the event must fall between them.
        goal.runtime.RunFrames(58);
        Assert.Equal(0, goal.Completions);
        goal.runtime.RunFrames(4);
        Assert.Equal(1, goal.Completions);

        goal.Enter(goal.ball);   // a second entry is ignored
        // Five seconds, well beyond the delay, so a second completion would have been sent by now.
        goal.runtime.RunFrames(300);
        Assert.Equal(1, goal.Completions);
        Assert.Equal(new[] { 1, 2, 1, 0 }, goal.modes.levelsInMode);
    }

    [Fact]
    public void Anything_but_the_ball_is_ignored()
    {
        // The ball starts far away so that only the crate can set the bubble off.
        var goal = new Goal(new Vector2(-20f, 2f));
        var other = goal.runtime.CreateObject("Crate");
        other.AddComponent<CircleCollider2D>();
        goal.Enter(other);
        // Two seconds, twice the delay a real entry would need.
        goal.runtime.RunFrames(120);
        Assert.False(goal.bubble.playerEntered);
        Assert.Equal(0, goal.Completions);
    }

    [Theory]
    [InlineData(-1.2f, 0.3f)]   // from the left
    [InlineData(1.2f, -0.3f)]   // from the right
    [InlineData(0.05f, 0f)]     // already at the centre: pulled back and forth across it
    public void From_either_side_the_ball_ends_on_the_centre_and_bobs_four_tenths_each_way(float dx, float dy)
    {
        var centre = new Vector2(3f, 2f);
        var goal = new Goal(centre + new Vector2(dx, dy));
        // The frames after this are stepped singly, so the bob is timed from the frame in which
        // the centre is reached.
        goal.Enter(goal.ball);
        while (!goal.bubble.isInCenter) goal.runtime.RunFrames(1);
        Assert.True(Vector2.Distance(centre, goal.ball.transform.position) < 0.01f, $"{goal.ball.transform.position} t={goal.bubble.t} p={goal.bubble.pingpongT} up={goal.bubble.upPosition}");

        goal.runtime.RunFrames(60);   // 1 s down
        Assert.True(Vector2.Distance(centre - new Vector2(0, 0.4f), goal.ball.transform.position) < 0.02f, $"down: {goal.ball.transform.position}");
        // From 0.4 below to 0.4 above is twice the first distance, hence twice the frames.
        goal.runtime.RunFrames(120);  // 2 s up
        Assert.True(Vector2.Distance(centre + new Vector2(0, 0.4f), goal.ball.transform.position) < 0.02f, $"up: {goal.ball.transform.position}");
    }

    /// <summary>
    /// The settings are applied after the component is added and before any frame runs.
    /// </summary>
    private static CameraChallengeMode Camera(Action<CameraChallengeMode>? configure = null)
    {
        var runtime = Runtime.CreateForTests();
        var camera = runtime.CreateObject("Camera").AddComponent<CameraChallengeMode>();
        configure?.Invoke(camera);
        return camera;
    }

    [Theory]
    // ball x relative to the rest point (camera x − xOffset), expected target x
    [InlineData(1.0f, 0f)]       // exactly at the dead zone's edge: stays
    [InlineData(1.01f, 1.01f)]   // just past it: heads for the full offset again (ball x + 4)
    [InlineData(-1.0f, 0f)]
    [InlineData(-1.01f, -1.01f)]
    public void The_camera_moves_only_once_the_ball_leaves_the_dead_zone(float ballFromRest, float expectedX)
    {
        var camera = Camera();
        // Camera at x 0 with the default offset 4: the rest point is x −4.
        var target = camera.Target(Vector2.Zero, new Vector2(-4f + ballFromRest, -4f));
        // For 1.01 the ball is at x −2.99, and adding the offset of 4 gives 1.01. For 1.0 it is at
        // −3, still inside the dead zone, so the target stays at the camera's 0.
        Assert.Equal(expectedX, target.X, 3);
        // Ball y −4 is the vertical rest point, so x is tested alone.
        Assert.Equal(0f, target.Y, 3);
    }

    [Fact]
    public void With_canMoveUp_off_the_camera_never_follows_upwards_but_still_down()
    {
        var camera = Camera(c => c.canMoveUp = false);
        // The ball at y 6 would pull the target up to 10; with upward movement off it stays at 0.
        Assert.Equal(0f, camera.Target(Vector2.Zero, new Vector2(-4f, 6f)).Y);
        // Downwards the usual offset holds: −10 + 4 = −6.
        Assert.Equal(-6f, camera.Target(Vector2.Zero, new Vector2(-4f, -10f)).Y);
    }

    [Theory]
    [InlineData(10f, 0.05f, 0.5f)]   // half the gap in one frame
    [InlineData(10f, 0.1f, 1f)]      // followSpeed × frame length of 1: there in one frame
    [InlineData(30f, 0.1f, 1f)]      // beyond it: never past the target
    public void Each_frame_the_camera_closes_its_share_of_the_gap(float followSpeed, float frame, float share)
    {
        // Speed times frame length is the share of the gap: 10 × 0.05 closes half, giving (4, −2),
        // while 30 × 0.1 = 3 is held to 1.
        var step = CameraChallengeMode.Step(Vector2.Zero, new Vector2(8f, -4f), followSpeed * frame);
        Assert.Equal(new Vector2(8f, -4f) * share, step);
    }

    [Fact]
    public void Without_a_ball_the_camera_searches_and_stays_put_until_one_appears()
    {
        var camera = Camera();
        var runtime = camera.runtime;
        runtime.RunFrames(30);
        Assert.True(camera.searchingForPlayer);
        Assert.Equal(Vector2.Zero, camera.transform.position);
        var ball = runtime.CreateObject("Ball");
        // The object is otherwise empty; the tag is what marks it as the player.
        ball.tag = "Player";
        ball.transform.position = new Vector2(10f, 10f);
        runtime.RunFrames(8);
        Assert.Same(ball, camera.player);
        Assert.False(camera.searchingForPlayer);
        runtime.RunFrames(60);
        // It glides until the ball is back inside the dead zone round the rest point, and stops there.
        var p = camera.transform.position;
        // The ball at (10, 10) plus the offset of 4 puts the full target at 14 on both axes. The
        // camera may rest up to 1 short of it in x and 0.3 in y.
        Assert.True(MathF.Abs(p.X - 14f) <= 1f && MathF.Abs(p.Y - 14f) <= 0.3f && p.X > 12.5f, $"{p}");
    }
}
