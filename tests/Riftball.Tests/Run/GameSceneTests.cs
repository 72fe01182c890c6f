/*
 * Loads the real run scene with all its content and runs it until the sequencer's ball is out of
 * the entry portal, then checks the release time, the tile's tier and that the countdown moves
 * without any error in the log.
 */
using Riftball.Run;

namespace Riftball.Tests.Run;

/// <summary>"GameScene" as the game loads it: the whole content set, checked and registered.</summary>
public sealed class GameSceneTests
{
    [Fact]
    public void The_run_scene_from_content_lets_the_first_ball_out_of_a_novice_tile_and_counts_down()
    {
        var runtime = Runtime.CreateForTests(12);
        GameSetup.Install(runtime, RunContent.Root());
        // Done before the load, since a tutorial on screen would hold the game still and the
        // countdown would not run.
        RunContent.AsReturningPlayer(runtime);
        runtime.LoadSceneImmediately("GameScene");
        var sequencer = runtime.FindFirst<DimensionManager>()!;
        // Being active is not enough: a ball at or below -100 does not count as released. The
        // limit of 200 frames is about 3.3 s, well past the expected release.
        bool released = runtime.RunUntil(() => sequencer.playerObj is { activeSelf: true } ball && ball.transform.position.Y > -100f, maxFrames: 200);

        Assert.True(released);
        // The release is due at 2.3 s and may be seen up to two and a half frames later.
        Assert.InRange(runtime.time.time, 2.3, 2.3 + 2.5 / 60);
        Assert.StartsWith("Novice_", sequencer.GetCurrentDimensionName());
        Assert.Equal("Player", sequencer.playerObj!.tag);
        runtime.RunFrames(3);
        var timer = runtime.FindFirst<Riftball.Run.Timer>()!;
        Assert.True(timer.isCounting, $"{sequencer.GetCurrentDimensionName()} d={sequencer.dimensionsCompleted} ball={sequencer.playerObj.activeSelf} at {sequencer.playerObj.transform.position} t={timer.currentTimer} " + string.Join(" | ", runtime.log.Captured.TakeLast(5)));
        Assert.True(timer.currentTimer < timer.initialTimer);
        Assert.NotNull(GameManager.For(runtime));
        Assert.DoesNotContain(runtime.log.Captured, l => l.StartsWith("error", StringComparison.Ordinal));
    }
}
