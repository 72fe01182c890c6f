using Riftball.Autoplay;
using Riftball.Practice;

namespace Riftball.Tests.Practice;

/// <summary>The built-in player visits the practice screen once a session, plays a tile and comes back.</summary>
public sealed class AutoPlayerPracticeTests
{
    [Fact]
    public void Back_in_the_menu_after_a_run_it_plays_one_practice_tile_and_then_goes_on()
    {
        using var world = new PracticeWorld(seed: 5);
        var rt = world.runtime;
        rt.log.level = LogLevel.Warning;
        var player = AutoPlayer.Attach(rt);
        world.AtTheMenu();

        Assert.True(rt.RunUntil(() => rt.activeScene.name == "GameScene", maxFrames: 60 * 30), "the built-in player never left the menu");
        // Back to the menu before the run ends: the second visit is the practice visit.
        rt.LoadScene("MainMenu");
        Assert.True(rt.RunUntil(() => rt.activeScene.name == TileTrial.SceneName, maxFrames: 60 * 30), "it never chose a practice tile");
        Assert.True(rt.RunUntil(() => rt.activeScene.name == "MainMenu", maxFrames: 60 * 60), "it never came back from practice");
        Assert.Equal(1, player.practiceTiles);

        var best = PracticeBestTimes.All(rt);
        Assert.Equal(player.practiceFinishes > 0 ? 1 : 0, best.Count);
        // Once is enough: from here it goes on to the run.
        Assert.True(rt.RunUntil(() => rt.activeScene.name == "GameScene", maxFrames: 60 * 30));
        Assert.Equal(1, player.practiceTiles);
        Assert.Contains("practice tiles=1", player.EconomyLine);
    }
}
