/*
 * Compares a world using MovingPairsBroadPhase with one using the physics library's default broad
 * phase. Play builds the same busy scene in whichever world it is handed, moves obstacles by code
 * before each step, and returns the touches, final ball positions and contact count, which must
 * match exactly. A separate test covers a body that turns from static to dynamic while it already
 * overlaps another.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Riftball.Engine.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Riftball.Engine.Tests.Physics;

public class MovingPairsBroadPhaseTests
{
    /// <summary>What one world did: every touch that began (step and piece names), and where the balls ended.</summary>
    private sealed record Outcome(List<string> touches, List<AVector2> balls, int contacts);

    /// <summary>
    /// Balls falling and bouncing through a field of many-piece obstacles that code sets to new
    /// poses every step (circling, spinning, jumping once far away), beside walls, a sensor and a
    /// kinematic paddle.
    /// </summary>
    private static Outcome Play(World world)
    {
        // Entries are added in callback order and name fixture A before B, so a different order of
        // contacts fails the comparison even when the same pairs touch.
        var touches = new List<string>();
        // The callback captures this variable and the main loop advances it, so each touch is
        // logged under the step that is running.
        int step = 0;
        world.ContactManager.BeginContact = contact =>
        {
            touches.Add($"{step:D3} {contact.FixtureA.Tag}/{contact.FixtureB.Tag}");
            return true;
        };
        var floor = world.CreateBody(new AVector2(0, -6), 0, BodyType.Static);
        floor.CreateRectangle(20, 1, 1, AVector2.Zero).Tag = "floor";
        var sensor = world.CreateBody(new AVector2(0, -2), 0, BodyType.Static);
        var zone = sensor.CreateRectangle(20, 1, 1, AVector2.Zero);
        // A sensor reports touches without pushing the balls, so it adds entries to the log but
        // does not bend their paths.
        zone.IsSensor = true;
        zone.Tag = "zone";
        var paddle = world.CreateBody(new AVector2(-4, -4), 0, BodyType.Kinematic);
        paddle.CreateRectangle(3, 0.3f, 1, AVector2.Zero).Tag = "paddle";
        paddle.LinearVelocity = new AVector2(1.5f, 0);

        var obstacles = new List<Body>();
        for (int i = 0; i < 4; i++)
        {
            var body = world.CreateBody(new AVector2(-4.5f + 3 * i, 1), 0, BodyType.Static);
            // A spiked star of overlapping pieces, as a traced outline is cut up.
            for (int k = 0; k < 8; k++)
            {
                // Eight triangles, 45 degrees apart, each reach 1.2 from the centre on a base 0.7
                // wide. The bases share the centre, so the pieces overlap there.
                float a = k * MathF.PI / 4;
                var tip = new AVector2(MathF.Cos(a), MathF.Sin(a)) * 1.2f;
                var side = new AVector2(-MathF.Sin(a), MathF.Cos(a)) * 0.35f;
                body.CreatePolygon(new Vertices(new[] { -side, tip, side }), 1).Tag = $"star{i}.{k}";
            }
            obstacles.Add(body);
        }
        var balls = new List<Body>();
        for (int i = 0; i < 5; i++)
        {
            // Each ball starts 0.7 higher than the one before, so they reach the obstacles at
            // different times.
            var ball = world.CreateBody(new AVector2(-4 + 2 * i, 5 + 0.7f * i), 0, BodyType.Dynamic);
            var f = ball.CreateCircle(0.3f, 1);
            f.Restitution = 0.6f;
            f.Tag = $"ball{i}";
            balls.Add(ball);
        }

        for (step = 0; step < 400; step++)
        {
            for (int i = 0; i < obstacles.Count; i++)
            {
                float t = step * 0.02f;
                var centre = new AVector2(-4.5f + 3 * i, 1);
                // Each star circles its own centre at radius 0.8, and star i turns at 1 + i
                // radians per unit of time, so the four drift out of step.
                var p = centre + new AVector2(MathF.Cos(t * (1 + i)), MathF.Sin(t * (1 + i))) * 0.8f;
                // One of them is put somewhere else for a while, then comes back.
                if (i == 2 && step is >= 150 and < 200) p = new AVector2(30, 30);
                // Static bodies have no velocity to carry them, so the pose is set before the step
                // that has to find the new pairs. The spin rates run from -1.5 to 1.5, two stars
                // each way.
                obstacles[i].SetTransform(p, t * (i - 1.5f));
            }
            // After 200 steps of 0.02 at speed 1.5 the paddle has gone 6 units, from x = -4 to 2,
            // and now heads back.
            if (step == 200) paddle.LinearVelocity = new AVector2(-1.5f, 0);
            world.Step(0.02f);
        }
        return new Outcome(touches, balls.Select(b => b.Position).ToList(), world.ContactManager.ContactCount);
    }

    [Fact]
    public void Bodies_moved_by_code_simulate_exactly_as_with_the_library_broad_phase()
    {
        var library = Play(new World(new AVector2(0, -9.81f)));
        // This constructor takes the broad phase, so gravity is set separately and must equal the
        // value given to the other world.
        var ours = Play(new World(new MovingPairsBroadPhase()) { Gravity = new AVector2(0, -9.81f) });

        // Guards against an empty pass: two worlds in which nothing touches would agree as well.
        Assert.True(library.touches.Count > 20, $"the scene should be busy, it had {library.touches.Count} touches");
        // The members are compared one by one because equality of the record would compare its
        // lists by reference. Positions get no tolerance.
        Assert.Equal(library.touches, ours.touches);
        Assert.Equal(library.balls, ours.balls);
        Assert.Equal(library.contacts, ours.contacts);
    }

    [Fact]
    public void A_static_body_made_dynamic_pairs_with_the_static_pieces_it_overlaps()
    {
        var world = new World(new MovingPairsBroadPhase()) { Gravity = AVector2.Zero };
        var a = world.CreateBody(AVector2.Zero, 0, BodyType.Static);
        a.CreateRectangle(2, 2, 1, AVector2.Zero);
        var b = world.CreateBody(new AVector2(1, 0), 0, BodyType.Static);
        b.CreateRectangle(2, 2, 1, AVector2.Zero);
        int begun = 0;
        world.ContactManager.BeginContact = _ => { begun++; return true; };
        world.Step(0.02f);
        // The squares overlap by 1 in x, yet two static bodies make no contact.
        Assert.Equal(0, world.ContactManager.ContactCount);

        // Neither body is moved here, so the change of type alone has to bring up the pair.
        b.BodyType = BodyType.Dynamic;
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Equal(1, world.ContactManager.ContactCount);
        // One begin over two steps shows that the contact is kept, not dropped and found again.
        Assert.Equal(1, begun);
    }
}
