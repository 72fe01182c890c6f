namespace Riftball.Engine.Tests.Persistence;

public class LogTests
{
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
        using (var log = new Log { writeToStandardError = false, maxFileBytes = 2000 })
        {
            log.OpenFile(path);
            for (int i = 0; i < 200; i++) log.Info($"line {i} with some padding to fill the file");
        }
        Assert.True(new FileInfo(path).Length <= 2200);
        Assert.True(File.Exists(path + ".1"));
        Directory.Delete(dir, true);
    }
}
