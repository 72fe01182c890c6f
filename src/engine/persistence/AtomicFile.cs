namespace Riftball.Engine.Persistence;

/// <summary>
/// Whole-file writes that never leave a half-written file behind, for callers without a data
/// folder at hand (see <see cref="FileIo.WriteAtomic"/>).
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => new FileIo().WriteAtomic(path, bytes);

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Moves a damaged file out of the way as "name.damaged" (or "name.damaged.N") and returns the new path.</summary>
    public static string? KeepAside(string path, string suffix = ".damaged") => new FileIo().KeepAside(path, suffix);
}
