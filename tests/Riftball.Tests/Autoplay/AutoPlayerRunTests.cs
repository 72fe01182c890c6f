/*
 * Lets the built-in player play without input and checks its progress by counters. The first two
 * tests use AutoRunWorld, once without a trap for uninterrupted play and once with one, so that
 * runs end and restart. The last test installs the game's own content and steps frames itself,
 * because it has to hold the difficulty down and count entered and cleared dimensions between
 * frames.
 */
using Riftball.Autoplay;
using Riftball.Player;
using Riftball.Run;
using Riftball.Tests.Player;
using Riftball.Tests.Run;

namespace Riftball.Tests.Autoplay;

public class AutoPlayerRunTests
{
    [Fact]
    public void The_autoplayer_clears_reachable_dimensions_one_after_another()
    {
        var world = new AutoRunWorld(seed: 5, withTrap: false);
        var player = AutoPlayer.Attach(world.runtime);
        world.runtime.LoadSceneImmediately("GameScene");
        world.runtime.RunFrames(60 * 60);

        var sequencer = world.runtime.FindFirst<DimensionManager>();
        Assert.NotNull(sequencer);
        Assert.True(sequencer!.dimensionsCompleted >= 8, $"only {sequencer.dimensionsCompleted} dimensions in a minute");
        // Without a trap the first run should last the whole minute: no score screen, and one run
        // counted.
        Assert.Equal(0, world.scoreSceneLoads);
        Assert.Equal(1, player.runs);
    }

    [Fact]
    public void Headless_it_plays_whole_runs_answers_the_second_chance_and_replays_from_the_score_screen()
    {
        var world = new AutoRunWorld(seed: 9, withTrap: true);
        var player = AutoPlayer.Attach(world.runtime);
        world.runtime.LoadSceneImmediately("GameScene");
        // Four minutes at 60 frames a second, long enough for several lost runs and for both
        // answers to the second chance.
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

public class AutoPlayerContentTests
{
    [Fact]
    public void On_the_novice_tier_of_the_game_content_the_autoplayer_clears_most_dimensions()
    {
        var rt = Runtime.CreateForTests(3);
        rt.log.level = LogLevel.Error;
        GameSetup.Install(rt, Path.Combine(PlayerContentTests.ContentFolder("player"), "..", ".."));
        Run.RunContent.AsReturningPlayer(rt);
        // The score screen belongs to another part of the game; a bare one is enough to replay from.
        if (!rt.scenes.Has("ScoreScene")) rt.scenes.Register("ScoreScene", r => r.CreateObject("ScoreScreen"));
        AutoPlayer.Attach(rt);
        rt.LoadSceneImmediately("GameScene");

        int entered = 0, cleared = 0, done = 0;
        GameObject? dimension = null;
        for (int frame = 0; frame < 12_000; frame++)
        {
            rt.Frame(1 / 60f);
            // Looked up again in each frame, as replaying loads the scene anew and there may be no
            // sequencer yet.
            var sequencer = rt.FindFirst<DimensionManager>();
            if (sequencer == null) continue;
            // Keep the run on the novice tier whatever the score.
            sequencer.easyDimensions = sequencer.mediumDimensions = sequencer.hardDimensions = sequencer.toughDimensions = sequencer.noviceDimensions;
            // Only a rise counts as a clear. When a new run drops the count from, say, 7 to 0,
            // done follows it down and the next clear, 0 to 1, is counted again.
            if (sequencer.dimensionsCompleted > done) cleared++;
            done = sequencer.dimensionsCompleted;
            var ball = sequencer.playerObj;
            // A dimension is counted once, and only when an active ball is above y -500 in it.
            if (sequencer.currentDimension != dimension && ball != null && ball.activeSelf && ball.transform.position.Y > -500)
            {
                dimension = sequencer.currentDimension;
                entered++;
            }
        }

        Assert.True(entered >= 20, $"only {entered} dimensions entered");
        // With 20 entered, 20 × 0.8 − 1 = 15 clears are enough; the one taken off covers a
        // dimension still in play when the frames run out.
        Assert.True(cleared >= entered * 0.8f - 1, $"cleared {cleared} of {entered}");
    }
}
