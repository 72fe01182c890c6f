/*
 * Checks the game services seen from the menu: signing in and out, the achievements and the
 * leaderboard button. SignInScene builds the menu's sign-in pieces, and its tests follow the chain
 * from the manager or button through the platform back to the stored flags, label and tint. The
 * achievement tests save records first, then sign in directly on the platform and ask the
 * AchievementManager to check them. The leaderboard test swaps the platform for a spy that only
 * lists the calls it gets.
 */
using Riftball.Engine.UI;
using Riftball.Progression;
using Riftball.Progression.Records;
using Riftball.Services;

namespace Riftball.Tests.Services;

public sealed class GameServicesTests
{
    /// <summary>The menu's pieces of the sign-in: the manager with its cards and label, and the button.</summary>
    private sealed class SignInScene
    {
        public SocialManager manager = null!;
        public SocialLoginButton button = null!;
        public Image buttonImage = null!;
        public GameObject offer = null!, failed = null!;
        public Text info = null!;

        /// <summary>
        /// The fields are filled by the scene's build callback, which runs during
        /// LoadSceneImmediately, so they are null before that. The extra frame lets the manager and
        /// button start before the caller looks at them.
        /// </summary>
        public static SignInScene Load(ServicesWorld w, string name = "Menu")
        {
            var s = new SignInScene();
            w.runtime.scenes.Register(name, r =>
            {
                using (r.BeginBuild())
                {
                    s.offer = r.CreateObject("Offer");
                    // Both cards start hidden, so a test that finds one active knows that the
                    // manager opened it.
                    s.offer.SetActive(false);
                    s.failed = r.CreateObject("Failed");
                    s.failed.SetActive(false);
                    var label = r.CreateObject("Info");
                    label.AddComponent<RectTransform>();
                    s.info = label.AddComponent<Text>();
                    s.manager = r.CreateObject("SocialManager").AddComponent<SocialManager>();
                    // The cards and the label are assigned before the build scope closes, so the
                    // manager is complete when the scene begins to run.
                    s.manager.firstStartCanvas = s.offer;
                    s.manager.failedLoginCanvas = s.failed;
                    s.manager.infoText = s.info;
                    var go = r.CreateObject("Profile");
                    go.AddComponent<RectTransform>();
                    s.buttonImage = go.AddComponent<Image>();
                    go.AddComponent<Button>().targetGraphic = s.buttonImage;
                    s.button = go.AddComponent<SocialLoginButton>();
                }
            });
            w.runtime.LoadSceneImmediately(name);
            w.Frames(1);
            return s;
        }
    }

    [Fact]
    public void A_first_start_offers_the_sign_in_without_signing_in()
    {
        using var w = new ServicesWorld();
        // The delay keeps the sign-in open for a while, so the states between pressing and success
        // can be checked.
        w.platform.signInSeconds = 0.25f;
        var s = SignInScene.Load(w);
        Assert.True(s.offer.activeSelf);
        Assert.False(w.platform.isSigningIn || w.platform.isSignedIn);
        Assert.Equal(SocialLoginButton.SignedOutTint, s.buttonImage.color);
        Assert.False(s.info.enabled);

        // Accepting: the offer's first attempt clears "FirstSignIn", success stores "AuthenticateUser".
        s.manager.SignInNow();
        Assert.Equal(0, w.Get("FirstSignIn"));
        Assert.Equal(SocialLoginButton.WaitingTint, s.buttonImage.color);
        Assert.Equal("Connecting...", s.info.text);
        w.Frames(1);
        // The waiting tint lasts only until the next frame. The button then shows the real state,
        // still signed out, although the attempt goes on.
        Assert.Equal(SocialLoginButton.SignedOutTint, s.buttonImage.color);
        Assert.False(w.platform.isSignedIn);
        // 0.3 s is longer than the 0.25 s the platform takes.
        w.Seconds(0.3f);
        Assert.True(w.platform.isSignedIn);
        Assert.Equal(1, w.Get("AuthenticateUser"));
        Assert.Equal("Connected", s.info.text);
        Assert.Equal(SocialLoginButton.SignedInTint, s.buttonImage.color);

        // The next start signs in by itself and offers nothing.
        w.Restart(DateTime.Now);
        var next = SignInScene.Load(w);
        Assert.False(next.offer.activeSelf);
        // Success stored AuthenticateUser as 1, and that flag makes the new manager sign in
        // without being asked.
        w.Seconds(0.3f);
        Assert.True(w.platform.isSignedIn);
    }

    [Fact]
    public void A_failed_sign_in_changes_no_stored_flag_and_a_sign_out_keeps_the_next_start_signed_out()
    {
        using var w = new ServicesWorld();
        // Set before the scene loads, so that the manager tries to sign in on its own when it
        // starts, and fails.
        SettingsKeys.AuthenticateUser.Set(w.settings, 1);
        w.platform.failSignIns = true;
        var s = SignInScene.Load(w);
        w.Frames(3);
        Assert.False(w.platform.isSignedIn);
        // A failed attempt leaves the wish to be signed in stored, so a passing fault does not
        // stop later starts from trying again.
        Assert.Equal(1, w.Get("AuthenticateUser"));
        Assert.True(s.failed.activeSelf);
        Assert.Equal("Connecting failed", s.info.text);
        Assert.Equal(SocialLoginButton.SignedOutTint, s.buttonImage.color);

        w.platform.failSignIns = false;
        s.button.SignInOrOutOnSocialManager();
        w.Frames(3);
        Assert.True(w.platform.isSignedIn);
        // The same button method now signs out, because it acts on the current state. A sign-out
        // takes effect without waiting for a frame and stores 0.
        s.button.SignInOrOutOnSocialManager();
        Assert.False(w.platform.isSignedIn);
        Assert.Equal(0, w.Get("AuthenticateUser"));
        Assert.Equal("Disconnected", s.info.text);

        w.Restart(DateTime.Now);
        SignInScene.Load(w);
        w.Frames(3);
        Assert.False(w.platform.isSignedIn || w.platform.isSigningIn);
    }

    [Fact]
    public void A_second_manager_leaves_the_first_in_charge_with_the_new_scene_s_cards()
    {
        using var w = new ServicesWorld();
        var first = SignInScene.Load(w, "Menu");
        var second = SignInScene.Load(w, "Menu again");
        // The first manager lives on when the next scene loads. It takes over the new scene's
        // cards, since those of the old scene went away with it.
        Assert.Same(first.manager, SocialManager.Instance(w.runtime));
        Assert.Same(second.failed, first.manager.failedLoginCanvas);
        // The second manager is counted only after a frame, which gives its removal time to
        // finish.
        w.Frames(1);
        var managers = new List<SocialManager>();
        w.runtime.FindAll(managers);
        Assert.Single(managers);
    }

    private static AchievementManager Achievements(ServicesWorld w) => w.Visit<AchievementManager>("Achievements " + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Signs in on the platform itself, without a SocialManager, so no stored flag is involved. The
    /// two frames let the request finish before the caller goes on.
    /// </summary>
    private static void SignIn(ServicesWorld w)
    {
        w.platform.SignIn(_ => { });
        w.Frames(2);
    }

    /// <summary>
    /// Reads the platform's saved table and not the manager's own state, so an achievement counts
    /// only when its report arrived. Progress below 100 does not count as reached.
    /// </summary>
    private static HashSet<string> Reached(ServicesWorld w) =>
        new(w.platform.table.Read().achievements.Where(a => a.Value.progress >= 100).Select(a => a.Key));

    /// <summary>
    /// The five numbers are speed, size reduction, time, diamond multiplier and pickup range, in
    /// that order. 0, 0, 0, 1, 1 is the state without any upgrade, so each row can raise one ladder
    /// alone. The steps include their own value: 0.15 is enough for the step at 0.15.
    /// </summary>
    public static TheoryData<int?, float[], string[], string[]> Ladders => new()
    {
        // High score 27: the steps of 5 to 25 dimensions, not 30.
        { 27, [0f, 0f, 0f, 1f, 1f], [GameServiceIds.achievement_5_dimensions, GameServiceIds.achievement_10_dimensions, GameServiceIds.achievement_15_dimensions,
            GameServiceIds.achievement_20_dimensions, GameServiceIds.achievement_25_dimensions], [GameServiceIds.achievement_30_dimensions] },
        // bonusTime 1.0: the half and the whole second, not two.
        { null, [0f, 0f, 1.0f, 1f, 1f], [GameServiceIds.achievement_time_glitch, GameServiceIds.achievement_script_kiddy],
            [GameServiceIds.achievement_professional_hacker, GameServiceIds.achievement_5_dimensions] },
        // bonusSizeReduction 0.15 exactly, as stored: the first shrink step.
        { 4, [0f, 0.15f, 0f, 1f, 1f], [GameServiceIds.achievement_shrinking_ball], [GameServiceIds.achievement_tiny_balls, GameServiceIds.achievement_5_dimensions] },
        // Speed 8, multiplier 5, range 2: every step of those ladders.
        { 50, [8f, 0f, 0f, 5f, 2f], [GameServiceIds.achievement_tailwind, GameServiceIds.achievement_hyperspeed, GameServiceIds.achievement_diamonds_x2,
            GameServiceIds.achievement_diamonds_x3, GameServiceIds.achievement_diamonds_x5, GameServiceIds.achievement_pickup_range_1,
            GameServiceIds.achievement_pickup_range_3, GameServiceIds.achievement_50_dimensions], [] },
    };

    [Theory]
    [MemberData(nameof(Ladders))]
    public void The_ladders_report_every_reached_step_and_nothing_beyond(int? highscore, float[] ability, string[] reached, string[] notReached)
    {
        using var w = new ServicesWorld();
        var store = new RecordStore(w.folder, w.runtime.log);
        // A null high score saves no score record at all, which tests a player who has never
        // finished a run. The manager must then read it as 0.
        if (highscore is int h) store.SaveScore(new PlayerDataScore { highscore = h });
        store.SaveAbility(new AbilityData { bonusSpeed = ability[0], bonusSizeReduction = ability[1], bonusTime = ability[2], bonusScore = ability[3], bonusCollectorScale = ability[4] });
        var manager = Achievements(w);
        SignIn(w);
        manager.CheckAchievements();
        var got = Reached(w);
        foreach (var id in reached) Assert.Contains(id, got);
        // Only the listed ids are looked for, so a row may reach others without failing.
        foreach (var id in notReached) Assert.DoesNotContain(id, got);
        Assert.Equal(highscore ?? 0, manager.myHighscore);
    }

    [Fact]
    public void Checks_while_signed_out_report_nothing_and_the_first_check_after_sign_in_catches_up()
    {
        using var w = new ServicesWorld();
        new RecordStore(w.folder, w.runtime.log).SaveScore(new PlayerDataScore { highscore = 12 });
        var manager = Achievements(w);
        // A check while signed out must not mark the step as done, or the check after the sign-in
        // would skip it and the achievement would be lost.
        manager.CheckAchievements();
        Assert.Empty(Reached(w));
        SignIn(w);
        manager.CheckAchievements();
        Assert.Contains(GameServiceIds.achievement_10_dimensions, Reached(w));
        // Found the way the score screen and the shop find it.
        Assert.Same(manager, w.runtime.FindFirst<IAchievementCheck>());
    }

    [Fact]
    public void The_achievements_screen_lists_every_achievement_and_dates_the_reached_ones()
    {
        using var w = new ServicesWorld();
        new RecordStore(w.folder, w.runtime.log).SaveScore(new PlayerDataScore { highscore = 6 });
        var manager = Achievements(w);
        SignIn(w);
        manager.CheckAchievements();
        w.Visit<ShowAchievements>("Menu").ShowAchievementsNow();
        w.Frames(1);
        var cells = new List<Image>();
        w.runtime.FindAll(cells);
        // The cells are recognised by their object name, which starts with the word and a space,
        // so renaming them on the screen breaks this count.
        var names = cells.Select(i => i.gameObject.name).Where(n => n.StartsWith("Achievement ", StringComparison.Ordinal)).ToList();
        Assert.Equal(20, names.Count);
        var texts = new List<Text>();
        w.runtime.FindAll(texts);
        Assert.Contains(texts, t => t.text == "2 of 20 reached");
        // Only the date lines begin with this word. The summary line starts with its number, so it
        // is not counted here.
        Assert.Equal(2, texts.Count(t => t.text.StartsWith("Reached ", StringComparison.Ordinal)));
    }

    /// <summary>A platform that only keeps what it was asked.</summary>
    private sealed class PlatformSpy : Component, IGameServices
    {
        public bool signedIn;
        public readonly List<string> calls = new();
        public bool isSignedIn => signedIn;
        public void Activate() => calls.Add("activate");
        /// <summary>
        /// The callback is never called, so a sign-in on this spy never finishes, and signedIn
        /// changes only when a test sets it.
        /// </summary>
        public void SignIn(Action<bool> onDone) => calls.Add("sign in");
        public void SignOut() => calls.Add("sign out");
        public void ReportProgress(string achievementId, double progress, Action<bool>? onDone) => calls.Add("progress " + achievementId);
        public void ReportScore(long score, string leaderboardId, Action<bool>? onDone) => calls.Add("score " + leaderboardId);
        public void ShowAchievementsUI() => calls.Add("achievements");
        /// <summary>
        /// A null id is written as (all), while an empty one would leave nothing after the word.
        /// The first case of the test below therefore demands that the button turns its empty id
        /// into null.
        /// </summary>
        public void ShowLeaderboardUI(string? leaderboardId) => calls.Add("leaderboard " + (leaderboardId ?? "(all)"));
    }

    [Theory]
    [InlineData(true, "", "leaderboard (all)")]
    [InlineData(true, "leaderboard_highscore_leaderboard", "leaderboard leaderboard_highscore_leaderboard")]
    [InlineData(false, "", "sign in")]
    public void The_leaderboard_button_opens_its_board_all_of_them_or_a_sign_in(bool signedIn, string id, string expected)
    {
        var runtime = Runtime.CreateForTests();
        runtime.scenes.Register("Menu", r =>
        {
            var spy = r.CreateObject("Platform").AddComponent<PlatformSpy>();
            spy.signedIn = signedIn;
            r.CreateObject("SocialManager").AddComponent<SocialManager>();
        });
        runtime.LoadSceneImmediately("Menu");
        // Marks the first-start offer as already answered, before the manager's first frame. This
        // manager has no offer card assigned.
        SettingsKeys.FirstSignIn.Set(runtime.settings, 0);
        runtime.RunFrames(1);
        var spy = runtime.FindFirst<PlatformSpy>()!;
        var go = runtime.CreateObject("Leaderboard");
        var button = go.AddComponent<LeaderboardsGeneralButton>();
        button.leaderboardID = id;
        button.ShowAllLeaderboards();
        // The manager may have made calls of its own while starting, so only the last one is taken
        // as the button's.
        Assert.Equal(expected, spy.calls.Last());
    }
}
