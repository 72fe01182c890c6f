using Riftball.Engine.Physics;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;

namespace Riftball.Engine.Tests.Physics;

/// <summary>
/// A still collider that touches nothing may leave its pieces' corners for later while its new
/// size keeps every piece inside its box in the broad phase. Nothing may tell: the same world with
/// every reshape written at once must step to the same bits.
/// </summary>
public class WaitingReshapeTests
{
    /// <summary>Swells and shrinks its object; optionally circles it (a static body moved by code) or turns it.</summary>
    private sealed class Pulse : Component
    {
        public float speed = 1.3f, amount = 0.35f, phase, circle, turn, hop, squash = 0.9f;
        public Vector2 centre;
        private float _t;

        public override void Start() => centre = transform.position;

        public override void FixedUpdate()
        {
            _t += time.fixedDeltaTime;
            float s = 1f + amount * MathF.Sin(_t * speed + phase);
            transform.localScale = new Vector2(s, s * squash);
            if (circle > 0) transform.position = centre + circle * new Vector2(MathF.Cos(_t), MathF.Sin(_t));
            if (turn != 0) transform.localRotation = _t * turn;
            // Now and then a short jump: the tree's boxes of the pieces move with the body.
            int step = (int)MathF.Round(_t / time.fixedDeltaTime);
            if (hop != 0 && step % 23 == 0) transform.position = centre + new Vector2(step % 46 == 0 ? hop : -hop, 0);
        }
    }

    private sealed class Scene
    {
        public Runtime rt = null!;
        public readonly List<Collider2D> colliders = new();
        public readonly List<Rigidbody2D> balls = new();
        public Collider2D star = null!, circlingStar = null!, roundedBox = null!, layeredStar = null!, mirroredStar = null!, breathingStar = null!;
        public Transform mirror = null!;
        public int framesBehind, framesFollowed;
    }

    private static Scene Make(bool wait)
    {
        var s = new Scene { rt = Runtime.CreateForTests() };
        var rt = s.rt;
        rt.physics.reshapesWait = wait;
        var bouncy = new PhysicsMaterial2D("bouncy", 0f, 1f);
        void Wall(string name, Vector2 at, Vector2 size) =>
            s.colliders.Add(Configure(Build.Box(rt, name, at, size).GetComponent<BoxCollider2D>()!, b => b.sharedMaterial = bouncy));
        Wall("Floor", new Vector2(0, -0.5f), new Vector2(24, 1));
        Wall("Roof", new Vector2(0, 16.5f), new Vector2(24, 1));
        Wall("Left", new Vector2(-12.5f, 8), new Vector2(1, 18));
        Wall("Right", new Vector2(12.5f, 8), new Vector2(1, 18));

        var sprite = Build.StarSprite(64, 32f);
        Collider2D Star(string name, Vector2 at, Action<Pulse> set, Transform? parent = null)
        {
            var go = rt.CreateObject(name, parent);
            go.transform.position = at;
            var c = PolygonCollider2D.FromSpriteOutline(go, sprite);
            c.sharedMaterial = bouncy;
            set(go.AddComponent<Pulse>());
            s.colliders.Add(c);
            return c;
        }
        s.star = Star("Star", new Vector2(-4, 6), p => { });
        s.circlingStar = Star("Circling", new Vector2(5, 9), p => { p.circle = 2f; p.phase = 1f; });
        s.layeredStar = Star("Layered", new Vector2(0, 3), p => { p.phase = 2f; p.speed = 0.7f; p.turn = 20f; });
        Star("Hopping", new Vector2(-8, 3), p => { p.phase = 4f; p.speed = 0.5f; p.amount = 0.1f; p.hop = 0.4f; });
        // Under a mirrored parent that moves now and then (the child's pose changes with it).
        s.mirror = rt.CreateObject("Mirror").transform;
        s.mirror.position = new Vector2(8, 13);
        s.mirror.localScale = new Vector2(-1.2f, 1f);
        s.mirroredStar = Star("Mirrored", new Vector2(8, 13), p => { p.phase = 5f; p.speed = 0.9f; }, s.mirror);
        // One that keeps its proportions, as the game's pulses do.
        Star("Even", new Vector2(-4, 10), p => { p.phase = 0.5f; p.speed = 1.1f; p.squash = 1f; });
        // A breath so slight that its steps go from nothing to about the change a reshape ignores.
        s.breathingStar = Star("Breathing", new Vector2(-8, 12), p => { p.speed = 1f; p.amount = 0.005f; });
        var rounded = Build.Box(rt, "Rounded", new Vector2(6, 3), new Vector2(2, 1));
        s.roundedBox = Configure(rounded.GetComponent<BoxCollider2D>()!, b => { b.edgeRadius = 0.2f; b.sharedMaterial = bouncy; });
        rounded.AddComponent<Pulse>().phase = 3f;
        s.colliders.Add(s.roundedBox);

        for (int i = 0; i < 5; i++)
        {
            var ball = Build.Ball(rt, "Ball" + i, new Vector2(-9 + 4 * i, 12 - i), 0.3f + 0.1f * i);
            var rb = ball.GetComponent<Rigidbody2D>()!;
            rb.continuousCollision = i == 0;
            rb.velocity = new Vector2(7f - 3 * i, 2f * i - 3f);
            ball.GetComponent<CircleCollider2D>()!.sharedMaterial = bouncy;
            s.balls.Add(rb);
            s.colliders.Add(ball.GetComponent<CircleCollider2D>()!);
        }
        return s;
    }

    private static T Configure<T>(T c, Action<T> set) { set(c); return c; }

    /// <summary>One frame, with the queries and changes that read or move the shapes between steps.</summary>
    private static List<string> Frame(Scene s, int frame)
    {
        var seen = new List<string>();
        var rt = s.rt;
        if (frame == 150) s.layeredStar.gameObject.layer = 3;
        if (frame % 37 == 0) s.mirror.position += new Vector2(0.05f, frame % 74 == 0 ? 0.03f : -0.03f);
        if (frame == 260) s.star.enabled = false;
        if (frame == 275) s.star.enabled = true;
        // A body placed by code next to the pulsing shapes: its new pairs are found before the step.
        if (frame % 9 == 0)
        {
            var placed = s.balls[4];
            var around = frame % 18 == 0 ? s.star : s.layeredStar;
            float a = frame * 0.37f;
            placed.transform.position = around.transform.position + 1.45f * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        rt.RunFrames(1, 0.02f);
        if (s.star.shapesBehind || s.circlingStar.shapesBehind || s.layeredStar.shapesBehind) s.framesBehind++;
        if (s.star.followsScale && s.mirroredStar.followsScale && s.breathingStar.followsScale) s.framesFollowed++;
        if (frame % 7 == 0)
        {
            var hit = rt.physics.Raycast(new Vector2(-11, 6 + (frame % 5) * 0.1f), Vector2.UnitX, 30f);
            seen.Add($"ray {hit.collider?.name} {Bits(hit.point)} {Bits(hit.normal)} {hit.distance:R}");
        }
        if (frame % 11 == 0)
        {
            var found = new List<Collider2D>();
            rt.physics.OverlapCircleAll(new Vector2(-4 + (frame % 3) * 0.5f, 6.9f), 0.25f, found);
            seen.Add("circle " + string.Join(",", found.Select(c => c.name)));
        }
        if (frame % 13 == 0)
        {
            var cast = rt.physics.CircleCast(new Vector2(5, 15), 0.3f, -Vector2.UnitY, 20f);
            seen.Add($"cast {cast.collider?.name} {Bits(cast.point)} {cast.distance:R}");
            seen.Add($"point {s.layeredStar.OverlapPoint(new Vector2(0.05f, 3.9f))}");
        }
        return seen;
    }

    private static string Bits(Vector2 v) => $"{BitConverter.SingleToInt32Bits(v.X):x8}/{BitConverter.SingleToInt32Bits(v.Y):x8}";

    /// <summary>Every body's state and every piece's fat box, bit for bit (without catching anything up).</summary>
    private static string State(Scene s)
    {
        var parts = new List<string>();
        foreach (var rb in s.balls)
        {
            var b = rb.record!.body;
            parts.Add($"{rb.name} {b.Position.X:R} {b.Position.Y:R} {b.Rotation:R} {b.LinearVelocity.X:R} {b.LinearVelocity.Y:R} {b.AngularVelocity:R} {b.Awake}");
        }
        foreach (var c in s.colliders)
        {
            parts.Add($"{c.name}: {c.fixtures.Count}");
            foreach (var f in c.fixtures)
                for (int k = 0; k < f.ProxyCount; k++)
                {
                    s.rt.physics.broadPhase.GetFatAABB(f.Proxies[k].ProxyId, out AABB fat);
                    parts.Add($"{fat.LowerBound.X:R} {fat.LowerBound.Y:R} {fat.UpperBound.X:R} {fat.UpperBound.Y:R}");
                }
        }
        return string.Join("\n", parts);
    }

    private static string ShapeMatrices(Scene s) =>
        string.Join("\n", s.colliders.Select(c => { var m = c.shapeMatrix; return $"{c.name} {Bits(new(m.M11, m.M12))} {Bits(new(m.M21, m.M22))} {Bits(new(m.M31, m.M32))}"; }));

    /// <summary>Every piece's corners, normals and skin, after bringing them up to date.</summary>
    private static string Shapes(Scene s)
    {
        var parts = new List<string>();
        foreach (var c in s.colliders)
        {
            c.CatchUpShapes();
            foreach (var f in c.fixtures)
            {
                if (f.Shape is not PolygonShape p) { parts.Add($"{f.Shape.Radius:R}"); continue; }
                parts.Add($"{p.Radius:R} " + string.Join(" ", p.Vertices.Select(v => $"{v.X:R},{v.Y:R}")) + " | " + string.Join(" ", p.Normals.Select(v => $"{v.X:R},{v.Y:R}")));
            }
        }
        return string.Join("\n", parts);
    }

    [Fact]
    public void Pulsing_colliders_whose_corners_wait_step_to_the_same_bits_as_ones_written_every_step()
    {
        var waiting = Make(wait: true);
        var written = Make(wait: false);
        var contacts = new HashSet<string>();
        for (int frame = 1; frame <= 600; frame++)
        {
            var a = Frame(waiting, frame);
            var b = Frame(written, frame);
            Assert.Equal(b, a);
            Assert.Equal(State(written), State(waiting));
            // A body without a rigidbody stands where its object does, also when a parent moved it.
            foreach (var c in waiting.colliders)
                if (c.attachedRigidbody == null && c.enabled)
                    Assert.Equal(Bits(c.transform.position), Bits(new Vector2(c.body!.body.Position.X, c.body.body.Position.Y)));
            // (Read now and then only: a shape matrix left for later is worked out when read.)
            if (frame % 10 == 5) Assert.Equal(ShapeMatrices(written), ShapeMatrices(waiting));
            if (frame % 100 == 0) Assert.Equal(Shapes(written), Shapes(waiting));
            foreach (var rb in waiting.balls)
                foreach (var c in waiting.colliders)
                    if (c.attachedRigidbody == null && rb.GetComponent<CircleCollider2D>()!.IsTouching(c)) contacts.Add(c.name);
        }
        Assert.Equal(Shapes(written), Shapes(waiting));
        // Both ways were taken: corners left waiting for many steps, and balls meeting the pulsing shapes.
        Assert.True(waiting.framesBehind > 300, $"corners waited in {waiting.framesBehind} frames");
        Assert.True(waiting.framesFollowed > 200, $"pulses followed by scale in {waiting.framesFollowed} frames");
        Assert.Equal(0, written.framesBehind);
        Assert.Contains("Star", contacts);
        Assert.Contains("Layered", contacts);
    }

    [Fact]
    public void A_waiting_collider_is_up_to_date_for_every_reader()
    {
        var rt = Runtime.CreateForTests();
        var go = rt.CreateObject("Star");
        var star = PolygonCollider2D.FromSpriteOutline(go, Build.StarSprite(64, 32f));
        rt.RunFrames(1, 0.02f);
        float top = star.bounds.max.Y;
        float below = rt.physics.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10f).point.Y;
        // Grown a little at a time, so each step stays inside the boxes the tree holds.
        for (int i = 1; i <= 5; i++)
        {
            go.transform.localScale = new Vector2(1f + 0.01f * i, 1f + 0.01f * i);
            rt.RunFrames(1, 0.02f);
        }
        Assert.True(star.shapesBehind);
        var ray = rt.physics.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10f);
        Assert.Same(star, ray.collider);
        Assert.Equal(below * 1.05f, ray.point.Y, 3);
        Assert.False(star.shapesBehind);

        go.transform.localScale = new Vector2(1.06f, 1.06f);
        rt.RunFrames(1, 0.02f);
        Assert.True(star.shapesBehind);
        Assert.True(star.OverlapPoint(new Vector2(0, below * 1.06f - 0.005f)));
        Assert.False(star.shapesBehind);

        go.transform.localScale = new Vector2(1.07f, 1.07f);
        rt.RunFrames(1, 0.02f);
        Assert.Equal(top * 1.07f, star.bounds.max.Y, 3);

        // A ball dropped on it meets the grown shape, not the one the tree was last told about.
        go.transform.localScale = new Vector2(1.08f, 1.08f);
        rt.RunFrames(1, 0.02f);
        Assert.True(star.shapesBehind);
        var ball = Build.Ball(rt, "Ball", new Vector2(0, top * 1.08f + 1.5f), 0.25f);
        var log = ball.AddComponent<ContactLog>();
        for (int i = 0; i < 60 && log.collisions.Count == 0; i++) rt.RunFrames(1, 0.02f);
        Assert.Single(log.collisions);
        Assert.Equal(top * 1.08f, log.collisions[0].point.Y, 1);
        Assert.InRange(log.collisions[0].point.Y, top * 1.08f - 0.03f, top * 1.08f + 0.03f);
    }
}
