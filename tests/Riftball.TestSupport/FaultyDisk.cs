using Riftball.Engine.Persistence;

namespace Riftball.TestSupport;

/// <summary>
/// The real file operations with faults switched on by name: files that refuse to be read, a full
/// disk, a flush that fails after the bytes were handed over. Tests run as the superuser cannot
/// get these from permissions or quotas.
/// </summary>
public sealed class FaultyDisk : FileIo
{
    /// <summary>File names (no folder) that exist but cannot be opened for reading.</summary>
    public readonly HashSet<string> unreadable = new(StringComparer.Ordinal);
    /// <summary>Every write fails before a byte is written, as on a full disk.</summary>
    public bool full;
    /// <summary>The bytes are written but forcing them to the disk fails.</summary>
    public bool failFlush;
    /// <summary>How many atomic writes reached the disk step (succeeded or not).</summary>
    public int writeAttempts;

    public override Stream OpenRead(string path)
    {
        if (unreadable.Contains(Path.GetFileName(path)))
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        return base.OpenRead(path);
    }

    protected override void WriteAndFlush(FileStream stream, ReadOnlySpan<byte> bytes)
    {
        writeAttempts++;
        if (full) throw new IOException("No space left on device");
        stream.Write(bytes);
        if (failFlush) throw new IOException("Input/output error");
        stream.Flush(flushToDisk: true);
    }
}
