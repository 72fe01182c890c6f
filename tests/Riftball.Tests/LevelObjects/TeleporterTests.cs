/*
 * Checks that a pair of linked teleporters moves the ball from one end to the other without
 * changing its motion, and that the arrival end ignores it for half a second. Pair builds the
 * setup shared by these tests: two ends that refer to each other and a ball away from both. Most
 * tests call OnTriggerEnter2D directly to start a teleport at a known moment; one lets the ball
 * fly in through the physics. The results are read from the ball's position, each end's
 * teleportCount and whether its collider is enabled.
 */
using Riftball.Engine.Rendering;
using Riftball.Engine.Physics;
using Riftball.LevelObjects;
using Riftball.Player;

namespace Riftball.Tests.LevelObjects;

public class TeleporterTests
{
    /// <summary>
    /// The ends differ in both x and y, so carrying over just one coordinate would be noticed.
    /// </summary>
    private static readonly Vector2 A = new(0f, 50f);
    private static readonly Vector2 B = new(30f, 80f);

    /// <summary>Two paired teleporters far apart, and the real ball, hanging still well away from both.</summary>
    private static (LevelWorld world, TeleporterScript a, TeleporterScript b, PlayerMovement ball) Pair()
    {
        var world = new LevelWorld();
        world.runtime.physics.gravity = Vector2.Zero;
        var a = world.Instantiate(DeviceTemplates.Teleporter, A).GetComponent<TeleporterScript>()!;
        var b = world.Instantiate(DeviceTemplates.Teleporter, B).GetComponent<TeleporterScript>()!;
        // Each end knows only its own partner, so the link has to be set in both directions.
        a.otherPortal = b.gameObject;
        b.otherPortal = a.gameObject;
        var ball = world.Ball(new Vector2(-40f, 0f));
        return (world, a, b, ball);
    }

    /// <summary>
    /// The trigger area of one end. Its enabled flag is how these tests tell whether that end is
    /// listening or deaf.
    /// </summary>
    private static Collider2D Area(TeleporterScript t) => t.GetComponent<Collider2D>()!;

    public static TheoryData<float, float> Velocities() => new()
    {
        { 12f, 0f }, { -7.5f, 3.25f }, { 0f, -26f }, { 40f, 18f },
    };

    [Theory]
    [MemberData(nameof(Velocities))]
    public void The_ball_comes_out_of_the_other_end_with_the_speed_direction_and_turn_it_went_in_with(float vx, float vy)
    {
        var (world, a, b, ball) = Pair();
        var body = ball.GetComponent<Rigidbody2D>()!;
        ball.transform.rotation = 33f;
        world.runtime.RunFrames(1, 0.02f);
        body.velocity = new Vector2(vx, vy);
        var before = body.velocity;

        // Called directly, the teleport happens with no physics step before the checks, so
        // position and velocity can be compared exactly.
        a.OnTriggerEnter2D(ball.GetComponent<CircleCollider2D>()!);

        Assert.Equal(B, ball.transform.position);
        Assert.Equal(before, body.velocity);
        Assert.Equal(33f, ball.transform.rotation, 3);
        Assert.Equal(1, a.teleportCount);
        Assert.Equal(0, b.teleportCount);
    }

    [Fact]
    public void Flying_in_for_real_it_arrives_once_and_is_not_sent_back_by_the_end_it_arrives_in()
    {
        var (world, a, b, ball) = Pair();
        var body = ball.GetComponent<Rigidbody2D>()!;
        // Upwards: a ball with no steering keeps no sideways speed.
        ball.transform.position = A + new Vector2(0f, -4f);
        world.Steps(1);
        body.velocity = new Vector2(0f, 10f);

        // Half a second of flight: into A, out of B, on through B's area.
        for (int i = 0; i < 25; i++) world.Steps(1);

        // Arriving puts the ball inside B's own area. If B were listening it would send the ball
        // back and count a teleport, so its count must stay 0.
        Assert.Equal(1, a.teleportCount);
        Assert.Equal(0, b.teleportCount);
        Assert.Equal(0f, body.velocity.X, 3);
        Assert.Equal(10f, body.velocity.Y, 3);
        // 25 steps at 10 units/s cover 5 units. The ball starts 4 below A's centre but is taken as
        // soon as it touches the area, which leaves it enough way to get clear of B.
        Assert.True(ball.transform.position.Y > B.Y + 2f, $"the ball at {ball.transform.position} should have gone on up from {B}");
        Assert.InRange(ball.transform.position.X, B.X - 0.01f, B.X + 0.01f);
    }

    /// <summary>
    /// Times on both sides of half a second: 0.46 s is 23 frames and 0.54 s is 27, while the limit
    /// lies at 25. The exact limit is left out, as it would depend on the order of updates within a
    /// frame.
    /// </summary>
    public static TheoryData<float, bool> DeafTimes() => new() { { 0.1f, false }, { 0.46f, false }, { 0.54f, true }, { 2f, true } };

    [Theory]
    [MemberData(nameof(DeafTimes))]
    public void Only_the_arrival_end_goes_deaf_and_only_for_half_a_second(float seconds, bool arrivalListening)
    {
        var (world, a, b, ball) = Pair();
        a.OnTriggerEnter2D(ball.GetComponent<CircleCollider2D>()!);
        // Taken away from both ends, because a ball still resting in B could enter it when it
        // reopens and make A deaf in turn.
        ball.transform.position = new Vector2(-40f, 0f);
        world.runtime.RunFrames((int)MathF.Round(seconds / 0.02f), 0.02f);

        Assert.True(Area(a).enabled, "the end the ball went into must stay open");
        Assert.Equal(arrivalListening, Area(b).enabled);
    }

    [Fact]
    public void Entering_the_first_end_again_while_the_other_is_still_deaf_works_normally()
    {
        var (world, a, b, ball) = Pair();
        var collider = ball.GetComponent<CircleCollider2D>()!;
        a.OnTriggerEnter2D(collider);
        world.Steps(5);
        Assert.False(Area(b).enabled);

        // The handler goes by the collider it is given, not by where the ball is, so the second
        // entry needs no move back to A.
        a.OnTriggerEnter2D(collider);

        Assert.Equal(2, a.teleportCount);
        Assert.Equal(B, ball.transform.position);
        // The second teleport starts B's deaf time afresh: still off just past half a second after the first.
        world.runtime.RunFrames(22, 0.02f);
        // 5 steps and 22 frames are 0.54 s after the first teleport but only 0.44 s after the
        // second, so a timer left over from the first would already have opened B. Six more frames
        // make 0.56 s after the second.
        Assert.False(Area(b).enabled);
        world.runtime.RunFrames(6, 0.02f);
        Assert.True(Area(b).enabled);
    }

    [Fact]
    public void Anything_but_the_ball_and_any_entry_while_entering_is_off_is_ignored()
    {
        var (world, a, b, ball) = Pair();
        GameObject box;
        using (world.runtime.BeginBuild())
        {
            box = world.runtime.CreateObject("Crate");
            // The same kind of collider as the ball's, so the collider type alone cannot be what
            // tells them apart.
            box.AddComponent<CircleCollider2D>();
        }
        box.transform.position = new Vector2(5f, 5f);
        a.OnTriggerEnter2D(box.GetComponent<Collider2D>()!);
        Assert.Equal(new Vector2(5f, 5f), box.transform.position);

        a.SetEntering(false);
        a.OnTriggerEnter2D(ball.GetComponent<CircleCollider2D>()!);
        Assert.Equal(new Vector2(-40f, 0f), ball.transform.position);
        Assert.Equal(0, a.teleportCount);
        // An ignored entry must not start the deaf time at the other end either.
        Assert.True(Area(b).enabled);
    }

    [Fact]
    public void The_diamond_collector_goes_along_and_a_missing_one_is_no_trouble()
    {
        var (world, a, _, ball) = Pair();
        // No collector exists yet, and the ball must still arrive.
        a.OnTriggerEnter2D(ball.GetComponent<CircleCollider2D>()!);
        Assert.Equal(B, ball.transform.position);

        GameObject collector;
        using (world.runtime.BeginBuild())
        {
            collector = world.runtime.CreateObject("Collector");
            // The collector is recognised by its tag. It appears only after the first teleport, so
            // having found none then must not stop a later teleport from finding it.
            collector.tag = TeleporterScript.DiamondCollectorTag;
        }
        collector.transform.position = new Vector2(-3f, -3f);
        // 0.6 s, enough for B's deaf time from the first teleport to run out.
        world.runtime.RunFrames(30, 0.02f);
        a.OnTriggerEnter2D(ball.GetComponent<CircleCollider2D>()!);
        Assert.Equal(B, collector.transform.position);
    }

    [Fact]
    public void Its_colours_paint_the_outer_pieces_and_the_core()
    {
        var (world, a, _, _) = Pair();
        var paint = a.GetComponent<TeleporterColor>()!;
        Assert.NotEmpty(paint.outerRenderers);
        Assert.NotEmpty(paint.middleRenderers);
        // Checked without running a frame here first, so the colours must be on the pieces once
        // the teleporter has been instantiated.
        Assert.All(paint.outerRenderers, r => Assert.Equal(paint.outerColor, r.color));
        Assert.All(paint.middleRenderers, r => Assert.Equal(paint.middleColor, r.color));

        // A component with no colours set and a single outer renderer, to show the defaults: white
        // outside, black inside. It must also cope without a middle renderer.
        var plain = world.Make<TeleporterColor>(c => c.outerRenderers.Add(c.gameObject.AddComponent<SpriteRenderer>()));
        world.Steps(1);
        Assert.Equal(Color.white, plain.outerColor);
        Assert.Equal(Color.black, plain.middleColor);
        Assert.Equal(Color.white, plain.outerRenderers[0].color);
    }
}
