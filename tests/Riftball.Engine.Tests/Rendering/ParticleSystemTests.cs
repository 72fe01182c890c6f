using Riftball.Engine.Rendering;

namespace Riftball.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Make(Runtime rt, Action<ParticleSystem> configure)
    {
        using (rt.BeginBuild())
        {
            var ps = rt.CreateObject("fx").AddComponent<ParticleSystem>();
            configure(ps);
            return ps;
        }
    }

    [Fact]
    public void A_burst_emits_its_count_once_and_the_particles_die_after_their_lifetime_headless()
    {
        var rt = Runtime.CreateForTests();
        var ps = Make(rt, p =>
        {
            p.loop = false;
            p.duration = 0.5f;
            p.rateOverTime = 0;
            p.startLifetimeMin = p.startLifetimeMax = 1f;
            p.bursts.Add(new ParticleBurst(0f, 30));
            p.stopAction = ParticleStopAction.Destroy;
        });
        Assert.True(ps.isPlaying);
        rt.RunFrames(1);
        Assert.Equal(30, ps.particleCount);
        rt.RunFrames(30); // 0.5 s: the burst does not fire again, nobody has died yet
        Assert.Equal(30, ps.particleCount);
        Assert.True(ps.isPlaying);
        rt.RunFrames(32); // past 1 s of life
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.gameObject.destroyed, "the stop action destroys the object once the last particle died");
    }

    [Fact]
    public void Looping_bursts_repeat_each_cycle_and_emission_follows_the_rate()
    {
        var rt = Runtime.CreateForTests();
        var ps = Make(rt, p =>
        {
            p.duration = 1f;
            p.loop = true;
            p.rateOverTime = 0;
            p.startLifetimeMin = p.startLifetimeMax = 10f;
            p.bursts.Add(new ParticleBurst(0.25f, 5, cycles: 2, repeatInterval: 0.5f));
        });
        rt.RunFrames(120); // two cycles of 1 s: 2 bursts each
        Assert.Equal(20, ps.particleCount);

        var rate = Make(rt, p => { p.rateOverTime = 30; p.startLifetimeMin = p.startLifetimeMax = 0.5f; p.duration = 5; });
        rt.RunFrames(120); // steady state: rate x lifetime
        Assert.InRange(rate.particleCount, 14, 16);
        rate.Stop();
        Assert.False(rate.isEmitting);
        rt.RunFrames(40);
        Assert.Equal(0, rate.particleCount);
        Assert.False(rate.isPlaying);
    }

    [Fact]
    public void Emit_works_when_stopped_and_the_store_is_capped()
    {
        var rt = Runtime.CreateForTests();
        var ps = Make(rt, p => { p.playOnAwake = false; p.maxParticles = 8; p.startLifetimeMin = p.startLifetimeMax = 0.1f; });
        Assert.False(ps.isPlaying);
        ps.Emit(20);
        Assert.Equal(8, ps.particleCount);
        rt.RunFrames(10);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.gameObject.destroyed);
    }

    [Fact]
    public void Start_colours_come_from_the_gradient()
    {
        var rt = Runtime.CreateForTests();
        var ps = Make(rt, p =>
        {
            p.playOnAwake = false;
            p.startColorGradient = new Gradient(new Color(1, 0, 0), new Color(0, 0, 1));
            p.startColorMode = ParticleStartColorMode.RandomInGradient;
        });
        ps.Emit(50);
        var colours = ps.SnapshotColors();
        Assert.Equal(50, colours.Length);
        Assert.All(colours, c => Assert.Equal(1f, c.r + c.b, 3));
        Assert.Contains(colours, c => c.r > 0.7f);
        Assert.Contains(colours, c => c.b > 0.7f);
    }
}
