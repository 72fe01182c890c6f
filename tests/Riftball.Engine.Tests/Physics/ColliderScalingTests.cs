/*
 * Checks what physics does when an object's scale changes: fixtures are kept while the shape can
 * be resized, built again when it is mirrored or vanishes, and mass, contacts and memory use stay
 * right. Several tests compare the changed object with a twin built at the final size, or a busy
 * world with a still one. The last two cover the outlines traced from sprites, which colliders and
 * even runtimes share until the pixels, scale or pivot differ. Scale changes reach the physics
 * through SyncTransforms or the running of a frame.
 */
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;

namespace Riftball.Engine.Tests.Physics;

/// <summary>Scaling a collider writes the new size into the shapes it has instead of building new ones.</summary>
public class ColliderScalingTests
{
    public static TheoryData<string> Kinds => new() { "box", "rounded box", "circle", "traced star" };

    /// <summary>
    /// A kind not named in an arm above the last, here "traced star", becomes a polygon traced from
    /// a picture.
    /// </summary>
    private static Collider2D Make(Runtime rt, string kind, GameObject go) => kind switch
    {
        "box" => go.AddComponent<BoxCollider2D>(),
        "rounded box" => Configure(go.AddComponent<BoxCollider2D>(), b => b.edgeRadius = 0.1f),
        "circle" => go.AddComponent<CircleCollider2D>(),
        _ => PolygonCollider2D.FromSpriteOutline(go, Build.StarSprite(64, 64f)),
    };

    /// <summary>
    /// Returns the component it has set up, so that this fits into a switch expression.
    /// </summary>
    private static T Configure<T>(T c, Action<T> set) { set(c); return c; }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_pulsing_collider_keeps_its_fixtures_and_its_shape_follows_the_scale(string kind)
    {
        var rt = Runtime.CreateForTests();
        var go = rt.CreateObject("Pulse");
        go.transform.position = new Vector2(3, 2);
        go.transform.localRotation = 25f;
        var c = Make(rt, kind, go);
        // Brings the new collider into the physics world, so that its fixtures and its bounds at
        // scale 1 can be noted before the pulsing starts.
        rt.physics.SyncTransforms();
        var fixtures = c.fixtures.ToArray();
        var plain = c.bounds;

        for (int frame = 1; frame <= 30; frame++)
        {
            // Grows in steps of 1/60 from just above 1 to exactly 1.5 at frame 30.
            float s = 1f + 0.5f * frame / 30f;
            go.transform.localScale = new Vector2(s, s);
            rt.RunFrames(1);
        }

        // A rebuild in any of the 30 frames would have put new fixture objects in the list.
        Assert.Equal(fixtures, c.fixtures.ToArray());
        var grown = c.bounds;
        // (Bounds include the library's thin skin, which does not scale.)
        Assert.InRange(grown.extents.X / plain.extents.X, 1.48f, 1.51f);
        // The skin adds the same length to both extents, which pulls the ratio slightly under 1.5;
        // that is why the range reaches further down than up.
        Assert.InRange(grown.extents.Y / plain.extents.Y, 1.48f, 1.51f);
        Assert.True(c.OverlapPoint(new Vector2(3, 2)));

        // The shapes match what a fresh build at that scale gives, corner for corner.
        var fresh = rt.CreateObject("Fresh");
        fresh.transform.position = new Vector2(3, 2);
        fresh.transform.localRotation = 25f;
        fresh.transform.localScale = new Vector2(1.5f, 1.5f);
        var twin = Make(rt, kind, fresh);
        rt.RunFrames(1);
        Assert.Equal(twin.bounds.min.X, grown.min.X, 3);
        Assert.Equal(twin.bounds.max.Y, grown.max.Y, 3);
        Assert.Equal(ShapeArea(twin), ShapeArea(c), 3);
    }

    /// <summary>The area the shapes' corners enclose (a static body's cached mass data is left stale on purpose).</summary>
    private static float ShapeArea(Collider2D c)
    {
        float area = 0;
        foreach (var f in c.fixtures)
        {
            // A shape that is not a polygon is taken for a circle.
            if (f.Shape is not nkast.Aether.Physics2D.Collision.Shapes.PolygonShape polygon) { area += MathF.PI * f.Shape.Radius * f.Shape.Radius; continue; }
            var v = polygon.Vertices;
            // The shoelace sum, with the remainder joining the last corner to the first. It is
            // positive for corners in counter-clockwise order: a unit square from the origin gives
            // 0.5 * (0 + 1 + 1 + 0) = 1.
            for (int k = 0; k < v.Count; k++) area += 0.5f * (v[k].X * v[(k + 1) % v.Count].Y - v[k].Y * v[(k + 1) % v.Count].X);
        }
        return area;
    }

    [Theory]
    [InlineData(RigidbodyType2D.Kinematic)]
    [InlineData(RigidbodyType2D.Static)]
    public void A_body_that_pulsed_while_it_did_not_move_by_itself_gets_the_mass_of_its_new_size_when_it_turns_dynamic(RigidbodyType2D before)
    {
        // An off-centre box, so a stale centre of mass or inertia would show.
        static (GameObject go, Rigidbody2D rb) Body(Runtime rt, string name, Vector2 scale, RigidbodyType2D type)
        {
            var go = rt.CreateObject(name);
            // The bodies stand 10 units apart so that they never touch: at full size the boxes
            // span x from -5 to 1 and from 5 to 11.
            go.transform.position = new Vector2(name == "Pulse" ? -5 : 5, 0);
            go.transform.localScale = scale;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.bodyType = type;
            rb.gravityScale = 0;
            var box = go.AddComponent<BoxCollider2D>();
            box.size = new Vector2(2, 1);
            box.offset = new Vector2(1, 0.5f);
            return (go, rb);
        }

        var rt = Runtime.CreateForTests();
        var (pulse, pulseBody) = Body(rt, "Pulse", Vector2.One, before);
        rt.RunFrames(1);
        for (int frame = 1; frame <= 20; frame++)
        {
            // Frame 20 ends at a scale of (3, 2), the one the twin is given from the start.
            pulse.transform.localScale = new Vector2(1 + frame * 0.1f, 1 + frame * 0.05f);
            rt.RunFrames(1);
        }
        // The switch comes after the growth, so mass data kept from the time of the small box
        // would be carried into the dynamic body.
        pulseBody.bodyType = RigidbodyType2D.Dynamic;
        var (_, twinBody) = Body(rt, "Twin", new Vector2(3, 2), RigidbodyType2D.Dynamic);
        rt.physics.SyncTransforms();

        // Both bodies should now hold a 6 by 2 box centred at (3, 1); stale data would describe
        // the 2 by 1 box centred at (1, 0.5).
        var a = pulseBody.record!.body;
        var b = twinBody.record!.body;
        Assert.Equal(b.LocalCenter.X, a.LocalCenter.X, 4);
        Assert.Equal(b.LocalCenter.Y, a.LocalCenter.Y, 4);
        Assert.Equal(b.Mass, a.Mass, 4);
        Assert.Equal(b.Inertia, a.Inertia, 3);
        // Only Y is compared in world space, because the two bodies stand at different X.
        Assert.Equal(twinBody.worldCenterOfMass.Y, pulseBody.worldCenterOfMass.Y, 4);
    }

    [Fact]
    public void Mirroring_or_shrinking_to_nothing_builds_the_shape_again_and_it_comes_back()
    {
        var rt = Runtime.CreateForTests();
        var go = rt.CreateObject("Wedge");
        var poly = go.AddComponent<PolygonCollider2D>();
        // A right-angled triangle with legs of 3, where a point with positive coordinates is
        // inside if x + y is below 3.
        poly.points = new[] { new Vector2(0, 0), new Vector2(3, 0), new Vector2(0, 3) };
        rt.RunFrames(1);

        // Mirroring reverses the order of the corners, so new sizes cannot simply be written into
        // the old shape. The triangle now lies at negative x: (-2, 0.5) is inside and (2, 0.5),
        // inside before, is not.
        go.transform.localScale = new Vector2(-1, 1);
        rt.RunFrames(1);
        Assert.True(poly.OverlapPoint(new Vector2(-2, 0.5f)));
        Assert.False(poly.OverlapPoint(new Vector2(2, 0.5f)));

        go.transform.localScale = Vector2.Zero;
        rt.RunFrames(1);
        // A shape without area has no fixtures, but the collider keeps its points and can build
        // them again.
        Assert.Empty(poly.fixtures);
        Assert.False(poly.OverlapPoint(new Vector2(0.1f, 0.1f)));

        go.transform.localScale = new Vector2(2, 2);
        rt.RunFrames(1);
        // The legs are now 6 long, so 4 + 0.5 is inside, though it was outside at scale 1. The
        // size therefore comes from the original points and not from what the zero scale left.
        Assert.True(poly.OverlapPoint(new Vector2(4, 0.5f)));
    }

    [Fact]
    public void A_growing_platform_lifts_the_ball_resting_on_it_without_a_new_collision()
    {
        var rt = Runtime.CreateForTests();
        var platform = Build.Box(rt, "Platform", Vector2.Zero, new Vector2(10, 1));
        var ball = Build.Ball(rt, "Ball", new Vector2(0, 2));
        var log = ball.AddComponent<ContactLog>();
        // Gives the ball a second and a half to fall and settle on the platform's top at 0.5, with
        // its centre near 1.
        rt.RunFrames(90);
        Assert.InRange(ball.transform.position.Y, 0.95f, 1.05f);

        for (int frame = 1; frame <= 60; frame++)
        {
            platform.transform.localScale = new Vector2(1, 1 + 2f * frame / 60f); // 1 to 3 units thick
            rt.RunFrames(1);
        }
        rt.RunFrames(30);

        // The platform grows from its centre, so 2 more units of thickness raise the top by 1,
        // from 0.5 to 1.5, and the ball with it.
        Assert.InRange(ball.transform.position.Y, 1.95f, 2.05f);
        // The one event is the landing. Replacing the fixture would end the contact and report a
        // second collision.
        Assert.Equal(new[] { "collision:Platform" }, log.events);
    }

    [Fact]
    public void A_pulsing_object_out_of_reach_adds_no_allocation_to_a_step()
    {
        // Two worlds alike but for one thing: in the first, a traced star and a box far from the
        // bouncing balls pulse in size every step.
        static (Runtime rt, GameObject star, GameObject box) Scene()
        {
            var rt = Runtime.CreateForTests();
            var bouncy = new PhysicsMaterial2D("bouncy", 0f, 1f);
            // Floor and balls share the bouncy material, which keeps the balls moving and gives
            // both worlds contacts to work on during the measurement.
            Build.Box(rt, "Floor", Vector2.Zero, new Vector2(20, 1)).GetComponent<BoxCollider2D>()!.sharedMaterial = bouncy;
            for (int i = 0; i < 4; i++) Build.Ball(rt, "Ball" + i, new Vector2(-6 + 3 * i, 3 + i)).GetComponent<CircleCollider2D>()!.sharedMaterial = bouncy;
            var star = rt.CreateObject("Star");
            star.transform.position = new Vector2(40, 40);
            PolygonCollider2D.FromSpriteOutline(star, Build.StarSprite(64, 32f));
            var box = Build.Box(rt, "Box", new Vector2(-40, 40), new Vector2(2, 2));
            // Runs the physics directly, without whole frames, to warm up the same two calls that
            // are measured later.
            for (int i = 0; i < 200; i++) { rt.physics.Step(0.02f); rt.physics.DispatchEvents(); }
            return (rt, star, box);
        }

        // Returns the bytes this thread allocated over 300 steps. The counter only grows, so a
        // garbage collection in between does not disturb it. Passing null for the objects leaves
        // them still while the rest of the loop runs alike.
        long Measure(Runtime rt, GameObject? star, GameObject? box)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++)
            {
                // The scale stays between 0.8 and 1.2, so it never reaches zero or turns negative,
                // where the shape would be built again.
                float s = 1f + 0.2f * MathF.Sin(i * 0.1f);
                if (star != null) star.transform.localScale = new Vector2(s, s);
                if (box != null) box.transform.localScale = new Vector2(s, s);
                rt.physics.Step(0.02f);
                rt.physics.DispatchEvents();
            }
            return GC.GetAllocatedBytesForCurrentThread() - start;
        }

        var pulsing = Scene();
        var still = Scene();
        // The first rounds grow the broad phase's buffers and let the runtime settle (run on its
        // own, a second round still differed by 24 bytes, and on the still world's side).
        for (int round = 0; round < 3; round++)
        {
            Measure(pulsing.rt, pulsing.star, pulsing.box);
            Measure(still.rt, null, null);
        }
        // The two worlds are compared with each other and not with zero, so whatever the bouncing
        // balls allocate cancels out.
        Assert.Equal(Measure(still.rt, null, null), Measure(pulsing.rt, pulsing.star, pulsing.box));
    }

    [Fact]
    public void Colliders_of_one_picture_share_its_prepared_outline_and_new_pixels_are_traced_again()
    {
        var rt = Runtime.CreateForTests();
        var sprite = Build.StarSprite(64, 32f);
        rt.physics.outlines.Prepare(sprite);
        var first = rt.physics.outlines.Get(sprite);
        Assert.True(rt.physics.outlines.IsReady(sprite));

        var a = PolygonCollider2D.FromSpriteOutline(rt.CreateObject("A"), sprite);
        var b = PolygonCollider2D.FromSpriteOutline(rt.CreateObject("B"), sprite);
        Assert.Same(first, rt.physics.outlines.Get(sprite));
        // Both colliders hold the very same path object, so a change made to it in place through
        // one would show in the other.
        Assert.Same(a.paths[0], b.paths[0]);
        Assert.Equal(first.pieces.Count, a.fixtures.Count);
        // The 64-pixel picture at 32 pixels per unit reaches from -1 to 1, so this point lies in
        // the star's upper tip.
        Assert.True(a.OverlapPoint(new Vector2(0, 0.8f)));

        // Repainted (a smaller picture inside the same sprite), the outline is traced anew.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                if (y < 20) sprite.image!.SetPixel(x, y, Color.clear);
        // The raised version is what marks the kept outline as out of date. The 20 cleared rows
        // are the top 0.625 units, from 1 down to 0.375, which includes the point tested at 0.8.
        sprite.image!.version++;
        Assert.False(rt.physics.outlines.IsReady(sprite));
        var second = rt.physics.outlines.Get(sprite);
        Assert.NotSame(first, second);
        var c = PolygonCollider2D.FromSpriteOutline(rt.CreateObject("C"), sprite);
        Assert.False(c.OverlapPoint(new Vector2(0, 0.8f)));
    }

    [Theory]
    // Another runtime's sprite of a picture painted once per process: the same paths and pieces.
    [InlineData(32f, 0.5f, true)]
    // Paths are in the sprite's units around its pivot, so another scale or pivot needs a trace of its own.
    [InlineData(64f, 0.5f, false)]
    [InlineData(32f, 0.25f, false)]
    public void Sprites_over_the_same_pixels_share_a_trace_only_at_the_same_scale_and_pivot(float pixelsPerUnit, float pivotX, bool shared)
    {
        var player = Runtime.CreateForTests();
        var first = Build.StarSprite(64, 32f);
        var firstOutline = player.physics.outlines.Get(first);

        // The second runtime gets its own registry but is handed the first one's outlines, and
        // through these a trace can pass between the two.
        var other = Runtime.CreateForTests(assets: new AssetRegistry(player.assets.outlines));
        var second = new Sprite("star", first.image!, pixelsPerUnit) { pivot = new Vector2(pivotX, 0.5f) };
        other.physics.outlines.Prepare(second);
        var secondOutline = other.physics.outlines.Get(second, other.stats);
        // The outline belongs to the sprite that asked for it, even where its paths are borrowed
        // from another sprite's trace.
        Assert.Same(second, secondOutline.sprite);
        Assert.Equal(shared, ReferenceEquals(firstOutline.paths, secondOutline.paths));
        // Compares by content with a trace made directly, so borrowed paths are shown to be right
        // for this sprite and not merely shared.
        Assert.Equal(SpriteOutline.Trace(second), secondOutline.paths);

        // Repainted pixels are never taken from the old trace.
        first.image!.SetPixel(32, 32, Color.clear);
        first.image!.version++;
        // Has the same picture, scale and pivot as the first sprite, so only the raised version
        // keeps the old trace from being used.
        var third = new Sprite("star", first.image!, 32f);
        Assert.NotSame(firstOutline.paths, other.physics.outlines.Get(third).paths);
        Assert.Equal(first.image!.version, other.physics.outlines.Get(third).imageVersion);
    }
}
