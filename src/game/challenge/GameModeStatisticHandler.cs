using System.Globalization;
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.UI;

namespace Riftball.Challenge;

/// <summary>
/// A mode's entry in the mode menu: its completion in percent and as a count, and its level
/// list, whose buttons it numbers and colours from the mode's level-progress file. With a button
/// template it first makes one button per level the game has for the mode.
/// </summary>
public sealed class GameModeStatisticHandler : Component
{
    public GameModeManager.GameModeType gameMode;
    public Text? percentageTextMesh;
    public Text? progressionTextMesh;
    public GameObject? levelButtonParent;
    public List<GameObject> levelButtons = new();
    public int levelCount;
    public List<int> levelStates = new();

    /// <summary>Optional: one instance per level is made under <see cref="levelButtonParent"/>, laid out in rows.</summary>
    public ObjectTemplate? levelButtonTemplate;
    public int columns = 5;
    /// <summary>Distance between neighbouring buttons' centres, in canvas units.</summary>
    public Vector2 cellSize = new(190f, 190f);

    public override void Awake()
    {
        if (levelButtonTemplate == null || levelButtonParent == null) return;
        int count = ChallengeLevelList.Of(runtime, gameMode).count;
        int cols = Math.Max(1, columns);
        int rows = (count + cols - 1) / cols;
        for (int i = levelButtonParent.transform.childCount; i < count; i++)
        {
            var button = Instantiate(levelButtonTemplate, levelButtonParent.transform);
            button.name = "Level " + (i + 1).ToString(CultureInfo.InvariantCulture);
            int row = i / cols, col = i % cols;
            int inRow = Math.Min(cols, count - row * cols);
            var rect = button.GetComponent<RectTransform>();
            if (rect != null)
                rect.anchoredPosition = new Vector2((col - (inRow - 1) * 0.5f) * cellSize.X, ((rows - 1) * 0.5f - row) * cellSize.Y);
        }
    }

    public override void Start()
    {
        levelButtons.Clear();
        if (levelButtonParent != null)
            foreach (var child in levelButtonParent.transform.children) levelButtons.Add(child.gameObject);
        levelCount = levelButtons.Count;
        if (levelCount == 0)
        {
            log.Warn($"{gameObject.path}: the mode {GameModeManager.ModeName(gameMode)} has no level buttons");
            ShowFigures(0);
            return;
        }
        levelStates = LoadLevels();

        for (int i = 0; i < levelCount; i++)
        {
            var button = levelButtons[i];
            var label = button.GetComponentInChildren<Text>(includeInactive: true);
            if (label != null) label.text = (i + 1).ToString(CultureInfo.InvariantCulture);
            button.GetComponent<GameModeLevelButton>()?.SetGameModeAndLevelIndex(gameMode, i, levelCount, levelStates[i]);
        }
        ShowFigures(LevelProgress.CompletedCount(levelStates));
    }

    private void ShowFigures(int completed)
    {
        if (percentageTextMesh != null) percentageTextMesh.text = LevelProgress.PercentText(completed, levelCount);
        if (progressionTextMesh != null) progressionTextMesh.text = LevelProgress.CountText(completed, levelCount);
    }

    public List<int> LoadLevels()
    {
        var manager = GameModeManager.For(runtime);
        return manager != null ? manager.LoadLevels(gameMode, levelCount) : GameModeManager.LoadLevels(runtime, null, gameMode, levelCount);
    }

    public void SaveLevels(List<int> levels)
    {
        var manager = GameModeManager.For(runtime);
        if (manager != null) manager.SaveLevels(gameMode, levels);
        else GameModeManager.SaveLevels(runtime, null, gameMode, levels);
    }
}
