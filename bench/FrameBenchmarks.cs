using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using Riftball.Engine;
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Riftball.Bench;

/// <summary>
/// A whole headless frame (starts, one physics step, updates, sequences, late updates, end of
/// frame) of 200 active balls with bodies, sprites and a steering component, against the bare
/// physics library stepping the same bodies: the ratio is the engine's overhead.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Runtime _runtime = null!;
    private World _raw = null!;

    private sealed class Steer : Component
    {
        private Rigidbody2D? _body;
        public override void Start() => _body = GetComponent<Rigidbody2D>();
        public override void FixedUpdate()
        {
            if (_body == null) return;
            float axis = runtime.input.GetAxis("Horizontal");
            if (axis != 0) _body.velocity += new System.Numerics.Vector2(axis * 0.1f, 0);
        }
        public override void Update() => transform.localRotation = 0;
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = PhysicsBenchmarks.BuildEngineScene(PhysicsBenchmarks.Balls);
        var sprite = new Sprite("ball", Canvas2D.Disc(32), 32f);
        var balls = new List<GameObject>();
        foreach (var root in _runtime.activeScene.rootObjects)
            if (root.name.StartsWith("Ball", StringComparison.Ordinal)) balls.Add(root);
        foreach (var ball in balls)
        {
            ball.tag = "Player";
            ball.AddComponent<SpriteRenderer>().sprite = sprite;
            ball.AddComponent<Steer>();
        }
        _raw = PhysicsBenchmarks.BuildRawWorld(PhysicsBenchmarks.Balls);
        for (int i = 0; i < 200; i++) { Frame(); RawAetherStep(); }
    }

    /// <summary>One frame of 0.02 s: exactly one fixed step, as in the raw baseline.</summary>
    [Benchmark]
    public void Frame()
    {
        _runtime.input.BeginFrame();
        _runtime.Frame(0.02f);
    }

    [Benchmark(Baseline = true)]
    public void RawAetherStep()
    {
        var g = _raw.Gravity;
        foreach (var body in _raw.BodyList)
            if (body.BodyType == BodyType.Dynamic) body.ApplyForce(new AVector2(g.X * 1.5f * body.Mass, g.Y * 1.5f * body.Mass));
        _raw.Step(0.02f);
    }
}
