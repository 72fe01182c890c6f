/*
 * Lets an AutoPlayer play the AutoRunWorld scenes without a window and judges it by its counters.
 * The player is attached before GameScene loads, then a long stretch of frames runs in one call.
 * Without a trap room a single run must last; with one, runs must end, pass through the score
 * screen and start again.
 */
using Riftball.Player;
using Riftball.Run;
using Riftball.Tests.Run;

namespace Riftball.Tests.Player;

[Collection(RunCollection.Name)]
public class AutoPlayerRunTests
{
    [Fact]
    public void The_autoplayer_clears_reachable_dimensions_one_after_another()
    {
        var world = new AutoRunWorld(seed: 5, withTrap: false);
        var player = AutoPlayer.Attach(world.runtime);
        world.runtime.LoadSceneImmediately("GameScene");
        // 3600 frames, one minute at 60 per second.
        world.runtime.RunFrames(60 * 60);

        var sequencer = world.runtime.FindFirst<DimensionManager>();
        Assert.NotNull(sequencer);
        Assert.True(sequencer!.dimensionsCompleted >= 8, $"only {sequencer.dimensionsCompleted} dimensions in a minute");
        Assert.Equal(0, world.scoreSceneLoads);
        // The run in progress already counts, so an unbroken run gives 1.
        Assert.Equal(1, player.runs);
    }

    [Fact]
    public void Headless_it_plays_whole_runs_answers_the_second_chance_and_replays_from_the_score_screen()
    {
        var world = new AutoRunWorld(seed: 9, withTrap: true);
        var player = AutoPlayer.Attach(world.runtime);
        world.runtime.LoadSceneImmediately("GameScene");
        // Four minutes of play, long enough for several runs to end and for the second chance to
        // be both taken and declined.
        world.runtime.RunFrames(60 * 240);
        world.runtime.NotifyQuit();

        Assert.True(player.runs >= 3, $"{player.SummaryLine}");
        Assert.True(world.scoreSceneLoads >= 2, $"score screen loaded {world.scoreSceneLoads} times");
        Assert.True(player.dimensions > 0);
        Assert.True(player.best >= 1);
        Assert.True(player.secondChancesTaken >= 1 && player.secondChancesDeclined >= 1, player.SummaryLine);
        Assert.Matches(@"^autoplay: runs=\d+ dimensions=\d+ best=\d+$", player.SummaryLine);
    }
}
