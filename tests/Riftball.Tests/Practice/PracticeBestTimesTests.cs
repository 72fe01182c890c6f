/*
 * Checks that a practice time is kept as whole hundredths of a second, one lowest value per tile,
 * and outlives a restart. Each test records through PracticeBestTimes, then reads back through
 * Best or straight from a RecordStore on the same data folder. Restarted makes a second world on
 * the first one's folder. The first world owns that folder and deletes it, so it has to be
 * disposed last, which the reverse order of the using declarations ensures.
 */
using Riftball.Practice;
using Riftball.Progression.Records;

namespace Riftball.Tests.Practice;

/// <summary>The practice best times: one entry per tile in the record store, only ever lowered.</summary>
public sealed class PracticeBestTimesTests
{
    private static Dictionary<string, int> Stored(PracticeWorld world) =>
        new(new RecordStore(world.runtime.dataFolder!, world.runtime.log).LoadPracticeTimes().bestHundredths);

    [Fact]
    public void A_tile_keeps_one_entry_that_only_a_faster_finish_lowers()
    {
        using var world = new PracticeWorld();
        // The rows run in order on one store, so each expected value depends on the rows before
        // it: 3.42 s is stored as 342, 3.50 s and a repeated 3.42 s are turned down, and 3.10 s
        // lowers it to 310. The rows for Mine show that one tile's time does not affect another's.
        var rt = world.runtime;
        (string tile, float seconds, bool kept, int stored)[] finishes =
        [
            ("Easy_01", 3.42f, true, 342),
            ("Easy_01", 3.50f, false, 342),
            ("Easy_01", 3.42f, false, 342),
            ("Easy_01", 3.10f, true, 310),
            ("Mine", 5.00f, true, 500),
            ("Easy_01", 4.00f, false, 310),
            ("Mine", 4.99f, true, 499),
        ];
        foreach (var (tile, seconds, kept, stored) in finishes)
        {
            Assert.Equal(kept, PracticeBestTimes.Record(rt, tile, seconds));
            Assert.Equal(stored, Stored(world)[tile]);
        }
        Assert.Equal(new Dictionary<string, int> { ["Easy_01"] = 310, ["Mine"] = 499 }, Stored(world));
        // Paths are relative to the data folder, so the word "practice" in the temporary folder's
        // own name cannot match here.
        Assert.Equal(["practiceTimes.json"], world.Files().Where(f => f.Contains("practice")));

        using var again = world.Restarted();
        Assert.Equal(3.10f, PracticeBestTimes.Best(again.runtime, "Easy_01"));
        Assert.Null(PracticeBestTimes.Best(again.runtime, "Easy_02"));
    }

    [Fact]
    public void Through_the_games_background_writer_the_newest_best_is_read_back_and_reaches_the_disk()
    {
        using var world = new PracticeWorld();
        var writer = world.runtime.dataFolder!.StartWriteBehind(world.runtime.log);
        Assert.True(PracticeBestTimes.Record(world.runtime, "Easy_01", 2.5f));
        // This has to beat the 2.5 s just recorded, whether or not the writer has put that on disk
        // yet.
        Assert.True(PracticeBestTimes.Record(world.runtime, "Easy_01", 2.25f));
        Assert.Equal(2.25f, PracticeBestTimes.Best(world.runtime, "Easy_01"));
        // The restarted world reads through a DataFolder of its own, so queued writes must be on
        // disk before it is made.
        writer.Flush();
        writer.Dispose();
        using var again = world.Restarted();
        Assert.Equal(2.25f, PracticeBestTimes.Best(again.runtime, "Easy_01"));
    }

    /// <summary>
    /// Text that is not JSON, a negative time, a fractional time, a list instead of a map and a
    /// missing bestTimes key all count as damage to the whole file.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"bestTimes\": {\"Easy_01\": -5}}")]
    [InlineData("{\"bestTimes\": {\"Easy_01\": 1.5}}")]
    [InlineData("{\"bestTimes\": [1, 2]}")]
    [InlineData("{\"other\": {}}")]
    public void A_damaged_file_is_kept_aside_and_practice_starts_its_times_afresh(string contents)
    {
        using var world = new PracticeWorld();
        File.WriteAllText(Path.Combine(world.folderPath, "practiceTimes.json"), contents);

        Assert.Null(PracticeBestTimes.Best(world.runtime, "Easy_01"));
        Assert.True(File.Exists(Path.Combine(world.folderPath, "practiceTimes.json.damaged")));
        Assert.True(PracticeBestTimes.Record(world.runtime, "Easy_01", 4f));
        Assert.Equal(4f, PracticeBestTimes.Best(world.runtime, "Easy_01"));
        // Compared only after a new time was saved, which shows that the save left the set-aside
        // text as it was.
        Assert.Equal(contents, File.ReadAllText(Path.Combine(world.folderPath, "practiceTimes.json.damaged")));
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_kept_and_nothing_fails()
    {
        var rt = Runtime.CreateForTests();
        // Record answers false even for a first time, because true means that the time was kept.
        Assert.False(PracticeBestTimes.Record(rt, "Easy_01", 3f));
        Assert.Null(PracticeBestTimes.Best(rt, "Easy_01"));
    }
}
