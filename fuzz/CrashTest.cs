using System.Diagnostics;
using Riftball.Engine;
using Riftball.Engine.Persistence;
using Riftball.Progression.Records;

namespace Riftball.Fuzz;

/// <summary>What a crash-safety run did.</summary>
public sealed record CrashReport(int kills, int killedMidRun, int gameStarts, IReadOnlyList<string> failures, long lastValue);

/// <summary>
/// Kills a writer process at random moments and checks what it leaves: every record and the
/// settings must read cleanly and hold either the value before the interrupted round or the one
/// it was writing, and the game must then start cleanly on the folder.
/// <para>
/// The writer (<see cref="Writer"/>) uses the game's own stores and background file writer, as the
/// game runs them. Each round n writes n into the
/// wallet, the high score, the abilities, a level list and two settings, then prints n; a new
/// writer goes on from the wallet's value. So after a kill each file holds a round between the
/// last one any writer confirmed and the one the last writer had begun, and never a mix.
/// </para>
/// </summary>
public sealed class CrashTest
{
    public int kills = 300;
    public int seed = 1;
    /// <summary>The kill comes this many milliseconds (drawn evenly) after the writer said it was ready.</summary>
    public int maxDelayMs = 40;
    /// <summary>The game is started on the folder after every this many kills, and after the last.</summary>
    public int gameEvery = 50;
    public string dataDir = Path.Combine(Path.GetTempPath(), "riftball-crash-" + Guid.NewGuid().ToString("N"));
    public TextWriter? progress;

    private const string CounterKey = "CrashCounter";
    private const string TextKey = "CrashText";
    private const string Mode = "Challenge";

    // --- the writer -------------------------------------------------------------------------

    /// <summary>The child process: writes rounds until it is killed.</summary>
    public static int Writer(string dataDir)
    {
        using var log = new Log(LogLevel.Warning);
        var folder = new DataFolder(dataDir);
        folder.CleanLeftovers(log);
        var settings = new SettingsStore(folder.File("settings.json"), log, folder.io);
        // As the game does: every file goes to the disk on the background writer.
        using var writer = folder.StartWriteBehind(log);
        settings.writer = writer;
        var store = new RecordStore(folder, log);
        long n = store.LoadDiamonds().diamonds;
        Console.Out.WriteLine($"ready {n}");
        Console.Out.Flush();
        while (true)
        {
            n++;
            int v = (int)n;
            store.SaveDiamonds(new PlayerDataDiamonds { diamonds = v });
            store.SaveScore(new PlayerDataScore { highscore = v });
            store.SaveAbility(Ability(v));
            store.SaveLevelProgress(Mode, Levels(v));
            settings.SetInt(CounterKey, v);
            settings.SetString(TextKey, Text(v));
            settings.Flush(force: true);
            // The round counts once the background writer has put all of it on the disk.
            folder.FlushWrites();
            Console.Out.WriteLine(n);
            Console.Out.Flush();
        }
    }

    // Values the shop sells (the game refuses others as damaged), changing every round.
    private static AbilityData Ability(int n) => new() { bonusTime = n % 4, bonusScore = 1 + n % 5, bonusSpeed = n % 11, bonusCollectorScale = 1 + n % 2 };

    /// <summary>A list whose length and contents change with n, so a torn list shows.</summary>
    private static List<int> Levels(int n) => [.. Enumerable.Repeat(2, n % 40), 1, .. Enumerable.Repeat(0, 40 - n % 40)];

    private static string Text(int n) => new('x', n % 500);

    // --- the killer -------------------------------------------------------------------------

    public CrashReport Run()
    {
        Directory.CreateDirectory(dataDir);
        var random = new Random(seed);
        var failures = new List<string>();
        int killedMidRun = 0, gameStarts = 0;
        // Every file held at least the last round a writer confirmed (values only grow), and at
        // most the round the last writer had begun.
        long floor = 0, ceiling = 0;
        for (int kill = 1; kill <= kills && failures.Count < 10; kill++)
        {
            long floorBefore = floor;
            using (var writer = Start(SelfCommand("--target", "crash-writer", "--data-dir", dataDir)))
            {
                string? ready = writer.StandardOutput.ReadLine();
                if (ready == null || !ready.StartsWith("ready ", StringComparison.Ordinal))
                {
                    failures.Add($"kill {kill}: the writer did not start: {ready} {writer.StandardError.ReadToEnd()}");
                    break;
                }
                long start = long.Parse(ready["ready ".Length..]);
                if (start < floor || start > ceiling)
                    failures.Add($"kill {kill}: the writer found the wallet at {start}, outside rounds {floor} to {ceiling}");
                long last = start;
                Thread.Sleep(random.Next(maxDelayMs + 1));
                try { writer.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                // What the writer printed before it died is still in the pipe.
                string rest = writer.StandardOutput.ReadToEnd();
                writer.WaitForExit();
                foreach (string line in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    if (long.TryParse(line, out long n)) { last = n; floor = Math.Max(floor, n); }
                ceiling = last + 1;
                string errors = writer.StandardError.ReadToEnd();
                if (errors.Length > 0) failures.Add($"kill {kill}: the writer complained: {errors.Trim()}");
            }
            if (floor > floorBefore) killedMidRun++;
            CheckFolder(kill, floor, ceiling, failures);
            if (kill % gameEvery == 0 || kill == kills)
            {
                StartGame(kill, failures);
                gameStarts++;
                CheckFolder(kill, floor, ceiling, failures);
            }
            if (progress != null && kill % 25 == 0) progress.WriteLine($"crash: {kill} kills, last round {floor}, {failures.Count} failures");
        }
        return new CrashReport(kills, killedMidRun, gameStarts, failures, floor);
    }

    /// <summary>Every file reads cleanly and holds a round from <paramref name="floor"/> to <paramref name="ceiling"/>.</summary>
    private void CheckFolder(int kill, long floor, long ceiling, List<string> failures)
    {
        var folder = new DataFolder(dataDir);
        var log = new Log(LogLevel.Info, capture: true) { writeToStandardError = false };
        var store = new RecordStore(folder, log);
        var rounds = new List<int>();
        for (long n = floor; n <= ceiling; n++) rounds.Add((int)n);
        bool Fits(long value) => value >= floor && value <= ceiling;
        void Expect(bool ok, string what) { if (!ok) failures.Add($"kill {kill}: {what} (rounds {floor} to {ceiling} possible)"); }

        if (store.Exists(RecordFileNames.Diamonds)) Expect(Fits(store.LoadDiamonds().diamonds), $"wallet holds {store.LoadDiamonds().diamonds}");
        if (store.Exists(RecordFileNames.Score)) Expect(Fits(store.LoadScore().highscore), $"high score holds {store.LoadScore().highscore}");
        if (store.LoadAbility() is AbilityData a)
            Expect(rounds.Any(n => Ability(n) is var e && e.bonusTime == a.bonusTime && e.bonusScore == a.bonusScore && e.bonusSpeed == a.bonusSpeed),
                $"abilities hold time {a.bonusTime}, multiplier {a.bonusScore}, speed {a.bonusSpeed}");
        if (store.Exists(RecordFileNames.LevelProgress(Mode)))
        {
            List<int> levels = store.LoadLevelProgress(Mode, 0);
            Expect(rounds.Any(n => Levels(n).SequenceEqual(levels)), $"the level list holds {levels.Count} entries: {string.Join("", levels)}");
        }
        var settings = new SettingsStore(folder.File("settings.json"), log);
        if (settings.HasKey(CounterKey))
        {
            int counter = settings.GetInt(CounterKey);
            Expect(Fits(counter), $"the settings hold round {counter}");
            Expect(settings.GetString(TextKey) == Text(counter), "the settings' text does not belong to their round");
        }
        foreach (string line in log.Captured.Where(l => !l.StartsWith("info", StringComparison.Ordinal)))
            failures.Add($"kill {kill}: reading the folder said: {line}");
        foreach (string damaged in Directory.EnumerateFiles(dataDir, "*.damaged*"))
            failures.Add($"kill {kill}: a file was set aside as damaged: {Path.GetFileName(damaged)}");
    }

    /// <summary>The game itself, headless for a moment on the folder: it must start, run and stop without a warning.</summary>
    private void StartGame(int kill, List<string> failures)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Riftball.dll");
        using var process = Start(DotnetCommand(game, "--headless", "--frames", "30", "--data-dir", dataDir));
        string output = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0 || errors.Contains("warning", StringComparison.Ordinal) || errors.Contains("error", StringComparison.Ordinal))
            failures.Add($"kill {kill}: the game did not start cleanly (exit {process.ExitCode}): {errors.Trim()} {output.Trim()}");
        foreach (string temp in Directory.EnumerateFiles(dataDir, "*" + FileIo.TempSuffix))
            failures.Add($"kill {kill}: the game left {Path.GetFileName(temp)} behind after its start");
    }

    private static (string file, string[] args) SelfCommand(params string[] args) =>
        DotnetCommand(Path.Combine(AppContext.BaseDirectory, "Riftball.Fuzz.dll"), args);

    private static (string file, string[] args) DotnetCommand(string dll, params string[] args) =>
        (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet", [dll, .. args]);

    private static Process Start((string file, string[] args) command)
    {
        var info = new ProcessStartInfo(command.file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in command.args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException($"could not start {command.file}");
    }
}
