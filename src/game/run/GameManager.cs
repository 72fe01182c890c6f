using System.Collections;
using Riftball.Engine;
using Riftball.LevelObjects;
using Riftball.Player;
using Riftball.Presentation;
using Riftball.Progression;
using Riftball.Services;

namespace Riftball.Run;

/// <summary>
/// Ends a run: records the score, offers the second chance once, and after fixed waits opens the
/// right panel or loads "ScoreScene". One per run scene; the first one survives scene loads and
/// carries the score to the score screen, until the menus are reached.
/// </summary>
public sealed class GameManager : Component, IRunEnd, IFinishedRun
{
    public const string ScoreSceneName = "ScoreScene";
    public const string OpenFlag = "isOpen";
    /// <summary>What <c>--stats</c> calls the frame a finished level's next-level panel opens.</summary>
    public const string NextLevelPanelNote = "level goal (next-level panel)";

    /// <summary>Set per scene: false in the endless run, true in the challenge levels.</summary>
    public bool isChallengeMode;
    /// <summary>Dimensions completed in the endless run that just ended.</summary>
    public int score;
    /// <summary>Name of the dimension in which the run ended, for the game-over events.</summary>
    public string nameOfLastGameTile = "";

    private Scene? _sceneSeen;

    int IFinishedRun.score => score;
    string IFinishedRun.nameOfLastGameTile => nameOfLastGameTile;

    /// <summary>The run manager of this runtime, or null: the one instance, kept in the runtime (several runtimes never share one).</summary>
    public static GameManager? For(Runtime runtime) => runtime.TryGet<GameManager>();

    public override void Awake()
    {
        if (For(runtime) is { } kept && kept != this)
        {
            Destroy(gameObject);
            return;
        }
        runtime.Register(this);
        runtime.Register<IRunEnd>(this);
        runtime.Register<IFinishedRun>(this);
        runtime.DontDestroyOnLoad(gameObject);
        _sceneSeen = runtime.activeScene;
    }

    public override void Update() => NoticeSceneLoad();

    public override void OnDestroy()
    {
        Unregister();
    }

    private void Unregister()
    {
        runtime.Unregister(this);
        runtime.Unregister<IRunEnd>(this);
        runtime.Unregister<IFinishedRun>(this);
    }

    /// <summary>The menus start afresh: the next run scene brings its own run manager.</summary>
    private void NoticeSceneLoad()
    {
        var scene = runtime.activeScene;
        if (scene == _sceneSeen) return;
        _sceneSeen = scene;
        if (scene.name == "MainMenu" || scene.name == "GameModesScene")
        {
            Unregister();
            Destroy(gameObject);
        }
    }

    /// <summary>The run is lost: an enemy touched the ball or the countdown ran out.</summary>
    public void EndGame()
    {
        NoticeSceneLoad();
        runtime.FindFirst<Timer>()?.StopTimer();
        if (!isChallengeMode)
        {
            var sequencer = runtime.FindFirst<DimensionManager>();
            if (sequencer != null)
            {
                score = sequencer.dimensionsCompleted;
                nameOfLastGameTile = sequencer.GetCurrentDimensionName();
                StartSequence(sequencer.playerHasSecondChance ? WaitAndShowSecondChancePanel() : WaitAndLoadScoreLevel());
            }
            else
            {
                log.Warn("EndGame: no DimensionManager in the scene; going to the score screen");
                StartSequence(WaitAndLoadScoreLevel());
            }
        }
        else
        {
            var sequencer = ChallengeSequencer();
            if (sequencer != null && sequencer.playerHasSecondChance)
            {
                StartSequence(WaitAndShowSecondChancePanel());
            }
            else
            {
                if (sequencer != null) nameOfLastGameTile = sequencer.GetCurrentDimensionName();
                var selection = runtime.FindFirst<IChallengeSelection>();
                if (selection != null)
                {
                    LocalAnalytics.FindOrCreate(runtime).CustomEvent("gameOverChallengeMode", new Dictionary<string, object>
                    {
                        ["challengeType"] = selection.selectedGameModeName,
                        ["levelIndex"] = selection.selectedLevelIndex,
                        ["lastDimension"] = nameOfLastGameTile,
                    });
                }
                ShowScoreScreen();
            }
        }
        runtime.FindWithTag("DiamondCollector")?.SetActive(false);
        runtime.FindWithTag("Player")?.GetComponent<PlayerMovement>()?.KillPlayer();
    }

    /// <summary>Leaves the run for the score scene (endless) or the replay panel (challenge).</summary>
    public void ShowScoreScreen()
    {
        runtime.FindFirst<Timer>()?.StopTimer();
        if (isChallengeMode)
        {
            runtime.FindFirst<IInterstitialCounter>()?.TryToShowAdd();
            log.Info("ShowReplayPanel");
            StartSequence(WaitAndShowReplayPanel());
        }
        else
        {
            var sequencer = runtime.FindFirst<DimensionManager>();
            if (sequencer != null) score = sequencer.dimensionsCompleted;
            StartSequence(WaitAndLoadScoreLevel());
        }
    }

    /// <summary>A challenge level is won; the ball stays with the goal bubble.</summary>
    public void GoalReachedAndEndGame()
    {
        StartSequence(WaitAndOpenNextChallengePanel());
        runtime.FindFirst<Timer>()?.StopTimer();
        runtime.FindWithTag("DiamondCollector")?.SetActive(false);
        var selection = runtime.FindFirst<IChallengeSelection>();
        if (selection == null) return;
        var analytics = LocalAnalytics.FindOrCreate(runtime);
        analytics.CustomEvent("challengeLevelCompleted", new Dictionary<string, object>
        {
            ["challengeType"] = selection.selectedGameModeName,
            ["levelIndex"] = selection.selectedLevelIndex,
        });
        if (selection.selectedLevelIndex == selection.maxLevelCount - 1)
            analytics.CustomEvent("challengeTypeCompleted", new Dictionary<string, object> { ["challengeType"] = selection.selectedGameModeName });
    }

    private IDimensionSequencer? ChallengeSequencer()
    {
        // The challenge twin is the sequencer that is not the endless one.
        var list = new List<IDimensionSequencer>();
        runtime.FindAll(list);
        foreach (var s in list) if (s is not DimensionManager) return s;
        return list.Count > 0 ? list[0] : null;
    }

    private IEnumerator WaitAndShowSecondChancePanel()
    {
        yield return new WaitForSeconds(0.8f);
        var panel = runtime.FindByName("GainExtraLife_Canvas");
        if (panel == null) { log.Warn("no \"GainExtraLife_Canvas\" in the scene"); yield break; }
        AnimationFlags.SetOpen(panel, true);
        var button = panel.GetComponentInChildren<ExtraLifeForVideoButton>(includeInactive: true);
        if (button != null) button.isCounting = true;
    }

    private IEnumerator WaitAndLoadScoreLevel()
    {
        yield return new WaitForSeconds(0.8f);
        var black = runtime.FindWithTag("BlackPanel");
        if (black != null) AnimationFlags.SetOpen(black, true);
        yield return new WaitForSeconds(1f);
        runtime.LoadScene(ScoreSceneName);
    }

    private IEnumerator WaitAndShowReplayPanel()
    {
        yield return new WaitForSeconds(1f);
        var panel = runtime.FindByName("ReplayPanel", includeInactive: true);
        if (panel != null) AnimationFlags.SetOpen(panel, true);
    }

    private IEnumerator WaitAndOpenNextChallengePanel()
    {
        runtime.FindFirst<IInterstitialCounter>()?.TryToShowAdd();
        yield return new WaitForSeconds(1f);
        var panel = runtime.FindByName("NextChallengePanel", includeInactive: true);
        runtime.stats.Note(NextLevelPanelNote);
        if (panel != null) AnimationFlags.SetOpen(panel, true);
    }
}
