using DescriptionAttribute = System.ComponentModel.DescriptionAttribute;
using Riftball.Engine;
using Riftball.Presentation;
using Riftball.Progression;
using Riftball.Run;

namespace Riftball.Challenge;

/// <summary>
/// The challenge level being played, carried from the mode menu into a mode's scene and across
/// its reloads: which mode, which level, how many levels the mode has. It also records finished
/// levels in the mode's level-progress file. One per game; it survives scene loads.
/// </summary>
public sealed class GameModeManager : Component, IChallengeSelection
{
    public enum GameModeType
    {
        Challenge = 0,
        Climbing = 1,
        [Description("Slalom")] Slalom = 2,
        [Description("Sky Jump")] SkyJump = 3,
        Slide = 4,
        Fly = 5,
    }

    /// <summary>Every mode, in menu order.</summary>
    public static readonly GameModeType[] AllModes = Enum.GetValues<GameModeType>();

    public GameModeType selectedGameMode;
    public int selectedLevelIndex;
    public int maxLevelCount;
    /// <summary>The level statuses as last loaded by <see cref="SetLevelCompleted"/>.</summary>
    public List<int> levelsInMode = new();

    // Without a data folder (tools, tests) progress is kept for the session only.
    private readonly Dictionary<GameModeType, List<int>> _unsaved = new();

    string IChallengeSelection.selectedGameModeName => ModeName(selectedGameMode);
    int IChallengeSelection.selectedLevelIndex => selectedLevelIndex;
    int IChallengeSelection.maxLevelCount => maxLevelCount;

    /// <summary>The game's mode manager, or null before the first one woke.</summary>
    public static GameModeManager? For(Runtime runtime) => runtime.TryGet<GameModeManager>();

    /// <summary>The live manager, made (and kept across scene loads) when there is none yet.</summary>
    public static GameModeManager FindOrCreate(Runtime runtime)
    {
        var manager = For(runtime);
        if (manager != null) return manager;
        using (runtime.BeginBuild()) return runtime.CreateObject("GameModeManager").AddComponent<GameModeManager>();
    }

    public override void Awake()
    {
        if (For(runtime) is { } kept && kept != this)
        {
            // Off at once: the scene's first frame must find the manager that carries the selection, not this copy.
            gameObject.SetActive(false);
            Destroy(gameObject);
            return;
        }
        runtime.Register(this);
        runtime.DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy() => runtime.Unregister(this);

    /// <summary>The member name: the mode's scene and level-progress file are named after it.</summary>
    public static string ModeName(GameModeType mode) => ModeNames[(int)mode];

    private static readonly string[] ModeNames = Enum.GetNames<GameModeType>();

    public void ChooseGameMode(GameModeType gameMode) => selectedGameMode = gameMode;
    public void ChooseLevel(int levelIndex) => selectedLevelIndex = levelIndex;
    public void SetMaxLevelCount(int number) => maxLevelCount = number;

    /// <summary>The selected level is completed, and the one after it opened if it was not reached yet.</summary>
    public void SetLevelCompleted()
    {
        levelsInMode = LoadLevels();
        if (!LevelProgress.Complete(levelsInMode, selectedLevelIndex))
            log.Warn($"GameModeManager: level index {selectedLevelIndex} is outside the {levelsInMode.Count} levels of {ModeName(selectedGameMode)}; nothing recorded");
        SaveLevels(levelsInMode);
    }

    /// <summary>The selected mode's level statuses, at least <see cref="maxLevelCount"/> long.</summary>
    public List<int> LoadLevels() => LoadLevels(selectedGameMode, maxLevelCount);

    public void SaveLevels(List<int> levels) => SaveLevels(selectedGameMode, levels);

    /// <summary>A mode's level statuses, at least <paramref name="wanted"/> long (see the record store for the rules).</summary>
    public List<int> LoadLevels(GameModeType mode, int wanted) => LoadLevels(runtime, _unsaved, mode, wanted);

    public void SaveLevels(GameModeType mode, List<int> levels) => SaveLevels(runtime, _unsaved, mode, levels);

    /// <summary>The shared load: the mode's file when the game has a data folder, else the session's list.</summary>
    internal static List<int> LoadLevels(Runtime runtime, Dictionary<GameModeType, List<int>>? unsaved, GameModeType mode, int wanted)
    {
        wanted = Math.Max(wanted, 0);
        var store = ProgressionFiles.Store(runtime);
        if (store != null) return store.LoadLevelProgress(ModeName(mode), wanted);
        if (unsaved != null && unsaved.TryGetValue(mode, out var kept))
        {
            if (kept.Count < wanted) kept.AddRange(Enumerable.Repeat(0, wanted - kept.Count));
            return new List<int>(kept);
        }
        var fresh = new List<int>(Enumerable.Repeat(0, wanted));
        if (wanted > 0) fresh[0] = 1;
        if (unsaved != null) unsaved[mode] = new List<int>(fresh);
        return fresh;
    }

    internal static void SaveLevels(Runtime runtime, Dictionary<GameModeType, List<int>>? unsaved, GameModeType mode, List<int> levels)
    {
        var store = ProgressionFiles.Store(runtime);
        if (store != null) store.SaveLevelProgress(ModeName(mode), levels);
        else if (unsaved != null) unsaved[mode] = new List<int>(levels);
    }
}
