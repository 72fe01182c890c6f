/*
 * Checks what happens to a ball when it comes out of a portal: the impulse, the velocity it ends
 * up with, its rotation and the short pause in steering. PortalImpulse is tested alone as a pure
 * function, then SpawnFromNewPortal is tested on a ball through PortalInDimension, which builds
 * the portal under a parent that may be mirrored. The exit takes effect during the call, so most
 * tests read the body without stepping the world; only the steering pause needs steps.
 */
using Riftball.Player;
using MoveType = Riftball.Player.PlayerMovement.MoveType;

namespace Riftball.Tests.Player;

public class PortalExitTests
{
    /// <summary>
    /// The strength is 30 * (1 + 0.7 * |sin(rotation)|) along the portal's axis, so a level portal
    /// gives 30 and one at 90 degrees gives 30 * 1.7 = 51. Mirroring flips the sign of x.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 30f, 0f)]
    [InlineData(0f, true, -30f, 0f)]
    [InlineData(180f, false, -30f, 0f)]
    [InlineData(90f, false, 0f, 51f)]
    [InlineData(270f, false, 0f, -51f)]
    public void The_impulse_follows_the_portal_axis_and_is_stronger_for_an_upright_portal(float rotation, bool mirrored, float x, float y)
    {
        var impulse = PlayerMovement.PortalImpulse(rotation, mirrored);
        Assert.Equal(x, impulse.X, 3);
        Assert.Equal(y, impulse.Y, 3);
    }

    /// <summary>
    /// The parent is mirrored before the ball is placed, because the ball takes the portal's world
    /// position. The speed of (7, 7) is set before the exit so that a test can tell kept speed from
    /// dropped or replaced speed.
    /// </summary>
    private static (BallWorld world, GameObject portal) PortalInDimension(float localRotation, bool mirrored, MoveType type)
    {
        var world = new BallWorld();
        var dimension = world.runtime.CreateObject("Dimension");
        var portal = world.runtime.CreateObject("EntryPortal", dimension.transform);
        portal.transform.localPosition = new Vector2(-5, 3);
        portal.transform.localRotation = localRotation;
        if (mirrored) dimension.transform.localScale = new Vector2(-1, 1);
        var ball = world.AddBall(portal.transform.position, type);
        world.body.velocity = new Vector2(7, 7);
        ball.SpawnFromNewPortal(portal.transform, mirrored);
        return (world, portal);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0f, true)]
    [InlineData(20f, false)]
    [InlineData(20f, true)]
    public void A_normal_ball_is_thrown_into_the_room_the_way_the_portal_faces_on_screen(float localRotation, bool mirrored)
    {
        var (world, portal) = PortalInDimension(localRotation, mirrored, MoveType.normal);
        var v = world.body.velocity;
        // On screen, the portal's x axis points where its (possibly mirrored) picture faces.
        var facing = portal.transform.right;
        // Both vectors have length one, so a dot product above 0.999 allows less than three
        // degrees between them.
        Assert.True(Vector2.Dot(Vector2.Normalize(v), facing) > 0.999f, $"thrown along {v}, portal faces {facing}");
        // At 20 degrees k is 1 + 0.7 * 0.342 = 1.239, an impulse of about 37.2; dividing by the
        // mass turns it into speed.
        float k = 1 + 0.7f * MathF.Abs(MathF.Sin(localRotation * MathF.PI / 180f));
        Assert.Equal(30f * k / BallSetup.Mass, v.Length(), 2);
        // The ball is turned a quarter from the portal, so its up axis points out of the portal.
        Assert.True(Vector2.Dot(world.ball.transform.up, facing) > 0.999f);
    }

    /// <summary>
    /// Ski loses its speed at the exit, while slide, fly and sticky leave with the (7, 7) they came
    /// in with.
    /// </summary>
    [Theory]
    [InlineData(MoveType.ski, 0f)]
    [InlineData(MoveType.slide, 7f)]
    [InlineData(MoveType.fly, 7f)]
    [InlineData(MoveType.sticky, 7f)]
    public void Other_types_keep_or_drop_their_speed_without_a_throw(MoveType type, float speed)
    {
        var (world, _) = PortalInDimension(0, false, type);
        Assert.Equal(new Vector2(speed, speed), world.body.velocity);
    }

    [Fact]
    public void Steering_pauses_for_a_moment_after_the_exit()
    {
        var (world, _) = PortalInDimension(0, false, MoveType.normal);
        Assert.False(world.ball.canBeControlled);
        world.Steps(5);                        // 0.10 s
        Assert.False(world.ball.canBeControlled);
        Assert.True(world.body.velocity.X > 50f, "the throw is kept while steering is paused");
        world.Steps(2);                        // 0.14 s
        Assert.True(world.ball.canBeControlled);
        // With control back and nothing held, the next step stops a normal ball sideways, which
        // ends the throw.
        world.Steps(1);
        Assert.Equal(0f, world.body.velocity.X);
    }
}
