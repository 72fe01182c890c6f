namespace Riftball.Engine.Persistence;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the bytes go to a temporary
/// file beside the target, are flushed to disk, and the temporary file is renamed over the target.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Moves a damaged file out of the way as "name.damaged" (or "name.damaged.N") and returns the new path.</summary>
    public static string? KeepAside(string path, string suffix = ".damaged")
    {
        if (!File.Exists(path)) return null;
        string target = path + suffix;
        for (int n = 2; File.Exists(target); n++) target = path + suffix + "." + n;
        File.Move(path, target);
        return target;
    }
}
