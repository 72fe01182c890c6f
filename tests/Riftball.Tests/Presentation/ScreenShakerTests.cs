/*
 * Checks how long a screen shake lasts, how far it moves its object and how its random offsets are
 * spread. Shaker builds an object with the component and ShakingFrames steps it in hundredths of a
 * second, so durations can be read as frame counts.
 */
using Riftball.Presentation;

namespace Riftball.Tests.Presentation;

public class ScreenShakerTests
{
    private static (Runtime rt, ScreenShaker shaker) Shaker(float shakeTime, float decreaseFactor, Vector2 start)
    {
        var rt = Runtime.CreateForTests(3);
        var go = rt.CreateObject("Camera");
        go.transform.position = start;
        var s = go.AddComponent<ScreenShaker>();
        s.shakeTime = shakeTime;
        s.decreaseFactor = decreaseFactor;
        return (rt, s);
    }

    /// <summary>Frames of 1/100 s in which the object is away from the origin.</summary>
    private static int ShakingFrames(Runtime rt, ScreenShaker s, int frames)
    {
        int moved = 0;
        for (int i = 0; i < frames; i++)
        {
            rt.Frame(0.01f);
            if (s.transform.position != Vector2.Zero) moved++;
            // The small allowance covers float rounding in an offset that lies right at the rim.
            Assert.True(s.transform.position.Length() <= s.shakeAmount + 1e-5f);
        }
        return moved;
    }

    [Fact]
    public void A_shake_of_half_a_second_running_down_twice_as_fast_lasts_a_quarter_second_then_snaps_home()
    {
        var (rt, s) = Shaker(0.5f, 2f, new Vector2(3, 4));
        int moved = ShakingFrames(rt, s, 60);
        // 0.5 s running down at twice the speed is 0.25 s, or 25 frames of 0.01 s; one frame
        // either way allows for float rounding.
        Assert.InRange(moved, 24, 26);
        // Home is the origin, not the (3, 4) where the object stood before the shake.
        Assert.Equal(Vector2.Zero, s.transform.position);
        Assert.Equal(0f, s.shakeTime);
    }

    [Fact]
    public void Shakes_add_up_and_take_the_latest_amount()
    {
        var (rt, s) = Shaker(0f, 1f, Vector2.Zero);
        rt.RunFrames(1);
        s.ShakeScreen(0.3f, 0.2f);
        s.ShakeScreen(0.3f, 0.2f);
        Assert.Equal(0.6f, s.shakeTime, 5);
        Assert.Equal(0.2f, s.shakeAmount);
        int moved = ShakingFrames(rt, s, 100);
        // The two shakes of 0.3 s add up to 0.6 s, which is 60 frames at a decrease factor of 1.
        Assert.InRange(moved, 59, 61);
    }

    [Fact]
    public void The_offsets_fill_the_disc_seen_through_a_ball()
    {
        var random = new GameRandom(11);
        int inner = 0, n = 4000;
        for (int i = 0; i < n; i++)
        {
            var p = ScreenShaker.InsideUnitSphereXY(random);
            Assert.True(p.Length() <= 1f);
            // Points spread evenly over a flat disc would give only 25 % here, which the range
            // below rejects.
            if (p.Length() < 0.5f) inner++;
        }
        // A ball seen from the front puts 1 - (1 - 0.25)^1.5 = 35 % of its points within half the radius.
        Assert.InRange(inner / (float)n, 0.32f, 0.38f);
    }
}
