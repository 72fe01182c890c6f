/*
 * Times three kinds of save record in memory, and the score and level records through a store on
 * disk as well. Setup encodes each record once to give the decoders their input, then saves a
 * score and a level list so that the load benchmarks find files to read. The disk benchmarks share
 * one temporary folder, which Cleanup removes.
 */
using BenchmarkDotNet.Attributes;
using Riftball.Engine;
using Riftball.Engine.Persistence;
using Riftball.Progression.Records;

namespace Riftball.Bench;

/// <summary>
/// One save record written and read: encoding and decoding in memory, and the whole load or save
/// through the data folder (atomic write with flush to disk, existence check, read, decode).
/// </summary>
[MemoryDiagnoser]
public class RecordBenchmarks
{
    private readonly PlayerDataScore _score = new() { highscore = 1234 };
    private readonly AbilityData _ability = new() { bonusSpeed = 0.5f, bonusSizeReduction = 0.1f, bonusTime = 2f, bonusScore = 2f, bonusCollectorScale = 1.5f };
    /// <summary>
    /// Twenty entries, the same number LoadLevelProgress is asked for below.
    /// </summary>
    private readonly GameModeSaveFile _levels = new() { levels = [2, 2, 2, 2, 2, 2, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] };
    private byte[] _scoreBytes = [];
    private byte[] _abilityBytes = [];
    private byte[] _levelBytes = [];
    private string _folderPath = "";
    private RecordStore _store = null!;
    private Log _log = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scoreBytes = RecordWriter.Encode(_score);
        _abilityBytes = RecordWriter.Encode(_ability);
        _levelBytes = RecordWriter.Encode(_levels);
        // A new GUID gives each setup its own folder, so runs do not read or delete each other's
        // files.
        _folderPath = Path.Combine(Path.GetTempPath(), "riftball-bench-" + Guid.NewGuid().ToString("N"));
        _log = new Log(LogLevel.Warning) { writeToStandardError = true };
        _store = new RecordStore(new DataFolder(_folderPath), _log);
        _store.SaveScore(_score);
        _store.SaveLevelProgress("Challenge", _levels.levels);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _log.Dispose();
        Directory.Delete(_folderPath, recursive: true);
    }

    [Benchmark]
    public byte[] EncodeScore() => RecordWriter.Encode(_score);

    /// <summary>
    /// A stream keeps its position after a read, so each call wraps the same bytes in a new one
    /// that starts at zero.
    /// </summary>
    [Benchmark]
    public int DecodeScore() => RecordReader.ReadScore(new MemoryStream(_scoreBytes, writable: false)).highscore;

    [Benchmark]
    public byte[] EncodeAbility() => RecordWriter.Encode(_ability);

    [Benchmark]
    public float DecodeAbility() => RecordReader.ReadAbility(new MemoryStream(_abilityBytes, writable: false)).bonusCollectorScale;

    [Benchmark]
    public byte[] EncodeLevels20() => RecordWriter.Encode(_levels);

    [Benchmark]
    public int DecodeLevels20() => RecordReader.ReadLevels(new MemoryStream(_levelBytes, writable: false)).levels.Count;

    [Benchmark]
    public int LoadScoreFromDisk() => _store.LoadScore().highscore;

    [Benchmark]
    public int LoadLevelProgress20FromDisk() => _store.LoadLevelProgress("Challenge", 20).Count;

    /// <summary>
    /// Writes the score that Setup saved, so LoadScoreFromDisk reads the same values whichever of
    /// the two runs first.
    /// </summary>
    [Benchmark]
    public bool SaveScoreToDisk() => _store.SaveScore(_score);
}
