/*
 * Pins down how each movement type answers steering: normal sets its speed, ski accelerates, slide
 * pushes, fly turns the ball and sticky does nothing. Some tests call MoveLeft, MoveRight or
 * MoveLeftRight directly to see the effect of a single call. Others set the flags or a key and run
 * fixed steps of 0.02 s, so the ball's own update does the steering. Each test builds its own
 * BallWorld with the ball at height 100, and sets the body's velocity after AddBall.
 */
using Raylib_cs;
using Riftball.Player;
using MoveType = Riftball.Player.PlayerMovement.MoveType;

namespace Riftball.Tests.Player;

public class SteeringTests
{
    /// <summary>
    /// The size of the input, capped at 1, blends from 10 to 40, and its sign gives the direction:
    /// 0.5 becomes 10 + 0.5 * 30 = 25. Zero counts as rightward and still gives the slowest speed,
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(-0.5f, -25f)]
    [InlineData(0.5f, 25f)]
    [InlineData(1f, 40f)]
    [InlineData(1.5f, 40f)]
    [InlineData(-3f, -40f)]
    public void MoveLeftRight_maps_the_analogue_input_between_the_slowest_and_the_top_speed(float input, float vx)
    {
        Assert.Equal(vx, PlayerMovement.AnalogueSpeed(input, 10f, 40f), 4);

        var world = new BallWorld();
        var ball = world.AddBall(new Vector2(0, 100));
        world.body.velocity = new Vector2(3, -7);
        ball.MoveLeftRight(input);
        // Only the sideways part is replaced; the fall of -7 passes through untouched.
        Assert.Equal(new Vector2(vx, -7), world.body.velocity);
    }

    [Fact]
    public void Normal_sets_the_top_speed_at_once_and_rolls_the_picture_while_the_body_does_not_turn()
    {
        var world = new BallWorld();
        var ball = world.AddBall(new Vector2(0, 100));
        world.body.velocity = new Vector2(5, 2);
        float rotation = ball.mySpriteObject!.transform.localRotation;

        ball.MoveLeft();

        Assert.Equal(new Vector2(-40, 2), world.body.velocity);
        // One call turns the picture by the speed over 1.5, about 26.7 degrees, counter-clockwise
        // for a move to the left.
        Assert.Equal(rotation + 40f / 1.5f, ball.mySpriteObject.transform.localRotation, 3);
        Assert.Equal(0f, ball.transform.rotation);
    }

    [Fact]
    public void Normal_with_both_flags_ends_moving_right_and_the_picture_turns_cancel()
    {
        var world = new BallWorld();
        var ball = world.AddBall(new Vector2(0, 100));
        float rotation = ball.mySpriteObject!.transform.localRotation;
        // Left is applied before right within a step, so the later write of +40 wins, while the
        // two picture turns are equal and opposite and add up to nothing.
        ball.moveLeft = ball.moveRight = true;

        world.Steps(1);

        Assert.Equal(40f, world.body.velocity.X, 3);
        Assert.Equal(rotation, ball.mySpriteObject.transform.localRotation, 3);
    }

    /// <summary>
    /// The other four types carry their sideways speed on when no steering is held, so a stop
    /// shared by all types would break them.
    /// </summary>
    [Theory]
    [InlineData(MoveType.normal, 0f)]
    [InlineData(MoveType.ski, 12f)]
    [InlineData(MoveType.slide, 12f)]
    [InlineData(MoveType.sticky, 12f)]
    [InlineData(MoveType.fly, 12f)]
    public void With_nothing_held_only_a_normal_ball_stops_sideways(MoveType type, float vxAfter)
    {
        var world = new BallWorld();
        world.AddBall(new Vector2(0, 100), type);
        world.body.velocity = new Vector2(12, 0);

        world.Steps(1);

        Assert.Equal(vxAfter, world.body.velocity.X, 3);
    }

    [Fact]
    public void Ski_accelerates_each_step_and_a_key_plus_a_button_on_the_same_side_doubles_it()
    {
        var world = new BallWorld();
        var ball = world.AddBall(new Vector2(0, 100), MoveType.ski);
        // The push is scaled to 60 frames a second: 0.8 * 0.02 * 60 = 0.96 for one fixed step.
        float step = 0.8f * 0.02f * 60f;

        ball.SetMoveRight(true);
        Assert.False(ball.moveLeft);
        world.Steps(1);
        Assert.Equal(step, world.body.velocity.X, 3);

        world.runtime.input.SetKey(KeyboardKey.D, true);
        world.Steps(1);
        // The flag and the key each push once in this step, so the speed goes from 0.96 to 2.88.
        Assert.Equal(3 * step, world.body.velocity.X, 3);

        // Releasing the right side switches the ball to the left.
        world.runtime.input.SetKey(KeyboardKey.D, false);
        ball.SetMoveRight(false);
        Assert.True(ball.moveLeft);
        world.Steps(1);
        // The one push to the left takes 0.96 off 2.88 and leaves 1.92.
        Assert.Equal(2 * step, world.body.velocity.X, 3);
    }

    /// <summary>
    /// The limit is tested before the push and the result is not clamped. At 39.9 the first call
    /// still pushes and passes 40; the second finds the speed above the limit and adds nothing.
    /// </summary>
    [Fact]
    public void Ski_may_pass_the_top_speed_by_one_step_and_no_more()
    {
        var world = new BallWorld();
        var ball = world.AddBall(new Vector2(0, 100), MoveType.ski);
        world.body.velocity = new Vector2(39.9f, 0);
        ball.MoveRight();
        ball.MoveRight();
        // MoveRight is called outside a physics step here, so the expected push uses the runtime's
        // current deltaTime and not 0.02.
        Assert.Equal(39.9f + 0.8f * world.runtime.time.deltaTime * 60f, world.body.velocity.X, 3);
    }

    [Fact]
    public void Slide_against_the_motion_stops_the_ball_dead_before_the_push()
    {
        var world = new BallWorld();
        var ball = world.AddBall(new Vector2(0, 100), MoveType.slide);
        world.body.velocity = new Vector2(6, -9);

        ball.MoveLeft();

        // The whole velocity is cleared first, the fall of -9 included, so what remains is exactly
        // one impulse of maxMovespeed divided by the mass.
        Assert.Equal(new Vector2(-ball.maxMovespeed / BallSetup.Mass, 0), world.body.velocity);

        // Along the motion the push just adds up.
        ball.MoveLeft();
        Assert.Equal(-2 * ball.maxMovespeed / BallSetup.Mass, world.body.velocity.X, 2);
    }

    [Fact]
    public void Fly_turns_the_ball_itself_left_counter_clockwise()
    {
        var world = new BallWorld();
        var ball = world.AddBall(new Vector2(0, 100), MoveType.fly);
        ball.moveLeft = true;

        world.Steps(5);

        // Fly turns at 40 degrees a second, so five steps of 0.02 s give 4 degrees, and the same
        // time to the right brings the ball back to 0.
        Assert.Equal(5 * 40f * 0.02f, ball.transform.rotation, 2);
        ball.moveLeft = false;
        ball.moveRight = true;
        world.Steps(5);
        Assert.Equal(0f, ball.transform.rotation, 2);
    }

    [Fact]
    public void Sticky_ignores_steering()
    {
        var world = new BallWorld();
        var ball = world.AddBall(new Vector2(0, 100), MoveType.sticky);
        world.body.velocity = new Vector2(1, 0);
        ball.MoveLeft();
        ball.MoveRight();
        Assert.Equal(1f, world.body.velocity.X);
    }

    /// <summary>
    /// Sticky is left out because it ignores steering even when control is on.
    /// </summary>
    [Theory]
    [InlineData(MoveType.normal)]
    [InlineData(MoveType.ski)]
    [InlineData(MoveType.slide)]
    [InlineData(MoveType.fly)]
    public void Paused_steering_does_nothing_in_any_type(MoveType type)
    {
        var world = new BallWorld();
        var ball = world.AddBall(new Vector2(0, 100), type);
        world.body.velocity = new Vector2(2, 0);
        ball.canBeControlled = false;

        ball.MoveLeft();
        ball.MoveRight();
        ball.MoveLeftRight(0.7f);
        // Stopping obeys the pause too; otherwise a ball thrown out of a portal would lose its
        // speed while control is off.
        ball.StopMovement();

        Assert.Equal(2f, world.body.velocity.X);
        Assert.Equal(0f, ball.transform.rotation);
    }

    [Fact]
    public void A_wall_tagged_Platform_ahead_stops_the_sideways_motion_other_walls_do_not()
    {
        var world = new BallWorld();
        var ball = world.AddBall(new Vector2(0, 100), MoveType.ski);
        world.Platform(new Vector2(1.9f, 100), new Vector2(1, 6));
        // The same wall stands mirrored on the left, so the tag is the only difference between the
        // two halves of the test.
        world.Platform(new Vector2(-1.9f, 100), new Vector2(1, 6), tag: "Untagged");

        world.body.velocity = new Vector2(5, 3);
        world.Steps(1);
        Assert.Equal(0f, world.body.velocity.X);

        // The first half left the ball without sideways speed, so it is set again, now towards the
        // untagged wall.
        world.body.velocity = new Vector2(-5, 3);
        world.Steps(1);
        Assert.True(world.body.velocity.X < 0);
    }

    [Fact]
    public void A_ball_moving_straight_up_or_down_checks_for_a_wall_on_its_right()
    {
        var world = new BallWorld();
        world.AddBall(new Vector2(0, 100), MoveType.ski);
        world.Platform(new Vector2(1.9f, 100), new Vector2(1, 6));
        world.body.velocity = new Vector2(0, 3);
        world.Steps(1);
        Assert.Equal(0f, world.body.velocity.X);
    }
}
