using Riftball.Engine;
using Riftball.Engine.UI;

namespace Riftball.Challenge;

/// <summary>
/// One level of a mode's level list. Every level can be started; its status only picks the
/// colours (completed levels stand out).
/// </summary>
public sealed class GameModeLevelButton : Component
{
    public const string LoadingPanelName = "LoadingPanel";

    public GameModeManager.GameModeType gameMode;
    public int levelIndex;
    public int levelCount;
    public int myLevelStatus;
    public Color unlockedColor = Color.white;
    public Color completedColor = new(1f, 0.82f, 0.25f);

    public void SetGameModeAndLevelIndex(GameModeManager.GameModeType mode, int index, int numberOfLevels, int levelStatus)
    {
        gameMode = mode;
        levelIndex = index;
        levelCount = numberOfLevels;
        myLevelStatus = levelStatus;
        Color tint;
        if (levelStatus is LevelProgress.NotReached or LevelProgress.Open) tint = unlockedColor;
        else if (levelStatus == LevelProgress.Completed) tint = completedColor;
        else return;
        var button = GetComponent<Button>();
        if (button != null) button.interactable = true;
        var image = GetComponent<Image>();
        if (image != null) image.color = tint;
        var label = GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) label.color = tint;
    }

    /// <summary>The button's press: the level is selected and its mode's scene loads under the loading panel.</summary>
    public void SetManagerAndLoadLevel()
    {
        var manager = GameModeManager.FindOrCreate(runtime);
        manager.selectedGameMode = gameMode;
        manager.selectedLevelIndex = levelIndex;
        manager.maxLevelCount = levelCount;
        runtime.LoadScene(GameModeManager.ModeName(gameMode));
        var loading = runtime.FindByName(LoadingPanelName, includeInactive: true);
        if (loading == null) return;
        loading.SetActive(true);
        var group = loading.GetComponent<CanvasGroup>();
        if (group != null) group.alpha = 1f;
    }
}
