/*
 * Loads the real score screen from the game's content and checks its texts, colours, saved best
 * score and keyboard shortcuts. ScoreSceneAfterRun sets up the state a finished run leaves behind
 * and then opens the scene; each test ends in Finish, called from a finally block so that a failed
 * check still cleans up.
 */
using Raylib_cs;
using Riftball.Engine.Persistence;
using Riftball.Engine.UI;
using Riftball.Presentation;
using Riftball.Progression;
using Riftball.Progression.Records;
using Riftball.Run;
using Riftball.Tests.Run;

namespace Riftball.Tests.Progression;

/// <summary>"ScoreScene" as the game loads it from its content files.</summary>
public sealed class ScoreSceneContentTests
{
    private static (Runtime runtime, DataFolder folder, GameObject run) ScoreSceneAfterRun(int runScore, int balance)
    {
        var folder = new DataFolder(Path.Combine(Path.GetTempPath(), "riftball-score-" + Guid.NewGuid().ToString("N")));
        var log = new Log(LogLevel.Info, capture: true) { writeToStandardError = false };
        var runtime = new Runtime(log, new Engine.Persistence.SettingsStore(log), 21, folder);
        // The balance is saved before the game is installed and the scene loads, so the screen
        // finds it on its first read.
        new RecordStore(folder, log).SaveDiamonds(new PlayerDataDiamonds { diamonds = balance });
        GameSetup.Install(runtime, RunContent.Root());
        var run = runtime.CreateObject("GameManager");
        // The finished run is imitated by a GameManager holding a score and a last tile. It must
        // exist before the load, because the screen takes its score from it.
        var gm = run.AddComponent<GameManager>();
        gm.score = runScore;
        gm.nameOfLastGameTile = "Novice_01";
        runtime.LoadSceneImmediately("ScoreScene");
        runtime.RunFrames(3);
        return (runtime, folder, run);
    }

    private static void Finish(Runtime runtime, DataFolder folder, GameObject run)
    {
        runtime.Destroy(run);
        if (ColorManager.For(runtime) is { } colors) runtime.Destroy(colors.gameObject);
        // Runs one frame so the destruction is carried out before the folder goes.
        runtime.RunFrames(1);
        try { Directory.Delete(folder.path, recursive: true); } catch (IOException) { }
    }

    private static string TextOf(Runtime runtime, string name) => runtime.FindByName(name)!.GetComponent<Text>()!.text;

    [Fact]
    public void The_screen_shows_score_best_and_balance_in_the_palette_the_run_ended_in()
    {
        var (runtime, folder, run) = ScoreSceneAfterRun(runScore: 6, balance: 42);
        try
        {
            Assert.Equal("6", TextOf(runtime, "Score"));
            // Best shows the record from before this run, still 0, although the new best of 6 is
            // already saved by then, as the check on the store below confirms.
            Assert.Equal("0", TextOf(runtime, "Best"));
            Assert.Equal("42", TextOf(runtime, "Count"));
            Assert.Equal(ColorManager.For(runtime)!.currentColorPalette!.backgroundColor, runtime.render.mainCamera!.backgroundColor);
            Assert.Equal(6, new RecordStore(folder, runtime.log).LoadScore().highscore);
            Assert.DoesNotContain(runtime.log.Captured, l => l.StartsWith("error", StringComparison.Ordinal));
        }
        finally { Finish(runtime, folder, run); }
    }

    [Theory]
    [InlineData(KeyboardKey.Enter, "GameScene")]
    [InlineData(KeyboardKey.Space, "GameScene")]
    [InlineData(KeyboardKey.Escape, "MainMenu")]
    public void The_keyboard_reaches_the_replay_and_menu_buttons(KeyboardKey key, string scene)
    {
        var (runtime, folder, run) = ScoreSceneAfterRun(runScore: 2, balance: 0);
        try
        {
            runtime.input.SetKey(key, true);
            // The key is down for exactly one frame, and the new scene must already be active when
            // that frame ends.
            runtime.Frame(1f / 60f);
            runtime.input.BeginFrame();
            runtime.input.SetKey(key, false);
            Assert.Equal(scene, runtime.activeScene.name);
        }
        finally { Finish(runtime, folder, run); }
    }
}
