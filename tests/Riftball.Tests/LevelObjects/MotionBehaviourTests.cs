/*
 * Puts small movement, rotation and timing components through a fixed number of frames and checks
 * the position, angle, speed or state they end up with. Each test builds its own LevelWorld, sets
 * a component's fields, steps the runtime with RunFrames and then reads the result, so no state
 * passes from one test to the next. The number of frames and their length are part of the expected
 * values: some components count frames, others seconds. Several tests run a first frame before the
 * step under test, so that the components have started by then.
 */
using Riftball.Engine.Physics;
using Riftball.LevelObjects;
using Riftball.Player;

namespace Riftball.Tests.LevelObjects;

public class MotionBehaviourTests
{
    /// <summary>
    /// Both rows come to 5 degrees a frame: 60 frames give 300, 30 frames give 150. Scaling the
    /// turn by the frame time would make the two rows equal and break at least one of them.
    /// </summary>
    [Theory]
    [InlineData(60, 300f)]
    [InlineData(30, 150f)]
    public void RotateAround_turns_per_frame_so_it_is_twice_as_fast_at_60_frames_as_at_30(int framesPerSecond, float degreesAfterOneSecond)
    {
        var world = new LevelWorld();
        var spinner = world.Make<RotateAround>(r => r.direction = new Vector3(0, 0, 1));

        world.runtime.RunFrames(framesPerSecond, 1f / framesPerSecond);

        Assert.Equal(degreesAfterOneSecond, spinner.transform.localRotation, 2);
    }

    [Theory]
    [InlineData(5f, 0f, 5f, 0f)]      // exactly at the limit: untouched
    [InlineData(3f, 4f, 3f, 4f)]      // length 5 as well
    [InlineData(6f, 8f, 3f, 4f)]      // length 10: scaled down to 5, same direction
    [InlineData(0f, -12f, 0f, -5f)]
    public void LimitVelocity_caps_the_speed_and_keeps_the_direction(float vx, float vy, float ex, float ey)
    {
        var world = new LevelWorld();
        // Without gravity, the limit is the only thing left to change the velocity the test
        // writes.
        world.runtime.physics.gravity = Vector2.Zero;
        Rigidbody2D body;
        using (world.runtime.BeginBuild())
        {
            var go = world.runtime.CreateObject("Body");
            body = go.AddComponent<Rigidbody2D>();
            go.AddComponent<CircleCollider2D>();
            go.AddComponent<LimitVelocity>();
        }
        world.runtime.RunFrames(1, 0.02f);
        // Written after a first frame, so exactly one frame of the limiter acts on it. For (6, 8)
        // the length is 10, the factor 5 / 10, and the result (3, 4).
        body.velocity = new Vector2(vx, vy);

        world.runtime.RunFrames(1, 0.02f);

        Assert.Equal(ex, body.velocity.X, 3);
        Assert.Equal(ey, body.velocity.Y, 3);
    }

    [Fact]
    public void MoveInDirection_with_no_direction_never_moves_whatever_its_speed()
    {
        var world = new LevelWorld();
        // Speed and boost are both set, so a fallback direction anywhere in the component would
        // show up as a shift. The final position is compared exactly because nothing may be added
        // to it.
        var mover = world.Make<MoveInDirection>(m => { m.speed = 100f; m.temporarySpeedBoost = 50f; }, position: new Vector2(3, 4));

        world.runtime.RunFrames(30);

        Assert.Equal(new Vector2(3, 4), mover.transform.position);
    }

    [Fact]
    public void MoveInDirection_goes_along_its_own_turned_axes_and_a_boost_of_5_is_gone_after_2_5_seconds()
    {
        var world = new LevelWorld();
        // The direction is given in the mover's own axes. The turn and the scale set below must
        // affect it differently: the turn counts, the scale does not.
        var mover = world.Make<MoveInDirection>(m => { m.direction = new Vector3(0, 1, 0); m.speed = 2f; });
        mover.transform.rotation = 90f;
        mover.transform.localScale = new Vector2(3f, 3f);
        mover.AddTemporarySpeedBoost(5f);

        world.runtime.RunFrames(50, 0.05f);   // 2.5 s

        // The boost loses 0.1 in each 0.05 s frame, so 50 frames use up 5. Repeated float
        // subtraction may leave a tiny rest, hence the range instead of an exact zero.
        Assert.InRange(mover.temporarySpeedBoost, 0f, 1e-4f);
        // Its own up is the world's left after a quarter turn; the scale does not stretch the path.
        // 2 units/s for 2.5 s, plus the boost: each frame moves with the boost it starts with
        // (5, 4.9, ... 0.1 over 50 frames of 0.05 s: 6.375).
        Assert.Equal(-(5f + 6.375f), mover.transform.position.X, 3);
        Assert.Equal(0f, mover.transform.position.Y, 3);

        // One more frame clears any rest to exactly zero. The stretch measured from here then runs
        // at the base speed alone: 20 frames of 0.05 s at 2 units/s are 2 units.
        world.runtime.RunFrames(1, 0.05f);
        Assert.Equal(0f, mover.temporarySpeedBoost);
        float x = mover.transform.position.X;
        world.runtime.RunFrames(20, 0.05f);
        Assert.Equal(x - 2f, mover.transform.position.X, 3);
    }

    [Fact]
    public void MoveToTarget_stops_on_the_target()
    {
        var world = new LevelWorld();
        var target = world.runtime.CreateObject("Target");
        target.transform.position = new Vector2(1f, 0f);
        var mover = world.Make<MoveToTarget>(m => { m.target = target.transform; m.speed = 10f; }, position: new Vector2(-1f, 0f));

        // At 10 units/s a 0.02 s frame covers 0.2, so five frames go from -1 to 0. The last unit
        // needs five more; the other 15 of the next 20 frames would reveal an overshoot or a
        // jitter around the target.
        world.runtime.RunFrames(5, 0.02f);
        Assert.Equal(0f, mover.transform.position.X, 4);
        world.runtime.RunFrames(20, 0.02f);
        Assert.Equal(new Vector2(1f, 0f), mover.transform.position);
    }

    [Fact]
    public void OrbitAroundObject_circles_counter_clockwise_without_turning()
    {
        var world = new LevelWorld();
        var center = world.runtime.CreateObject("Center");
        center.transform.position = new Vector2(10f, 0f);
        // The orbit's radius is the starting distance, 13 - 10 = 3. One second at 90 degrees/s
        // leads from the right of the centre to straight above it, (10, 3); going clockwise would
        // end at y = -3.
        var orbiter = world.Make<OrbitAroundObject>(o => { o.objectToOrbit = center.transform; o.speed = 90f; }, position: new Vector2(13f, 0f));
        orbiter.transform.rotation = 20f;

        world.runtime.RunFrames(50, 0.02f);   // a quarter turn

        Assert.Equal(10f, orbiter.transform.position.X, 2);
        Assert.Equal(3f, orbiter.transform.position.Y, 2);
        Assert.Equal(20f, orbiter.transform.rotation, 3);
    }

    [Fact]
    public void KeepInitialRotation_holds_a_child_upright_while_its_parent_spins()
    {
        var world = new LevelWorld();
        var parent = world.Make<RotateAround>(r => r.direction = new Vector3(0, 0, 1));
        var child = world.Make<KeepInitialRotation>(parent: parent.transform);
        // Set before any frame runs, while the parent is still unturned, so 15 is also the child's
        // starting angle in the world.
        child.transform.localRotation = 15f;

        world.runtime.RunFrames(40);

        // 40 frames of 5 degrees turn the parent by 200. To stay at 15 in the world, the child's
        // local angle has to make up for all of that, 15 - 200 = -185.
        Assert.Equal(200f, parent.transform.localRotation, 2);
        Assert.Equal(15f, child.transform.rotation, 2);
    }

    [Fact]
    public void WaitAndDestroy_removes_its_object_after_the_wait_even_if_it_was_switched_off()
    {
        var world = new LevelWorld();
        var timer = world.Make<WaitAndDestroy>(w => w.timeToWait = 0.5f);
        // The first frame lets the wait begin before the object is switched off; from then on the
        // countdown has to go on without the object being active.
        world.runtime.RunFrames(1, 0.05f);
        timer.gameObject.SetActive(false);

        // Nine frames are 0.45 s, still short of the 0.5 s wait; two more make 0.55 s. Stopping on
        // either side keeps the test off the exact boundary.
        world.runtime.RunFrames(8, 0.05f);
        Assert.False(timer.gameObject.destroyed);
        world.runtime.RunFrames(2, 0.05f);
        Assert.True(timer.gameObject.destroyed);
    }

    [Fact]
    public void SetMoveInDirectionSpeed_reaches_inactive_movers_and_movers_made_later_with_the_tag_only()
    {
        var world = new LevelWorld();
        var tagged = world.Make<MoveInDirection>(m => { m.speed = 3f; m.gameObject.tag = "Player"; });
        var sleeping = world.Make<MoveInDirection>(m => { m.speed = 3f; m.gameObject.tag = "Player"; });
        sleeping.gameObject.SetActive(false);
        var other = world.Make<MoveInDirection>(m => m.speed = 3f);
        world.Make<SetMoveInDirectionSpeed>(s => s.newSpeed = 21f);

        world.runtime.RunFrames(1);
        // The ball is made from its template after the scene's first frame.
        var later = world.Make<MoveInDirection>(m => { m.speed = 3f; m.gameObject.tag = "Player"; });

        // The test runs no frame after making the last mover, so its new speed must already be in
        // place when Make returns.
        Assert.Equal(21f, tagged.speed);
        Assert.Equal(21f, sleeping.speed);
        Assert.Equal(3f, other.speed);
        Assert.Equal(21f, later.speed);
    }

    [Fact]
    public void SetPlayerMaxSpeed_sets_the_balls_top_speed_and_the_speed_it_comes_back_with()
    {
        var world = new LevelWorld();
        var ball = world.Ball(new Vector2(0, 100));
        world.Make<SetPlayerMaxSpeed>(s => s.maxPlayerSpeed = 18f);

        world.runtime.RunFrames(1);
        Assert.Equal(18f, ball.maxMovespeed);
        // Overwrites the current top speed only. The refresh brings back 18 because the component
        // also changed the value that RefreshSizeAndSpeed restores from.
        ball.maxMovespeed = 30f;
        ball.RefreshSizeAndSpeed();
        Assert.Equal(18f, ball.maxMovespeed);
    }

    [Fact]
    public void SetPlayerMaxSpeed_without_a_ball_does_nothing()
    {
        var world = new LevelWorld();
        world.Make<SetPlayerMaxSpeed>();
        world.runtime.RunFrames(2);
        // The component must neither create a ball of its own nor log anything about the missing
        // one.
        Assert.Null(world.runtime.FindFirst<PlayerMovement>());
        Assert.Empty(world.runtime.log.Captured);
    }
}
