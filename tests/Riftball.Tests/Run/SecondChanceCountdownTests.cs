/*
 * Checks the second-chance countdown, first its two pure display functions and then the running
 * button. Each scenario builds its own Panel, a small runtime holding the button, its label and
 * fill, and the panels it opens or closes. The tests start the count, advance the runtime by a
 * number of frames and read the label, the animator flags and the recorded scene loads. Sixty
 * frames make one second, so the frame counts are times.
 */
using Riftball.Engine.Animation;
using Riftball.Engine.UI;
using Riftball.Run;
using Riftball.Services;

namespace Riftball.Tests.Run;

public sealed class SecondChanceCountdownTests
{
    /// <summary>
    /// Seconds are rounded up and the fill is the part of the shown second already used: 5.25 shows
    /// 6 and fills 6 - 5.25 = 0.75. A whole second counts as used up, so exactly 5 shows 5 with a
    /// full ring, not an empty one. Below zero both results stay at those for zero.
    /// </summary>
    [Theory]
    [InlineData(6f, 6, 1f)]
    [InlineData(5.99f, 6, 0.01f)]
    [InlineData(5.25f, 6, 0.75f)]
    [InlineData(5f, 5, 1f)]
    [InlineData(0.4f, 1, 0.6f)]
    [InlineData(0f, 0, 1f)]
    [InlineData(-0.3f, 0, 1f)]
    public void Label_rounds_up_and_the_fill_runs_up_within_each_second(float timeLeft, int label, float fill)
    {
        Assert.Equal(label, ExtraLifeForVideoButton.SecondsShown(timeLeft));
        Assert.Equal(fill, ExtraLifeForVideoButton.IndicatorFill(timeLeft), 0.001f);
    }

    private sealed class Panel
    {
        public readonly Runtime runtime = Runtime.CreateForTests();
        public readonly ExtraLifeForVideoButton button;
        public readonly Text label;
        public readonly Image fill;
        public readonly Animator panel;
        public readonly GameObject replay;
        public readonly GameObject black;
        public readonly List<string> loads = new();

        /// <summary>
        /// The black and replay panels are never handed to the button, which has to find them
        /// itself, so their object names matter. The closing single frame lets the components start
        /// before a test touches them.
        /// </summary>
        public Panel(string levelToLoad)
        {
            runtime.scenes.Register("ScoreScene", r => loads.Add("ScoreScene"));
            var panelObject = runtime.CreateObject("GainExtraLife_Canvas");
            panel = panelObject.AddComponent<Animator>();
            panel.SetBool("isOpen", true);
            replay = runtime.CreateObject("ReplayPanel");
            replay.AddComponent<Animator>();
            black = runtime.CreateObject("BlackPanel");
            black.AddComponent<Animator>();
            var countdown = runtime.CreateObject("Countdown", panelObject.transform);
            button = countdown.AddComponent<ExtraLifeForVideoButton>();
            label = countdown.AddComponent<Text>();
            fill = runtime.CreateObject("Fill", countdown.transform).AddComponent<Image>();
            button.timerTextMesh = label;
            button.timerIndicatorImage = fill;
            button.panelAnimator = panel;
            button.levelToLoadOnTimerEnd = levelToLoad;
            runtime.RunFrames(1);
        }
    }

    [Fact]
    public void Counts_six_seconds_then_closes_the_panel_fades_and_loads_the_score_scene()
    {
        var p = new Panel("ScoreScene");
        p.runtime.RunFrames(10);
        Assert.Equal("", p.label.text);

        p.button.isCounting = true;
        p.runtime.RunFrames(1);
        Assert.Equal("6", p.label.text);
        // With the frame before, 15 frames or 0.25 s have passed: 5.75 s are left and a quarter of
        // the sixth second is used.
        p.runtime.RunFrames(14);
        Assert.Equal(0.25f, p.fill.fillAmount, 0.01f);
        // This makes 359 frames, one short of six seconds, so the label still rounds up to 1. The
        // two frames after it cross zero with one to spare for rounding.
        p.runtime.RunFrames(344);
        Assert.Equal("1", p.label.text);
        Assert.True(p.button.isCounting);

        p.runtime.RunFrames(2);
        Assert.Equal("0", p.label.text);
        Assert.Equal(1f, p.fill.fillAmount);
        Assert.False(p.button.isCounting);
        Assert.False(p.panel.GetBool("isOpen"));
        Assert.True(p.black.GetComponent<Animator>()!.GetBool("isOpen"));
        Assert.Empty(p.loads);

        // The load waits about a second after the count ends, while the black panel fades in.
        p.runtime.RunFrames(61);
        Assert.Equal(["ScoreScene"], p.loads);
    }

    [Fact]
    public void Stopping_keeps_the_time_left_and_starting_resumes_it()
    {
        var p = new Panel("ScoreScene");
        p.button.StartCounting();
        p.runtime.RunFrames(60);
        p.button.StopCounting();
        float left = p.button.timeLeft;
        // Ten seconds is longer than the whole countdown, so a count that kept running would have
        // ended and loaded the scene.
        p.runtime.RunFrames(600);
        Assert.Equal(left, p.button.timeLeft);
        Assert.Empty(p.loads);
        p.button.StartCounting();
        p.runtime.RunFrames(60);
        Assert.Equal(left - 1f, p.button.timeLeft, 0.02f);
    }

    [Fact]
    public void With_no_scene_to_load_the_replay_panel_opens_in_place()
    {
        var p = new Panel("");
        p.button.timeLeft = 0.5f;
        p.button.isCounting = true;
        // Half a second is used by the count; the other 1.5 s would leave time for a fade and a
        // load if one were started.
        p.runtime.RunFrames(120);
        Assert.False(p.panel.GetBool("isOpen"));
        Assert.True(p.replay.GetComponent<Animator>()!.GetBool("isOpen"));
        Assert.Empty(p.loads);
        Assert.Null(p.runtime.pendingSceneLoad);
    }
}
