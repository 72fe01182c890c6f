/*
 * Checks size pulses and moving platforms, which swing back and forth along a triangle wave,
 * together with the wave and lerp functions in MotionMath. Component tests step a fresh LevelWorld
 * by fixed frames and compare the scale or position with values worked out independently of the
 * component. The math test needs no world and compares results bit for bit with plain formulas.
 * Tests of random offsets loop over seeds, one world for each, so their outcome is repeatable.
 */
using Riftball.LevelObjects;

namespace Riftball.Tests.LevelObjects;

public class PulseAndPlatformTests
{
    [Theory]
    // start scale, seconds, expected scale: one full swell and shrink every 4 s at speed 0.5
    [InlineData(1f, 1f, 1.1f)]
    [InlineData(1f, 2f, 1.2f)]
    [InlineData(1f, 3f, 1.1f)]
    [InlineData(1f, 4f, 1.0f)]
    [InlineData(1f, 5f, 1.1f)]
    // largerScale is absolute: a start of 2 swings down to 1.2, not up to 2.4
    [InlineData(2f, 1f, 1.6f)]
    [InlineData(2f, 2f, 1.2f)]
    // already at the larger scale: it never changes
    [InlineData(1.2f, 1f, 1.2f)]
    public void SizePingPong_swings_between_the_start_size_and_the_absolute_larger_scale(float start, float seconds, float expected)
    {
        var world = new LevelWorld();
        var pulse = world.Make<SizePingPong>();
        // Set before the first frame, because the pulse takes its small size from the scale it
        // finds when it starts.
        pulse.transform.localScale = new Vector2(start);

        // Rounded before the cast, since a quotient just under a whole number would otherwise lose
        // a frame.
        world.runtime.RunFrames((int)MathF.Round(seconds / 0.05f), 0.05f);

        // After 1 s at speed 0.5 the wave stands at 0.5. From 1 that gives 1 + 0.2 * 0.5 = 1.1,
        // and from 2 it gives 2 - 0.8 * 0.5 = 1.6.
        Assert.Equal(expected, pulse.transform.localScale.X, 3);
        Assert.Equal(expected, pulse.transform.localScale.Y, 3);
    }

    /// <summary>
    /// Results are compared as bits, not with a tolerance, so a faster way of computing them may
    /// not differ even in the last digit or in the sign of a zero. Comparing bits also lets NaN
    /// match NaN, which == would not.
    /// </summary>
    [Fact]
    public void The_triangle_wave_and_the_lerp_give_the_library_formulas_answers_to_the_bit()
    {
        // Pulses run for a whole run: phases from tiny to large, negative, on and next to whole
        // periods, and lengths whose period is and is not a power of two.
        var random = new Random(5);
        var values = new List<float> { 0f, -0f, 1f, 2f, -2f, 4f, 6f, 1e-30f, -1e-30f, float.Epsilon, 8_388_607.5f, 16_777_215f, 3e7f, -3e7f };
        // The nearest floats on both sides of large whole numbers, where a remainder taken by a
        // shortcut is most easily off by a period.
        foreach (float v in new[] { 2f, 2048f, 4096f, 1e6f }) { values.Add(BitDecrement(v)); values.Add(BitIncrement(v)); values.Add(-BitIncrement(v)); }
        // The exponent runs from -3 to 6 and the factor from -0.3 to 0.7, so roughly three in ten
        // values are negative and sizes reach hundreds of thousands.
        for (int i = 0; i < 20000; i++) values.Add(((float)random.NextDouble() - 0.3f) * MathF.Pow(10f, random.Next(-3, 7)));
        // The periods are twice these: 2, 1, 0.5 and 16 are powers of two, while 1.2, 6 and 3 are
        // not.
        foreach (float length in new[] { 1f, 0.5f, 0.25f, 8f, 0.6f, 3f, 1.5f })
            foreach (float v in values)
            {
                float expected = Plain(v, length), actual = MotionMath.PingPong(v, length);
                Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual),
                    $"PingPong({v:R}, {length}) = {actual:R}, the plain remainder gives {expected:R}");
            }

        // The lerp's clamp, written out, against the library's.
        foreach (float t in values.Take(2000).Concat(new[] { -0f, 0f, 1f, -1f, 2f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e-40f, -1e-40f }))
            foreach (var (a, b) in new[] { (1f, 1.2f), (1.2f, 1f), (-0f, 0f), (0f, -0f), (-0f, -0f), (-3f, 5f), (2f, 2f) })
            {
                // Math.Clamp passes NaN through, so Lerp has to return NaN for it too; infinities
                // end up at 0 or 1.
                float expected = a + (b - a) * Math.Clamp(t, 0f, 1f), actual = MotionMath.Lerp(a, b, t);
                Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual),
                    $"Lerp({a}, {b}, {t:R}) = {actual:R}, with the library's clamp {expected:R}");
            }

        static float Plain(float value, float length)
        {
            float period = 2f * length;
            float m = value % period;
            // The remainder takes the sign of the value, so a negative one is moved up by a
            // period. For -0.5 and length 1: -0.5 becomes 1.5, and 1 - |1.5 - 1| is 0.5.
            if (m < 0f) m += period;
            return length - MathF.Abs(m - length);
        }
        static float BitIncrement(float x) => MathF.BitIncrement(x);
        static float BitDecrement(float x) => MathF.BitDecrement(x);
    }

    [Fact]
    public void SizePingPong_takes_both_axes_from_the_horizontal_start_scale()
    {
        var world = new LevelWorld();
        // Speed 0 holds the wave at its start, so the scale after one frame is the small size
        // itself.
        var pulse = world.Make<SizePingPong>(p => p.speed = 0f);
        pulse.transform.localScale = new Vector2(1f, 3f);

        world.runtime.RunFrames(1);

        // A tall object becomes round: the small size is the horizontal scale on every axis.
        Assert.Equal(new Vector2(1f, 1f), pulse.transform.localScale);
        Assert.Equal(new Vector3(1f), pulse.smallScale);
        Assert.Equal(new Vector3(1.2f), pulse.largeScale);
    }

    [Fact]
    public void SizePingPong_random_offset_starts_each_object_somewhere_in_its_cycle()
    {
        var offsets = new List<float>();
        for (int seed = 1; seed <= 40; seed++)
        {
            var world = new LevelWorld(seed);
            // With speed 0 the scale depends on the offset alone, not on the time that has passed.
            var pulse = world.Make<SizePingPong>(p => { p.randomizeStartOffset = true; p.speed = 0f; });
            world.runtime.RunFrames(1);
            Assert.InRange(pulse.startOffset, 0f, 1f);
            Assert.InRange(pulse.transform.localScale.X, 1f, 1.2f);
            offsets.Add(pulse.startOffset);
        }
        // Allows a few equal draws among the 40 seeds, but fails if the offset is constant or
        // takes only a few values.
        Assert.True(offsets.Distinct().Count() > 30);
    }

    /// <summary>
    /// Triangle wave in double precision, as a reference for the platform. It holds for v of zero
    /// or more, which the game clock gives: for v = 34 and length 30 the result is 30 - |34 - 30| =
    /// 26. A negative v would come out negative.
    /// </summary>
    private static float PingPong(double v, float length)
    {
        double m = v % (2 * length);
        return (float)(length - Math.Abs(m - length));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MovingPlatform_follows_the_game_clock_up_to_its_distance_and_back(bool vertical)
    {
        var world = new LevelWorld();
        var platform = world.Make<MovingPlatform>(p => { p.movingVertically = vertical; p.randomizeStartOffset = false; }, position: new Vector2(2, 3));
        float top = 0, seenAtTop = 0;
        // 1200 frames of 0.02 s are 24 s, enough for the whole 15 s cycle and a second climb to
        // the top.
        for (int frame = 0; frame < 1200; frame++)
        {
            world.runtime.RunFrames(1, 0.02f);
            // Speed 4 and distance 30 are the component's defaults, as the test sets neither;
            // changing those defaults means changing these numbers.
            float p = PingPong(world.runtime.time.time * 4.0, 30f);
            var expected = vertical ? new Vector2(2, 3 + p) : new Vector2(2 + p, 3);
            Assert.Equal(expected.X, platform.transform.position.X, 2);
            Assert.Equal(expected.Y, platform.transform.position.Y, 2);
            float travelled = vertical ? platform.transform.position.Y - 3 : platform.transform.position.X - 2;
            Assert.InRange(travelled, -0.001f, 30.001f);
            // Strictly greater, so an equally high second peak at 22.5 s does not replace the time
            // of the first.
            if (travelled > top) { top = travelled; seenAtTop = (float)world.runtime.time.time; }
        }
        // 30 units at 4 per second: the top at 7.5 s, a whole cycle every 15 s.
        Assert.Equal(30f, top, 1);
        Assert.Equal(7.5f, seenAtTop, 1);
    }

    [Fact]
    public void MovingPlatforms_without_a_random_offset_move_in_step_whenever_they_were_made()
    {
        var world = new LevelWorld();
        var first = world.Make<MovingPlatform>(p => p.randomizeStartOffset = false);
        world.runtime.RunFrames(37);
        var second = world.Make<MovingPlatform>(p => p.randomizeStartOffset = false);
        world.runtime.RunFrames(5);

        // The second platform is 37 frames younger, so exact equality holds only if the position
        // comes from the shared clock and not from each platform's own age.
        Assert.Equal(first.transform.position, second.transform.position);
    }

    [Fact]
    public void MovingPlatform_random_offset_lies_within_one_whole_cycle()
    {
        for (int seed = 1; seed <= 50; seed++)
        {
            var world = new LevelWorld(seed);
            var platform = world.Make<MovingPlatform>(p => p.distance = 6f);
            world.runtime.RunFrames(1);
            // A cycle is the way there and back, so distance 6 allows offsets up to 12.
            Assert.InRange(platform.startOffset, 0f, 12f);
            // The offset shifts the phase only; the position the platform swings from stays where
            // it was placed.
            Assert.Equal(new Vector3(0, 0, 0), platform.initialPosition);
        }
    }

    [Fact]
    public void MovingPlatform_with_no_distance_stays_put_instead_of_vanishing()
    {
        var world = new LevelWorld();
        // A distance of 0 makes the period 0, and a float remainder by 0 is NaN, which would ruin
        // the position. The platform must stay where it is and say so in the log.
        var platform = world.Make<MovingPlatform>(p => { p.distance = 0f; p.randomizeStartOffset = false; }, position: new Vector2(1, 1));

        world.runtime.RunFrames(30);

        Assert.Equal(new Vector2(1, 1), platform.transform.position);
        Assert.Contains(world.runtime.log.Captured, line => line.Contains("distance 0"));
    }
}
