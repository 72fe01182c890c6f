/*
 * Tests the rewarded video button together with the house network that plays its videos. Setup
 * puts the button, the video component and a reward counter on one object and lets the runtime run
 * until the network can be found. Tests then either hand a result straight to the button's
 * component or go through a click and let frames pass, and read the counter, the log, the time
 * scale and the card on screen.
 */
using Riftball.Engine.UI;
using Riftball.Services;

namespace Riftball.Tests.Run;

public sealed class RewardedVideoTests
{
    /// <summary>Counts the rewards handed out by the button's bound action list.</summary>
    private sealed class RewardCounter : Component
    {
        public int rewards;
        public void Reward() => rewards++;
    }

    private sealed class Setup
    {
        public readonly Runtime runtime = Runtime.CreateForTests();
        public readonly RewardedVideoButton video;
        public readonly Button button;
        public readonly RewardCounter counter;
        public readonly HouseRewardedVideo network;

        public Setup()
        {
            var go = runtime.CreateObject("VideoButton");
            button = go.AddComponent<Button>();
            video = go.AddComponent<RewardedVideoButton>();
            counter = go.AddComponent<RewardCounter>();
            // The reward is bound by method name, so renaming Reward without changing this string
            // would leave the counter at zero.
            video.methodsAfterVideo.calls.Add(new BoundCall { target = go, method = "Reward" });
            // The network is not created here; it is looked up only after two frames, once the
            // components have started.
            runtime.RunFrames(2);
            network = runtime.FindFirst<HouseRewardedVideo>()!;
        }
    }

    [Fact]
    public void Results_are_logged_and_only_a_finished_video_rewards_once()
    {
        var s = new Setup();
        s.video.HandleShowResult(ShowResult.Skipped);
        s.video.HandleShowResult(ShowResult.Failed);
        Assert.Equal(0, s.counter.rewards);
        s.video.HandleShowResult(ShowResult.Finished);
        Assert.Equal(1, s.counter.rewards);

        var lines = s.runtime.log.Captured;
        Assert.Contains(lines, l => l.Contains("Video was skipped - Do NOT reward the player"));
        Assert.Contains(lines, l => l.Contains("Video failed to show"));
        Assert.Contains(lines, l => l.Contains("Video completed - Offer a reward to the player"));
    }

    [Fact]
    public void The_house_video_plays_five_seconds_with_game_time_stopped_then_rewards()
    {
        var s = new Setup();
        Assert.NotNull(s.network);
        Assert.True(s.button.interactable);

        Assert.True(s.button.Click());
        Assert.True(s.network.isShowing);
        s.runtime.RunFrames(1);
        // The card covers the game and takes the pointer.
        var ui = UiSystem.For(s.runtime);
        var card = s.runtime.FindByName("RewardedVideoCard")!.GetComponent<Canvas>()!;
        Assert.Contains(card, ui.canvases);
        var hit = ui.Raycast(new Vector2(s.runtime.screenWidth * 0.5f, s.runtime.screenHeight * 0.5f));
        Assert.Equal("Screen", hit?.gameObject.name);
        // Game time stands still from here on, so the video's own five seconds can't be measured
        // with it.
        Assert.Equal(0f, s.runtime.time.timeScale);
        double gameTime = s.runtime.time.time;
        s.runtime.RunFrames(10);
        Assert.False(s.button.interactable);

        // With the 11 frames already run this makes 311, or about 5.2 s, just past the video's
        // five seconds.
        s.runtime.RunFrames(60 * 5);
        Assert.False(s.network.isShowing);
        Assert.Equal(1f, s.runtime.time.timeScale);
        Assert.Equal(1, s.counter.rewards);
        // 5.2 s of frames went by; game time only moved once the card had closed.
        Assert.InRange(s.runtime.time.time - gameTime, 0.0, 0.25);
        Assert.Null(s.runtime.FindByName("RewardedVideoCard"));

        // The next video needs a moment to load.
        s.runtime.RunFrames(2);
        Assert.False(s.button.interactable);
        // 70 frames are about 1.2 s, by which time the next video must be ready.
        s.runtime.RunFrames(70);
        Assert.True(s.button.interactable);
    }

    [Fact]
    public void Skipping_closes_the_card_without_a_reward()
    {
        var s = new Setup();
        s.video.ShowAd();
        // Half a second into the video, well before it would finish and reward by itself.
        s.runtime.RunFrames(30);
        var skip = s.runtime.FindByName("SkipButton")!.GetComponent<Button>()!;
        Assert.True(skip.Click());
        s.runtime.RunFrames(3);
        Assert.False(s.network.isShowing);
        Assert.Equal(0, s.counter.rewards);
        Assert.Equal(1f, s.runtime.time.timeScale);
        Assert.Contains(s.runtime.log.Captured, l => l.Contains("Video was skipped"));
    }

    [Fact]
    public void A_show_while_no_video_is_ready_fails_after_the_call()
    {
        var s = new Setup();
        var results = new List<ShowResult>();
        // The first call takes the one video that is ready and keeps it playing, so the second
        // finds none. Its failure must not arrive inside the call, which is why the list is still
        // empty right after it. Two frames later only Failed is there, and the first call gets its
        // Skipped once the video is skipped.
        s.network.Show("rewardedVideo", results.Add);
        s.network.Show("rewardedVideo", results.Add);
        Assert.Empty(results);
        s.runtime.RunFrames(2);
        Assert.Equal([ShowResult.Failed], results);
        s.network.Skip();
        s.runtime.RunFrames(2);
        Assert.Equal([ShowResult.Failed, ShowResult.Skipped], results);
    }
}
