using Riftball.Engine;
using Riftball.Engine.Persistence;

namespace Riftball.Progression.Records;

/// <summary>
/// Loads and saves the record files of the data folder. Every operation opens, reads or writes,
/// and closes its file at once; nothing is cached, so a store is cheap to make where it is needed.
/// <list type="bullet">
/// <item>A missing file gives the record's documented default and writes nothing (except the level lists).</item>
/// <item>A file that exists but does not hold the expected record is moved aside as "name.damaged",
/// logged as a warning naming the file, and then treated as missing, so it is never overwritten.</item>
/// <item>A file that exists but cannot be read (permissions, a failing disk) is left untouched for the
/// rest of the run: loads give the fallback, saves are refused, and one warning says so.</item>
/// <item>A save replaces the file whole and atomically; when it fails the old file stays, an error
/// is logged, and the save returns false so the game simply goes on.</item>
/// <item>With the folder's background writer on (the running game), a save only hands the bytes
/// over and returns at once: the file is written on the writer's thread, and every load sees the
/// newest saved record straight from memory.</item>
/// </list>
/// </summary>
public sealed class RecordStore
{
    public const string DamagedSuffix = ".damaged";

    private readonly DataFolder _folder;
    private readonly Log _log;

    public RecordStore(DataFolder folder, Log log)
    {
        _folder = folder ?? throw new ArgumentNullException(nameof(folder));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The stored high score; high score 0 when there is no readable file.</summary>
    public PlayerDataScore LoadScore() =>
        Read(RecordFileNames.Score, RecordReader.ReadScore, "high score 0").record ?? new PlayerDataScore();

    public bool SaveScore(PlayerDataScore record) => Write(RecordFileNames.Score, RecordWriter.Encode(record));

    /// <summary>The stored diamond balance; balance 0 when there is no readable file.</summary>
    public PlayerDataDiamonds LoadDiamonds() =>
        Read(RecordFileNames.Diamonds, RecordReader.ReadDiamonds, "balance 0").record ?? new PlayerDataDiamonds();

    public bool SaveDiamonds(PlayerDataDiamonds record) => Write(RecordFileNames.Diamonds, RecordWriter.Encode(record));

    /// <summary>
    /// The bought ability values, or null when there is no readable file: the caller then keeps
    /// its configured starting values.
    /// </summary>
    /// <param name="check">
    /// Says why stored values cannot be what the game wrote (null when they can); such a file is
    /// treated as damaged. The records do not know what the shop sells, the caller does.
    /// </param>
    public AbilityData? LoadAbility(Func<AbilityData, string?>? check = null) =>
        Read(RecordFileNames.Ability, RecordReader.ReadAbility, "the configured starting abilities", check).record;

    public bool SaveAbility(AbilityData record) => Write(RecordFileNames.Ability, RecordWriter.Encode(record));

    /// <summary>
    /// The level statuses of a game mode, at least <paramref name="levelCount"/> long:
    /// <list type="bullet">
    /// <item>no file: a new list with the first level open (1) and the rest 0, written at once;</item>
    /// <item>a shorter list: stored entries kept at their indices, new entries 0, written back at once;</item>
    /// <item>a list of that length or longer: returned as stored and not rewritten.</item>
    /// </list>
    /// </summary>
    /// <param name="modeName">The game mode's member name ("SkyJump"), not its display text.</param>
    public List<int> LoadLevelProgress(string modeName, int levelCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levelCount);
        string fileName = RecordFileNames.LevelProgress(modeName);
        var (stored, outcome) = Read(fileName, RecordReader.ReadLevels, "a new level list with the first level open");

        if (stored != null)
        {
            List<int> levels = stored.levels;
            if (levels.Count >= levelCount) return levels;
            levels.AddRange(Enumerable.Repeat(0, levelCount - levels.Count));
            Write(fileName, RecordWriter.EncodeLevels(levels));
            return levels;
        }

        var fresh = new List<int>(levelCount);
        fresh.AddRange(Enumerable.Repeat(0, levelCount));
        // A mode without levels has no first level to open; storing an empty list would later
        // be lengthened with zeros and leave level 0 closed, so nothing is written for it.
        if (levelCount == 0) return fresh;
        fresh[0] = 1;
        // A file that could not be read or moved aside is still on disk: leave it for the
        // player to recover rather than replace it with a fresh list.
        if (outcome is ReadOutcome.Missing or ReadOutcome.KeptAside)
            Write(fileName, RecordWriter.EncodeLevels(fresh));
        return fresh;
    }

    public List<int> LoadLevelProgress<TMode>(TMode mode, int levelCount) where TMode : struct, Enum =>
        LoadLevelProgress(Enum.GetName(mode) ?? throw new ArgumentException($"{mode} is not a named member of {typeof(TMode).Name}", nameof(mode)), levelCount);

    public bool SaveLevelProgress(string modeName, IReadOnlyList<int> levels) =>
        Write(RecordFileNames.LevelProgress(modeName), RecordWriter.EncodeLevels(levels));

    public bool SaveLevelProgress<TMode>(TMode mode, IReadOnlyList<int> levels) where TMode : struct, Enum =>
        Write(RecordFileNames.LevelProgress(mode), RecordWriter.EncodeLevels(levels));

    /// <summary>The practice best times; none when there is no readable file.</summary>
    public PracticeTimes LoadPracticeTimes() =>
        Read(RecordFileNames.PracticeTimes, PracticeTimes.Decode, "no best times").record ?? new PracticeTimes();

    public bool SavePracticeTimes(PracticeTimes record) => Write(RecordFileNames.PracticeTimes, record.Encode());

    /// <summary>Whether a record file exists, for callers that must tell "missing" from "default".</summary>
    public bool Exists(string fileName) => _folder.io.Exists(_folder.File(fileName));

    private enum ReadOutcome { Loaded, Missing, KeptAside, LeftInPlace }

    private (T? record, ReadOutcome outcome) Read<T>(string fileName, Func<Stream, T> decode, string fallback, Func<T, string?>? check = null) where T : class
    {
        string path = _folder.File(fileName);
        if (_folder.IsUnreadable(path)) return (null, ReadOutcome.LeftInPlace);

        byte[]? contents = _folder.writeBehind?.Latest(path);
        if (contents != null) return Decode(fileName, path, contents, decode, fallback, check);
        if (!_folder.io.Exists(path)) return (null, ReadOutcome.Missing);

        try
        {
            contents = _folder.io.ReadAllBytes(path, RecordReader.MaxRecordBytes);
            if (contents == null)
                return (null, SetAside(fileName, path, $"it is larger than {RecordReader.MaxRecordBytes} bytes", fallback));
        }
        catch (FileNotFoundException)
        {
            return (null, ReadOutcome.Missing);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_folder.MarkUnreadable(path))
                _log.Warn($"the record file {fileName} could not be read ({e.Message}); using {fallback} and leaving the file untouched: changes to it are kept in memory only until the game restarts");
            return (null, ReadOutcome.LeftInPlace);
        }
        var decoded = Decode(fileName, path, contents, decode, fallback, check);
        if (decoded.outcome == ReadOutcome.Loaded) _folder.writeBehind?.Remember(path, contents);
        return decoded;
    }

    private (T? record, ReadOutcome outcome) Decode<T>(string fileName, string path, byte[] contents, Func<Stream, T> decode, string fallback, Func<T, string?>? check) where T : class
    {
        T record;
        try
        {
            record = decode(new MemoryStream(contents, writable: false));
        }
        catch (DamagedRecordException e)
        {
            return (null, SetAside(fileName, path, e.Message, fallback));
        }
        if (check?.Invoke(record) is string implausible)
            return (null, SetAside(fileName, path, implausible, fallback));
        return (record, ReadOutcome.Loaded);
    }

    private ReadOutcome SetAside(string fileName, string path, string reason, string fallback)
    {
        try
        {
            string? aside = _folder.io.KeepAside(path, DamagedSuffix);
            _log.Warn($"the record file {fileName} is damaged ({reason}); kept aside as {Path.GetFileName(aside)}, using {fallback}");
            return ReadOutcome.KeptAside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"the record file {fileName} is damaged ({reason}) and could not be moved aside ({e.Message}); using {fallback}");
            return ReadOutcome.LeftInPlace;
        }
    }

    private bool Write(string fileName, byte[] bytes)
    {
        string path = _folder.File(fileName);
        if (_folder.IsUnreadable(path)) return false;
        var writer = _folder.writeBehind;
        // Read or written this run already: nothing on the disk to look at first.
        if (writer?.Latest(path) != null)
        {
            writer.Write(path, bytes, $"the record file {fileName}");
            return true;
        }
        // A file that is there but cannot be read was never loaded: what is in memory is a fallback.
        if (_folder.io.Exists(path) && !_folder.io.CanRead(path))
        {
            if (_folder.MarkUnreadable(path))
                _log.Warn($"the record file {fileName} cannot be read, so it is not written over; changes to it are kept in memory only until the game restarts");
            return false;
        }
        if (writer != null)
        {
            writer.Write(path, bytes, $"the record file {fileName}");
            return true;
        }
        try
        {
            _folder.io.WriteAtomic(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"could not write the record file {fileName} ({e.Message}); the previous file is kept");
            return false;
        }
    }
}
