using System.Diagnostics;
using System.Globalization;

namespace Riftball.Engine.Persistence;

/// <summary>
/// The file operations the game's stores are built on: bounded whole-file reads and atomic
/// whole-file writes. The disk-facing steps are virtual so that tests can make a disk that is
/// full, fails to flush or refuses to be read, which a test run as the superuser cannot get from
/// file permissions.
/// </summary>
public class FileIo
{
    /// <summary>Temporary files end with this; the name in front is ".target.PID.UNIQUE".</summary>
    public const string TempSuffix = ".tmp";

    public virtual bool Exists(string path) => File.Exists(path);

    /// <summary>Opens an existing file for reading; throws what the disk says when it cannot.</summary>
    public virtual Stream OpenRead(string path) =>
        new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);

    /// <summary>
    /// The whole file, or null when it is larger than <paramref name="maxBytes"/> (refused before a
    /// byte is allocated for it). Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the file cannot be read.
    /// </summary>
    public byte[]? ReadAllBytes(string path, long maxBytes)
    {
        using Stream stream = OpenRead(path);
        long length = stream.Length;
        if (length > maxBytes) return null;
        byte[] bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Whether an existing file can be opened for reading right now.</summary>
    public bool CanRead(string path)
    {
        try
        {
            using Stream _ = OpenRead(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> whole: the bytes go to a temporary file beside it, are
    /// flushed to the disk, and only then is the temporary file renamed over the target. When any
    /// step fails (a full disk, a failed flush, a read-only folder) the exception comes out, the
    /// temporary file is removed and the old file stays as it was.
    /// </summary>
    public void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string temp = TempPathFor(full);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                WriteAndFlush(stream, bytes);
                if (stream.Length != bytes.Length)
                    throw new IOException($"only {stream.Length} of {bytes.Length} bytes reached {temp}");
            }
            Rename(temp, full);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Writes the bytes and forces them to the disk; a failure here is a failed write.</summary>
    protected virtual void WriteAndFlush(FileStream stream, ReadOnlySpan<byte> bytes)
    {
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    protected virtual void Rename(string temp, string target) => File.Move(temp, target, overwrite: true);

    /// <summary>
    /// A fresh temporary name beside <paramref name="fullPath"/>: the process id lets a later start
    /// tell a leftover of a dead process from a write in flight, the unique part keeps two writes
    /// of the same file (from two threads) apart.
    /// </summary>
    public static string TempPathFor(string fullPath) =>
        Path.Combine(Path.GetDirectoryName(fullPath)!,
            "." + Path.GetFileName(fullPath) + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture)
            + ".w" + Guid.NewGuid().ToString("N")[..8] + TempSuffix);

    /// <summary>
    /// Removes the temporary files that interrupted writes left in <paramref name="folder"/>: those
    /// of processes that no longer run, and this process's own (none is in flight at start).
    /// Returns the names removed.
    /// </summary>
    public List<string> CleanLeftovers(string folder)
    {
        var removed = new List<string>();
        IEnumerable<string> candidates;
        try { candidates = Directory.EnumerateFiles(folder, "." + "*" + TempSuffix).ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return removed; }
        foreach (string path in candidates)
        {
            int? owner = OwnerOf(Path.GetFileName(path));
            if (owner == null) continue;
            if (owner != Environment.ProcessId && IsRunning(owner.Value)) continue;
            try
            {
                File.Delete(path);
                removed.Add(Path.GetFileName(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    /// <summary>The process id in a temporary name (".name.PID.tmp" or ".name.PID.wUNIQUE.tmp"), or null when it is not one of ours.</summary>
    internal static int? OwnerOf(string fileName)
    {
        if (!fileName.StartsWith('.') || !fileName.EndsWith(TempSuffix, StringComparison.Ordinal)) return null;
        string[] parts = fileName[..^TempSuffix.Length].Split('.');
        // "", name parts..., pid [, wUNIQUE]
        int pidAt = parts.Length > 0 && parts[^1].StartsWith('w') ? parts.Length - 2 : parts.Length - 1;
        if (pidAt < 2) return null;
        return int.TryParse(parts[pidAt], NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid > 0 ? pid : null;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Moves a damaged file out of the way as "name.damaged" (or "name.damaged.N") and returns the new path.</summary>
    public virtual string? KeepAside(string path, string suffix = ".damaged")
    {
        if (!File.Exists(path)) return null;
        string target = path + suffix;
        for (int n = 2; File.Exists(target); n++) target = path + suffix + "." + n;
        File.Move(path, target);
        return target;
    }
}
