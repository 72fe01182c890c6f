using Riftball.Engine.Persistence;

namespace Riftball.TestSupport;

/// <summary>
/// File operations over bytes held in memory, for reading one input many thousand times a second
/// without touching the disk (the fuzzer). Writes and moves change only the memory.
/// </summary>
public sealed class MemoryFiles : FileIo
{
    public readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public override bool Exists(string path) => files.ContainsKey(path);

    public override Stream OpenRead(string path) =>
        files.TryGetValue(path, out byte[]? bytes) ? new MemoryStream(bytes, writable: false) : throw new FileNotFoundException("no such file", path);

    public override string? KeepAside(string path, string suffix = ".damaged")
    {
        if (!files.Remove(path, out byte[]? bytes)) return null;
        files[path + suffix] = bytes;
        return path + suffix;
    }
}
