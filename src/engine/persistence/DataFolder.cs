namespace Riftball.Engine.Persistence;

/// <summary>The folder where the game keeps its settings, records and logs.</summary>
public sealed class DataFolder
{
    public readonly string path;
    /// <summary>How files in the folder are read and written (tests hand in a failing disk).</summary>
    public readonly FileIo io;

    // Files that existed but could not be read this run. They are never written over: what they
    // hold is unknown, and the values in memory may be a fallback (a wallet of 0, not the 56 stored).
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);

    public DataFolder(string path, FileIo? io = null)
    {
        this.path = Path.GetFullPath(path);
        this.io = io ?? new FileIo();
        Directory.CreateDirectory(this.path);
    }

    /// <summary>The background writer of the folder's files, once <see cref="StartWriteBehind"/> ran (null: files are written at once, on the caller's thread).</summary>
    public WriteBehind? writeBehind { get; private set; }

    /// <summary>From now on the folder's stores hand their writes to a background writer (the running game does; tests and tools may not).</summary>
    public WriteBehind StartWriteBehind(Log log) => writeBehind ??= new WriteBehind(io, log);

    /// <summary>Waits until every write handed to the background writer is on the disk (quit, focus loss).</summary>
    public void FlushWrites() => writeBehind?.Flush();

    /// <summary>Marks a file as unreadable for the rest of the run; true the first time, so the caller says so once.</summary>
    public bool MarkUnreadable(string fullPath)
    {
        lock (_unreadable) return _unreadable.Add(fullPath);
    }

    public bool IsUnreadable(string fullPath)
    {
        lock (_unreadable) return _unreadable.Contains(fullPath);
    }

    /// <summary>Removes what interrupted writes of earlier runs left behind; logs what it removed.</summary>
    public void CleanLeftovers(Log log)
    {
        foreach (string name in io.CleanLeftovers(path))
            log.Info($"removed {name}, left by an interrupted write");
    }

    /// <summary>The per-user default: $XDG_DATA_HOME/appName, else ~/.local/share/appName (local app data on Windows).</summary>
    public static string DefaultPath(string appName)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appName);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, appName.ToLowerInvariant());
    }

    /// <summary>
    /// A file inside the folder. Names come from the game ("/scoreInfo.dat" style, leading slash
    /// allowed); anything that would leave the folder is refused.
    /// </summary>
    public string File(string name)
    {
        string trimmed = name.TrimStart('/', '\\');
        string full = Path.GetFullPath(Path.Combine(path, trimmed));
        string root = path.EndsWith(Path.DirectorySeparatorChar) ? path : path + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"file name '{name}' leaves the data folder", nameof(name));
        return full;
    }
}
