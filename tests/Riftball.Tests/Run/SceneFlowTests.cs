/*
 * Tests the small components that change scenes or stop time: the waiting loader, the restart and
 * load buttons and the pause button. Scenes registers scenes that note their name when built, so
 * each test compares the list of loads with the order it expects.
 */
using Riftball.Presentation;
using Riftball.Run;

namespace Riftball.Tests.Run;

public sealed class SceneFlowTests
{
    /// <summary>
    /// The given action fills Splash and runs again on every load of it, not just the first. Loads
    /// are noted before the action runs.
    /// </summary>
    private static (Runtime runtime, List<string> loads) Scenes(Action<Runtime> first)
    {
        var runtime = Runtime.CreateForTests();
        var loads = new List<string>();
        runtime.scenes.Register("Splash", r => { loads.Add("Splash"); first(r); });
        foreach (var name in new[] { "MainMenu", "Credits" })
            runtime.scenes.Register(name, r => loads.Add(name));
        runtime.LoadSceneImmediately("Splash");
        return (runtime, loads);
    }

    [Theory]
    [InlineData(null, "MainMenu")]
    [InlineData("Credits", "Credits")]
    public void A_waiting_loader_loads_its_scene_half_a_second_after_the_scene_starts(string? configured, string expected)
    {
        var (runtime, loads) = Scenes(r =>
        {
            var loader = r.CreateObject("Loader").AddComponent<WaitAndLoadScene>();
            // With null the component keeps its own default, which the first case expects to be
            // MainMenu.
            if (configured != null) loader.sceneToLoad = configured;
        });
        // 29 frames are 0.483 s and 31 are 0.517 s, so the two checks lie on either side of the
        // half second.
        runtime.RunFrames(29);
        Assert.Equal(["Splash"], loads);
        runtime.RunFrames(2);
        Assert.Equal(["Splash", expected], loads);
    }

    [Fact]
    public void Buttons_restart_the_scene_or_load_the_configured_one()
    {
        RestartScene? restart = null;
        LoadScene? load = null;
        var (runtime, loads) = Scenes(r =>
        {
            var go = r.CreateObject("Buttons");
            restart = go.AddComponent<RestartScene>();
            load = go.AddComponent<LoadScene>();
            load.sceneToLoad = "Credits";
        });
        restart!.RestartNow();
        runtime.RunFrames(1);
        Assert.Equal(["Splash", "Splash"], loads);
        // The restart has built Splash again, so this variable now holds the new scene's
        // component, not the first one.
        load!.LoadSceneNow();
        runtime.RunFrames(1);
        Assert.Equal(["Splash", "Splash", "Credits"], loads);
    }

    [Fact]
    public void Pausing_freezes_game_time_and_its_waits_until_unpaused()
    {
        PauseButton? pause = null;
        var (runtime, loads) = Scenes(r =>
        {
            pause = r.CreateObject("Pause").AddComponent<PauseButton>();
            r.CreateObject("Loader").AddComponent<WaitAndLoadScene>();
        });
        runtime.RunFrames(10);
        pause!.PauseGame();
        double frozenAt = runtime.time.time;
        // Two seconds of frames, four times the loader's wait, must not bring the load about while
        // paused.
        runtime.RunFrames(120);
        Assert.Equal(frozenAt, runtime.time.time);
        Assert.Equal(["Splash"], loads);
        pause.UnpauseGame();
        // Together with the 10 frames before the pause this makes 35, or 0.58 s of game time, so
        // the wait goes on from where it stopped.
        runtime.RunFrames(25);
        Assert.Equal(["Splash", "MainMenu"], loads);
    }
}
