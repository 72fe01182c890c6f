namespace Riftball.Engine.Persistence;

/// <summary>The folder where the game keeps its settings, records and logs.</summary>
public sealed class DataFolder
{
    public readonly string path;

    public DataFolder(string path)
    {
        this.path = Path.GetFullPath(path);
        Directory.CreateDirectory(this.path);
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
