using Riftball.Challenge;
using Riftball.Engine.Physics;
using Riftball.Run;
using Riftball.Tests.Challenge;
using Riftball.Tests.Run;
using GameModeType = Riftball.Challenge.GameModeManager.GameModeType;

namespace Riftball.Tests.Proving;

/// <summary>
/// The no-input rule for the mode levels: in its own scene, with nobody at the controls, a level's
/// ball must neither go through an exit portal nor reach the goal bubble before its countdown
/// runs out, whichever way its dimensions are mirrored (two seeds).
/// </summary>
[Collection(ChallengeContentCollection.Name)]
public sealed class ModeLevelNoInputTests
{
    public static IEnumerable<object[]> Levels() => ChallengeLevelPlayTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_mode_level_is_not_finished_by_a_ball_left_alone(GameModeType mode, int level)
    {
        foreach (int seed in new[] { 3, 4 })
        {
            var runtime = Runtime.CreateForTests(seed);
            runtime.log.level = LogLevel.Warning;
            Assert.Empty(RunContent.Install(runtime));
            var selection = GameModeManager.FindOrCreate(runtime);
            selection.selectedGameMode = mode;
            selection.selectedLevelIndex = level;
            selection.maxLevelCount = ChallengeLevelList.Of(runtime, mode).count;
            runtime.LoadSceneImmediately(GameModeManager.ModeName(mode));
            // A returning player: a tutorial on screen would stand the game still for the whole countdown.
            var tutorials = new List<Riftball.Presentation.Tutorial.TutorialManager>();
            runtime.FindAll(tutorials, includeInactive: true);
            foreach (var tutorial in tutorials) Riftball.Progression.Records.SettingsKeys.TutorialDone(tutorial.tutorialName).Set(runtime.settings, 1);

            string? finished = null;
            // The release (a little over 2 s) and the longest mode countdown (22 s), and a little more.
            runtime.RunUntil(() =>
            {
                if (runtime.FindFirst<GoalBubble>() is { playerEntered: true }) finished = "reached the goal bubble";
                var triggers = new List<PortalTrigger>();
                runtime.FindAll(triggers);
                foreach (var t in triggers)
                    if (t.GetComponent<Collider2D>() is { enabled: false }) finished = "went through an exit portal";
                return finished != null;
            }, maxFrames: 60 * 26);
            Assert.True(finished == null, $"{mode} level {level + 1} (seed {seed}): with no input the ball {finished}");
            // The countdown ran: the level was played, not held still behind a panel.
            var timer = runtime.FindFirst<Riftball.Run.Timer>();
            Assert.True(timer != null && timer.currentTimer < timer.initialTimer, $"{mode} level {level + 1} (seed {seed}): the countdown never ran");
        }
    }
}
