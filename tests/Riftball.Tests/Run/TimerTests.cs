/*
 * Checks the run timer: its label format, the countdown with its colour, the refill and the end at
 * zero. The Countdown helper builds a runtime with only a timer and its label, and the tests
 * change the time left, start a count or a refill, and advance frames. Both movements follow game
 * time, so a time scale of 0 freezes them.
 */
using Riftball.Engine.UI;
using Riftball.Run;
using Timer = Riftball.Run.Timer;

namespace Riftball.Tests.Run;

public sealed class TimerTests
{
    /// <summary>
    /// The number of decimals is chosen from the exact value before rounding: 2.999 is below three
    /// and gets two decimals, which then round to 3.00.
    /// </summary>
    [Theory]
    [InlineData(7f, "7.0")]
    [InlineData(6.54f, "6.5")]
    [InlineData(3f, "3.0")]
    [InlineData(2.999f, "3.00")]
    [InlineData(2.47f, "2.47")]
    [InlineData(0f, "0.00")]
    public void Label_shows_one_decimal_from_three_seconds_up_and_two_below(float seconds, string expected) =>
        Assert.Equal(expected, Timer.FormatTime(seconds));

    /// <summary>
    /// The length has to be set before the first frame, because the timer takes its full length
    /// from the time left when it starts. Setting currentTimer later changes only what is left, and
    /// the tests below rely on that.
    /// </summary>
    private static (Runtime runtime, Timer timer, Text label) Countdown(float length = 7f)
    {
        var runtime = Runtime.CreateForTests();
        var go = runtime.CreateObject("Timer");
        var label = go.AddComponent<Text>();
        var timer = go.AddComponent<Timer>();
        timer.currentTimer = length;
        timer.highColor = new Color(0f, 1f, 0f);
        timer.lowColor = new Color(1f, 0f, 0f);
        runtime.RunFrames(1);
        return (runtime, timer, label);
    }

    [Fact]
    public void Counts_down_in_game_time_with_the_colour_sliding_to_the_low_colour()
    {
        var (runtime, timer, label) = Countdown();
        Assert.Equal(7f, timer.initialTimer);
        Assert.Equal("7.0", label.text);
        Assert.Equal(new Color(0f, 1f, 0f), label.color);

        timer.ContinueCounting();
        // 210 frames are 3.5 s, half of 7, so the colour stands midway between green and red.
        runtime.RunFrames(210);
        Assert.Equal(3.5f, timer.currentTimer, 0.02f);
        Assert.Equal("3.5", label.text);
        Assert.Equal(0.5f, label.color.r, 0.01f);
        Assert.Equal(0.5f, label.color.g, 0.01f);

        runtime.RunFrames(60);
        Assert.Equal("2.50", label.text);

        runtime.time.timeScale = 0f;
        runtime.RunFrames(120);
        Assert.Equal("2.50", label.text);
    }

    /// <summary>
    /// The refill takes the same time from any level, so its speed depends on the gap: 6.5 s of
    /// time are regained as slowly as 0.1 s. The allowed 0.80 to 0.85 s is 48 to 51 frames.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(6.9f)]
    public void A_refill_takes_about_0_83_s_whatever_was_left(float left)
    {
        var (runtime, timer, label) = Countdown();
        timer.currentTimer = left;
        runtime.RunFrames(1);
        double start = runtime.time.time;
        timer.ResetTimer();
        bool full = runtime.RunUntil(() => timer.currentTimer >= timer.initialTimer, maxFrames: 200);
        double took = runtime.time.time - start;

        Assert.True(full);
        Assert.Equal(7f, timer.currentTimer);
        Assert.InRange(took, 0.80, 0.85);
        // The label is read one frame later, so that it has been redrawn with the full time.
        runtime.RunFrames(1);
        Assert.Equal("7.0", label.text);
    }

    [Fact]
    public void A_refill_stands_still_while_paused()
    {
        var (runtime, timer, _) = Countdown();
        timer.currentTimer = 1f;
        timer.ResetTimer();
        runtime.RunFrames(10);
        float reached = timer.currentTimer;
        runtime.time.timeScale = 0f;
        runtime.RunFrames(100);
        Assert.Equal(reached, timer.currentTimer);
        // Shows that the pause caught the refill on its way. If it had already been full, standing
        // still would prove nothing.
        Assert.True(reached < 7f);
    }

    [Fact]
    public void A_frame_longer_than_the_time_left_ends_at_zero_on_that_frame()
    {
        var (runtime, timer, label) = Countdown();
        timer.currentTimer = 0.01f;
        timer.ContinueCounting();
        // The frame takes 0.05 s with only 0.01 s left. The time must stop at 0 and not at -0.04,
        // and the label and colour must follow on the same frame.
        runtime.Frame(0.05f);
        Assert.Equal(0f, timer.currentTimer);
        Assert.False(timer.isCounting);
        Assert.Equal("0.00", label.text);
        Assert.Equal(new Color(1f, 0f, 0f), label.color);
    }
}
