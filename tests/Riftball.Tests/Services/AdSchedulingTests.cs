/*
 * Checks when ads are shown, counted and blocked, and what the card on screen does to the game.
 * Each test opens a ServicesWorld with its own settings, clock and ad network, starts the
 * AdManager where ads are needed, and visits small scenes whose component does one thing on start.
 * Results are read from the stored settings and from what the network recorded. Restart stands for
 * a new start of the game with the settings kept, so tests can look at a later day.
 */
using Riftball.Progression.Records;
using Riftball.Services;

namespace Riftball.Tests.Services;

public sealed class AdSchedulingTests
{
    private static DateTime Day(int day, int month = 3) => new(2026, month, day, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Each call makes a fresh scene name, so a test can start the component more than once without
    /// two visits sharing a name.
    /// </summary>
    private static AdManager StartAds(ServicesWorld w) => w.Visit<AdManager>("Ads " + Guid.NewGuid().ToString("N"));

    private static ShowAdAfterGame StartCounter(ServicesWorld w) => w.Visit<ShowAdAfterGame>("Counter " + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Only the day of the month is stored and compared. Up to three days after the first day the
    /// threshold is 20, and from four on it is 14: 13 - 10 = 3 gives 20, 14 - 10 = 4 gives 14. With
    /// a first day of 29 every later start gets 14, even on the 29th itself, while the very first
    /// start still gets 20.
    /// </summary>
    [Theory]
    // A first start on the 10th, then later starts: the 13th is still one of the first days, the 14th is not.
    [InlineData(10, 13, 20)]
    [InlineData(10, 14, 14)]
    // A first start on the 29th: later starts on the 29th, 30th, 31st and the 1st use the plain threshold.
    [InlineData(29, 29, 14)]
    [InlineData(29, 30, 14)]
    [InlineData(29, 31, 14)]
    [InlineData(29, 1, 14)]
    // The 8th of a later month after a first start on the 10th: two days apart, so the first days again.
    [InlineData(10, 8, 20)]
    public void The_after_game_threshold_follows_the_day_of_the_first_start(int firstDay, int laterDay, int expected)
    {
        using var w = new ServicesWorld(Day(firstDay));
        var first = StartCounter(w);
        Assert.Equal(firstDay, w.Get("AdStartingDay"));
        Assert.Equal(20, first.requiredScore);

        // A later day with a smaller number is placed in April, so that the clock moves forward:
        // 29 then 1 means 29 March and 1 April.
        w.Restart(Day(laterDay, month: laterDay < firstDay ? 4 : 3));
        var later = StartCounter(w);
        Assert.Equal(expected, later.requiredScore);
        // The later start must not overwrite the stored day, or the first days would begin again
        // with each start.
        Assert.Equal(firstDay, w.Get("AdStartingDay"));
    }

    [Fact]
    public void The_counter_shows_an_interstitial_only_once_the_threshold_is_reached_and_starts_again_at_0()
    {
        using var w = new ServicesWorld(Day(10));
        w.Restart(Day(20, month: 5));
        // The day is written before the counter starts, because the counter picks its threshold
        // then. From 1 to 20 is well past the first days, so 14 applies.
        SettingsKeys.AdStartingDay.Set(w.settings, 1);
        StartAds(w);
        var counter = StartCounter(w);
        Assert.Equal(14, counter.requiredScore);

        counter.IncreaseScore(13);
        // One point short of the threshold, the attempt shows nothing and also keeps the 13
        // points, so the next single point is enough.
        counter.TryToShowAdd();
        Assert.Equal(0, w.network.interstitialsShown);
        Assert.Equal(13, counter.currentScore);

        counter.IncreaseScore(1);
        counter.TryToShowAdd();
        Assert.Equal(1, w.network.interstitialsShown);
        Assert.Equal(0, counter.currentScore);
        Assert.True(w.Logged("Show Ad"));
    }

    [Fact]
    public void Each_visit_raises_the_counter_until_the_fourth_tries_an_interstitial()
    {
        using var w = new ServicesWorld();
        StartAds(w);
        var seen = new List<int>();
        for (int visit = 1; visit <= 3; visit++)
        {
            w.Visit<ShowAdOnStart>("Visit " + visit);
            seen.Add(w.Get("AdsCounter"));
        }
        Assert.Equal([1, 2, 3], seen);
        Assert.Equal(0, w.network.interstitialsShown);

        // The fourth visit shows the ad and puts the stored counter back to 0, so the next three
        // visits are quiet again.
        w.Visit<ShowAdOnStart>("Visit 4");
        Assert.Equal(1, w.network.interstitialsShown);
        Assert.Equal(0, w.Get("AdsCounter"));
    }

    [Fact]
    public void The_start_up_interstitial_shows_once_per_start_and_later_visits_only_load_one()
    {
        using var w = new ServicesWorld();
        StartAds(w);
        Assert.Equal(1, w.Get("Ads"));
        Assert.Equal(1, w.Get("AdStartup"));
        w.Visit<ShowInterstitialOnStartup>("Menu");
        // Showing the ad clears the AdStartup flag that the manager set when it started. The
        // second visit finds it cleared, and so shows nothing.
        Assert.Equal(1, w.network.interstitialsShown);
        Assert.Equal(0, w.Get("AdStartup"));
        // The card can be closed only after two seconds, so the test waits 2.1 s before closing
        // it.
        w.Seconds(2.1f);
        w.network.CloseCard();
        w.Visit<ShowInterstitialOnStartup>("Menu again");
        Assert.Equal(1, w.network.interstitialsShown);
    }

    [Fact]
    public void With_ads_switched_off_nothing_is_shown_loaded_or_counted()
    {
        using var w = new ServicesWorld();
        // The switch must be off before the manager starts, since that is when it would set the
        // start-up flag and load ads.
        SettingsKeys.Ads.Set(w.settings, 0);
        var ads = StartAds(w);
        Assert.Equal(0, w.Get("AdStartup", absent: 0));
        w.Visit<ShowInterstitialOnStartup>("Menu");
        w.Visit<ShowAdBannerOnStart>("Run");
        ads.ShowBanner();
        ads.ShowInterstitial();
        ads.IncreaseCounter(5);
        // Five visits are one more than the four that would show an interstitial with ads on, so a
        // counter that still ran would be noticed.
        for (int i = 0; i < 5; i++) w.Visit<ShowAdOnStart>("Visit " + i);
        Assert.Null(w.network.lastInterstitialRequest);
        Assert.Null(w.network.lastBannerRequest);
        Assert.Equal(0, w.network.interstitialsShown);
        Assert.Equal(0f, w.network.bottomFraction);
        Assert.Equal(0, w.Get("AdsCounter", absent: 0));
    }

    [Fact]
    public void Requests_are_child_directed_and_interstitials_carry_the_keywords_in_order()
    {
        using var w = new ServicesWorld();
        var ads = StartAds(w);
        ads.ShowBanner();
        var interstitial = w.network.lastInterstitialRequest!;
        Assert.True(interstitial.tagForChildDirectedTreatment);
        // The lists are compared item by item, so changing the order of the keywords fails as
        // well.
        Assert.Equal(
            ["Game", "Games", "Platformer", "Singleplayer", "Apps", "Arcade", "Adventure", "Software", "Hardware",
             "Food", "Restaurant", "Meal", "Drink", "Beverage", "Mobile", "Public Transport", "Cable Car", "Taxi"],
            interstitial.keywords);
        var banner = w.network.lastBannerRequest!;
        Assert.True(banner.tagForChildDirectedTreatment);
        Assert.Empty(banner.keywords);
    }

    [Fact]
    public void An_interstitial_stops_game_time_and_closes_only_after_two_seconds()
    {
        using var w = new ServicesWorld();
        var ads = StartAds(w);
        ads.ShowInterstitial();
        Assert.NotNull(w.network.cardShowing);
        Assert.Equal(0f, w.runtime.time.timeScale);
        // The wait passes although the time scale is 0, so the two seconds are counted in real
        // time and not in game time. At 1.5 s neither the call nor the key may close the card.
        w.Seconds(1.5f);
        w.network.CloseCard();
        w.runtime.input.SetKey(Raylib_cs.KeyboardKey.Space, true);
        w.Frames(1);
        // The key is released here so that the later press is a new one and not the same key still
        // held.
        w.runtime.input.BeginFrame();
        w.runtime.input.SetKey(Raylib_cs.KeyboardKey.Space, false);
        Assert.NotNull(w.network.cardShowing);

        // Together with the 1.5 s and the frame before, this is about 2.1 s, just past the limit.
        w.Seconds(0.6f);
        w.runtime.input.SetKey(Raylib_cs.KeyboardKey.Space, true);
        w.Frames(1);
        w.runtime.input.BeginFrame();
        Assert.Null(w.network.cardShowing);
        Assert.Equal(1f, w.runtime.time.timeScale);
        // Shown once: the next show finds nothing loaded and loads a fresh one instead.
        ads.ShowInterstitial();
        Assert.Equal(1, w.network.interstitialsShown);
        ads.ShowInterstitial();
        Assert.Equal(2, w.network.interstitialsShown);
    }

    [Fact]
    public void The_ads_switch_stores_off_and_on_and_takes_the_banner_away()
    {
        using var w = new ServicesWorld();
        var ads = StartAds(w);
        ads.ShowBanner();
        Assert.True(w.network.bottomFraction > 0f);
        var toggle = w.Visit<AdsSwitch>("Menu");
        toggle.SwitchAds();
        Assert.Equal(0, w.Get("Ads"));
        // The stored switch changes at once, but the banner strip is only checked after a frame
        // has passed.
        w.Frames(1);
        Assert.Equal(0f, w.network.bottomFraction);
        toggle.SwitchAds();
        Assert.Equal(1, w.Get("Ads"));
    }

    /// <summary>
    /// The promotion below names this class and its method in a string, ScreenSpy.Open, so renaming
    /// either one must be matched there.
    /// </summary>
    private sealed class ScreenSpy : Component
    {
        public int opened;
        public void Open() => opened++;
    }

    [Fact]
    public void The_pressed_banner_shows_its_card_at_once_and_following_it_opens_the_promoted_screen()
    {
        using var w = new ServicesWorld();
        ScreenSpy? spy = null;
        // The spy is made only when the Menu scene is built, so it stays null until the card has
        // been followed.
        w.runtime.scenes.Register("Menu", r => spy = r.CreateObject("ShopScreen").AddComponent<ScreenSpy>());
        w.network.promotions = [new HousePromotion { title = "Shop", scene = "Menu", openObject = "ShopScreen", openMethod = "ScreenSpy.Open" }];
        var ads = StartAds(w);
        ads.ShowBanner();
        w.Frames(1);
        Assert.True(w.runtime.FindByName("Strip")!.GetComponent<Riftball.Engine.UI.Button>()!.Click());
        Assert.Equal("Shop", w.network.cardShowing?.title);
        // A card the player asked for by pressing the banner can be closed immediately, unlike an
        // interstitial with its two seconds.
        Assert.True(w.network.cardClosable);
        Assert.Equal(0f, w.runtime.time.timeScale);

        w.network.FollowCard();
        // Following the card loads the scene, and the named method runs on the named object once
        // that exists. Three frames cover both steps.
        w.Frames(3);
        Assert.Equal("Menu", w.runtime.activeScene.name);
        Assert.Equal(1, spy!.opened);
        Assert.Null(w.network.cardShowing);
        Assert.Equal(1f, w.runtime.time.timeScale);
    }

    [Fact]
    public void A_card_whose_screen_the_game_lacks_is_never_offered()
    {
        using var w = new ServicesWorld();
        // The first promotion needs a template and the second only a scene, and the test supplies
        // neither. With both ruled out, the network has nothing to show as an interstitial or as a
        // banner.
        w.network.promotions = [new HousePromotion { title = "Skins", scene = "MainMenu", requiresTemplate = "SkinScreen" }, new HousePromotion { title = "Modes", scene = "GameModesScene" }];
        var ads = StartAds(w);
        ads.ShowInterstitial();
        ads.ShowBanner();
        Assert.Equal(0, w.network.interstitialsShown);
        Assert.Equal(0f, w.network.bottomFraction);
    }
}
