/*
 * Turns the command line into one action and its exit code. Main first answers requests that need
 * no session (help, version, icons), then checks the paths and tries the proving commands. What is
 * left goes to Start, which prints the saves or launches the game. A replay takes the same way,
 * once its recorded start has overwritten the parsed options.
 */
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
        // True means the proof has already been run and its exit code is final; false falls
        // through to run it here.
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
        // Set before Start, which opens the session files from these options. Without the recorded
        // seed the launcher would take one from the tick count. Options not replaced here, such as
        // headless, stay as given.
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
            // Runs even if Start throws; a folder that cannot be deleted is left behind rather
            // than replacing the replay's exit code.
            try { Directory.Delete(replayFolder, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static int Start(CommandLine cl, Engine.Input.InputReplay? replay)
    {
        // Opening is passed as a function so the launcher can check for a display first and, when
        // windowed, open the files on a worker.
        if (!cl.printSaves) return GameLauncher.Run(cl, () => SessionFiles.Open(cl, lookOnly: false), replay);

        using var files = SessionFiles.Open(cl, lookOnly: true);
        if (files == null) return 2;
        // The scores are printed whatever this returns; only this result becomes the exit code.
        int printed = SavePrinter.Print(files.folder, files.settings, Console.Out, files.log);
        Console.Out.WriteLine();
        new Services.LocalScoreTable(files.folder, files.log).Print(Console.Out);
        return printed;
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
