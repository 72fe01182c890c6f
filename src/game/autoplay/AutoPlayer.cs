using Riftball.Engine;
using Riftball.Engine.UI;
using Riftball.Player;
using Riftball.Presentation;
using Riftball.Presentation.Menu;
using Riftball.Run;
using Riftball.Services;

namespace Riftball.Autoplay;

/// <summary>
/// The built-in player of <c>--autoplay</c>. It lives across scene loads: in "GameScene" it
/// steers the ball through <see cref="BallPilot"/>, answers the second-chance panel (it takes
/// the video on every other run and declines on the rest), closes a first-visit tutorial, goes
/// from "ScoreScene" back to the main menu, where it runs its errands (rewards, one purchase)
/// before it starts the next run, and at exit prints one summary line.
/// Like a player it accepts the sign-in offer of a first start, closes the house ad cards once
/// they can be closed and answers the rate prompt with Later.
/// </summary>
public sealed class AutoPlayer : Component
{
    public const string GameSceneName = "GameScene";
    public const string ScoreSceneName = "ScoreScene";
    public const string MainMenuName = "MainMenu";

    /// <summary>Seconds a "player" looks at a screen before pressing its button.</summary>
    public float reactionSeconds = 1.2f;

    public int runs { get; private set; }
    public int dimensions { get; private set; }
    public int best { get; private set; }
    public int secondChancesTaken { get; private set; }
    public int secondChancesDeclined { get; private set; }
    public int adCardsClosed { get; private set; }
    public int ratePromptsAnswered { get; private set; }
    public int signInOffersAccepted { get; private set; }

    private readonly BallPilot _pilot = new();
    private readonly MenuErrands _errands = new();
    private Scene? _scene;
    private double _sceneStartedAt;
    private bool _inRun;
    private int _runScore;
    private int _runPickups;
    private int _runMultiplier = 1;
    private bool _answeredPanel;
    private double _panelSeenAt = -1;
    private bool _leftScene;
    private readonly List<LoadScene> _loaders = new();
    private double _cardSeenAt = -1;

    /// <summary>Puts an autoplayer into the runtime; it survives every scene load.</summary>
    public static AutoPlayer Attach(Runtime runtime)
    {
        var go = runtime.CreateObject("AutoPlayer");
        var player = go.AddComponent<AutoPlayer>();
        runtime.DontDestroyOnLoad(go);
        return player;
    }

    /// <summary>Where the pilot headed last (for the debug view and tests).</summary>
    public System.Numerics.Vector2 pilotAim => _pilot.lastAim;

    public string SummaryLine => $"autoplay: runs={runs} dimensions={dimensions} best={best}";
    public string ServicesLine => $"autoplay: ad cards closed={adCardsClosed} rate prompts answered={ratePromptsAnswered} sign-in offers accepted={signInOffersAccepted}";
    public string EconomyLine =>
        $"autoplay: daily rewards={_errands.dailyRewards} free diamonds={_errands.freeDiamonds} abilities bought={_errands.abilitiesBought} skins bought={_errands.skinsBought} practice tiles={practiceTiles} practice finishes={practiceFinishes}";

    public int abilitiesBought => _errands.abilitiesBought;
    public int skinsBought => _errands.skinsBought;
    public int dailyRewards => _errands.dailyRewards;

    /// <summary>Practice tiles left again (each after its first finish, or a few tries).</summary>
    public int practiceTiles { get; private set; }
    public int practiceFinishes { get; private set; }
    /// <summary>Tries at a practice tile before the player gives up on it.</summary>
    public const int PracticeTries = 4;

    public override void FixedUpdate()
    {
        if (runtime.activeScene.name != GameSceneName && runtime.activeScene.name != MenuErrands.TrialScene) return;
        var ball = runtime.FindFirst<PlayerMovement>();
        if (ball != null && ball.isActiveAndEnabled) _pilot.Steer(ball);
    }

    public override void Update()
    {
        var scene = runtime.activeScene;
        if (scene != _scene)
        {
            if (_inRun) EndRun();
            _scene = scene;
            _sceneStartedAt = time.unscaledTime;
            _answeredPanel = false;
            _panelSeenAt = -1;
            _leftScene = false;
            if (scene.name == GameSceneName) { _inRun = true; _runScore = 0; _runPickups = 0; runs++; }
            if (scene.name == MainMenuName) _errands.Begin(time.unscaledTime, reactionSeconds);
        }
        if (AnswerServiceCards()) return;
        double inScene = time.unscaledTime - _sceneStartedAt;
        switch (scene.name)
        {
            case GameSceneName:
                var sequencer = runtime.FindFirst<DimensionManager>();
                if (sequencer != null) _runScore = Math.Max(_runScore, sequencer.dimensionsCompleted);
                var collector = runtime.FindFirst<Progression.DiamondCollector>(includeInactive: true);
                if (collector != null) _runPickups = Math.Max(_runPickups, collector.GetDiamondsCollected());
                if (Progression.AbilityManager.For(runtime) is { } abilities) _runMultiplier = abilities.myAbility.diamondMultiplier;
                CloseTutorial(runtime, inScene, reactionSeconds);
                AnswerSecondChance();
                break;
            case MenuErrands.TrialScene:
                LeaveTrialWhenDone();
                break;
            case ScoreSceneName:
            case MainMenuName:
                bool fromMenu = scene.name == MainMenuName;
                if (fromMenu && !_errands.Tick(runtime, time.unscaledTime, reactionSeconds)) break;
                if (!_leftScene && inScene > reactionSeconds * 1.5 && runtime.scenes.Has(GameSceneName))
                {
                    _leftScene = true;
                    PressPlay(fromMenu);
                }
                break;
        }
    }

    /// <summary>
    /// Presses what a player would: the menu's start (its portal launch leads into the run), or
    /// the score screen's button back to the menu (the replay button when there is no menu). A
    /// screen without either is left straight for the run.
    /// </summary>
    private void PressPlay(bool fromMenu)
    {
        if (fromMenu)
        {
            var launch = runtime.FindFirst<MenuPortalsScript>();
            if (launch != null) { launch.StartGame(); return; }
        }
        else
        {
            _loaders.Clear();
            runtime.FindAll(_loaders);
            string next = runtime.scenes.Has(MainMenuName) ? MainMenuName : GameSceneName;
            foreach (var loader in _loaders)
            {
                if (loader.sceneToLoad != next) continue;
                var button = loader.GetComponent<Button>();
                if (button != null && button.Click()) { _loaders.Clear(); return; }
                loader.LoadSceneNow();
                _loaders.Clear();
                return;
            }
            _loaders.Clear();
        }
        runtime.LoadScene(GameSceneName);
    }

    /// <summary>A practice tile is left (as the back button does) after its first finish or a few tries, once the end was seen.</summary>
    private void LeaveTrialWhenDone()
    {
        var trial = runtime.FindFirst<ITileTrial>();
        if (trial == null || trial.leaving) return;
        if (trial.finishes == 0 && trial.attemptsEnded < PracticeTries) { _panelSeenAt = -1; return; }
        if (_panelSeenAt < 0) _panelSeenAt = time.unscaledTime;
        if (time.unscaledTime - _panelSeenAt < reactionSeconds) return;
        practiceTiles++;
        practiceFinishes += trial.finishes;
        log.Info($"autoplay practice: {trial.finishes} finish(es) in {trial.attemptsEnded} tries");
        trial.Leave();
    }

    /// <summary>A first-visit tutorial is read for a moment and closed with its button.</summary>
    internal static void CloseTutorial(Runtime runtime, double inScene, double reactionSeconds)
    {
        var tutorial = runtime.FindFirst<Presentation.Tutorial.TutorialManager>();
        if (tutorial == null || !tutorial.isShowing || inScene < reactionSeconds) return;
        tutorial.CloseTutorial();
    }

    /// <summary>
    /// Deals with a card of the outside services that is in the way, after a player's reaction
    /// time: true while one is up, so nothing else is pressed behind it.
    /// </summary>
    private bool AnswerServiceCards()
    {
        var ads = runtime.FindFirst<HouseAdNetwork>();
        var offer = SocialManager.Instance(runtime)?.firstStartCanvas;
        var prompt = runtime.FindFirst<RateAppButtonManager>();
        bool adUp = ads != null && ads.cardShowing != null;
        bool offerUp = offer != null && !offer.destroyed && offer.activeInHierarchy;
        if (!adUp && !offerUp && prompt == null)
        {
            _cardSeenAt = -1;
            return false;
        }
        if (_cardSeenAt < 0) _cardSeenAt = time.unscaledTime;
        if (time.unscaledTime - _cardSeenAt < reactionSeconds) return true;
        if (adUp)
        {
            if (!ads!.cardClosable) return true;
            ads.CloseCard();
            adCardsClosed++;
        }
        else if (offerUp)
        {
            var signIn = offer!.transform.Find("Card/SignIn")?.gameObject.GetComponent<Button>();
            if (signIn == null || !signIn.Click()) SocialManager.Instance(runtime)?.SignInNow();
            offer.SetActive(false);
            signInOffersAccepted++;
        }
        else
        {
            prompt!.LaterRating();
            ratePromptsAnswered++;
        }
        _cardSeenAt = -1;
        // The scene's own wait starts again after the card, as a player would look at the screen anew.
        _sceneStartedAt = time.unscaledTime;
        return true;
    }

    private void AnswerSecondChance()
    {
        if (_answeredPanel) return;
        var countdown = runtime.FindFirst<ExtraLifeForVideoButton>();
        if (countdown == null || !countdown.isCounting) return;
        if (_panelSeenAt < 0) _panelSeenAt = time.unscaledTime;
        if (time.unscaledTime - _panelSeenAt < reactionSeconds) return;
        _answeredPanel = true;
        bool take = runs % 2 == 1;
        var video = runtime.FindFirst<RewardedVideoButton>();
        var decline = runtime.FindFirst<CancelAdsRewardButton>();
        if (take && video != null)
        {
            secondChancesTaken++;
            video.ShowAd();
        }
        else if (decline != null)
        {
            secondChancesDeclined++;
            decline.ContinueToScoreScreen();
        }
    }

    private void EndRun()
    {
        _inRun = false;
        dimensions += _runScore;
        // One line per run, for measuring what a run is worth.
        log.Info($"autoplay run {runs}: dimensions={_runScore} diamonds picked up={_runPickups} multiplier={_runMultiplier}");
        best = Math.Max(best, _runScore);
    }

    public override void OnApplicationQuit()
    {
        if (_inRun) EndRun();
        Console.WriteLine(SummaryLine);
        Console.WriteLine(ServicesLine);
        Console.WriteLine(EconomyLine);
    }
}
