using Riftball.Engine.Physics;

namespace Riftball.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    [Fact]
    public void Ball_dropped_on_a_platform_reports_one_collision_begin_with_the_contact_below_its_centre()
    {
        var rt = Runtime.CreateForTests();
        var platform = Build.Box(rt, "Platform", new Vector2(0, 0), new Vector2(10, 1));
        var platformLog = platform.AddComponent<ContactLog>();
        var ball = Build.Ball(rt, "Ball", new Vector2(0.3f, 4));
        var ballLog = ball.AddComponent<ContactLog>();

        rt.RunFrames(120);

        var hit = Assert.Single(ballLog.collisions);
        Assert.Equal("Platform", hit.other);
        Assert.True(hit.point.Y < hit.centre.Y, $"contact {hit.point} should lie below the ball's centre {hit.centre}");
        Assert.InRange(hit.point.Y, 0.4f, 0.6f);
        Assert.InRange(hit.point.X, 0.2f, 0.4f);
        // Seen from the ball, the surface pushes up; seen from the platform, down.
        Assert.True(hit.normal.Y > 0.99f, $"ball's normal {hit.normal}");
        Assert.Equal("collision:Ball", Assert.Single(platformLog.events));
        Assert.True(platformLog.collisions[0].normal.Y < -0.99f);
        Assert.False(ballLog.worldLockedInCallback || platformLog.worldLockedInCallback);
        // The ball rests on the platform and its transform follows the body.
        Assert.InRange(ball.transform.position.Y, 0.98f, 1.03f);
        Assert.InRange(ball.transform.position.X, 0.29f, 0.31f);
        Assert.True(ball.GetComponent<CircleCollider2D>()!.IsTouching(platform.GetComponent<BoxCollider2D>()!));
    }

    [Fact]
    public void Trigger_made_of_several_pieces_fires_once_per_entry_and_once_per_exit()
    {
        var rt = Runtime.CreateForTests();
        rt.physics.gravity = Vector2.Zero;
        // A concave outline becomes several convex fixtures; the ball overlaps more than one at a time.
        var area = rt.CreateObject("Area");
        var poly = area.AddComponent<PolygonCollider2D>();
        poly.points = new[] { new Vector2(-2, -2), new Vector2(2, -2), new Vector2(2, 2), new Vector2(0, 0.5f), new Vector2(-2, 2) };
        poly.isTrigger = true;
        var areaLog = area.AddComponent<ContactLog>();
        var ball = Build.Ball(rt, "Ball", new Vector2(-5, 0));
        var ballLog = ball.AddComponent<ContactLog>();
        var body = ball.GetComponent<Rigidbody2D>()!;

        body.velocity = new Vector2(6, 0);
        rt.RunFrames(120); // through the area and out the other side
        body.velocity = new Vector2(-6, 0);
        rt.RunFrames(120); // and back again
        Assert.Equal(new[] { "enter:Area", "exit:Area", "enter:Area", "exit:Area" }, ballLog.events);
        Assert.Equal(new[] { "enter:Ball", "exit:Ball", "enter:Ball", "exit:Ball" }, areaLog.events);
        // A switched-off component hears nothing.
        areaLog.enabled = false;
        body.velocity = new Vector2(6, 0);
        rt.RunFrames(120);
        Assert.Equal(4, areaLog.events.Count);
        Assert.Equal(6, ballLog.events.Count);
        Assert.True(ball.transform.position.X > 3, "a trigger does not stop the ball");
    }

    public static TheoryData<string> WaysToLeave => new() { "disable collider", "deactivate ball", "destroy ball", "simulated off" };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void Collider_that_goes_away_inside_a_trigger_fires_exit_once(string how)
    {
        var rt = Runtime.CreateForTests();
        rt.physics.gravity = Vector2.Zero;
        var area = Build.Box(rt, "Area", Vector2.Zero, new Vector2(4, 4));
        area.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var areaLog = area.AddComponent<ContactLog>();
        var ball = Build.Ball(rt, "Ball", Vector2.Zero);
        rt.RunFrames(5);
        Assert.Equal(new[] { "enter:Ball" }, areaLog.events);

        switch (how)
        {
            case "disable collider": ball.GetComponent<CircleCollider2D>()!.enabled = false; break;
            case "deactivate ball": ball.SetActive(false); break;
            case "destroy ball": rt.Destroy(ball); break;
            case "simulated off": ball.GetComponent<Rigidbody2D>()!.simulated = false; break;
        }
        rt.RunFrames(10);

        Assert.Equal(new[] { "enter:Ball", "exit:Ball" }, areaLog.events);
    }

    // A destroyed object stays until the end of the frame, so it is not in this table.
    public static TheoryData<string> WaysToBeTakenOut => new() { "disable collider", "deactivate ball" };

    /// <summary>
    /// A ball reaching two areas and a solid box in one step, where the first to hear of it takes
    /// it out (an exit portal hiding the ball, with a bonus and an enemy touched in the same step):
    /// the others hear neither a begin nor an exit.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysToBeTakenOut))]
    public void A_collider_taken_out_by_a_callback_touches_nothing_else_in_that_step(string how)
    {
        var rt = Runtime.CreateForTests();
        rt.physics.gravity = Vector2.Zero;
        var ball = Build.Ball(rt, "Ball", new Vector2(-5, 0));
        void TakeOut()
        {
            switch (how)
            {
                case "disable collider": ball.GetComponent<CircleCollider2D>()!.enabled = false; break;
                case "deactivate ball": ball.SetActive(false); break;
            }
        }
        var logs = new List<ContactLog>();
        foreach (var (name, solid) in new[] { ("AreaA", false), ("AreaB", false), ("Box", true) })
        {
            var thing = Build.Box(rt, name, Vector2.Zero, new Vector2(2, 2));
            thing.GetComponent<BoxCollider2D>()!.isTrigger = !solid;
            var log = thing.AddComponent<ContactLog>();
            log.onTrigger = (_, _) => TakeOut();
            log.onCollision = (_, _) => TakeOut();
            logs.Add(log);
        }
        rt.RunFrames(2);
        ball.transform.position = Vector2.Zero;
        rt.RunFrames(10);

        var heard = logs.Where(l => l.events.Count > 0).ToList();
        var first = Assert.Single(heard);
        Assert.Contains(first.events[0], new[] { "enter:Ball", "collision:Ball" });
    }

    [Fact]
    public void Scaling_a_touching_collider_every_frame_neither_ends_nor_restarts_its_contacts()
    {
        var rt = Runtime.CreateForTests();
        Build.Box(rt, "Platform", Vector2.Zero, new Vector2(10, 1));
        var zone = Build.Box(rt, "Zone", new Vector2(0, 2), new Vector2(6, 4));
        zone.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var ball = Build.Ball(rt, "Ball", new Vector2(0, 1.2f));
        ball.transform.localScale = new Vector2(0.8f, 0.8f);
        var log = ball.AddComponent<ContactLog>();
        rt.RunFrames(60);
        Assert.Equal(new[] { "enter:Zone", "collision:Platform" }, log.events);

        // A grow-back animation (after a shrink bonus) rebuilds the ball's shape every frame while it
        // rests on the platform and stays in the zone.
        for (int frame = 1; frame <= 60; frame++)
        {
            float s = 0.8f + 0.2f * frame / 60f;
            ball.transform.localScale = new Vector2(s, s);
            rt.RunFrames(1);
        }

        Assert.Equal(new[] { "enter:Zone", "collision:Platform" }, log.events);
        Assert.Equal(0.5f, ball.GetComponent<CircleCollider2D>()!.bounds.extents.X, 2);
        Assert.InRange(ball.transform.position.Y, 0.95f, 1.05f);

        // Turning the ball into a trigger is a real change: the platform stops holding it and it leaves the zone.
        ball.transform.localScale = Vector2.One;
        ball.GetComponent<CircleCollider2D>()!.isTrigger = true;
        rt.RunFrames(60);
        Assert.True(ball.transform.position.Y < -1, "a trigger ball falls through the platform");
        Assert.Equal(new[] { "enter:Zone", "collision:Platform", "enter:Platform", "exit:Zone", "exit:Platform" }, log.events);
    }

    [Theory]
    [InlineData(-1, "Near")]                      // everything: the nearer box
    [InlineData(1 << 3, "Near")]                  // only the near box's layer
    [InlineData(1 << 5, "Far")]                   // only the far box's layer
    [InlineData(1 << 7, null)]                    // neither
    public void Layer_mask_filters_a_ray_cast(int mask, string? expected)
    {
        var rt = Runtime.CreateForTests();
        Build.Box(rt, "Near", new Vector2(3, 0), Vector2.One, layer: 3);
        Build.Box(rt, "Far", new Vector2(6, 0), Vector2.One, layer: 5);

        LayerMask layers = mask; // components keep masks as LayerMask fields
        var hit = rt.physics.Raycast(Vector2.Zero, new Vector2(1, 0), 10f, layers);

        Assert.Equal(expected, hit.gameObject?.name);
        Assert.Equal(expected != null, (bool)hit);
        if (expected == "Near")
        {
            Assert.Equal(2.5f, hit.point.X, 3);
            Assert.Equal(2.5f, hit.distance, 3);
            Assert.Equal(new Vector2(-1, 0), hit.normal);
        }
        var all = rt.physics.RaycastAll(Vector2.Zero, new Vector2(1, 0), 10f, mask);
        Assert.Equal(expected == "Near" && mask == -1 ? new[] { "Near", "Far" } : expected == null ? Array.Empty<string>() : new[] { expected },
            all.Select(h => h.gameObject!.name).ToArray());
    }

    [Fact]
    public void Ignored_layer_pair_lets_the_ball_fall_through_and_a_changed_layer_takes_effect()
    {
        var rt = Runtime.CreateForTests();
        rt.physics.settings.IgnoreLayerCollision(2, 10);
        Assert.True(rt.physics.settings.GetIgnoreLayerCollision(10, 2));
        var door = Build.Box(rt, "Door", Vector2.Zero, new Vector2(10, 1), layer: 10);
        var ball = Build.Ball(rt, "Ball", new Vector2(0, 3));
        ball.layer = 2;
        var log = ball.AddComponent<ContactLog>();

        rt.RunFrames(60);
        Assert.True(ball.transform.position.Y < -1, "the ball passes through an ignored layer");
        Assert.Empty(log.events);

        ball.transform.position = new Vector2(0, 3);
        ball.GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero;
        door.layer = 0;
        rt.RunFrames(60);
        Assert.Equal(new[] { "collision:Door" }, log.events);
        Assert.InRange(ball.transform.position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void Polygon_traced_from_a_sprite_outline_is_solid_where_the_sprite_is_opaque()
    {
        var rt = Runtime.CreateForTests();
        var sprite = Build.StarSprite(size: 64, pixelsPerUnit: 32f); // 2 x 2 units, points reach 0.96 from the centre
        var star = rt.CreateObject("Star");
        star.transform.position = new Vector2(0, 0);
        var collider = PolygonCollider2D.FromSpriteOutline(star, sprite);

        Assert.NotEmpty(collider.paths);
        var b = collider.bounds;
        Assert.InRange(b.max.Y, 0.9f, 1.0f);  // the top point
        Assert.InRange(b.extents.X, 0.85f, 0.97f);
        // Solid in the middle and in an arm, empty between two arms (the star is concave).
        Assert.True(collider.OverlapPoint(new Vector2(0, 0)));
        Assert.True(collider.OverlapPoint(new Vector2(0, 0.8f)));
        Assert.False(collider.OverlapPoint(new Vector2(0, -0.75f)));

        var ball = Build.Ball(rt, "Ball", new Vector2(0, 4), radius: 0.25f);
        var log = ball.AddComponent<ContactLog>();
        rt.RunFrames(60);

        Assert.Equal("collision:Star", log.events.FirstOrDefault());
        Assert.True(log.collisions[0].point.Y > 0.85f, $"the ball meets the top point, at {log.collisions[0].point}");
        Assert.True(ball.transform.position.Y > 0.9f, "the ball does not sink into the star");
    }

    public static TheoryData<string> TracedShapes => new() { "star", "ring", "two blobs", "C" };

    [Theory]
    [MemberData(nameof(TracedShapes))]
    public void Traced_outline_covers_the_opaque_pixels_and_nothing_else(string shape)
    {
        const int size = 48;
        Func<float, float, bool> solid = shape switch
        {
            "ring" => (x, y) => { float d = Vector2.Distance(new(x, y), new(24, 24)); return d < 22 && d > 12; },
            "two blobs" => (x, y) => Vector2.Distance(new(x, y), new(12, 14)) < 9 || Vector2.Distance(new(x, y), new(34, 32)) < 11,
            "C" => (x, y) => { float d = Vector2.Distance(new(x, y), new(24, 24)); return d < 22 && d > 10 && !(x > 24 && MathF.Abs(y - 24) < 6); },
            _ => (x, y) => Build.StarSprite(size, 16f).image!.Alpha((int)x, (int)y) > 0,
        };
        var sprite = Build.ShapeSprite(shape, size, 16f, solid);
        var rt = Runtime.CreateForTests();
        var go = rt.CreateObject("Traced");
        go.transform.position = new Vector2(5, -3);
        var collider = PolygonCollider2D.FromSpriteOutline(go, sprite);

        // Every pixel centre is tested: inside the collider exactly where the picture is opaque,
        // but for a thin band along the outline that simplification may shave or add.
        int opaque = 0, wrong = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool isOpaque = sprite.image!.Alpha(x, y) > 0;
                var world = new Vector2(5 + (x + 0.5f - size / 2f) / 16f, -3 + (size / 2f - (y + 0.5f)) / 16f);
                if (isOpaque) opaque++;
                if (collider.OverlapPoint(world) != isOpaque) wrong++;
            }
        Assert.True(opaque > 300);
        Assert.True(wrong <= opaque * 0.06, $"{shape}: {wrong} of {opaque} opaque pixels disagree");
        Assert.DoesNotContain(rt.log.Captured, l => l.StartsWith("error"));
    }

    [Fact]
    public void Negative_x_scale_mirrors_a_polygon_and_a_scale_change_rebuilds_it()
    {
        var rt = Runtime.CreateForTests();
        var wedge = rt.CreateObject("Wedge");
        var poly = wedge.AddComponent<PolygonCollider2D>();
        poly.points = new[] { new Vector2(0, 0), new Vector2(3, 0), new Vector2(0, 3) }; // right angle at the origin, pointing +x
        rt.RunFrames(1);
        Assert.True(poly.OverlapPoint(new Vector2(2, 0.5f)));
        Assert.False(poly.OverlapPoint(new Vector2(-2, 0.5f)));

        wedge.transform.localScale = new Vector2(-1, 1);
        Assert.False(poly.OverlapPoint(new Vector2(2, 0.5f)));
        Assert.True(poly.OverlapPoint(new Vector2(-2, 0.5f)));
        Assert.Equal(-3f, poly.bounds.min.X, 3);

        // A ball dropped on the mirrored slope rolls off to the left, not the right.
        var ball = Build.Ball(rt, "Ball", new Vector2(-0.6f, 4), radius: 0.25f);
        rt.RunFrames(90);
        Assert.True(ball.transform.position.X < -3, $"ball at {ball.transform.position}");

        wedge.transform.localScale = new Vector2(-2, 2);
        Assert.True(poly.OverlapPoint(new Vector2(-5, 0.5f)));
        Assert.Equal(-6f, poly.bounds.min.X, 3);

        // Inside a mirrored, turned parent (a mirrored dimension), the shape lands where the transform puts its points.
        var dimension = rt.CreateObject("Dimension");
        dimension.transform.localScale = new Vector2(-1, 1);
        dimension.transform.localRotation = 20f;
        var ramp = rt.CreateObject("Ramp", dimension.transform);
        ramp.transform.localPosition = new Vector2(10, 5);
        ramp.transform.localRotation = 30f;
        var rampShape = ramp.AddComponent<PolygonCollider2D>();
        rampShape.points = new[] { new Vector2(0, 0), new Vector2(3, 0), new Vector2(0, 3) };
        Assert.True(rampShape.OverlapPoint(ramp.transform.TransformPoint(new Vector2(2, 0.5f))));
        Assert.True(rampShape.OverlapPoint(ramp.transform.TransformPoint(new Vector2(0.5f, 2))));
        Assert.False(rampShape.OverlapPoint(ramp.transform.TransformPoint(new Vector2(-0.5f, 0.5f))));
        Assert.False(rampShape.OverlapPoint(ramp.transform.TransformPoint(new Vector2(2, 2))));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Gravity_scale_scales_the_fall(float scale)
    {
        var rt = Runtime.CreateForTests();
        var ball = Build.Ball(rt, "Ball", new Vector2(0, 0));
        var body = ball.GetComponent<Rigidbody2D>()!;
        body.gravityScale = scale;
        body.mass = 3f; // the extra pull must not depend on the mass

        rt.RunFrames(30); // 0.5 s of game time, 25 steps

        // Semi-implicit Euler over n steps: v = g t, y = g dt^2 n(n+1)/2.
        float dt = 0.02f;
        int n = 25;
        float expectedY = -9.81f * scale * dt * dt * n * (n + 1) / 2;
        Assert.Equal(expectedY, ball.transform.position.Y, 0.001f);
        Assert.Equal(-9.81f * scale * n * dt, body.velocity.Y, 0.001f);
        Assert.Equal(0f, ball.transform.position.X, 4);
    }

    [Fact]
    public void Callbacks_run_after_the_step_so_they_may_change_the_world()
    {
        var rt = Runtime.CreateForTests();
        var floor = Build.Box(rt, "Floor", Vector2.Zero, new Vector2(20, 1));
        var bonus = Build.Box(rt, "Bonus", new Vector2(3, 3), new Vector2(1, 1));
        bonus.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var ball = Build.Ball(rt, "Ball", new Vector2(0, 3));
        var ballLog = ball.AddComponent<ContactLog>();
        var spawned = new List<GameObject>();
        ballLog.onCollision = (self, collision) =>
        {
            // Create a body, move and push the ball, and remove the floor's collider: none of it may run inside the step.
            spawned.Add(Build.Ball(self.runtime, "Spawned", new Vector2(-5, 5)));
            self.transform.position = new Vector2(3, 3);
            self.GetComponent<Rigidbody2D>()!.AddForce(new Vector2(0, 2), ForceMode2D.Impulse);
            collision.gameObject.GetComponent<BoxCollider2D>()!.enabled = false;
        };
        ballLog.onTrigger = (self, other) => self.Destroy(other.gameObject);

        rt.RunFrames(120);

        Assert.False(ballLog.worldLockedInCallback);
        Assert.Equal("collision:Floor", ballLog.events[0]);
        Assert.Contains("enter:Bonus", ballLog.events);
        Assert.True(bonus.destroyed);
        Assert.Single(spawned);
        Assert.DoesNotContain(rt.log.Captured, l => l.StartsWith("error"));
        // With the floor's collider gone the ball falls past it.
        Assert.True(ball.transform.position.Y < 0, $"ball at {ball.transform.position}");
    }

    [Fact]
    public void Rigidbody_gathers_the_colliders_below_it_and_leaves_them_static_when_removed()
    {
        var rt = Runtime.CreateForTests();
        var floor = rt.CreateObject("Floor");
        floor.transform.position = new Vector2(0, -0.5f);
        // A curve joining two segments repeats the joint; the edge must still be solid.
        floor.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(-10, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(10, 0) };

        var cart = rt.CreateObject("Cart");
        cart.transform.position = new Vector2(0, 3);
        cart.AddComponent<BoxCollider2D>().size = new Vector2(2, 0.5f);
        var wheel = rt.CreateObject("Wheel", cart.transform);
        wheel.transform.localPosition = new Vector2(0.8f, -0.5f);
        wheel.AddComponent<CircleCollider2D>().radius = 0.25f;
        rt.RunFrames(30);
        Assert.Equal(3f, cart.transform.position.Y); // bare colliders are static

        var body = cart.AddComponent<Rigidbody2D>();
        body.mass = 2f;
        body.freezeRotation = true;
        rt.RunFrames(120);

        // Box and wheel fall as one body; the wheel is what touches the floor (at y = -0.5 + 0.25 + 0.5 below the cart).
        Assert.Same(body, wheel.GetComponent<CircleCollider2D>()!.attachedRigidbody);
        Assert.InRange(cart.transform.position.Y, 0.23f, 0.28f);
        Assert.Equal(0.8f, wheel.transform.position.X - cart.transform.position.X, 3);
        body.AddForce(new Vector2(4, 0), ForceMode2D.Impulse);
        Assert.Equal(2f, body.velocity.X, 3); // impulse / mass

        rt.Destroy(body);
        rt.RunFrames(1);
        var restingAt = cart.transform.position;
        rt.RunFrames(30);
        Assert.Equal(restingAt, cart.transform.position);
        Assert.Null(wheel.GetComponent<CircleCollider2D>()!.attachedRigidbody);
        Assert.Equal("Wheel", rt.physics.OverlapPoint(wheel.transform.position)?.gameObject.name);
    }

    [Fact]
    public void Kinematic_body_moved_with_MovePosition_carries_what_rests_on_it()
    {
        var rt = Runtime.CreateForTests();
        var lift = Build.Box(rt, "Lift", Vector2.Zero, new Vector2(4, 0.5f));
        var liftBody = lift.AddComponent<Rigidbody2D>();
        liftBody.bodyType = RigidbodyType2D.Kinematic;
        var ball = Build.Ball(rt, "Ball", new Vector2(0, 1));
        rt.RunFrames(30);

        float y = 0;
        for (int i = 0; i < 60; i++)
        {
            y += 0.02f; // 1 unit per second upwards
            rt.physics.Step(0.02f); // keep MovePosition and the step in lock-step for the check
            liftBody.MovePosition(new Vector2(0, y));
        }

        Assert.InRange(lift.transform.position.Y, y - 0.03f, y);
        Assert.InRange(ball.transform.position.Y - lift.transform.position.Y, 0.7f, 0.8f);
        Assert.Equal(Vector2.Zero, liftBody.velocity); // a move is not a lasting velocity
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        var rt = Runtime.CreateForTests();
        rt.physics.gravity = Vector2.Zero;
        var ball = Build.Ball(rt, "Ball", Vector2.Zero);
        var body = ball.GetComponent<Rigidbody2D>()!;
        body.velocity = new Vector2(5, 0);
        rt.RunFrames(6); // 0.1 s

        ball.transform.position = new Vector2(100, 50);
        rt.RunFrames(6);

        Assert.Equal(100.5f, ball.transform.position.X, 2);
        Assert.Equal(50f, ball.transform.position.Y, 3);
        Assert.Equal(new Vector2(5, 0), body.velocity);
        // A bare collider moved by code (a moving platform) is found where it now is.
        var platform = Build.Box(rt, "Platform", new Vector2(0, -10), new Vector2(2, 1));
        platform.transform.position = new Vector2(20, -10);
        Assert.Equal("Platform", rt.physics.OverlapPoint(new Vector2(20, -10))?.gameObject.name);
        Assert.Null(rt.physics.OverlapPoint(new Vector2(0, -10)));
    }

    [Theory]
    [InlineData(1f, 0f, 10f, true, 2.0f)]   // sweeping right meets the box's left face at x = 2.5 with the centre at 2.0
    [InlineData(1f, 0f, 1.5f, false, 0f)]   // too short
    [InlineData(0f, 1f, 10f, false, 0f)]    // passes above nothing
    [InlineData(0f, 0f, 10f, false, 0f)]    // no direction: the circle where it stands, which is clear
    public void Circle_cast_finds_the_first_touch(float dx, float dy, float distance, bool hits, float centreX)
    {
        var rt = Runtime.CreateForTests();
        Build.Box(rt, "Wall", new Vector2(3, 0), new Vector2(1, 4));

        var hit = rt.physics.CircleCast(Vector2.Zero, 0.5f, new Vector2(dx, dy), distance);

        Assert.Equal(hits, hit.hit);
        if (hits)
        {
            Assert.Equal(centreX, hit.centroid.X, 2);
            Assert.Equal(2.0f, hit.distance, 2);
            Assert.Equal(2.5f, hit.point.X, 2);
            Assert.Equal(-1f, hit.normal.X, 2);
        }
        // Standing inside the wall's reach, a cast with no direction reports the overlap.
        var overlap = rt.physics.CircleCast(new Vector2(2.2f, 0), 0.5f, Vector2.Zero, 0f);
        Assert.Equal("Wall", overlap.gameObject?.name);
        Assert.Equal("Wall", rt.physics.OverlapCircle(new Vector2(2.2f, 0), 0.5f)?.gameObject.name);
        Assert.Null(rt.physics.OverlapCircle(new Vector2(1.9f, 0), 0.5f));
    }

    [Fact]
    public void Pointer_press_goes_to_the_topmost_collider_under_the_point()
    {
        var rt = Runtime.CreateForTests();
        var back = Build.Box(rt, "Back", Vector2.Zero, new Vector2(4, 4));
        var backLog = back.AddComponent<ContactLog>();
        var front = Build.Box(rt, "Front", Vector2.Zero, new Vector2(1, 1));
        front.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var frontLog = front.AddComponent<ContactLog>();

        Assert.Same(front, rt.physics.DispatchPointerDown(new Vector2(0.2f, 0.2f)));
        Assert.Same(back, rt.physics.DispatchPointerDown(new Vector2(1.5f, 1.5f)));
        Assert.Null(rt.physics.DispatchPointerDown(new Vector2(5, 5)));
        rt.physics.pointerOrder = c => c.gameObject == back ? 1 : 0;
        Assert.Same(back, rt.physics.DispatchPointerDown(new Vector2(0.2f, 0.2f)));

        Assert.Equal(new[] { "pointer" }, frontLog.events);
        Assert.Equal(new[] { "pointer", "pointer" }, backLog.events);
    }

    [Theory]
    [InlineData("edge")]
    [InlineData("polygon")]
    public void Points_rewritten_in_place_move_the_shape_at_the_next_step(string kind)
    {
        var rt = Runtime.CreateForTests();
        var go = rt.CreateObject("Shape");
        Vector2[] points;
        if (kind == "edge") points = go.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(-2, 0), new Vector2(2, 0) };
        else go.AddComponent<PolygonCollider2D>().points = points = new[] { new Vector2(-2, -0.1f), new Vector2(2, -0.1f), new Vector2(2, 0.1f), new Vector2(-2, 0.1f) };
        rt.RunFrames(2);
        var down = new Vector2(0, -1);
        Assert.InRange(rt.physics.Raycast(new Vector2(0, 5), down).distance, 4.8f, 5.01f);

        // The same arrays, their points moved 3 units down: the snapshot must not be the array itself.
        for (int i = 0; i < points.Length; i++) points[i].Y -= 3;
        rt.RunFrames(1);
        Assert.InRange(rt.physics.Raycast(new Vector2(0, 5), down).distance, 7.8f, 8.01f);
    }
}
