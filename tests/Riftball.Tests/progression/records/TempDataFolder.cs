/*
 * Gives a test its own record store on a uniquely named directory, so it can plant raw files, run
 * the store, then check the bytes and log lines left behind.
 */
using Riftball.Engine;
using Riftball.Engine.Persistence;
using Riftball.Progression.Records;

namespace Riftball.Tests.Progression.Records;

/// <summary>A fresh data folder under the temp directory, with a capturing log and a record store on it.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public readonly DataFolder folder;
    /// <summary>
    /// Field initializers run before the constructor body, so the log is ready when the store
    /// receives it.
    /// </summary>
    public readonly Log log = new(LogLevel.Info, capture: true) { writeToStandardError = false };
    public readonly RecordStore store;

    public TempDataFolder(FileIo? io = null)
    {
        folder = new DataFolder(Path.Combine(Path.GetTempPath(), "riftball-records-" + Guid.NewGuid().ToString("N")), io);
        store = new RecordStore(folder, log);
    }

    public string PathOf(string fileName) => folder.File(fileName);

    public void Put(string fileName, byte[] bytes) => File.WriteAllBytes(PathOf(fileName), bytes);

    public byte[] Bytes(string fileName) => File.ReadAllBytes(PathOf(fileName));

    public bool Has(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>
    /// The case-sensitive prefix filter runs on enumeration, not when the property is read.
    /// </summary>
    public IEnumerable<string> Warnings => log.Captured.Where(l => l.StartsWith("warning:", StringComparison.Ordinal));

    public IEnumerable<string> Errors => log.Captured.Where(l => l.StartsWith("error:", StringComparison.Ordinal));

    public void Dispose()
    {
        log.Dispose();
        // Cleanup is best effort: a locked or already missing folder must not fail the test.
        try { Directory.Delete(folder.path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
