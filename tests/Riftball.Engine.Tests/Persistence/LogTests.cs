/*
 * Checks which lines a Log keeps, when it formats them, and how it treats its file when that grows
 * too large or cannot be written. Most tests turn on capture and read the lines back from
 * Captured, with standard error switched off to keep the test output quiet. The rollover test
 * looks at the files instead, after the log has been disposed.
 */
namespace Riftball.Engine.Tests.Persistence;

public class LogTests
{
    /// <summary>
    /// Counts its own ToString calls, which makes formatting visible to the test.
    /// </summary>
    private sealed class Counting
    {
        public int formatted;
        public override string ToString() { formatted++; return "x"; }
    }

    [Fact]
    public void Lines_below_the_level_are_not_formatted_or_kept()
    {
        var log = new Log(LogLevel.Warning, capture: true) { writeToStandardError = false };
        var probe = new Counting();
        // The level has to be checked before the interpolated text is built; an ordinary string
        // argument would call ToString before Info was even entered.
        log.Info($"value {probe}");
        log.Warn("kept");
        Assert.Equal(0, probe.formatted);
        Assert.Equal(new[] { "warning: kept" }, log.Captured);
    }

    [Fact]
    public void The_log_file_rolls_over_at_its_size_cap()
    {
        string dir = Path.Combine(Path.GetTempPath(), "riftball-log-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "game.log");
        // The block ends before the sizes are read, so lines still buffered are in the file by
        // then.
        using (var log = new Log { writeToStandardError = false, maxFileBytes = 2000 })
        {
            log.OpenFile(path);
            // The 200 lines hold more than 8,400 characters, over four times the cap, so the file
            // must roll over.
            for (int i = 0; i < 200; i++) log.Info($"line {i} with some padding to fill the file");
        }
        // The 200 bytes above the cap leave room for the line that crosses it.
        Assert.True(new FileInfo(path).Length <= 2200);
        Assert.True(File.Exists(path + ".1"));
        Directory.Delete(dir, true);
    }
}

public class LogFailureTests
{
    [Fact]
    public void A_log_file_on_a_full_disk_is_given_up_once_and_the_game_goes_on()
    {
        if (!File.Exists("/dev/full")) return; // the device that is always full exists on Linux only
        var log = new Log(LogLevel.Info, capture: true) { writeToStandardError = false };
        log.OpenFile("/dev/full");

        for (int i = 0; i < 2000; i++) log.Info($"line {i} of a chatty log");
        log.Error("still heard");
        // Disposing comes before the assertions so that a failure in the last flush would also
        // show, as an exception or as a second message.
        log.Dispose();

        Assert.Single(log.Captured, l => l.Contains("cannot be written") && l.Contains("/dev/full"));
        Assert.Contains("error: still heard", log.Captured);
    }

    [Theory]
    [InlineData("error", LogLevel.Error)]
    [InlineData("warning", LogLevel.Warning)]
    [InlineData("INFO", LogLevel.Info)]
    [InlineData("debug", LogLevel.Debug)]
    public void Level_names_parse(string text, LogLevel expected)
    {
        Assert.True(Log.TryParseLevel(text, out LogLevel level));
        Assert.Equal(expected, level);
    }

    [Fact]
    public void Debug_traces_are_off_at_the_default_level_and_never_formatted()
    {
        var log = new Log(capture: true) { writeToStandardError = false };
        int formatted = 0;
        // A call inside the interpolation runs only if the line is kept, so a debug line must not
        // carry work the game depends on.
        string Probe() { formatted++; return "v"; }
        log.Debug($"velocity {Probe()}");
        Assert.Equal(0, formatted);
        Assert.Empty(log.Captured);

        log.level = LogLevel.Debug;
        log.Debug($"velocity {Probe()}");
        Assert.Equal(new[] { "debug: velocity v" }, log.Captured);
    }
}
