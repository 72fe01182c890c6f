/*
 * Checks that a time bonus found in the scene is added to the timer's length in the endless run
 * and ignored in challenge mode. The scene holds a GameManager that sets the mode, a bonus source
 * and the timer, and one frame lets them start before the result is read.
 */
using Riftball.Engine.UI;
using Riftball.Progression;
using Riftball.Run;

namespace Riftball.Tests.Run;

public sealed class TimerBonusTests
{
    private sealed class TwoSecondsMore : Component, ITimeBonusSource
    {
        public float bonusTime => 2f;
    }

    /// <summary>
    /// The timer's own length is 7 s: 7 + 2 = 9 in the endless run, and plain 7 in a challenge. The
    /// full length and the time left must agree.
    /// </summary>
    [Theory]
    [InlineData(false, 9f)]
    [InlineData(true, 7f)]
    public void The_time_bonus_lengthens_every_dimension_of_the_endless_run_only(bool challenge, float expected)
    {
        var runtime = Runtime.CreateForTests();
        runtime.scenes.Register("Run", r =>
        {
            r.CreateObject("GameManager").AddComponent<GameManager>().isChallengeMode = challenge;
            r.CreateObject("Abilities").AddComponent<TwoSecondsMore>();
            var label = r.CreateObject("Timer");
            label.AddComponent<Text>();
            label.AddComponent<Riftball.Run.Timer>();
        });
        runtime.LoadSceneImmediately("Run");
        runtime.RunFrames(1);
        var timer = runtime.FindFirst<Riftball.Run.Timer>()!;
        Assert.Equal(expected, timer.initialTimer);
        Assert.Equal(expected, timer.currentTimer);
    }
}
