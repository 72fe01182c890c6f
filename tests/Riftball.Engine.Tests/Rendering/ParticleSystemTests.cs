/*
 * Runs particle systems without a window and checks how many particles live after a known number
 * of frames, at 60 frames a second. Make builds a configured system, RunFrames or Emit moves it
 * on, and particleCount or SnapshotColors shows the outcome. Other tests cover what lies beneath:
 * effects draw their random numbers apart from the game's, EffectRandom keeps to its ranges, and a
 * destroyed system's storage goes to the next one.
 */
using Riftball.Engine.Rendering;

namespace Riftball.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The settings are made inside the build scope, before the system decides whether to play: a
    /// playOnAwake of false set in configure still holds it back. The scope has closed by the time
    /// the caller gets the system.
    /// </summary>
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
            // Equal bounds take the chance out of the lifetime, so all particles of the burst die
            // together.
            p.startLifetimeMin = p.startLifetimeMax = 1f;
            p.bursts.Add(new ParticleBurst(0f, 30));
            p.stopAction = ParticleStopAction.Destroy;
        });
        Assert.True(ps.isPlaying);
        rt.RunFrames(1);
        Assert.Equal(30, ps.particleCount);
        rt.RunFrames(30); // 0.5 s: the burst does not fire again, nobody has died yet
        Assert.Equal(30, ps.particleCount);
        // The 0.5 s of emission are over, but the system counts as playing while particles live.
        Assert.True(ps.isPlaying);
        // 1 + 30 + 32 = 63 frames are 1.05 s, just past the lifetime of 1 s.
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
            // Fires at 0.25 s and 0.75 s of each cycle. Two cycles of two bursts of 5 make 20, and
            // with 10 s to live none has died when they are counted.
            p.bursts.Add(new ParticleBurst(0.25f, 5, cycles: 2, repeatInterval: 0.5f));
        });
        rt.RunFrames(120); // two cycles of 1 s: 2 bursts each
        Assert.Equal(20, ps.particleCount);

        var rate = Make(rt, p => { p.rateOverTime = 30; p.startLifetimeMin = p.startLifetimeMax = 0.5f; p.duration = 5; });
        rt.RunFrames(120); // steady state: rate x lifetime
        // 30 a second x 0.5 s = 15, give or take one for where the frame boundaries fall.
        Assert.InRange(rate.particleCount, 14, 16);
        // Stop ends the emission only; the living particles play out. 40 frames are 0.67 s, longer
        // than the 0.5 s they live.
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
        // Of the 20 asked for, the 12 above maxParticles are dropped; the store does not grow.
        ps.Emit(20);
        Assert.Equal(8, ps.particleCount);
        // 10 frames are 0.17 s against a lifetime of 0.1 s: particles age and die although the
        // system was never played.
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
        // Any blend of pure red and pure blue has red and blue adding up to 1, so a colour from
        // off the gradient would show.
        Assert.All(colours, c => Assert.Equal(1f, c.r + c.b, 3));
        Assert.Contains(colours, c => c.r > 0.7f);
        Assert.Contains(colours, c => c.b > 0.7f);
    }

    [Fact]
    public void Effects_leave_the_game_numbers_alone_and_a_host_that_never_draws_skips_only_what_nobody_notices()
    {
        // The same little scene on a drawing runtime and on one that never draws: a looping glow
        // nobody can notice, then (after a few frames) a burst whose end removes its object.
        (Runtime rt, ParticleSystem glow, List<int> bursts) Play(bool neverDrawn)
        {
            var rt = Runtime.CreateForTests(seed: 5);
            rt.neverDrawn = neverDrawn;
            var glow = Make(rt, p => { p.rateOverTime = 40; p.startLifetimeMin = 0.2f; p.startLifetimeMax = 1.5f; });
            var endFrames = new List<int>();
            for (int round = 0; round < 3; round++)
            {
                rt.RunFrames(7);
                var burst = Make(rt, p =>
                {
                    p.loop = false; p.duration = 0.3f; p.rateOverTime = 0;
                    p.startLifetimeMin = 0.2f; p.startLifetimeMax = 1.2f;
                    p.bursts.Add(new ParticleBurst(0f, 4, 9));
                    p.stopAction = ParticleStopAction.Destroy;
                });
                int frames = 0;
                // The limit turns a burst that never ends into a count of 200, which fails the
                // range check below instead of hanging the test.
                while (!burst.gameObject.destroyed && frames < 200) { rt.RunFrames(1); frames++; }
                endFrames.Add(frames);
            }
            return (rt, glow, endFrames);
        }

        var drawn = Play(neverDrawn: false);
        var unseen = Play(neverDrawn: true);

        Assert.True(drawn.glow.particleCount > 0);
        Assert.Equal(0, unseen.glow.particleCount);
        // The shortest lifetime, 0.2 s, is 12 frames, so an end before frame 13 would be too
        // early.
        Assert.All(drawn.bursts, f => Assert.InRange(f, 13, 199));
        // The lifetimes are random, so equal frame counts show that leaving out the glow does not
        // shift the numbers the bursts draw.
        Assert.Equal(drawn.bursts, unseen.bursts);
        // Neither runtime's game numbers were touched: both still give a fresh source's next number.
        float fresh = new GameRandom(5).Range(0f, 1f);
        Assert.Equal(fresh, drawn.rt.random.Range(0f, 1f));
        Assert.Equal(fresh, unseen.rt.random.Range(0f, 1f));
    }

    /// <summary>
    /// The cases are a range of one value, one across zero, the whole span of int, and an empty
    /// one, for which Range gives back min.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 4)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(7, 7)]
    public void Effect_numbers_stay_in_their_ranges(int min, int maxExclusive)
    {
        var r = new EffectRandom(123);
        bool sawLow = false, sawHigh = false;
        for (int i = 0; i < 4000; i++)
        {
            int n = r.Range(min, maxExclusive);
            if (maxExclusive <= min) { Assert.Equal(min, n); continue; }
            Assert.InRange(n, min, maxExclusive - 1);
            // Low and high mean the outer quarter at each end, rounded up: for -3 to 4 that is (7
            // + 3) / 4 = 2 values, -3 and -2 or 2 and 3. The sums are done in long because the
            // span of the widest case overflows an int.
            sawLow |= (long)n - min < ((long)maxExclusive - min + 3) / 4;
            sawHigh |= (long)maxExclusive - n <= ((long)maxExclusive - min + 3) / 4;
            float f = r.Range(-2.5f, 0.5f);
            Assert.InRange(f, -2.5f, 0.5f);
        }
        if (maxExclusive > min) Assert.True(sawLow && sawHigh, "draws cover the whole range");
    }
    [Fact]
    public void A_system_made_after_one_is_destroyed_takes_its_storage_and_shows_only_its_own_particles()
    {
        var rt = Runtime.CreateForTests();
        // Storage of other sizes given back before (the game's small bursts) does not crowd it out.
        for (int other = 0; other < 12; other++)
            rt.Destroy(Make(rt, p => { p.playOnAwake = false; p.maxParticles = 40 + other; p.Emit(1); }).gameObject);
        rt.RunFrames(1);
        long madeFresh = 0, madeAfterDestroy = 0;
        // Each round's first system has a size no buffer kept has; the last round counts (the code is warm by then).
        for (int round = 0; round < 3; round++)
        {
            void Configure(ParticleSystem p)
            {
                p.playOnAwake = false;
                // 500, 501, then 502: the round's first system finds no storage of its size, while
                // the second asks for the same size and does.
                p.maxParticles = 500 + round;
                p.startColor = new Color(1, 0, 0);
                p.startLifetimeMin = p.startLifetimeMax = 10f;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            var old = Make(rt, Configure);
            old.Emit(50);
            madeFresh = GC.GetAllocatedBytesForCurrentThread() - before;
            rt.Destroy(old.gameObject);
            // A frame has to pass after Destroy before the next system is made, so that the
            // storage has been given back.
            rt.RunFrames(1);

            before = GC.GetAllocatedBytesForCurrentThread();
            // Blue replaces the red of Configure, so a particle left in the storage by the old
            // system would give itself away.
            var next = Make(rt, p => { Configure(p); p.startColor = new Color(0, 0, 1); });
            next.Emit(3);
            // Read before SnapshotColors, whose array would otherwise be counted too.
            madeAfterDestroy = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(3, next.particleCount);
            Assert.All(next.SnapshotColors(), c => Assert.Equal(new Color(0, 0, 1), c));
        }
        // 500 particles of storage are some 26 KB: the second system did not make its own.
        Assert.True(madeFresh > 20_000, $"a system with no storage to take made {madeFresh} bytes");
        Assert.True(madeAfterDestroy < madeFresh / 4, $"{madeAfterDestroy} bytes for a system that could take storage, {madeFresh} without");
    }
}
