using Riftball.Engine;
using Riftball.Engine.Input;
using Riftball.Engine.Persistence;
using Riftball.Progression;
using Riftball.Run;

namespace Riftball;

/// <summary>
/// <c>--record</c> and <c>--replay</c>: what a session starts from, the game's state hash, and the
/// private data folder a replay plays in (a replay never touches the player's own saves).
/// </summary>
public static class Sessions
{
    /// <summary>Data files above this size are not kept in a recording (logs and the like are left out anyway).</summary>
    private const long MaxDataFileBytes = 4L << 20;

    /// <summary>Every transform, and the run's scores: dimensions completed, the score label, the finished run's score, the wallet.</summary>
    public static ulong StateHash(Runtime runtime)
    {
        var hash = Engine.StateHash.OfTransforms(runtime);
        hash.Add(runtime.FindFirst<DimensionManager>()?.dimensionsCompleted ?? -1);
        hash.Add(runtime.FindFirst<ScoreText>()?.currentScore ?? -1);
        hash.Add(GameManager.For(runtime)?.score ?? -1);
        hash.Add(runtime.FindFirst<DiamondCollector>()?.diamondsCollected ?? -1);
        return hash.value;
    }

    /// <summary>The settings and records of the data folder as they are now (logs, leftovers and damaged copies left out).</summary>
    public static List<(string name, byte[] bytes)> SnapshotData(DataFolder folder)
    {
        var files = new List<(string, byte[])>();
        foreach (string path in Directory.EnumerateFiles(folder.path).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(path);
            if (name.Contains(".log", StringComparison.Ordinal) || name.EndsWith(FileIo.TempSuffix, StringComparison.Ordinal)
                || name.Contains(".damaged", StringComparison.Ordinal) || name.StartsWith('.')) continue;
            try
            {
                if (folder.io.ReadAllBytes(path, MaxDataFileBytes) is byte[] bytes) files.Add((name, bytes));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return files;
    }

    /// <summary>Opens the recording file and writes the session's start; the caller ends and disposes it.</summary>
    public static InputRecorder StartRecording(string path, SessionStart start) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16), start, StateHash);

    /// <summary>Reads a recording; the message of a failure says what is wrong with the file.</summary>
    public static InputReplay? ReadReplay(string path, out string? error)
    {
        error = null;
        try
        {
            using var stream = File.OpenRead(path);
            return InputReplay.Read(stream, StateHash);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error = $"--replay: {LogText.Escape(path)} cannot be played: {LogText.Escape(e.Message)}";
            return null;
        }
    }

    /// <summary>A fresh folder holding the recorded data files, for the replay to play in.</summary>
    public static string MakeReplayFolder(SessionStart start)
    {
        string dir = Directory.CreateTempSubdirectory("riftball-replay-").FullName;
        foreach (var (name, bytes) in start.dataFiles)
        {
            // Names come from the file: only plain names inside the folder.
            if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or "..") continue;
            File.WriteAllBytes(Path.Combine(dir, name), bytes);
        }
        return dir;
    }
}
