/*
 * Checks what the run manager does when a challenge level is lost or won. Each test builds a
 * Level, whose scene holds a real GameManager beside small fixtures for the sequencer, the
 * selection, the analytics and three panel animators. A test sets the fixtures' fields, calls
 * EndGame or GoalReachedAndEndGame, then reads the recorded events and each panel's "isOpen" flag
 * after a number of frames. Events are read without running a frame, while panels need frames to
 * pass because they open after a delay.
 */
using Riftball.Engine.Animation;
using Riftball.Presentation;
using Riftball.Run;
using Riftball.Services;

namespace Riftball.Tests.Run;

/// <summary>The run manager in a challenge level, with the level's sequencer and selection as small fixtures.</summary>
public sealed class ChallengeEndTests
{
    /// <summary>
    /// Stands in for the level's sequencer: the second chance is a plain field that a test can
    /// clear, and RespawnPlayer spends it. The tile name is fixed, so "Slalom_03" in a report can
    /// only have come from here.
    /// </summary>
    private sealed class LevelSequencer : Component, IDimensionSequencer
    {
        public bool secondChance = true;
        public bool playerHasSecondChance => secondChance;
        public void SpawnNextDimension() { }
        public void RespawnPlayer() => secondChance = false;
        public string GetCurrentDimensionName() => "Slalom_03";
    }

    private sealed class Selection : Component, IChallengeSelection
    {
        public int level;
        public string selectedGameModeName => "Slalom";
        public int selectedLevelIndex => level;
        public int maxLevelCount => 5;
    }

    private sealed class Events : Component, IAnalyticsService
    {
        public readonly List<(string name, IReadOnlyDictionary<string, object> data)> sent = new();
        public void CustomEvent(string name, IReadOnlyDictionary<string, object> data) => sent.Add((name, data));
    }

    private sealed class Level
    {
        public readonly Runtime runtime = Runtime.CreateForTests();
        public GameManager manager = null!;
        public LevelSequencer sequencer = null!;
        public Selection selection = null!;
        public Events events = null!;
        public Animator secondChance = null!, replay = null!, next = null!;

        /// <summary>
        /// The fields stay null until the scene's builder runs, so the scene has to be registered
        /// before it is loaded, and a test may touch the fields only after this constructor. The
        /// single frame at the end lets the new components go through their first update.
        /// </summary>
        public Level()
        {
            runtime.scenes.Register("Slalom", r =>
            {
                var go = r.CreateObject("GameManager");
                manager = go.AddComponent<GameManager>();
                manager.isChallengeMode = true;
                sequencer = r.CreateObject("Sequencer").AddComponent<LevelSequencer>();
                selection = r.CreateObject("Selection").AddComponent<Selection>();
                events = r.CreateObject("Analytics").AddComponent<Events>();
                secondChance = r.CreateObject("GainExtraLife_Canvas").AddComponent<Animator>();
                replay = r.CreateObject("ReplayPanel").AddComponent<Animator>();
                next = r.CreateObject("NextChallengePanel").AddComponent<Animator>();
            });
            runtime.LoadSceneImmediately("Slalom");
            runtime.RunFrames(1);
        }
    }

    [Fact]
    public void With_the_second_chance_left_the_offer_opens_and_nothing_is_reported()
    {
        var level = new Level();
        // A marker value: had EndGame recorded the tile while the second chance was left, the name
        // would now read "Slalom_03".
        level.manager.nameOfLastGameTile = "before";
        level.manager.EndGame();
        level.runtime.RunFrames(60);
        Assert.True(level.secondChance.GetBool("isOpen"));
        Assert.Empty(level.events.sent);
        Assert.Equal("before", level.manager.nameOfLastGameTile);
        Assert.False(level.replay.GetBool("isOpen"));
    }

    [Fact]
    public void Without_it_the_loss_is_reported_and_the_replay_panel_opens_a_second_later()
    {
        var level = new Level();
        level.sequencer.secondChance = false;
        level.selection.level = 2;
        level.manager.EndGame();

        // Read before any frame runs, so the report must be sent within EndGame itself; Single
        // also refuses a second event.
        var (name, data) = Assert.Single(level.events.sent);
        Assert.Equal("gameOverChallengeMode", name);
        Assert.Equal("Slalom", data["challengeType"]);
        Assert.Equal(2, data["levelIndex"]);
        Assert.Equal("Slalom_03", data["lastDimension"]);
        Assert.Contains(level.runtime.log.Captured, l => l.EndsWith("ShowReplayPanel", StringComparison.Ordinal));
        // The two reads bracket the one second delay at 60 frames a second: after 55 frames (0.92
        // s) the panel is still shut, after 65 (1.08 s) it is open.
        level.runtime.RunFrames(55);
        Assert.False(level.replay.GetBool("isOpen"));
        level.runtime.RunFrames(10);
        Assert.True(level.replay.GetBool("isOpen"));
        Assert.False(level.secondChance.GetBool("isOpen"));
    }

    /// <summary>
    /// The level index counts from zero and the selection reports 5 levels, so index 4 is the last
    /// (4 + 1 = 5) and sends two events, while 3 and 0 send one. The expected names are compared in
    /// order: the level is reported before the mode.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { "challengeLevelCompleted", "challengeTypeCompleted" })]
    [InlineData(3, new[] { "challengeLevelCompleted" })]
    [InlineData(0, new[] { "challengeLevelCompleted" })]
    public void A_won_level_is_reported_and_the_last_one_completes_the_mode(int levelIndex, string[] expected)
    {
        var level = new Level();
        level.selection.level = levelIndex;
        level.manager.GoalReachedAndEndGame();
        Assert.Equal(expected, level.events.sent.Select(e => e.name));
        Assert.All(level.events.sent, e => Assert.Equal("Slalom", e.data["challengeType"]));
        level.runtime.RunFrames(65);
        Assert.True(level.next.GetBool("isOpen"));
    }
}
