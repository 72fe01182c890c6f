/*
 * Measures the ball in motion with the real physics: each test places it in a BallWorld, usually
 * sets a velocity by hand, and advances in steps of 0.02 s. Position and velocity are then
 * compared with values worked out from BallSetup, so a change to mass, scale or gravity moves most
 * of the expectations along with it. A few tests call Jump, StopControl or KillPlayer directly and
 * check the state they leave.
 */
using Riftball.Player;

namespace Riftball.Tests.Player;

/// <summary>The ball's physical setup as a player feels it: bounce height, landings, speed limits.</summary>
public class BouncePhysicsTests
{
    /// <summary>
    /// Matches a camera of orthographic size 16, which shows 32 units from top to bottom.
    /// </summary>
    private const float ViewHeight = 32f;

    [Fact]
    public void A_bounce_rises_about_a_third_of_the_view()
    {
        var world = new BallWorld();
        world.Platform(new Vector2(0, -0.5f), new Vector2(16, 1));
        var ball = world.AddBall(new Vector2(0, 1.3f));
        world.Steps(150);                       // settle into the steady bounce

        // Lowest and highest point over 200 steps, or four seconds. Their difference must lie
        // between 8.96 and 12.16 units.
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            world.Steps(1);
            low = MathF.Min(low, world.position.Y);
            high = MathF.Max(high, world.position.Y);
        }

        Assert.InRange(high - low, ViewHeight * 0.28f, ViewHeight * 0.38f);
        Assert.True(ball.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(1.5f, 0.2f)]
    [InlineData(0.5f, 0.2f)]
    [InlineData(1.5f, 0.05f)]
    public void The_ball_never_passes_through_a_thin_platform_falling_fast(float scale, float thickness)
    {
        var world = new BallWorld();
        world.Platform(new Vector2(0, 0), new Vector2(10, thickness));
        var ball = world.AddBall(new Vector2(0, 60));
        ball.transform.localScale = new Vector2(scale);
        // With jumping off, a landing cannot throw the ball back up, so only the collision itself
        // keeps it above the platform.
        ball.canJump = false;
        // At this speed the ball covers 1.8 units in a step, nine times the thickness of the 0.2
        // platform. A check of end positions alone could miss it.
        world.body.velocity = new Vector2(0, -90);

        world.Steps(120);

        Assert.True(world.position.Y > 0, $"the ball fell through to {world.position.Y}");
    }

    [Fact]
    public void The_ball_never_passes_through_a_thin_wall_at_boosted_top_speed()
    {
        var world = new BallWorld();
        world.Platform(new Vector2(6, 0), new Vector2(0.1f, 40), tag: "Untagged");
        var ball = world.AddBall(new Vector2(0, 0), PlayerMovement.MoveType.ski);
        ball.transform.localScale = new Vector2(0.5f);
        // 56 is the top speed of 40 times the boost of 1.4. That is 1.12 units per step against a
        // wall 0.1 thick.
        world.body.velocity = new Vector2(56, 0);

        world.Steps(30);

        Assert.True(world.position.X < 6, $"the ball went through to {world.position.X}");
    }

    [Fact]
    public void Landing_on_a_platform_jumps_with_the_fixed_impulse()
    {
        var world = new BallWorld();
        world.Platform(new Vector2(0, -0.5f), new Vector2(16, 1));
        world.AddBall(new Vector2(0, 3f));
        float vyAfterLanding = 0;
        // Stops at the first step with an upward speed, before gravity has had time to eat into
        // it, and gives up after two seconds.
        for (int i = 0; i < 100 && vyAfterLanding <= 0; i++)
        {
            world.Steps(1);
            vyAfterLanding = world.body.velocity.Y;
        }
        // One step of gravity may already have acted on the take-off speed.
        Assert.InRange(vyAfterLanding, 10f / BallSetup.Mass - 1f, 10f / BallSetup.Mass + 0.01f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Landing_on_a_platform_edge_only_a_diagonal_ray_reaches_still_bounces(float side)
    {
        var world = new BallWorld();
        // The platform's corner sits under the ball's lower half, off to one side: the straight ray misses it.
        float r = BallSetup.Scale * BallSetup.ColliderRadius;
        // The corner lies 0.55 radii from the ball's centre line. The platform is 8 wide and
        // starts there, so its centre is 4 further out on the same side.
        float edge = side * r * 0.55f;
        float centerX = edge + side * 4f;
        world.Platform(new Vector2(centerX, -0.5f), new Vector2(8, 1));
        var ball = world.AddBall(new Vector2(0, 2.5f));
        // Checks the set-up first: if the straight ray did hit, the test would pass without
        // proving anything about the diagonal ones.
        Assert.False(world.runtime.physics.Raycast(world.position, new Vector2(0, -1), BallSetup.Scale + 0.2f + 3f, ball.plattformLayer).hit);

        bool jumped = false;
        for (int i = 0; i < 60 && !jumped; i++)
        {
            world.Steps(1);
            jumped = world.body.velocity.Y > 10f;
        }
        Assert.True(jumped);
    }

    [Fact]
    public void A_knock_against_a_ceiling_does_not_jump()
    {
        var world = new BallWorld();
        // The underside is at y = 3. Rising at 15 from y = 1.5, the ball meets it well within the
        // ten steps.
        world.Platform(new Vector2(0, 3.5f), new Vector2(8, 1));
        var ball = world.AddBall(new Vector2(0, 1.5f), PlayerMovement.MoveType.ski);
        world.body.velocity = new Vector2(0, 15);
        world.Steps(10);
        // A jump would set a clear upward speed here, so a value near zero or below shows that
        // there was none.
        Assert.True(world.body.velocity.Y <= 0.01f);
        Assert.True(world.position.Y < 1.9f);
        _ = ball;
    }

    [Fact]
    public void Jump_does_nothing_when_jumping_is_off_and_works_while_steering_is_paused()
    {
        var world = new BallWorld();
        var ball = world.AddBall(new Vector2(0, 100));
        world.body.velocity = new Vector2(3, -20);
        ball.canJump = false;
        ball.Jump();
        // No step runs between the call and the check, so gravity has not changed the value and it
        // can be compared exactly.
        Assert.Equal(-20f, world.body.velocity.Y);

        ball.canJump = true;
        ball.canBeControlled = false;
        ball.Jump();
        // Jump replaces the vertical speed and does not add to it: -20 becomes 10 / Mass, while
        // the sideways 3 stays.
        Assert.Equal(new Vector2(3, 10f / BallSetup.Mass), world.body.velocity);
    }

    [Fact]
    public void Falling_pulls_harder_than_rising()
    {
        var world = new BallWorld();
        world.AddBall(new Vector2(0, 100));
        float g = MathF.Abs(world.runtime.physics.gravity.Y) * BallSetup.GravityScale;

        world.body.velocity = new Vector2(0, 10);
        world.Steps(1);
        float risingLoss = 10 - world.body.velocity.Y;

        world.body.velocity = new Vector2(0, -10);
        world.Steps(1);
        float fallingGain = -10 - world.body.velocity.Y;

        Assert.Equal(g * 0.02f, risingLoss, 2);
        // Falling adds 1.5 * 9.81 to the usual pull, about 0.29 more speed in one step of 0.02 s.
        // That is large enough to show at one decimal place.
        Assert.Equal((g + 1.5f * 9.81f) * 0.02f, fallingGain, 1);
    }

    [Fact]
    public void StopControl_freezes_the_ball_out_of_the_simulation()
    {
        var world = new BallWorld();
        var ball = world.AddBall(new Vector2(0, 100));
        world.body.velocity = new Vector2(4, 4);
        ball.StopControl();
        // Taken after the stop; holding moveRight for 20 steps must then not shift the ball at
        // all.
        var at = world.position;
        ball.moveRight = true;
        world.Steps(20);
        Assert.Equal(at, world.position);
        Assert.False(ball.canBeControlled);
    }

    [Fact]
    public void KillPlayer_leaves_a_burst_where_the_ball_was_and_deactivates_it()
    {
        var world = new BallWorld();
        var ball = world.AddBall(new Vector2(3, 100));
        // Read before the kill, as the burst must appear at the ball's last position.
        var at = world.position;
        ball.KillPlayer();
        Assert.False(ball.gameObject.activeSelf);
        var burst = world.runtime.FindByName(PlayerMovement.DeathParticlesTemplate);
        Assert.NotNull(burst);
        Assert.Equal(at, burst!.transform.position);
        world.runtime.RunFrames(3);
        Assert.True(burst.GetComponent<Riftball.Engine.Rendering.ParticleSystem>()!.particleCount > 20);
        world.runtime.RunFrames(120);
        // Two seconds later the burst must have removed itself. The old reference still tells this
        // through its destroyed flag.
        Assert.True(burst.destroyed);
    }
}
