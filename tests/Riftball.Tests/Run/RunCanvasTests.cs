/*
 * Drives a whole run with the content file's canvas and checks that its buttons, panels and labels
 * are wired to the run's logic. Each test starts from Running, which loads a RunWorld and lets it
 * play for a moment, then presses a button, sends a key or ends the game and lets a set time pass.
 * The results are read from the world's fields and from objects found by their path below the
 * canvas, so those paths must match the content file.
 */
using Riftball.Engine.UI;
using Riftball.Run;
using Riftball.Services;

namespace Riftball.Tests.Run;

/// <summary>The run scene's screen furniture as the content file wires it.</summary>
public sealed class RunCanvasTests
{
    /// <summary>
    /// Runs 2.6 s, or 156 frames, past the load, so that the run is under way and its countdown is
    /// moving when a test takes over.
    /// </summary>
    private static RunWorld Running(Action<DimensionManager>? configure = null)
    {
        var world = new RunWorld(configure: configure, contentCanvas: true).Load();
        world.Seconds(2.6f);
        return world;
    }

    /// <summary>
    /// The path is relative to the canvas root. A renamed or moved object makes the lookup null,
    /// and the test stops here with a null reference.
    /// </summary>
    private static Button ButtonAt(RunWorld world, string path) =>
        world.canvas!.transform.Find(path)!.gameObject.GetComponent<Button>()!;

    [Fact]
    public void Esc_pauses_the_run_with_its_screen_and_resumes_it()
    {
        var world = Running();
        var panel = world.canvas!.transform.Find("PausePanel")!.gameObject;
        Assert.False(panel.activeSelf);
        float left = world.timer.currentTimer;

        world.runtime.input.SetKey(Raylib_cs.KeyboardKey.Escape, true);
        world.runtime.RunFrames(1);
        // The key is down for just one frame; held longer, or seen as pressed again, it could act
        // on the pause screen as well.
        world.runtime.input.BeginFrame();
        world.runtime.input.SetKey(Raylib_cs.KeyboardKey.Escape, false);
        Assert.Equal(0f, world.runtime.time.timeScale);
        Assert.True(panel.activeSelf);
        world.Seconds(2f);
        // Two seconds of frames passed while paused, yet the countdown may differ by no more than
        // 0.05.
        Assert.Equal(left, world.timer.currentTimer, 0.05f);

        Assert.True(ButtonAt(world, "PausePanel/Resume").Click());
        Assert.Equal(1f, world.runtime.time.timeScale);
        Assert.False(panel.activeSelf);
        world.Seconds(1f);
        Assert.True(world.timer.currentTimer < left - 0.9f);
    }

    [Fact]
    public void No_thanks_closes_the_offer_and_goes_to_the_score_scene()
    {
        // The count is set while the scene is being built and must come out as the score of 2 at
        // the end.
        var world = Running(s => s.dimensionsCompleted = 2);
        world.manager.EndGame();
        // The offer does not open at once when the game ends; after 1.2 s it must be up, with its
        // countdown showing 6.
        world.Seconds(1.2f);
        Assert.True(RunWorld.IsOpen(world.secondChancePanel));
        Assert.Equal("6", world.canvas!.transform.Find("GainExtraLife_Canvas/Card/Countdown")!.gameObject.GetComponent<Text>()!.text);

        Assert.True(ButtonAt(world, "GainExtraLife_Canvas/Card/NoThanks").Click());
        Assert.False(world.extraLife.isCounting);
        Assert.False(RunWorld.IsOpen(world.secondChancePanel));
        // Declining first brings up the black panel, and the scene changes behind it within the
        // following second.
        world.Seconds(0.85f);
        Assert.True(RunWorld.IsOpen(world.blackPanel));
        world.Seconds(1f);
        Assert.Equal("ScoreScene", world.sceneName);
        Assert.Equal(2, world.manager.score);
    }

    [Fact]
    public void A_watched_video_respawns_the_ball_and_the_run_goes_on()
    {
        var world = Running();
        world.manager.EndGame();
        world.Seconds(1.2f);
        var video = ButtonAt(world, "GainExtraLife_Canvas/Card/WatchVideo");
        world.runtime.RunFrames(1);
        Assert.True(video.interactable);

        Assert.True(video.Click());
        Assert.Equal(0f, world.runtime.time.timeScale);
        // 5.1 s is just longer than the five second video, so the result has come in and game time
        // runs again.
        world.Seconds(5.1f);
        Assert.Equal(1f, world.runtime.time.timeScale);
        Assert.False(world.sequencer.playerHasSecondChance);
        Assert.False(world.extraLife.isCounting);
        Assert.False(RunWorld.IsOpen(world.secondChancePanel));

        // The ball comes back with a delay, and the countdown must be running again by then.
        world.Seconds(3.1f);
        Assert.True(world.ball!.activeSelf);
        Assert.True(world.timer.isCounting);
        world.Seconds(4f);
        Assert.Equal("GameScene", world.sceneName);

        // A second death goes straight to the score scene.
        world.manager.EndGame();
        // The second chance is spent, so no offer holds up the change of scene this time.
        world.Seconds(1.9f);
        Assert.Equal("ScoreScene", world.sceneName);
    }

    [Fact]
    public void Esc_during_the_video_skips_it_and_does_not_pause_the_run()
    {
        var world = Running();
        world.manager.EndGame();
        world.Seconds(1.2f);
        world.runtime.RunFrames(1);
        Assert.True(ButtonAt(world, "GainExtraLife_Canvas/Card/WatchVideo").Click());
        world.runtime.RunFrames(30);

        world.runtime.input.SetKey(Raylib_cs.KeyboardKey.Escape, true);
        world.runtime.RunFrames(1);
        world.runtime.input.BeginFrame();
        world.runtime.input.SetKey(Raylib_cs.KeyboardKey.Escape, false);
        world.runtime.RunFrames(2);

        // The one key press must only end the video. Game time runs, the pause panel stays shut,
        // and the offer is still open with its second chance unspent.
        Assert.Equal(1f, world.runtime.time.timeScale);
        Assert.False(world.canvas!.transform.Find("PausePanel")!.gameObject.activeSelf);
        Assert.True(world.sequencer.playerHasSecondChance);
        Assert.True(world.extraLife.isCounting);
        Assert.Contains(world.runtime.log.Captured, l => l.Contains("Video was skipped"));
    }

    [Fact]
    public void Every_exit_adds_one_to_the_score_label_with_a_pop()
    {
        var world = Running();
        var label = world.canvas!.transform.Find("Score")!.gameObject;
        // With the ball out of play, the direct call below is the only exit that is counted.
        world.ball!.SetActive(false);
        world.sequencer.SpawnNextDimension();
        world.runtime.RunFrames(3);
        Assert.Equal("1", label.GetComponent<Text>()!.text);
        // Caught three frames in, the label is still enlarged; a second later it must have settled
        // back to 1.
        Assert.True(label.transform.localScale.X > 1.05f);
        world.Seconds(1f);
        Assert.Equal(1f, label.transform.localScale.X, 0.01f);
    }
}
