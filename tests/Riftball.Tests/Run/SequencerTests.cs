/*
 * Checks how a run moves from one dimension to the next: the first ball, the change through the
 * exit portal, mirroring, and the respawn after a lost game. RunWorld supplies the loaded scene
 * with its sequencer, timer, mask, ball and collector, and most tests begin from Running, when the
 * first ball is already out. They then start a transition, either by calling the sequencer or by
 * moving the ball into the trigger, and watch the state as frames pass. Times are compared within
 * windows of a few frames, because a step can only happen on a frame.
 */
using Riftball.Engine.Animation;
using Riftball.Engine.Physics;
using Riftball.Run;

namespace Riftball.Tests.Run;

public sealed class SequencerTests
{
    private const float Frame = RunWorld.Frame;

    /// <summary>
    /// The first ball comes out at about 2.3 s, so 2.6 s leaves a world with an active ball, a
    /// current dimension and a running timer. The configure callback can change the dimension tiers
    /// and is handed over before the scene loads.
    /// </summary>
    private static RunWorld Running(int seed = 7, Action<DimensionManager>? configure = null)
    {
        var world = new RunWorld(seed, configure).Load();
        world.Seconds(2.6f);
        return world;
    }

    private static GameObject EntryOf(GameObject dimension) => dimension.transform.Find("EntryPortal")!.gameObject;

    [Fact]
    public void The_first_ball_leaves_its_portal_2_3_s_after_the_scene_starts()
    {
        var world = new RunWorld().Load();
        world.runtime.RunFrames(1);
        Assert.True(RunWorld.IsOpen(world.mask));
        Assert.Null(world.ball);

        double ballOut = -1;
        world.runtime.RunUntil(() =>
        {
            // An active ball still at or below Y -100 does not count as out. The time is stored
            // only once, and the -1 start value would fail the range check if no ball came within
            // 400 frames.
            if (world.ball != null && world.ball.activeSelf && world.ball.transform.position.Y > -100f && ballOut < 0) ballOut = world.runtime.time.time;
            return ballOut >= 0;
        }, maxFrames: 400);

        Assert.InRange(ballOut, 2.3 - Frame, 2.3 + 2 * Frame);
        Assert.StartsWith("Novice", world.sequencer.GetCurrentDimensionName());
        Assert.True(world.timer.isCounting);
        Assert.Equal(world.timer.initialTimer, world.timer.currentTimer, 0.1f);
    }

    [Fact]
    public void From_entering_to_leaving_the_next_portal_takes_1_s_two_frames_0_5_s_0_8_s_and_1_s()
    {
        var world = Running();
        var oldDimension = world.sequencer.currentDimension!;
        var ball = world.ball!;
        // The mask is closed and the timer stopped at 2 so that their next changes can only come
        // from the transition: the mask opening again, and the time rising above 2.
        world.mask.GetComponent<Animator>()!.SetBool("isOpen", false);
        world.timer.StopTimer();
        world.timer.currentTimer = 2f;

        // What the exit portal does as the ball enters.
        ball.SetActive(false);
        double entered = world.runtime.time.time;
        world.sequencer.SpawnNextDimension();

        // Each moment is noted on the first frame it is seen, in seconds since the ball entered.
        // One that never comes stays at -1 and fails its range below.
        double maskOpened = -1, built = -1, refill = -1, entryOpened = -1, ballOut = -1, entryClosed = -1;
        GameObject? entry = null;
        for (int frame = 0; frame < 300; frame++)
        {
            world.runtime.Frame(Frame);
            double now = world.runtime.time.time - entered;
            if (maskOpened < 0 && RunWorld.IsOpen(world.mask)) maskOpened = now;
            // A new dimension is recognised by the reference changing. The old one must already be
            // destroyed on that same frame, so the two are never seen side by side.
            if (built < 0 && world.sequencer.currentDimension != oldDimension)
            {
                built = now;
                entry = EntryOf(world.sequencer.currentDimension!);
                Assert.True(oldDimension.destroyed);
            }
            if (refill < 0 && world.timer.currentTimer > 2f) refill = now;
            if (entry != null && entryOpened < 0 && RunWorld.IsOpen(entry)) entryOpened = now;
            if (ballOut < 0 && ball.activeSelf) ballOut = now;
            if (entryOpened >= 0 && entryClosed < 0 && !RunWorld.IsOpen(entry!)) entryClosed = now;
        }

        Assert.InRange(maskOpened, 1.0 - Frame / 2, 1.0 + Frame * 1.5);
        Assert.InRange(built - maskOpened, Frame * 0.5, Frame * 1.5);
        Assert.InRange(refill - built, 0.5 - Frame / 2, 0.5 + Frame * 1.5);
        Assert.InRange(entryOpened - refill, 0.8 - Frame / 2, 0.8 + Frame * 1.5);
        Assert.InRange(ballOut - entryOpened, 1.0 - Frame / 2, 1.0 + Frame * 1.5);
        // The waits add up to 1.0 + 0.5 + 0.8 + 1.0 = 3.3 s, plus the frames between steps. This
        // window is tighter than the step windows added together, so small delays that each pass
        // above can still fail here.
        Assert.InRange(ballOut, 3.3 + Frame * 0.5, 3.3 + Frame * 3.5);
        Assert.InRange(entryClosed - ballOut, 0.2 - Frame / 2, 0.2 + Frame * 1.5);
        Assert.Equal(1, world.sequencer.dimensionsCompleted);
        Assert.Equal(1, world.sequencer.currentDifficulty);
        Assert.True(world.timer.isCounting);
        Assert.True(world.collector.activeSelf);
        // The collector was put where the ball came out.
        Assert.Equal(entry!.transform.position, world.collector.transform.position);
    }

    /// <summary>The ball is turned a quarter from its portal: a quarter left in a mirrored tile, right otherwise.</summary>
    private static void AssertTurnedFor(GameObject ball, GameObject entry, bool mirrored)
    {
        float turn = ball.transform.rotation - entry.transform.rotation;
        // Brings the difference into -180 up to 180, so that a turn across 0 degrees compares
        // correctly. With the ball at 300 and the portal at 30, 270 becomes 810, then 90, then
        // -90, a right turn. Adding 540 keeps the value positive before the second remainder,
        // which in C# takes the sign of its left side.
        turn = ((turn % 360f) + 540f) % 360f - 180f;
        Assert.Equal(mirrored ? 90f : -90f, turn, 0.5f);
    }

    [Fact]
    public void Each_ball_exit_gets_the_mirroring_of_its_dimension()
    {
        var world = Running(seed: 3, configure: s =>
        {
            // The entry portals are tilted by 30 degrees so that a ball turned by an absolute
            // angle, and not relative to its portal, would fail.
            foreach (var tier in new[] { s.noviceDimensions, s.easyDimensions })
                for (int i = 0; i < tier.Length; i++) tier[i] = RunWorld.Dimension(tier[i].name, entryRotation: 30f);
        });
        var seen = new HashSet<bool>();
        for (int change = 0; change < 8; change++)
        {
            world.ball!.SetActive(false);
            world.sequencer.SpawnNextDimension();
            // The ball is out about 3.3 s after the call and a few frames, so 3.45 s is just
            // enough for one full change.
            world.Seconds(3.45f);
            var dimension = world.sequencer.currentDimension!;
            bool mirrored = world.sequencer.dimensionIsMirrored;
            Assert.Equal(mirrored, dimension.transform.localScale.X < 0);
            Assert.True(world.ball.activeSelf);
            AssertTurnedFor(world.ball, EntryOf(dimension), mirrored);
            seen.Add(mirrored);
        }
        // Both the mirrored and the plain case must have come up in the eight changes, or one half
        // of the rule went untested. The fixed seed decides this, so another seed or another order
        // of random draws may need a new choice.
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void The_respawn_uses_the_second_chance_and_brings_the_ball_back_through_the_same_portal()
    {
        var world = Running();
        var dimension = world.sequencer.currentDimension!;
        bool mirrored = world.sequencer.dimensionIsMirrored;
        world.manager.EndGame();
        world.Seconds(1f);
        Assert.False(world.ball!.activeSelf);

        world.sequencer.RespawnPlayer();
        Assert.False(world.sequencer.playerHasSecondChance);
        Assert.False(world.timer.isCounting);
        // The ball must still be hidden at 2.95 s and out at 3.05 s, which pins the respawn to
        // about 3 s. By the first check the timer is already full and the portal open, but the
        // count has not begun.
        world.Seconds(2.95f);
        Assert.Equal(world.timer.initialTimer, world.timer.currentTimer);
        Assert.False(world.ball.activeSelf);
        Assert.True(RunWorld.IsOpen(EntryOf(dimension)));
        world.Seconds(0.1f);

        Assert.True(world.ball.activeSelf);
        Assert.Same(dimension, world.sequencer.currentDimension);
        Assert.Equal(EntryOf(dimension).transform.position, world.ball.transform.position, new Vector2Comparer(2f));
        AssertTurnedFor(world.ball, EntryOf(dimension), mirrored);
        Assert.True(world.timer.isCounting);
        Assert.True(world.collector.activeSelf);
    }

    [Fact]
    public void The_exit_portal_takes_the_ball_once()
    {
        var world = Running();
        var dimension = world.sequencer.currentDimension!;
        var trigger = dimension.transform.Find("ExitPortal/Trigger")!.gameObject;
        var ball = world.ball!;

        // Putting the ball on the trigger lets the physics step report the contact, so the
        // portal's own code starts the transition and not a direct call to the sequencer.
        ball.transform.position = trigger.transform.position;
        world.runtime.RunFrames(3);

        Assert.False(ball.activeSelf);
        Assert.Equal(1, world.sequencer.dimensionsCompleted);
        Assert.False(world.timer.isCounting);
        Assert.False(trigger.GetComponent<Collider2D>()!.enabled);
        Assert.Equal(trigger.transform.position, world.mask.transform.position);
        Assert.False(RunWorld.IsOpen(trigger.transform.parent!.gameObject));

        // Back in the area at once: no second transition.
        ball.SetActive(true);
        ball.transform.position = trigger.transform.position;
        // Ten frames end long before the next dimension is built, so the ball is tested against
        // the same, now disabled, trigger.
        world.runtime.RunFrames(10);
        Assert.Equal(1, world.sequencer.dimensionsCompleted);
    }

    [Fact]
    public void Bodies_that_are_not_the_ball_pass_through_the_exit_portal()
    {
        var world = Running();
        var trigger = world.sequencer.currentDimension!.transform.Find("ExitPortal/Trigger")!.gameObject;
        var stone = world.runtime.CreateObject("Stone");
        // Without gravity the stone stays inside the trigger for all five frames.
        stone.AddComponent<Rigidbody2D>().gravityScale = 0f;
        stone.AddComponent<CircleCollider2D>();
        stone.transform.position = trigger.transform.position;
        world.runtime.RunFrames(5);
        Assert.Equal(0, world.sequencer.dimensionsCompleted);
        Assert.True(trigger.GetComponent<Collider2D>()!.enabled);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Equality within a tolerance cannot be matched by a hash of the coordinates, since two
        /// close points could hash differently. One constant keeps the rule that equal values have
        /// equal hashes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
