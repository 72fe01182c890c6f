/*
 * Guards against garbage made in every frame by running effects. The test builds one scene with
 * particles, a trail and a line, lets it run until its storage has grown, then measures what this
 * thread allocates over 120 more frames. The result has to be exactly zero.
 */
using Riftball.Engine.Rendering;

namespace Riftball.Engine.Tests.Rendering;

public class SteadyStateAllocationTests
{
    [Fact]
    public void Particles_trails_and_lines_allocate_nothing_per_frame_once_running()
    {
        var rt = Runtime.CreateForTests();
        using (rt.BeginBuild())
        {
            var fx = rt.CreateObject("fx").AddComponent<ParticleSystem>();
            fx.rateOverTime = 200;
            fx.maxParticles = 300;
            fx.duration = 0.5f;
            fx.bursts.Add(new ParticleBurst(0.1f, 20, 30, cycles: 3, repeatInterval: 0.1f));
            fx.startColorGradient = new Gradient(Color.red, Color.blue);
            fx.startColorMode = ParticleStartColorMode.RandomInGradient;
            fx.gravityModifier = 1;
            var mover = rt.CreateObject("ball");
            mover.AddComponent<TrailRenderer>().minVertexDistance = 0.01f;
            var line = rt.CreateObject("line").AddComponent<LineRenderer>();
            line.points.AddRange(new[] { Vector2.Zero, Vector2.One, new Vector2(2, 0) });
        }
        var ball = rt.FindByName("ball")!.transform;
        void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // A circle of radius 3 in steps of 0.1 radians moves the ball about 0.3 a frame,
                // well over minVertexDistance, so the trail keeps taking new points.
                ball.position = new Vector2(MathF.Cos(i * 0.1f), MathF.Sin(i * 0.1f)) * 3;
                rt.Frame(1f / 60f);
            }
        }
        Step(120); // storage reaches its steady size
        // Library code still on the JIT's early tiers may allocate where its later tiers do not (a
        // busy machine delays the move); an allocation of ours shows in every round.
        long allocated = 0;
        // One clean round is enough and ends the loop; only three rounds that all allocate fail.
        for (int round = 0; round < 3 && (round == 0 || allocated != 0); round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step(120);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // A scene with nothing alive would allocate nothing either, so the effects must still be
        // running.
        Assert.True(rt.FindFirst<ParticleSystem>()!.particleCount > 0);
        Assert.True(rt.FindFirst<TrailRenderer>()!.pointCount > 0);
        Assert.Equal(0, allocated);
    }
}
