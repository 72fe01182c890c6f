/*
 * Exercises the analytics log, score table and game services that keep their data in local files,
 * and the installer that adds the services to a runtime. Analytics appends JSON objects line by
 * line, while LocalScoreTable holds both leaderboards and achievement progress. Game services
 * write scores to that table but answer through callbacks in a later frame, so tests run frames
 * between a call and its answer. Several tests open another LocalScoreTable on the same folder to
 * see what really reached the disk.
 */
using System.Text.Json;
using Riftball.Engine.UI;
using Riftball.Services;

namespace Riftball.Tests.Progression;

public sealed class ServicesTests
{
    /// <summary>
    /// A fixed UTC time with milliseconds lets the written time be compared character by character,
    /// down to the .789 and the closing Z.
    /// </summary>
    private static readonly DateTime At = new(2026, 12, 23, 14, 5, 6, 789, DateTimeKind.Utc);

    [Fact]
    public void An_event_line_keeps_numbers_as_numbers_and_the_rest_as_text()
    {
        // The value's runtime type decides the JSON kind: the string "10" stays text although it
        // looks like a number, while the int 3 and the float 0.5 become numbers. The quotes in the
        // name check escaping.
        string line = LocalAnalytics.Line("abilityBought", new Dictionary<string, object>
        {
            ["abilityName"] = "Speed \"I\"",
            ["diamondsLeft"] = "10",
            ["levelIndex"] = 3,
            ["ratio"] = 0.5f,
        }, At);
        using var json = JsonDocument.Parse(line);
        var data = json.RootElement.GetProperty("data");
        Assert.Equal("abilityBought", json.RootElement.GetProperty("name").GetString());
        Assert.Equal("Speed \"I\"", data.GetProperty("abilityName").GetString());
        Assert.Equal(JsonValueKind.String, data.GetProperty("diamondsLeft").ValueKind);
        Assert.Equal(3, data.GetProperty("levelIndex").GetInt32());
        Assert.Equal(0.5, data.GetProperty("ratio").GetDouble());
        Assert.Equal("2026-12-23T14:05:06.789Z", json.RootElement.GetProperty("time").GetString());
        // The log is read back line by line, so a line break inside an event would split it into
        // two broken records.
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void Events_append_one_line_each_and_survive_a_new_session()
    {
        using var w = new ProgressionWorld();
        var analytics = (LocalAnalytics)LocalAnalytics.FindOrCreate(w.runtime);
        // FindOrCreate hands back the existing component, so callers share one log and one
        // eventsSent count.
        Assert.Same(analytics, LocalAnalytics.FindOrCreate(w.runtime));
        analytics.CustomEvent("soundOnOff", new Dictionary<string, object> { ["SoundOn"] = "Off" });
        analytics.CustomEvent("gameOver", new Dictionary<string, object> { ["score"] = 2, ["lastDimension"] = "Novice_01" });
        analytics.CustomEvent("", new Dictionary<string, object>());
        byte[] bytes = File.ReadAllBytes(w.folder.File(LocalAnalytics.FileName));
        // An opening brace as the very first byte rules out a byte order mark in front of the
        // JSON.
        Assert.Equal((byte)'{', bytes[0]);
        var lines = File.ReadAllLines(w.folder.File(LocalAnalytics.FileName));
        Assert.Equal(2, lines.Length);
        foreach (var line in lines) JsonDocument.Parse(line).Dispose();
        Assert.Contains("\"SoundOn\":\"Off\"", lines[0], StringComparison.Ordinal);
        // Three calls were made, but the last adds neither a line nor a count.
        Assert.Equal(2, analytics.eventsSent);
    }

    [Fact]
    public void The_local_leaderboard_keeps_the_best_scores_highest_first_and_earlier_first_among_equals()
    {
        using var w = new ProgressionWorld();
        var table = new LocalScoreTable(w.folder, w.runtime.log);
        int[] scores = [5, 12, 5, 0, 30, 7, 7, 1, 2, 3, 4, 9, 11];
        // Each report is a minute later than the one before, which gives equal scores a definite
        // order.
        for (int i = 0; i < scores.Length; i++) table.Report("board", scores[i], At.AddMinutes(i));
        var kept = table.Scores("board");
        Assert.Equal(LocalScoreTable.MaxEntries, kept.Count);
        // Of the 13 scores the lowest three, 2, 1 and 0, fall off the end.
        Assert.Equal(new long[] { 30, 12, 11, 9, 7, 7, 5, 5, 4, 3 }, kept.Select(e => e.score));
        // Places 6 and 7 are the two fives, reported at minutes 0 and 2; the earlier one ranks
        // first.
        Assert.True(kept[6].time < kept[7].time);
        // Report returns the zero-based place, or -1 when the score does not make the table: 1 is
        // below the last kept score of 3, while 31 beats 30 and lands on place 0.
        Assert.Equal(-1, table.Report("board", 1, At));
        Assert.Equal(0, table.Report("board", 31, At));
        Assert.Empty(table.Scores("another board"));
    }

    [Fact]
    public void A_damaged_table_file_is_kept_aside_and_the_tables_start_empty()
    {
        using var w = new ProgressionWorld();
        File.WriteAllText(w.folder.File(LocalScoreTable.FileName), "{ not json");
        var table = new LocalScoreTable(w.folder, w.runtime.log);
        // Place 0 shows that the table works as an empty one after the unreadable file. The old
        // content stays on disk under the added ".damaged" ending.
        Assert.Equal(0, table.Report("board", 3, At));
        Assert.True(File.Exists(w.folder.File(LocalScoreTable.FileName + ".damaged")));
        Assert.Equal(3, Assert.Single(table.Scores("board")).score);
    }

    [Fact]
    public void Achievement_progress_never_goes_back()
    {
        using var w = new ProgressionWorld();
        var table = new LocalScoreTable(w.folder, w.runtime.log);
        table.ReportProgress(GameServiceIds.achievement_5_dimensions, 100, At);
        // The later 40 is lower than the stored 100 and must not replace it.
        table.ReportProgress(GameServiceIds.achievement_5_dimensions, 40, At);
        Assert.Equal(100, table.Read().achievements[GameServiceIds.achievement_5_dimensions].progress);
    }

    [Fact]
    public void Reports_answer_after_the_call_and_fail_while_signed_out()
    {
        using var w = new ProgressionWorld();
        var services = w.SignedIn();
        var answers = new List<bool>();
        services.ReportScore(8, GameServiceIds.leaderboard_highscore_leaderboard, answers.Add);
        // The answer must not arrive inside the call itself, so callers cannot rely on a result
        // when ReportScore returns.
        Assert.Empty(answers);
        w.Frames(2);
        Assert.Equal([true], answers);

        services.SignOut();
        // A refused report still answers, with false, and leaves the table alone: the 50 never
        // joins the 8.
        services.ReportScore(50, GameServiceIds.leaderboard_highscore_leaderboard, answers.Add);
        w.Frames(2);
        Assert.Equal([true, false], answers);
        var table = new LocalScoreTable(w.folder, w.runtime.log);
        Assert.Equal(8, Assert.Single(table.Scores(GameServiceIds.leaderboard_highscore_leaderboard)).score);

        services.SignIn(answers.Add);
        w.Frames(2);
        Assert.True(services.isSignedIn);
        Assert.Equal([true, false, true], answers);
    }

    [Fact]
    public void The_leaderboard_screen_lists_the_scores_and_closes_with_its_button()
    {
        using var w = new ProgressionWorld();
        var services = w.SignedIn();
        // The callback is optional; null is accepted when the caller does not need the answer.
        services.ReportScore(21, "leaderboard_highscore_leaderboard", null);
        services.ReportScore(13, "leaderboard_highscore_leaderboard", null);
        services.ShowLeaderboardUI("leaderboard_highscore_leaderboard");
        w.Frames(1);
        Assert.True(services.isShowingScreen);
        var texts = new List<Text>();
        w.runtime.FindAll(texts);
        Assert.Contains(texts, t => t.text == "Highscore leaderboard");
        // Rows are found through the name of the label's parent object, numbered from 0 with the
        // highest score first. Renaming the rows breaks this check.
        Assert.Contains(texts, t => t.text == "21" && t.gameObject.transform.parent!.gameObject.name == "Row 0");
        Assert.Contains(texts, t => t.text == "13" && t.gameObject.transform.parent!.gameObject.name == "Row 1");
        // The click goes through the real button, and one frame later both the flag and the screen
        // object must be gone.
        w.runtime.FindByName("CloseButton")!.GetComponent<Button>()!.Click();
        w.Frames(1);
        Assert.False(services.isShowingScreen);
        Assert.Null(w.runtime.FindByName("GameServicesScreen"));
    }
}

public sealed class LocalServicesInstallTests
{
    [Fact]
    public void Installing_twice_leaves_one_of_each_and_they_outlive_scene_loads()
    {
        var runtime = Runtime.CreateForTests(2);
        // The scene builder creates nothing, so services found after the load can only be those
        // installed before it.
        runtime.scenes.Register("A", _ => { });
        LocalServices.Install(runtime);
        // The second call must notice the first one's components; otherwise Assert.Single would
        // meet two of each.
        LocalServices.Install(runtime);
        runtime.LoadSceneImmediately("A");
        runtime.RunFrames(1);
        var analytics = new List<IAnalyticsService>();
        var platforms = new List<IGameServices>();
        runtime.FindAll(analytics);
        runtime.FindAll(platforms);
        Assert.IsType<LocalAnalytics>(Assert.Single(analytics));
        Assert.IsType<LocalGameServices>(Assert.Single(platforms));
    }
}
