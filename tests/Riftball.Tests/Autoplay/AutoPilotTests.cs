using Riftball.Autoplay;
using Riftball.Engine.Physics;
using Riftball.Player;
using Riftball.Run;
using Riftball.Tests.Player;
using MoveType = Riftball.Player.PlayerMovement.MoveType;

namespace Riftball.Tests.Autoplay;

public class AutoPilotTests
{
    [Theory]
    [InlineData(0f, 5f, 1)]
    [InlineData(0f, -5f, -1)]
    [InlineData(0f, 0.5f, 0)]
    [InlineData(3f, 2.9f, 0)]
    public void Normal_heads_for_the_aim_and_settles_within_a_step(float x, float aim, int expected) =>
        Assert.Equal(expected, BallPilot.NormalChoice(x, aim, 0.8f));

    [Theory]
    [InlineData(0f, 0f, 10f, 1)]      // at rest, aim right
    [InlineData(0f, 20f, 3f, -1)]     // too fast to stop before the aim: brake
    [InlineData(0f, -20f, -1f, 1)]    // sliding left past the aim's stopping point: push right
    [InlineData(0f, 10f, 10f, 1)]
    public void Ski_brakes_early_enough_to_stop_at_the_aim(float x, float vx, float aim, int expected) =>
        Assert.Equal(expected, BallPilot.SkiChoice(x, vx, aim, 48f));

    [Theory]
    [InlineData(0f, 0f, 5f, 1)]
    [InlineData(0f, 10f, 5f, 0)]      // already sliding there: no more pushes
    [InlineData(0f, -10f, 5f, 1)]
    [InlineData(0f, 3f, 0.2f, 0)]
    public void Slide_pushes_only_when_not_already_going_there(float x, float vx, float aim, int expected) =>
        Assert.Equal(expected, BallPilot.SlideChoice(x, vx, aim));

    [Theory]
    [InlineData(0f, 1f, -1f, 1f, -1)] // target up-left of an upward heading: turn left (counter-clockwise)
    [InlineData(0f, 1f, 1f, 1f, 1)]
    [InlineData(0f, 1f, 0f, 5f, 0)]
    [InlineData(1f, 0f, -1f, -0.1f, 1)]  // behind and a little below: clockwise is the shorter way round
    public void Fly_turns_the_heading_towards_the_target(float hx, float hy, float tx, float ty, int expected) =>
        Assert.Equal(expected, BallPilot.TurnChoice(new Vector2(hx, hy), new Vector2(tx, ty)));

    /// <summary>A walled room 18 wide with a floor, and an exit portal (a trigger) at the given place.</summary>
    private static (BallWorld world, GameObject portal) Room(Vector2 portalAt)
    {
        var world = new BallWorld();
        world.Platform(new Vector2(0, -16.5f), new Vector2(18, 1));
        world.Platform(new Vector2(-9.5f, 0), new Vector2(1, 34));
        world.Platform(new Vector2(9.5f, 0), new Vector2(1, 34));
        var portal = world.runtime.CreateObject("ExitPortal");
        portal.tag = "Portal";
        portal.transform.position = portalAt;
        portal.AddComponent<PortalScript>().isNextPortal = true;
        var area = portal.AddComponent<CircleCollider2D>();
        area.isTrigger = true;
        area.radius = 1.2f;
        portal.layer = BallSetup.IgnoreRaycastLayer;
        return (world, portal);
    }

    /// <summary>Runs the pilot each physics step until the ball is in the portal or time runs out; returns the seconds taken.</summary>
    private static float FlyTo(BallWorld world, GameObject portal, float seconds)
    {
        var pilot = new BallPilot();
        var driver = world.runtime.CreateObject("Driver").AddComponent<PilotDriver>();
        driver.pilot = pilot;
        driver.ball = world.ball;
        for (int step = 0; step < seconds * 50; step++)
        {
            world.Steps(1);
            if (Vector2.Distance(world.position, portal.transform.position) < 1.2f + 1.17f) return step * 0.02f;
        }
        return float.PositiveInfinity;
    }

    [Theory]
    [InlineData(6f, -13f)]                 // across the floor
    [InlineData(-6f, -8f)]                 // within one bounce
    public void A_normal_ball_reaches_a_portal_in_reach_quickly(float x, float y)
    {
        var (world, portal) = Room(new Vector2(x, y));
        world.AddBall(new Vector2(-5, -14));
        Assert.True(FlyTo(world, portal, 5f) < 5f);
    }

    [Fact]
    public void A_normal_ball_climbs_ledges_to_a_portal_too_high_for_one_bounce()
    {
        var (world, portal) = Room(new Vector2(-5f, 11f));
        world.Platform(new Vector2(4f, -7f), new Vector2(6, 0.8f));
        world.Platform(new Vector2(-4f, 2f), new Vector2(7, 0.8f));
        world.AddBall(new Vector2(0, -14));
        Assert.True(FlyTo(world, portal, 7f) < 7f);
    }

    [Fact]
    public void A_normal_ball_goes_round_an_enemy_between_it_and_the_portal()
    {
        var (world, portal) = Room(new Vector2(6f, -13.5f));
        var enemy = world.Platform(new Vector2(0f, -12f), new Vector2(1.5f, 1.5f), tag: "Enemy");
        enemy.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var touched = enemy.AddComponent<TouchCounter>();
        world.AddBall(new Vector2(-6, -14));
        Assert.True(FlyTo(world, portal, 6f) < 6f);
        Assert.Equal(0, touched.touches);
    }

    [Fact]
    public void A_ski_ball_reaches_the_portal_across_the_floor()
    {
        var (world, portal) = Room(new Vector2(-6f, -14f));
        var ball = world.AddBall(new Vector2(6, -14), MoveType.ski);
        ball.canJump = false;
        Assert.True(FlyTo(world, portal, 5f) < 5f);
    }

    [Fact]
    public void A_flying_ball_turns_its_heading_onto_the_portal()
    {
        var (world, portal) = Room(new Vector2(-6f, 10f));
        var ball = world.AddBall(new Vector2(5, -10), MoveType.fly);
        ball.myRigidbody!.gravityScale = 0;
        ball.fallMultiplier = 1;
        ball.transform.rotation = -90f;        // heading right, away from the portal
        ball.gameObject.AddComponent<ForwardMover>();
        Assert.True(FlyTo(world, portal, 6f) < 6f);
    }

    /// <summary>Keeps the pilot's steering in the physics step, before the ball's own step.</summary>
    private sealed class PilotDriver : Component
    {
        public BallPilot pilot = null!;
        public PlayerMovement ball = null!;
        public override void FixedUpdate() => pilot.Steer(ball);
    }

    /// <summary>What a flying scene's forward mover does: carries the ball along its own up axis.</summary>
    private sealed class ForwardMover : Component
    {
        public override void FixedUpdate() => GetComponent<Rigidbody2D>()!.velocity = transform.up * 8f;
    }

    private sealed class TouchCounter : Component
    {
        public int touches;
        public override void OnTriggerEnter2D(Collider2D other) { if (other.gameObject.CompareTag("Player")) touches++; }
    }
}
