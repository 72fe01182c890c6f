using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using Riftball.Engine;
using Riftball.Engine.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Riftball.Bench;

/// <summary>
/// 200 bouncing balls in a wide closed box (one layer deep when they settle), stepped through the engine (transform sync, gravity scale,
/// event dispatch) and as the same bodies in a bare Aether world, so the engine's overhead shows
/// as a ratio. The balls bounce without loss and are kept awake, so the step does real work.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    public const int Balls = 200;
    private const float Step = 0.02f;

    private Runtime _runtime = null!;
    private World _raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BuildEngineScene(Balls);
        _raw = BuildRawWorld(Balls);
        // Steady state: contacts made, lists grown.
        for (int i = 0; i < 200; i++) { EngineFixedStep(); RawAetherStep(); }
    }

    internal static Runtime BuildEngineScene(int balls)
    {
        var rt = Runtime.CreateForTests();
        var bouncy = new PhysicsMaterial2D("bouncy", 0f, 1f);
        void Wall(Vector2 at, Vector2 size)
        {
            var go = rt.CreateObject("Wall");
            go.transform.position = at;
            var box = go.AddComponent<BoxCollider2D>();
            box.size = size;
            box.sharedMaterial = bouncy;
        }
        Wall(new Vector2(0, -15.5f), new Vector2(82, 1));
        Wall(new Vector2(0, 15.5f), new Vector2(82, 1));
        Wall(new Vector2(-40.5f, 0), new Vector2(1, 32));
        Wall(new Vector2(40.5f, 0), new Vector2(1, 32));
        for (int i = 0; i < balls; i++)
        {
            using (rt.BeginBuild())
            {
                var go = rt.CreateObject("Ball " + i);
                go.transform.position = BallStart(i);
                var rb = go.AddComponent<Rigidbody2D>();
                rb.gravityScale = 1.5f; // exercises the per-body gravity force
                rb.angularDrag = 0f;
                rb.neverSleep = true;     // a pile that sleeps costs nothing and measures nothing
                rb.velocity = BallVelocity(i);
                var circle = go.AddComponent<CircleCollider2D>();
                circle.radius = 0.3f;
                circle.sharedMaterial = bouncy;
            }
        }
        rt.physics.SyncTransforms();
        return rt;
    }

    internal static World BuildRawWorld(int balls)
    {
        var world = new World(new AVector2(0, -9.81f));
        void Wall(AVector2 at, float w, float h)
        {
            var body = world.CreateBody(at, 0, BodyType.Static);
            var f = body.CreateRectangle(w, h, 1f, AVector2.Zero);
            f.Restitution = 1f;
            f.Friction = 0f;
        }
        Wall(new AVector2(0, -15.5f), 82, 1);
        Wall(new AVector2(0, 15.5f), 82, 1);
        Wall(new AVector2(-40.5f, 0), 1, 32);
        Wall(new AVector2(40.5f, 0), 1, 32);
        for (int i = 0; i < balls; i++)
        {
            var p = BallStart(i);
            var body = world.CreateBody(new AVector2(p.X, p.Y), 0, BodyType.Dynamic);
            var f = body.CreateCircle(0.3f, 1f);
            f.Restitution = 1f;
            f.Friction = 0f;
            // As the engine sets a rigidbody's mass: the inertia scales with it.
            float m0 = body.Mass, i0 = body.Inertia;
            body.Mass = 1f;
            body.Inertia = i0 / m0;
            body.AngularDamping = 0f;
            body.IgnoreGravity = true;
            body.SleepingAllowed = false;
            var v = BallVelocity(i);
            body.LinearVelocity = new AVector2(v.X, v.Y);
        }
        return world;
    }

    private static Vector2 BallVelocity(int i) => new(((i * 7) % 11 - 5) * 1.3f, ((i * 5) % 13 - 6) * 1.1f);

    private static Vector2 BallStart(int i) => new(-38f + (i % 40) * 1.9f, -12f + (i / 40) * 2.5f + (i % 3) * 0.2f);

    /// <summary>One fixed step as the runtime runs it: sync, gravity scale, world step, pose write-back, events.</summary>
    [Benchmark]
    public void EngineFixedStep()
    {
        _runtime.physics.Step(Step);
        _runtime.physics.DispatchEvents();
    }

    /// <summary>The same bodies in a bare library world, with the same per-body gravity force.</summary>
    [Benchmark(Baseline = true)]
    public void RawAetherStep()
    {
        var g = _raw.Gravity;
        foreach (var body in _raw.BodyList)
            if (body.BodyType == BodyType.Dynamic) body.ApplyForce(new AVector2(g.X * 1.5f * body.Mass, g.Y * 1.5f * body.Mass));
        _raw.Step(Step);
    }
}
