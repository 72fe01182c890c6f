namespace Riftball.Practice;

/// <summary>
/// The names a player tile may have. A tile's name becomes its file name in the data folder, so
/// only plain letters, digits, "_" and "-" are taken: no separator, no dot, nothing a file system
/// reads as a device, so a name can never lead a path out of the tiles' folder.
/// </summary>
public static class TileNames
{
    public const int MaxLength = 40;

    // Names Windows keeps for devices, whatever the extension after them.
    private static readonly HashSet<string> Reserved = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    /// <summary>Why <paramref name="name"/> cannot name a tile, or null when it can.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "the tile has no name";
        if (name.Length > MaxLength) return $"the name is {name.Length} characters long; at most {MaxLength} are allowed";
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-')
                return $"the name \"{Shown(name)}\" holds '{Shown(c.ToString())}': only letters, digits, '_' and '-' are allowed";
        if (Reserved.Contains(name)) return $"\"{name}\" is a name the system keeps for a device";
        return null;
    }

    public static bool IsValid(string? name) => Problem(name) == null;

    /// <summary>A name as it may safely be shown in a message: control characters spelled out, long names cut.</summary>
    public static string Shown(string text)
    {
        var b = new System.Text.StringBuilder();
        foreach (char c in text.Length > 60 ? text[..60] + "…" : text)
            b.Append(char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString());
        return b.ToString();
    }
}
