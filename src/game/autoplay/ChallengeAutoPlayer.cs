using Riftball.Challenge;
using Riftball.Engine;
using Riftball.Engine.UI;
using Riftball.Player;
using Riftball.Presentation;
using Riftball.Run;
using Riftball.Services;

namespace Riftball.Autoplay;

/// <summary>
/// The built-in player's side for the game modes (<c>--autoplay</c>). In the mode menu it opens
/// each mode in turn and starts its first level still to be played; in a mode scene it steers
/// the ball through <see cref="BallPilot"/>, answers the second chance (taken on every other
/// try), replays a lost level, and on the next-level panel goes on to the next level or, after
/// <see cref="levelsPerVisit"/> levels, back to the menu for the next mode. At exit it prints
/// one summary line.
/// </summary>
public sealed class ChallengeAutoPlayer : Component
{
    public const string ModesSceneName = NextChallengeLevelButton.ModesSceneName;

    /// <summary>Seconds a "player" looks at a screen before pressing its button.</summary>
    public float reactionSeconds = 1.2f;
    /// <summary>Levels played in a row in one mode before the next mode is opened.</summary>
    public int levelsPerVisit = 2;

    public int levelsStarted { get; private set; }
    public int levelsCompleted { get; private set; }
    public readonly Dictionary<GameModeManager.GameModeType, int> completedPerMode = new();

    private readonly BallPilot _pilot = new();
    private Scene? _scene;
    private double _sceneStartedAt;
    private double _panelSeenAt = -1;
    private bool _countedGoal;
    private bool _answeredSecondChance;
    private bool _pressedLevelEnd;
    private int _tries;
    private int _visit;
    private int _levelsThisVisit;
    private bool _openedMode;
    private bool _startedLevel;
    private double _openedAt;
    private readonly List<GameModeStatisticHandler> _entries = new();

    public string SummaryLine => $"autoplay: levels={levelsStarted} completed={levelsCompleted}";

    /// <summary>Puts the modes' autoplayer into the runtime; it survives every scene load.</summary>
    public static ChallengeAutoPlayer Attach(Runtime runtime)
    {
        var go = runtime.CreateObject("ChallengeAutoPlayer");
        var player = go.AddComponent<ChallengeAutoPlayer>();
        runtime.DontDestroyOnLoad(go);
        return player;
    }

    private bool InModeScene => runtime.FindFirst<DimensionManagerChallengeMode>() != null;

    public override void FixedUpdate()
    {
        if (!InModeScene) return;
        var ball = runtime.FindFirst<PlayerMovement>();
        if (ball != null && ball.isActiveAndEnabled && ball.canBeControlled) _pilot.Steer(ball);
    }

    public override void Update()
    {
        var scene = runtime.activeScene;
        if (scene != _scene)
        {
            _scene = scene;
            _sceneStartedAt = time.unscaledTime;
            _panelSeenAt = -1;
            _countedGoal = false;
            _answeredSecondChance = false;
            _pressedLevelEnd = false;
            _openedMode = false;
            _startedLevel = false;
            if (InModeScene) { levelsStarted++; _tries++; }
        }
        if (scene.name == ModesSceneName) PlayMenu();
        else if (InModeScene) PlayLevel();
    }

    private void PlayMenu()
    {
        double now = time.unscaledTime;
        if (!_openedMode)
        {
            if (now - _sceneStartedAt < reactionSeconds) return;
            _openedMode = true;
            _openedAt = now;
            var mode = GameModeManager.AllModes[_visit % GameModeManager.AllModes.Length];
            _visit++;
            _levelsThisVisit = 0;
            var entry = Entry(mode);
            if (entry == null) { log.Warn($"autoplay: the mode menu has no entry for {mode}"); return; }
            var button = entry.GetComponent<Button>();
            if (button == null || !button.Click()) log.Warn($"autoplay: the entry of {mode} could not be pressed");
            return;
        }
        if (_startedLevel || now - _openedAt < reactionSeconds) return;
        _startedLevel = true;
        var manager = runtime.FindFirst<GameModeMenuManager>();
        var shown = manager != null ? Entry(manager.modeType) : null;
        if (shown == null || shown.levelButtons.Count == 0) { _openedMode = false; _sceneStartedAt = now; return; }
        int level = LevelProgress.FirstToPlay(shown.levelStates, shown.levelCount);
        var levelButton = shown.levelButtons[level].GetComponent<Button>();
        if (levelButton == null || !levelButton.Click())
            shown.levelButtons[level].GetComponent<GameModeLevelButton>()?.SetManagerAndLoadLevel();
    }

    private GameModeStatisticHandler? Entry(GameModeManager.GameModeType mode)
    {
        _entries.Clear();
        runtime.FindAll(_entries, includeInactive: true);
        foreach (var entry in _entries)
            if (entry.gameMode == mode) { _entries.Clear(); return entry; }
        _entries.Clear();
        return null;
    }

    private void PlayLevel()
    {
        // The modes whose controls differ open with their tutorial, as the run does.
        AutoPlayer.CloseTutorial(runtime, time.unscaledTime - _sceneStartedAt, reactionSeconds);
        AnswerSecondChance();
        var next = runtime.FindByName("NextChallengePanel");
        var replay = runtime.FindByName("ReplayPanel");
        bool won = next != null && AnimationFlags.IsOpenOn(next);
        bool lost = replay != null && AnimationFlags.IsOpenOn(replay);
        if (!won && !lost) return;
        if (won && !_countedGoal)
        {
            _countedGoal = true;
            levelsCompleted++;
            _levelsThisVisit++;
            _tries = 0;
            var mode = GameModeManager.For(runtime)?.selectedGameMode ?? GameModeManager.GameModeType.Challenge;
            completedPerMode[mode] = completedPerMode.GetValueOrDefault(mode) + 1;
        }
        if (_pressedLevelEnd) return;
        double now = time.unscaledTime;
        if (_panelSeenAt < 0) _panelSeenAt = now;
        if (now - _panelSeenAt < reactionSeconds) return;
        _pressedLevelEnd = true;
        var card = (won ? next : replay)!.transform.Find("Card");
        string buttonName = lost ? "Replay" : _levelsThisVisit < levelsPerVisit ? "Next" : "Modes";
        var button = card?.Find(buttonName)?.gameObject.GetComponent<Button>();
        if (button == null || !button.Click()) log.Warn($"autoplay: no \"{buttonName}\" button to press on the level's end panel");
    }

    private void AnswerSecondChance()
    {
        if (_answeredSecondChance) return;
        var countdown = runtime.FindFirst<ExtraLifeForVideoButton>();
        if (countdown == null || !countdown.isCounting) return;
        _answeredSecondChance = true;
        var video = runtime.FindFirst<RewardedVideoButton>();
        var decline = runtime.FindFirst<CancelAdsRewardButton>();
        // Pressed as a player would, so the panel's own buttons close it and stop its countdown.
        if (_tries % 2 == 1 && video != null) Press(video);
        else if (decline != null) Press(decline);
    }

    private static void Press(Component onButton)
    {
        var button = onButton.GetComponent<Button>();
        if (button != null && button.Click()) return;
        if (onButton is RewardedVideoButton video) video.ShowAd();
        else if (onButton is CancelAdsRewardButton decline) decline.ContinueToScoreScreen();
    }

    public override void OnApplicationQuit()
    {
        foreach (var (mode, count) in completedPerMode) log.Info($"autoplay: {GameModeManager.ModeName(mode)} levels completed {count}");
        Console.WriteLine(SummaryLine);
    }
}
