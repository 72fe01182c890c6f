using Riftball.Branding;
using Riftball.Engine;
using Riftball.Engine.Persistence;
using Riftball.Progression.Records;

namespace Riftball;

public static class Program
{
    public const string AppName = "Riftball";

    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out string? error);
        if (cl == null)
        {
            Console.Error.WriteLine($"riftball: {error}");
            return 2;
        }
        if (cl.help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (cl.version)
        {
            Console.WriteLine($"{AppName} {GameVersion.Text}");
            return 0;
        }
        if (cl.writeIcons != null) return WriteIcons(cl.writeIcons);
        if (cl.CheckPaths() is string pathError)
        {
            Console.Error.WriteLine($"riftball: {pathError}");
            return 2;
        }

        // The content proof plays tiles in runtimes of its own and stores nothing.
        bool proving = cl.proveContent != null || cl.show != null || cl.difficultyReport != null;
        if (proving && Proving.ServerCollector.TryRunAgain(args, out int provingExit)) return provingExit;
        if (cl.proveContent != null || cl.show != null) return Proving.ProvingCommands.Prove(cl);
        if (cl.difficultyReport != null) return Proving.DifficultyReport.Run(cl);

        if (cl.replay == null) return Start(cl, null);
        // A replay plays in a private copy of the saves it was recorded with, never in the player's own.
        var replay = Sessions.ReadReplay(cl.replay, out string? replayError);
        if (replay == null)
        {
            Console.Error.WriteLine($"riftball: {replayError}");
            return 2;
        }
        string replayFolder = Sessions.MakeReplayFolder(replay.start);
        cl.dataDir = replayFolder;
        cl.seed = replay.start.seed;
        cl.scene = replay.start.startScene;
        cl.autoplay = replay.start.autoplay;
        try
        {
            return Start(cl, replay);
        }
        finally
        {
            try { Directory.Delete(replayFolder, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static int Start(CommandLine cl, Engine.Input.InputReplay? replay)
    {
        DataFolder folder;
        try { folder = new DataFolder(cl.dataDir ?? DataFolder.DefaultPath(AppName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"riftball: cannot use the data folder: {e.Message}");
            return 2;
        }

        // Everything goes to the log file; the terminal only hears warnings and errors.
        using var log = new Log(cl.logLevel) { standardErrorLevel = LogLevel.Warning };
        try { log.OpenFile(folder.File("riftball.log")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"no log file in {folder.path}: {e.Message}");
        }
        log.Info($"{AppName} {GameVersion.Text} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier})");
        // The listing only looks: leftovers stay, and a damaged settings file is shown, not moved aside.
        if (!cl.printSaves) folder.CleanLeftovers(log);
        if (!cl.printSaves) StartupCodeProfile.Start(folder, log);
        var settings = new SettingsStore(folder.File("settings.json"), log, folder.io, readOnly: cl.printSaves);

        if (cl.printSaves)
        {
            int printed = SavePrinter.Print(folder, settings, Console.Out, log);
            Console.Out.WriteLine();
            new Services.LocalScoreTable(folder, log).Print(Console.Out);
            return printed;
        }

        // Saving (a pickup, a finished run, a changed setting) must never stall a frame: files are
        // written on a background thread, and every write handed over is on the disk before exit.
        using var writer = folder.StartWriteBehind(log);
        settings.writer = writer;
        return GameLauncher.Run(cl, folder, log, settings, replay);
    }

    private static int WriteIcons(string folder)
    {
        try
        {
            foreach (string path in AppIcon.WriteAll(folder)) Console.WriteLine(path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"riftball: cannot write the icons into {folder}: {e.Message}");
            return 2;
        }
    }
}
