using Riftball.Fuzz;

namespace Riftball.Tests.Fuzz;

/// <summary>
/// The fuzzer's findings as regression cases, and short runs of the fuzzer and the crash-safety
/// killer (the long runs are the README's commands).
/// </summary>
public sealed class FuzzTests
{
    private static string FoundFolder => Path.Combine(AppContext.BaseDirectory, "Fuzz", "found");

    /// <summary>Every input that once failed, by target; a new finding goes into Fuzz/found/TARGET/.</summary>
    public static TheoryData<string, string> Found()
    {
        var data = new TheoryData<string, string>();
        foreach (string target in FuzzTarget.Names)
        {
            string folder = Path.Combine(FoundFolder, target);
            if (!Directory.Exists(folder)) continue;
            foreach (string file in Directory.EnumerateFiles(folder, "*.bin").Order(StringComparer.Ordinal))
                data.Add(target, Path.GetFileName(file));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Found))]
    public void An_input_that_once_failed_is_read_without_a_fault(string target, string file)
    {
        byte[] input = File.ReadAllBytes(Path.Combine(FoundFolder, target, file));
        Assert.Null(FuzzTarget.ByName(target).Check(input));
    }

    [Theory]
    [InlineData("records")]
    [InlineData("settings")]
    [InlineData("content")]
    public void A_short_fuzz_run_finds_nothing(string target)
    {
        string findings = Path.Combine(Path.GetTempPath(), "riftball-fuzz-" + Guid.NewGuid().ToString("N"));
        // Speed is the fuzz command's business (it runs alone); here a test machine may be busy with
        // other work, so only a real hang counts, not an input that read slowly.
        var runner = new FuzzRunner
        {
            inputs = 3000, seed = 20261224, workers = 2, findingsFolder = findings,
            slowLimit = TimeSpan.FromSeconds(30), hangLimit = TimeSpan.FromSeconds(60),
        };

        FuzzReport report = runner.Run(FuzzTarget.ByName(target));

        Assert.True(report.findings.Count == 0, string.Join(Environment.NewLine, report.findings.Select(f => $"{f.file}: {f.problem}")));
        Assert.Equal(3000, report.inputs);
    }

    [Fact]
    public void The_game_own_files_are_read_without_a_fault()
    {
        foreach (string target in FuzzTarget.Names)
        {
            var t = FuzzTarget.ByName(target);
            foreach (byte[] seed in t.Seeds()) Assert.Null(t.Check(seed));
        }
    }

    [Fact]
    public void Killed_writers_leave_every_file_old_or_new_and_the_game_starts_cleanly()
    {
        var test = new CrashTest { kills = 6, seed = 5, gameEvery = 6, maxDelayMs = 30 };
        try
        {
            CrashReport report = test.Run();

            Assert.True(report.failures.Count == 0, string.Join(Environment.NewLine, report.failures));
            Assert.Equal(1, report.gameStarts);
            Assert.True(report.lastValue > 0, "the writer never finished a round");
        }
        finally
        {
            if (Directory.Exists(test.dataDir)) Directory.Delete(test.dataDir, recursive: true);
        }
    }
}
