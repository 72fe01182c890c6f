/*
 * Follows a run from the ball's death to the score scene, through the second chance, its refusal,
 * its countdown and the plain loss. Each test loads a RunWorld, triggers the end through the
 * manager or the timer, and steps simulated time to just before and just after each expected
 * change. State read straight after EndGame, before time moves, has to be set by that call. The
 * last theory checks how long the run manager itself lives across scene loads.
 */
using Riftball.Run;

namespace Riftball.Tests.Run;

public sealed class GameOverFlowTests
{
    /// <summary>A world whose run has started and whose ball is out of its first portal.</summary>
    private static RunWorld Running(Action<DimensionManager>? configure = null)
    {
        // The ball leaves its portal about 2.3 s into the scene, so 2.6 s leaves a small reserve.
        // The configure action reaches the sequencer before that, which lets a test choose the
        // completed count or take the second chance away.
        var world = new RunWorld(configure: configure).Load();
        world.Seconds(2.6f);
        return world;
    }

    [Fact]
    public void First_death_opens_the_second_chance_and_stays_in_the_run()
    {
        var world = Running(s => s.dimensionsCompleted = 4);

        world.manager.EndGame();

        Assert.Equal(4, world.manager.score);
        Assert.StartsWith("Novice", world.manager.nameOfLastGameTile);
        Assert.False(world.timer.isCounting);
        Assert.False(world.collector.activeSelf);
        Assert.False(world.ball!.activeSelf);

        // The panel opens 0.8 s after the death: it is shut at 0.75 s and open at 0.85 s.
        world.Seconds(0.75f);
        Assert.False(RunWorld.IsOpen(world.secondChancePanel));
        world.Seconds(0.1f);
        Assert.True(RunWorld.IsOpen(world.secondChancePanel));
        Assert.True(world.extraLife.isCounting);

        // Well past the no-second-chance path's load: nothing has left the run.
        world.Seconds(2f);
        Assert.Equal("GameScene", world.sceneName);
        Assert.False(RunWorld.IsOpen(world.blackPanel));
    }

    [Fact]
    public void Death_without_a_second_chance_fades_after_0_8_s_and_loads_the_score_scene_1_8_s_after()
    {
        var world = Running(s => s.playerHasSecondChance = false);

        world.manager.EndGame();
        world.Seconds(0.75f);
        Assert.False(RunWorld.IsOpen(world.blackPanel));
        world.Seconds(0.1f);
        Assert.True(RunWorld.IsOpen(world.blackPanel));
        Assert.False(RunWorld.IsOpen(world.secondChancePanel));

        // The waits add up from the death: 0.75 + 0.1 + 0.9 = 1.75 s is still in the run, and 1.85
        // s is past the load at 1.8 s.
        world.Seconds(0.9f);
        Assert.Equal("GameScene", world.sceneName);
        world.Seconds(0.1f);
        Assert.Equal("ScoreScene", world.sceneName);
        // The run manager survives the load and carries the score.
        Assert.Same(world.manager, GameManager.For(world.runtime));
        Assert.False(world.manager.destroyed);
    }

    [Fact]
    public void Declining_takes_the_score_again_and_loads_the_score_scene_1_8_s_after_the_decline()
    {
        var world = Running(s => s.dimensionsCompleted = 3);
        world.manager.EndGame();
        world.Seconds(1.5f);
        Assert.True(RunWorld.IsOpen(world.secondChancePanel));

        // Raised from 3 after the death was scored, so a score of 5 shows that declining reads the
        // count anew instead of keeping the earlier score.
        world.sequencer.dimensionsCompleted = 5;
        world.decline.ContinueToScoreScreen();
        // A second press must not queue another load; the list of loads at the end holds the score
        // scene once.
        world.decline.ContinueToScoreScreen();
        Assert.Equal(5, world.manager.score);

        world.Seconds(1.75f);
        Assert.Equal("GameScene", world.sceneName);
        world.Seconds(0.1f);
        Assert.Equal("ScoreScene", world.sceneName);
        world.Seconds(3f);
        Assert.Equal(["GameScene", "ScoreScene"], world.loads);
    }

    [Fact]
    public void Second_chance_countdown_running_out_loads_the_score_scene_one_second_later()
    {
        var world = Running();
        world.manager.EndGame();
        // The first 0.8 s pass before the panel opens; the next 6 s cover its whole countdown.
        world.Seconds(0.8f + 6f);
        Assert.False(world.extraLife.isCounting);
        Assert.False(RunWorld.IsOpen(world.secondChancePanel));
        Assert.True(RunWorld.IsOpen(world.blackPanel));
        Assert.Equal("GameScene", world.sceneName);
        world.Seconds(1.05f);
        Assert.Equal("ScoreScene", world.sceneName);
    }

    [Fact]
    public void Countdown_reaching_zero_ends_the_run_once()
    {
        var world = Running(s => s.playerHasSecondChance = false);
        Assert.True(world.timer.isCounting);
        // Leaves less time than the 0.1 s that follows, so the countdown overshoots and must still
        // stop at exactly zero.
        world.timer.currentTimer = 0.05f;
        world.Seconds(0.1f);
        Assert.Equal(0f, world.timer.currentTimer);
        Assert.False(world.timer.isCounting);
        Assert.False(world.ball!.activeSelf);
        world.Seconds(2f);
        Assert.Equal(["GameScene", "ScoreScene"], world.loads);
    }

    [Theory]
    [InlineData("ScoreScene", true)]
    [InlineData("GameScene", true)]
    [InlineData("MainMenu", false)]
    [InlineData("GameModesScene", false)]
    public void Run_manager_survives_run_scenes_and_leaves_at_the_menus(string next, bool survives)
    {
        var world = new RunWorld().Load();
        // Kept aside because a reload of "GameScene" makes world.manager point to the new scene's
        // own manager.
        var first = world.manager;
        world.runtime.RunFrames(2);

        world.runtime.LoadScene(next);
        world.runtime.RunFrames(3);

        Assert.Equal(survives, !first.destroyed);
        // The lookup has to agree with the object's fate: it returns the survivor after a run
        // scene, and null once a menu has removed it.
        var live = GameManager.For(world.runtime);
        if (survives) Assert.Same(first, live);
        else Assert.Null(live);
        if (next == "GameScene")
        {
            // The reloaded scene's own run manager stepped aside.
            Assert.NotSame(first, world.manager);
            Assert.True(world.manager.destroyed);
        }
    }
}
