/*
 * Checks two things with the game's shipped content installed, not a hand-made scene. In a run,
 * the ad banner at the bottom must leave the steering buttons and the world view uncovered. The ad
 * services must also read the same clock object as the timed rewards, so that both agree on the
 * day.
 */
using Riftball.Engine.UI;
using Riftball.Presentation;
using Riftball.Services;
using Riftball.Tests.Run;

namespace Riftball.Tests.Services;

/// <summary>The banner with the shipped run content: the world view and the steering buttons make room for it.</summary>
public sealed class BannerLayoutTests
{
    [Fact]
    public void In_a_run_the_banner_covers_neither_the_steering_buttons_nor_the_world()
    {
        var runtime = Runtime.CreateForTests(4);
        GameSetup.Install(runtime, RunContent.Root());
        runtime.LoadSceneImmediately("GameScene");
        runtime.RunFrames(10);

        var network = runtime.FindFirst<HouseAdNetwork>()!;
        float banner = network.bottomFraction;
        Assert.True(banner > 0.03f && banner < 0.1f, $"banner takes {banner:P1} of the view");
        // Screen Y grows downwards, so the banner's top edge is its share taken off the bottom:
        // with a height of 1000 and a share of 0.06 it lies at 940. A button corner may reach it
        // with half a pixel to spare.
        float bannerTop = runtime.screenHeight * (1f - banner);

        var corners = new Vector2[4];
        foreach (var name in new[] { "LeftButton", "RightButton" })
        {
            var rect = runtime.FindByName(name)!.GetComponent<RectTransform>()!;
            rect.GetCanvasCorners(corners);
            var canvas = rect.canvas!;
            foreach (var corner in corners)
                Assert.True(canvas.CanvasToScreen(corner).Y <= bannerTop + 0.5f, $"{name} reaches under the banner");
        }

        var camera = AspectUtility.For(runtime)!.cam!;
        // The camera's rectangle counts upwards from the bottom, so here the banner's share is the
        // start of the view itself.
        Assert.Equal(banner, camera.rect.y, 3);
        Assert.True(camera.rect.y + camera.rect.height <= 1.0001f);
    }
}

/// <summary>The game's one clock: the services read the session clock the timed rewards read.</summary>
public sealed class SessionClockTests
{
    [Fact]
    public void The_ads_day_rule_reads_the_session_clock_of_the_game()
    {
        var runtime = Runtime.CreateForTests(2);
        GameSetup.Install(runtime, RunContent.Root());
        var session = Riftball.Progression.LocalClock.For(runtime);
        session.Set(new DateTime(2026, 5, 30, 10, 0, 0));
        // The session clock exists by now, so this must return it and not add another. The count
        // of one at the end confirms that no second clock was created.
        var clock = DeviceClock.FindOrCreate(runtime);
        Assert.Same(session, clock);
        Assert.Equal(30, clock.localNow.Day);
        var clocks = new List<IDeviceClock>();
        runtime.FindAll(clocks);
        Assert.Single(clocks);
    }
}
