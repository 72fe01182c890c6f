/*
 * Runs the mode menu's components in a real runtime whose store writes to a temporary folder, so
 * stored progress can be checked along with what the menu shows. The test framework builds a new
 * instance for each test, which gives each one its own folder, runtime, scene-load log and event
 * log. A typical test gets the manager, builds a mode's list with the entry helper and runs one
 * frame so the list fills itself. It then reads texts, colours, the stored levels or the log of
 * loaded scenes.
 */
using Riftball.Challenge;
using Riftball.Engine.Persistence;
using Riftball.Engine.UI;
using Riftball.Services;
using Riftball.Tests.Progression.Records;
using GameModeType = Riftball.Challenge.GameModeManager.GameModeType;

namespace Riftball.Tests.Challenge;

/// <summary>The mode menu over real level-progress files: the level list, its figures, completing levels, the next-level button.</summary>
public sealed class ModeMenuTests : IDisposable
{
    private static readonly Color Unlocked = Color.white;
    private static readonly Color Completed = new(1f, 0.8f, 0.2f);

    private readonly TempDataFolder _data = new();
    private readonly Runtime _runtime;
    private readonly Events _events;
    private readonly List<string> _loads = new();

    /// <summary>
    /// Stands in for analytics by keeping events in the order they arrive. The data dictionary is
    /// kept by reference, not copied.
    /// </summary>
    private sealed class Events : Component, IAnalyticsService
    {
        public readonly List<(string name, IReadOnlyDictionary<string, object> data)> sent = new();
        public void CustomEvent(string name, IReadOnlyDictionary<string, object> data) => sent.Add((name, data));
    }

    public ModeMenuTests()
    {
        _runtime = new Runtime(_data.log, new SettingsStore(_data.log), 1, _data.folder);
        var analytics = _runtime.CreateObject("Analytics");
        // The constructor loads a scene right after this and tests load more, so the recorder has
        // to outlive scene changes to keep its events.
        _runtime.DontDestroyOnLoad(analytics);
        _events = analytics.AddComponent<Events>();
        // Each registered scene builds nothing and only logs its name, so a test can compare the
        // log with the exact loads it expects. A test that leads to another scene needs its name
        // added here.
        foreach (var name in new[] { "Menu", "Climbing", "GameModesScene" })
            _runtime.scenes.Register(name, r => { _loads.Add(r.activeScene.name); });
        _runtime.LoadSceneImmediately("Menu");
        // Drops the constructor's own load of the menu, leaving only loads the test causes.
        _loads.Clear();
    }

    public void Dispose() => _data.Dispose();

    /// <summary>A mode entry with <paramref name="count"/> level buttons, as the menu scene lays one out.</summary>
    private GameModeStatisticHandler Entry(GameModeType mode, int count)
    {
        // The build scope closes on return, when every field is set and all buttons are in place.
        using (_runtime.BeginBuild())
        {
            var entry = _runtime.CreateObject(mode + " entry").AddComponent<GameModeStatisticHandler>();
            entry.gameMode = mode;
            entry.percentageTextMesh = _runtime.CreateObject("Percent", entry.transform).AddComponent<Text>();
            entry.progressionTextMesh = _runtime.CreateObject("Count", entry.transform).AddComponent<Text>();
            entry.levelButtonParent = _runtime.CreateObject("Grid");
            for (int i = 0; i < count; i++)
            {
                var button = _runtime.CreateObject("Level", entry.levelButtonParent.transform);
                // Black and not pressable are deliberately wrong starting values: a test that
                // later finds the unlocked colour and a pressable button knows the list set them.
                button.AddComponent<Image>().color = Color.black;
                button.AddComponent<Button>().interactable = false;
                var level = button.AddComponent<GameModeLevelButton>();
                level.unlockedColor = Unlocked;
                level.completedColor = Completed;
                _runtime.CreateObject("Label", button.transform).AddComponent<Text>();
            }
            return entry;
        }
    }

    private GameModeManager Manager() => GameModeManager.FindOrCreate(_runtime);

    [Fact]
    public void A_fresh_mode_of_twenty_levels_opens_the_first_and_shows_every_button_pressable()
    {
        Manager();
        var entry = Entry(GameModeType.Slalom, 20);
        _runtime.RunFrames(1);

        // In the stored list 0 is unreached, 1 open and 2 completed. The 19 unreached levels still
        // get the unlocked colour and can be pressed, as the loop below checks.
        Assert.Equal(new[] { 1 }.Concat(Enumerable.Repeat(0, 19)), _data.store.LoadLevelProgress("Slalom", 20));
        Assert.Equal("0%", entry.percentageTextMesh!.text);
        Assert.Equal("0/20", entry.progressionTextMesh!.text);
        for (int i = 0; i < 20; i++)
        {
            var button = entry.levelButtons[i];
            Assert.True(button.GetComponent<Button>()!.interactable);
            Assert.Equal(Unlocked, button.GetComponent<Image>()!.color);
            // The label counts from one while the level index counts from zero.
            Assert.Equal((i + 1).ToString(), button.GetComponentInChildren<Text>()!.text);
            Assert.Equal(i, button.GetComponent<GameModeLevelButton>()!.levelIndex);
            Assert.Equal(20, button.GetComponent<GameModeLevelButton>()!.levelCount);
        }
    }

    [Fact]
    public void Completing_the_first_level_is_stored_and_shown_the_next_time_the_list_is_built()
    {
        var manager = Manager();
        manager.selectedGameMode = GameModeType.Slalom;
        manager.selectedLevelIndex = 0;
        manager.maxLevelCount = 20;
        // Level 0 goes from 1 to 2 and its unreached neighbour from 0 to 1, giving 2, 1 and
        // eighteen zeros.
        manager.SetLevelCompleted();
        Assert.Equal(new[] { 2, 1 }.Concat(Enumerable.Repeat(0, 18)), _data.store.LoadLevelProgress("Slalom", 20));

        // Built only after the completion, so its figures must come from the stored progress: 1 of
        // 20 is 5%.
        var entry = Entry(GameModeType.Slalom, 20);
        _runtime.RunFrames(1);
        Assert.Equal("5%", entry.percentageTextMesh!.text);
        Assert.Equal("1/20", entry.progressionTextMesh!.text);
        Assert.Equal(Completed, entry.levelButtons[0].GetComponent<Image>()!.color);
        Assert.Equal(Completed, entry.levelButtons[0].GetComponentInChildren<Text>()!.color);
        Assert.Equal(Unlocked, entry.levelButtons[1].GetComponent<Image>()!.color);
        // The other modes are untouched.
        Assert.False(_data.Has("/Climbing.dat"));
    }

    [Fact]
    public void A_level_button_selects_its_level_loads_the_mode_scene_and_shows_the_loading_panel()
    {
        Manager();
        var loading = _runtime.CreateObject(GameModeLevelButton.LoadingPanelName).AddComponent<CanvasGroup>();
        loading.alpha = 0f;
        var entry = Entry(GameModeType.Climbing, 5);
        _runtime.RunFrames(1);

        entry.levelButtons[3].GetComponent<GameModeLevelButton>()!.SetManagerAndLoadLevel();
        // Checked before any frame runs: the panel must be showing as soon as the press returns.
        Assert.Equal(1f, loading.alpha);
        _runtime.RunFrames(1);

        Assert.Equal(new[] { "Climbing" }, _loads);
        // Looked up again after the scene change, since the selection has to survive the load for
        // the mode scene to use it. The count of 5 comes from the number of buttons in the entry.
        var manager = GameModeManager.For(_runtime)!;
        Assert.Equal((GameModeType.Climbing, 3, 5), (manager.selectedGameMode, manager.selectedLevelIndex, manager.maxLevelCount));
    }

    [Theory]
    [InlineData(3, 10, "Menu", 4, false)]          // a later level exists: the same scene again, one level on
    [InlineData(9, 10, "GameModesScene", 9, true)] // the last level: back to the modes, with the event
    public void The_next_level_button_goes_on_in_the_mode_or_back_to_the_modes_after_its_last(int index, int count, string loaded, int indexAfter, bool allDone)
    {
        var manager = Manager();
        manager.selectedGameMode = GameModeType.SkyJump;
        manager.selectedLevelIndex = index;
        manager.maxLevelCount = count;
        // Index 3 of 10 has a successor, so it becomes 4 and the active scene reloads, which here
        // is the menu scene even though the mode is SkyJump. Index 9 is the last of 10 and stays
        // 9.
        _runtime.CreateObject("Next").AddComponent<NextChallengeLevelButton>().PlayNextChallenge();
        _runtime.RunFrames(1);

        Assert.Equal(new[] { loaded }, _loads);
        Assert.Equal(indexAfter, manager.selectedLevelIndex);
        var events = _events.sent.Where(e => e.name == "allLevelsCompleted").ToList();
        Assert.Equal(allDone ? 1 : 0, events.Count);
        if (allDone)
        {
            // The event carries the member name, not the display text with its space, and the
            // zero-based index.
            Assert.Equal("SkyJump", events[0].data["challengeType"]);
            Assert.Equal(9, events[0].data["levelIndex"]);
        }
    }

    [Fact]
    public void The_title_shows_the_chosen_mode_and_Game_Modes_again_on_the_way_back()
    {
        var menu = _runtime.CreateObject("Menu").AddComponent<GameModeMenuManager>();
        menu.infoTitleText = _runtime.CreateObject("Title").AddComponent<Text>();
        menu.homeButton = _runtime.CreateObject("Home");
        menu.returnButton = _runtime.CreateObject("Return");
        menu.gameModeView = _runtime.CreateObject("Overview");
        var list = _runtime.CreateObject("SkyJump levels");
        list.SetActive(false);
        var entry = Entry(GameModeType.SkyJump, 3);

        // The mode is handed over first, because the title shown by the next call depends on it.
        // No frame is run in this test, so both calls must take effect at once.
        menu.SetModeType(entry.gameObject);
        menu.SelectGameModeAndShow(list);
        Assert.Equal("Sky Jump", menu.infoTitleText.text);
        Assert.Equal((false, true, false, true), (menu.homeButton.activeSelf, menu.returnButton.activeSelf, menu.gameModeView.activeSelf, list.activeSelf));

        // Takes no argument, so the menu itself must know which list to close.
        menu.ReturnToModeView();
        Assert.Equal("Game Modes", menu.infoTitleText.text);
        Assert.Equal((true, false, true, false), (menu.homeButton.activeSelf, menu.returnButton.activeSelf, menu.gameModeView.activeSelf, list.activeSelf));
    }

    [Fact]
    public void A_second_mode_manager_in_a_reloaded_scene_gives_way_to_the_one_carrying_the_selection()
    {
        var kept = Manager();
        // A value other than the default, so the last check can tell the kept manager from a new
        // one.
        kept.selectedLevelIndex = 7;
        _runtime.LoadSceneImmediately("Climbing");
        var newcomer = _runtime.CreateObject("GameModeManager").AddComponent<GameModeManager>();

        // The newcomer must not take over even before a frame has run; its removal is only checked
        // after one.
        Assert.Same(kept, GameModeManager.For(_runtime));
        Assert.Same(kept, _runtime.FindFirst<GameModeManager>());
        _runtime.RunFrames(1);
        Assert.True(newcomer.destroyed);
        Assert.Equal(7, GameModeManager.For(_runtime)!.selectedLevelIndex);
    }
}
