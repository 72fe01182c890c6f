/*
 * Plays the end of a run through the score scene and checks what it shows, stores and reports. A
 * nested helper registers a builder for "ScoreScene", optionally puts a GameManager with a score
 * and last dimension into the runtime, then loads the scene and runs frames so that ScoreManager
 * does its work. The tests then compare the two labels with the highscore on disk, the analytics
 * file and the local leaderboard. Stored records, sign-in and extra listeners have to be in place
 * before the scene is opened.
 */
using System.Text.Json;
using Riftball.Engine.UI;
using Riftball.Progression;
using Riftball.Progression.Records;
using Riftball.Run;
using Riftball.Services;
using Riftball.Tests.Run;

namespace Riftball.Tests.Progression;

/// <summary>The score screen reads the finished run from the run manager kept in the runtime.</summary>
public sealed class ScoreScreenTests
{
    private sealed class Screen : IDisposable
    {
        public readonly ProgressionWorld world = new();
        /// <summary>
        /// Filled by the scene builder, so this and the two labels hold null until Open has loaded
        /// the scene.
        /// </summary>
        public ScoreManager manager = null!;
        public Text score = null!, best = null!;
        private GameObject? _run;

        public Runtime runtime => world.runtime;

        public Screen(int? storedHighscore)
        {
            // Null saves nothing, so the score file is absent, which is a different start from a
            // stored 0.
            if (storedHighscore is int h) world.store.SaveScore(new PlayerDataScore { highscore = h });
            // Registering only hands over the builder. That leaves a gap between construction and
            // AfterRun in which a test can read files or add objects.
            runtime.scenes.Register("ScoreScene", r =>
            {
                var go = r.CreateObject("ScoreCanvas");
                score = r.CreateObject("Score", go.transform).AddComponent<Text>();
                best = r.CreateObject("Best", go.transform).AddComponent<Text>();
                manager = go.AddComponent<ScoreManager>();
                manager.scoreText = score;
                manager.bestScoreText = best;
            });
        }

        /// <summary>A finished run: the run manager carries its score and last dimension into the score scene.</summary>
        public Screen AfterRun(int runScore, string lastDimension = "Novice_02")
        {
            // The run object must exist before Open and outlive the scene load, because the score
            // scene's own builder creates no GameManager.
            _run = runtime.CreateObject("GameManager");
            var gm = _run.AddComponent<GameManager>();
            gm.score = runScore;
            gm.nameOfLastGameTile = lastDimension;
            return Open();
        }

        public Screen Open()
        {
            runtime.LoadSceneImmediately("ScoreScene");
            runtime.RunFrames(2);
            return this;
        }

        public string[] AnalyticsLines()
        {
            // A missing file counts as no lines, so a test can assert that nothing was sent
            // without looking for the file first.
            string path = world.folder.File(LocalAnalytics.FileName);
            return File.Exists(path) ? File.ReadAllLines(path) : [];
        }

        public void Dispose()
        {
            // _run is null when the scene was opened without a run. Destroying it and running the
            // frame come before world.Dispose because the runtime belongs to the world.
            if (_run != null) runtime.Destroy(_run);
            runtime.RunFrames(1);
            world.Dispose();
        }
    }

    [Fact]
    public void The_first_run_ever_shows_best_0_and_stores_its_score()
    {
        using var s = new Screen(storedHighscore: null).AfterRun(7);
        Assert.Equal("7", s.score.text);
        // The best label holds the best from before this run, so it reads 0 although 7 is already
        // stored.
        Assert.Equal("0", s.best.text);
        Assert.Equal(7, s.world.store.LoadScore().highscore);
        Assert.True(s.manager.wroteHighscore);
    }

    [Fact]
    public void An_equal_score_writes_nothing_and_both_labels_show_it()
    {
        using var s = new Screen(storedHighscore: 10);
        string path = s.world.folder.File(RecordFileNames.Score);
        var written = File.GetLastWriteTimeUtc(path);
        byte[] before = File.ReadAllBytes(path);
        // Moving the write time back five minutes exposes a rewrite even when it would produce
        // identical bytes.
        File.SetLastWriteTimeUtc(path, written.AddMinutes(-5));

        s.AfterRun(10);

        Assert.Equal("10", s.score.text);
        Assert.Equal("10", s.best.text);
        Assert.False(s.manager.wroteHighscore);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(path));
    }

    [Fact]
    public void A_new_best_is_stored_but_the_best_label_shows_the_old_one()
    {
        // With 10 stored and a run of 12, the label keeps 10 while the store moves to 12.
        using var s = new Screen(storedHighscore: 10).AfterRun(12);
        Assert.Equal("12", s.score.text);
        Assert.Equal("10", s.best.text);
        Assert.Equal(12, s.world.store.LoadScore().highscore);
    }

    [Fact]
    public void A_run_of_0_never_creates_the_file()
    {
        // A missing record reads as a best of 0, and 0 does not beat it, so no write happens.
        using var s = new Screen(storedHighscore: null).AfterRun(0);
        Assert.False(s.world.store.Exists(RecordFileNames.Score));
        Assert.Equal("0", s.best.text);
    }

    [Fact]
    public void Every_run_sends_one_gameOver_with_its_score_and_last_dimension_and_reaches_the_leaderboard()
    {
        var signedIn = new Screen(storedHighscore: 20);
        // Sign-in comes before the scene opens because a score reported while signed out is
        // refused. AfterRun returns the same Screen, so the using on s disposes this one too.
        signedIn.world.SignedIn();
        using var s = signedIn.AfterRun(4, "Easy_02");
        var line = Assert.Single(s.AnalyticsLines());
        using var json = JsonDocument.Parse(line);
        Assert.Equal("gameOver", json.RootElement.GetProperty("name").GetString());
        Assert.Equal(4, json.RootElement.GetProperty("data").GetProperty("score").GetInt32());
        Assert.Equal("Easy_02", json.RootElement.GetProperty("data").GetProperty("lastDimension").GetString());
        Assert.True(DateTime.TryParse(json.RootElement.GetProperty("time").GetString(), out _));

        var table = new LocalScoreTable(s.world.folder, s.runtime.log);
        // A second table over the same folder finds the score, so it was written to disk. The 4
        // lies below the stored 20, which shows that reporting does not depend on a new best.
        Assert.Equal(4, Assert.Single(table.Scores(GameServiceIds.leaderboard_highscore_leaderboard)).score);
    }

    private sealed class AchievementSpy : Component, IAchievementCheck
    {
        /// <summary>
        /// Takes the highscore from disk at the moment of the check; null means that the check was
        /// never called.
        /// </summary>
        public int? highscoreSeen;
        public void CheckAchievements() => highscoreSeen = new RecordStore(runtime.dataFolder!, log).LoadScore().highscore;
    }

    [Fact]
    public void The_achievement_check_comes_after_the_new_best_is_written()
    {
        using var s = new Screen(storedHighscore: 3);
        var spyObject = s.runtime.CreateObject("Achievements");
        // AfterRun loads a scene, and the spy has to survive that load to be found. With 3 stored
        // and a run of 9, seeing 3 would mean that the check ran before the write.
        s.runtime.DontDestroyOnLoad(spyObject);
        var spy = spyObject.AddComponent<AchievementSpy>();
        s.AfterRun(9);
        Assert.Equal(9, spy.highscoreSeen);
    }

    [Fact]
    public void Opened_without_a_run_it_shows_the_best_and_reports_nothing()
    {
        // Open without AfterRun leaves no GameManager: the score label falls back to 0, no event
        // is sent and the stored 15 stays.
        using var s = new Screen(storedHighscore: 15).Open();
        Assert.Equal("15", s.best.text);
        Assert.Equal("0", s.score.text);
        Assert.Empty(s.AnalyticsLines());
        Assert.Equal(15, s.world.store.LoadScore().highscore);
    }
}
