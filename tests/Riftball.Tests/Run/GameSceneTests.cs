using Riftball.Run;

namespace Riftball.Tests.Run;

/// <summary>"GameScene" as the game loads it: the whole content set, checked and registered.</summary>
[Collection(RunCollection.Name)]
public sealed class GameSceneTests
{
    [Fact]
    public void The_run_scene_from_content_lets_the_first_ball_out_of_a_novice_tile_and_counts_down()
    {
        var runtime = Runtime.CreateForTests(12);
        GameSetup.Install(runtime, RunContent.Root());
        runtime.LoadSceneImmediately("GameScene");
        runtime.RunFrames(150);

        var sequencer = runtime.FindFirst<DimensionManager>()!;
        Assert.StartsWith("Novice_", sequencer.GetCurrentDimensionName());
        var ball = sequencer.playerObj!;
        Assert.True(ball.activeSelf);
        Assert.Equal("Player", ball.tag);
        var timer = runtime.FindFirst<Riftball.Run.Timer>()!;
        Assert.True(timer.isCounting);
        Assert.True(timer.currentTimer < timer.initialTimer);
        Assert.NotNull(GameManager.For(runtime));
        Assert.DoesNotContain(runtime.log.Captured, l => l.StartsWith("error", StringComparison.Ordinal));
    }
}
