/*
 * Checks how the ball's face follows the exit portal. PlayerMouthAndEyes, on the real ball, shifts
 * the eyes 0.2 towards the portal, scales the mouth by distance, and looks for a new portal once
 * the old one is gone. PlayerEyes, tested on bare objects, moves in the same way but searches only
 * on its first frame. The Portal helper has to run before that first frame if the portal is to be
 * found by PlayerEyes.
 */
using Riftball.Player;
using Riftball.Run;

namespace Riftball.Tests.Player;

public class FaceTests
{
    /// <summary>
    /// The tag is on the outer object and PortalScript on a child, so a search by tag has to look
    /// further down to tell exit from entry.
    /// </summary>
    private static GameObject Portal(Runtime runtime, Vector2 at, bool next)
    {
        var go = runtime.CreateObject(next ? "ExitPortal" : "EntryPortal");
        go.tag = "Portal";
        go.transform.position = at;
        var inner = runtime.CreateObject("Ring", go.transform);
        inner.AddComponent<PortalScript>().isNextPortal = next;
        return go;
    }

    /// <summary>
    /// Both axes shrink evenly from 1 at distance 0 to their minimum at 50 and then stay there. At
    /// 25, half-way, x is 1 - 0.5 * 0.5 = 0.75 and y is 1 - 0.5 * 0.8 = 0.6.
    /// </summary>
    [Theory]
    [InlineData(25f, 0.75f, 0.6f)]
    [InlineData(50f, 0.5f, 0.2f)]
    [InlineData(80f, 0.5f, 0.2f)]
    [InlineData(0f, 1f, 1f)]
    public void The_mouth_opens_as_the_portal_comes_closer(float distance, float x, float y)
    {
        var scale = PlayerMouthAndEyes.MouthScale(distance, 0.5f, 0.2f);
        Assert.Equal(x, scale.X, 4);
        Assert.Equal(y, scale.Y, 4);
    }

    [Fact]
    public void The_eyes_look_at_the_exit_portal_and_not_at_the_entry_portal()
    {
        var world = new BallWorld();
        Portal(world.runtime, new Vector2(-30, 0), next: false);
        Portal(world.runtime, new Vector2(40, 0), next: true);
        var ball = world.AddBall(new Vector2(0, 0));
        // Taken out of the physics, the ball does not fall, so the direction and distance to the
        // portal stay as set up.
        ball.myRigidbody!.simulated = false;
        world.runtime.RunFrames(2);

        var face = ball.GetComponent<PlayerMouthAndEyes>()!;
        Assert.Equal("ExitPortal", face.exitPortal!.name);
        var eyes = face.eyesParent!.transform.position;
        Assert.Equal(0.2f, eyes.X - world.position.X, 3);
        Assert.Equal(0f, eyes.Y - world.position.Y, 3);
        // At distance 40 the mouth is 0.8 of the way to its minimum: x = 1 - 0.8 * 0.5 = 0.6 and y
        // = 1 - 0.8 * 0.8 = 0.36.
        Assert.Equal(new Vector2(0.6f, 0.36f), face.mouthParent!.transform.localScale, new Vector2Comparer(3));
    }

    [Fact]
    public void Two_exit_portals_the_last_found_wins_and_a_new_dimension_is_found_again()
    {
        var world = new BallWorld();
        Portal(world.runtime, new Vector2(10, 0), next: true);
        var second = Portal(world.runtime, new Vector2(0, 10), next: true);
        var ball = world.AddBall(new Vector2(0, 0));
        ball.myRigidbody!.simulated = false;
        world.runtime.RunFrames(2);
        var face = ball.GetComponent<PlayerMouthAndEyes>()!;
        Assert.Same(second, face.exitPortal);

        // The dimension goes; until the next one exists the face leaves everything as it is.
        foreach (var p in world.runtime.FindGameObjectsWithTag("Portal")) world.runtime.Destroy(p);
        // One frame lets the destruction take effect before the resting position is noted.
        world.runtime.RunFrames(1);
        var eyesBefore = face.eyesParent!.transform.position;
        world.runtime.RunFrames(3);
        Assert.Equal(eyesBefore, face.eyesParent.transform.position);

        var next = Portal(world.runtime, new Vector2(-10, 0), next: true);
        world.runtime.RunFrames(3);
        Assert.Same(next, face.exitPortal);
        // The new portal is on the left, so the eyes must have swung from above to the left side.
        Assert.Equal(-0.2f, face.eyesParent.transform.position.X - world.position.X, 3);
    }

    [Fact]
    public void Eyes_only_search_on_their_first_frame()
    {
        var world = new BallWorld();
        var holder = world.runtime.CreateObject("Rest");
        holder.transform.position = new Vector2(1, 1);
        var eyesGo = world.runtime.CreateObject("Eyes");
        var eyes = eyesGo.AddComponent<PlayerEyes>();
        eyes.eyesParent = holder;
        world.runtime.RunFrames(2);
        Assert.Null(eyes.exitPortal);
        Portal(world.runtime, new Vector2(1, 50), next: true);
        world.runtime.RunFrames(2);
        Assert.Null(eyes.exitPortal);
        // Still at the origin and not at the rest point (1, 1): without a portal the eyes are not
        // placed at all.
        Assert.Equal(Vector2.Zero, eyesGo.transform.position);
    }

    [Fact]
    public void Eyes_move_along_their_own_turned_axes()
    {
        var world = new BallWorld();
        // Level with the rest point, so the direction to the portal is exactly (1, 0).
        Portal(world.runtime, new Vector2(50, 1), next: true);
        var holder = world.runtime.CreateObject("Rest");
        holder.transform.position = new Vector2(1, 1);
        var eyesGo = world.runtime.CreateObject("Eyes");
        eyesGo.transform.rotation = 90f;
        var eyes = eyesGo.AddComponent<PlayerEyes>();
        eyes.eyesParent = holder;
        world.runtime.RunFrames(2);
        // The portal is to the right; turned a quarter, the eyes' own x axis points up.
        Assert.Equal(1f, eyesGo.transform.position.X, 2);
        // The offset (0.2, 0) turned by 90 degrees is (0, 0.2), which takes the rest point (1, 1)
        // to (1, 1.2).
        Assert.Equal(1.2f, eyesGo.transform.position.Y, 2);
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Three digits give a tolerance of 0.001 per axis.
        /// </summary>
        private readonly float _tolerance;
        public Vector2Comparer(int digits) { _tolerance = MathF.Pow(10, -digits); }
        public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= _tolerance && MathF.Abs(a.Y - b.Y) <= _tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code. As nearly equal ones do too, a
        /// constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
