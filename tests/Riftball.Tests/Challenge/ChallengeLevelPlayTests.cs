/*
 * Turns the level files on disk into test cases and has ChallengeAutoPlayer play each one in its
 * mode's scene. Levels counts the files, and Play sets up a fresh runtime, selects the level,
 * loads the scene and steps frames until the level is completed or the tries are used up. Play
 * also notes where and how the ball was lost, which makes a failure message readable.
 */
using Riftball.Autoplay;
using Riftball.Challenge;
using Riftball.Tests.Run;
using Xunit.Abstractions;
using GameModeType = Riftball.Challenge.GameModeManager.GameModeType;

namespace Riftball.Tests.Challenge;

/// <summary>The built-in player plays the game's own mode levels, in their scenes, to the goal bubble.</summary>
[Collection(ChallengeContentCollection.Name)]
public sealed class ChallengeLevelPlayTests
{
    private readonly ITestOutputHelper _output;

    public ChallengeLevelPlayTests(ITestOutputHelper output) { _output = output; }

    /// <summary>Every level file of every mode, as (mode, level index).</summary>
    public static IEnumerable<object[]> Levels()
    {
        var root = Path.Combine(RunContent.Root(), ChallengeLevelFiles.Folder);
        foreach (var mode in GameModeManager.AllModes)
        {
            var folder = Path.Combine(root, GameModeManager.ModeName(mode));
            // A mode without a folder yields no cases; the index is only a position in the mode's
            // level list.
            int count = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").Length : 0;
            for (int i = 0; i < count; i++) yield return new object[] { mode, i };
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_built_in_player_finishes_the_level(GameModeType mode, int level)
    {
        var (completed, started, lastDimensions) = Play(mode, level, seed: 15 + level, maxTries: 4);
        _output.WriteLine($"{mode} {level + 1}: completed after {started} start(s); lost in {string.Join(", ", lastDimensions)}");
        Assert.True(completed, $"{mode} level {level + 1} was not finished in {started} tries (lost in {string.Join(", ", lastDimensions)})");
    }

    /// <summary>
    /// A run that reaches the frame limit isn't reported separately: it comes back with completed
    /// false.
    /// </summary>
    internal static (bool completed, int started, List<string> lostIn) Play(GameModeType mode, int level, int seed, int maxTries)
    {
        var runtime = Runtime.CreateForTests(seed);
        runtime.log.level = LogLevel.Warning;
        var errors = RunContent.Install(runtime);
        Assert.Empty(errors);
        var modes = GameModeManager.FindOrCreate(runtime);
        // Mode, index and count are chosen before the scene named after the mode is loaded.
        modes.selectedGameMode = mode;
        modes.selectedLevelIndex = level;
        modes.maxLevelCount = ChallengeLevelList.Of(runtime, mode).count;
        var player = ChallengeAutoPlayer.Attach(runtime);
        player.levelsPerVisit = 1;
        var lost = new List<string>();
        runtime.LoadSceneImmediately(GameModeManager.ModeName(mode));
        runtime.RunUntil(() =>
        {
            var sequencer = DimensionManagerChallengeMode.For(runtime);
            var replay = runtime.FindByName("ReplayPanel");
            // The replay panel stays open over many frames, so a loss is noted only while there
            // are fewer notes than starts. After the first loss at start 1 the count is 1, and
            // nothing more is added until start 2.
            if (sequencer != null && replay != null && Riftball.Presentation.AnimationFlags.IsOpenOn(replay)
                && (lost.Count == 0 || lost.Count < player.levelsStarted))
            {
                var timer = runtime.FindFirst<Riftball.Run.Timer>();
                var ball = runtime.FindFirst<Riftball.Player.PlayerMovement>(includeInactive: true);
                lost.Add($"{sequencer!.GetCurrentDimensionName()} ({(timer != null && timer.currentTimer <= 0.01f ? "time" : "hit")} at {ball?.transform.position})");
            }
            // With maxTries 4 the wait ends at the fifth start, once four starts have gone without
            // a completion.
            return player.levelsCompleted > 0 || player.levelsStarted > maxTries;
        }, maxFrames: 60 * 60 * 8);
        return (player.levelsCompleted > 0, player.levelsStarted, lost);
    }
}
