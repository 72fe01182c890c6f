/*
 * Checks that the physics world picks up plain field writes on colliders and materials at the next
 * step. Both theories build a scene, run frames so that shapes exist, apply the change named by
 * the test's string, run a frame, then look at the result through overlap queries, a ray cast or
 * the collider's fixtures. The first theory changes one field on a lone collider. The second first
 * adds or removes something in the world, and only afterwards changes an offset and moves the
 * parent object, so the later edits must be noticed on top of the earlier change.
 */
using Riftball.Engine.Physics;

namespace Riftball.Engine.Tests.Physics;

/// <summary>
/// Colliders are plain fields set by game code at any time: the world has to notice every one of
/// them at the next step, whatever came and went in the world since it last looked.
/// </summary>
public class FieldChangeTests
{
    /// <summary>
    /// The string picks the collider type, the edit and the check, so a new case needs a branch in
    /// each place that does not already cover it.
    /// </summary>
    [Theory]
    [InlineData("box size")]
    [InlineData("box edge radius")]
    [InlineData("offset")]
    [InlineData("trigger")]
    [InlineData("material")]
    [InlineData("material friction")]
    [InlineData("material bounciness")]
    [InlineData("circle radius")]
    [InlineData("polygon path replaced")]
    [InlineData("polygon path added")]
    [InlineData("edge points replaced")]
    public void A_field_set_between_steps_is_built_into_the_shape_at_the_next_step(string field)
    {
        var rt = Runtime.CreateForTests();
        var go = rt.CreateObject("Shape");
        var material = new PhysicsMaterial2D("Rubber", 0.4f, 0f);
        // Only the start of the string counts: "box edge radius" does not begin with "edge" and
        // gets a box, as do "offset", "trigger" and the material cases.
        Collider2D c = field == "circle radius" ? go.AddComponent<CircleCollider2D>()
            : field.StartsWith("polygon") ? go.AddComponent<PolygonCollider2D>()
            : field.StartsWith("edge") ? go.AddComponent<EdgeCollider2D>() : go.AddComponent<BoxCollider2D>();
        if (c is PolygonCollider2D square) square.points = Square(Vector2.Zero);
        // The trailing space matters: the friction and bounciness cases start with the shared
        // material, while plain "material" starts without it and is given one in the switch.
        if (field.StartsWith("material ")) c.sharedMaterial = material;
        // The shape has to be built from the old values first, otherwise the edit would merely be
        // part of the first build.
        rt.RunFrames(2);

        switch (field)
        {
            case "box size": ((BoxCollider2D)c).size = new Vector2(4, 1); break;
            case "box edge radius": ((BoxCollider2D)c).edgeRadius = 0.25f; break;
            case "offset": c.offset = new Vector2(3, 0); break;
            case "trigger": c.isTrigger = true; break;
            case "material": c.sharedMaterial = new PhysicsMaterial2D("Ice", 0.05f, 0.9f); break;
            // The collider still holds the same material object here; only a value inside it
            // changes, from 0.4 to 0.05.
            case "material friction": material.friction = 0.05f; break;
            case "material bounciness": material.bounciness = 0.9f; break;
            case "circle radius": ((CircleCollider2D)c).radius = 2f; break;
            // The path is swapped inside the list, so no property of the collider itself is
            // assigned.
            case "polygon path replaced": ((PolygonCollider2D)c).paths[0] = Square(new Vector2(3, 0)); break;
            case "polygon path added": ((PolygonCollider2D)c).paths.Add(Square(new Vector2(3, 0))); break;
            case "edge points replaced": ((EdgeCollider2D)c).points = new[] { new Vector2(-2, 3), new Vector2(2, 3) }; break;
        }
        rt.RunFrames(1);

        if (field == "polygon path added")
        {
            // The added square covers x from 2.5 to 3.5 and the first one -0.5 to 0.5, so both
            // points must hit the same collider.
            Assert.Same(c, rt.physics.OverlapPoint(new Vector2(3, 0)));
            Assert.Same(c, rt.physics.OverlapPoint(Vector2.Zero));
            return;
        }
        if (field == "edge points replaced")
        {
            // The ray starts at y = 5 and the new edge lies at y = 3, which gives a distance of 2,
            // with 0.01 allowed either way.
            Assert.InRange(rt.physics.Raycast(new Vector2(0, 5), new Vector2(0, -1)).distance, 1.99f, 2.01f);
            return;
        }
        var fixture = Assert.Single(c.fixtures);
        switch (field)
        {
            case "box size" or "circle radius":
                // A width of 4 reaches x = 2, and so does a radius of 2, so x = 1.5 lies inside
                // either new shape.
                Assert.Same(c, rt.physics.OverlapPoint(new Vector2(1.5f, 0)));
                break;
            case "box edge radius": Assert.Equal(0.25f, fixture.Shape.Radius); break;
            case "offset" or "polygon path replaced":
                Assert.Same(c, rt.physics.OverlapPoint(new Vector2(3, 0)));
                // The old place must be empty as well, which shows that the shape moved rather
                // than gained a copy.
                Assert.Null(rt.physics.OverlapPoint(Vector2.Zero));
                break;
            case "trigger": Assert.True(fixture.IsSensor); break;
            case "material" or "material friction": Assert.Equal(0.05f, fixture.Friction); break;
            case "material bounciness": Assert.Equal(0.9f, fixture.Restitution); break;
        }
    }

    /// <summary>
    /// Unit square around the centre, with its corners in counter-clockwise order.
    /// </summary>
    private static Vector2[] Square(Vector2 centre) =>
        new[] { centre + new Vector2(-0.5f, -0.5f), centre + new Vector2(0.5f, -0.5f), centre + new Vector2(0.5f, 0.5f), centre + new Vector2(-0.5f, 0.5f) };

    [Theory]
    [InlineData("collider added to a body")]
    [InlineData("first of two colliders removed")]
    [InlineData("rigidbody added above the colliders")]
    [InlineData("rigidbody removed")]
    [InlineData("other object destroyed")]
    [InlineData("new object made")]
    public void Fields_and_moves_are_still_noticed_after_bodies_and_colliders_come_and_go(string change)
    {
        var rt = Runtime.CreateForTests();
        rt.physics.gravity = Vector2.Zero;
        var other = Build.Box(rt, "Other", new Vector2(-20, 0), Vector2.One);
        var go = rt.CreateObject("Cart");
        go.transform.position = new Vector2(0, 0);
        var first = go.AddComponent<BoxCollider2D>();
        var wheel = rt.CreateObject("Wheel", go.transform);
        wheel.transform.localPosition = new Vector2(0, 5);
        Collider2D second = wheel.AddComponent<BoxCollider2D>();
        // Only the removal case needs a body from the start; elsewhere it stays null unless the
        // switch adds one.
        Rigidbody2D? body = change == "rigidbody removed" ? go.AddComponent<Rigidbody2D>() : null;
        if (body != null) body.bodyType = RigidbodyType2D.Kinematic;
        rt.RunFrames(2);

        switch (change)
        {
            case "collider added to a body":
                // From here on the circle is the collider under test. The wheel's box stays
                // without an offset, centred on (10, 5) after the move, while the circle ends at
                // (10, 6).
                second = wheel.AddComponent<CircleCollider2D>();
                break;
            case "first of two colliders removed":
                body = go.AddComponent<Rigidbody2D>();
                body.bodyType = RigidbodyType2D.Kinematic;
                // This frame lets the world take in the new body with both colliders before the
                // first one goes.
                rt.RunFrames(1);
                rt.Destroy(first);
                break;
            case "rigidbody added above the colliders":
                body = go.AddComponent<Rigidbody2D>();
                body.bodyType = RigidbodyType2D.Kinematic;
                break;
            case "rigidbody removed": rt.Destroy(body); break;
            case "other object destroyed": rt.Destroy(other); break;
            case "new object made": Build.Box(rt, "New", new Vector2(20, 0), Vector2.One); break;
        }
        // The change is absorbed in a frame of its own, so the edits below meet a world that has
        // already settled on it.
        rt.RunFrames(1);

        // The wheel's collider grows and the cart moves by code, both between two steps.
        second.offset = new Vector2(0, 1);
        // Moving the parent carries the wheel to (10, 5), and the offset of 1 puts its collider at
        // (10, 6).
        go.transform.position = new Vector2(10, 0);
        rt.RunFrames(1);

        Assert.Same(second, rt.physics.OverlapPoint(new Vector2(10, 6)));
        Assert.Null(rt.physics.OverlapPoint(new Vector2(0, 5)));
        bool firstStays = change != "first of two colliders removed";
        Assert.Equal(firstStays ? first : null, rt.physics.OverlapPoint(new Vector2(10, 0)));
        Assert.Null(rt.physics.OverlapPoint(Vector2.Zero));
        Assert.Equal(change != "other object destroyed", rt.physics.OverlapPoint(new Vector2(-20, 0)) != null);
        // The variable still refers to the destroyed component in the removal case, so null is
        // expected explicitly there. In the cases that never made a body it is null already.
        Assert.Same(change == "rigidbody removed" ? null : body, second.attachedRigidbody);
    }
}
