/*
 * Wraps the readers of record, settings and content files so that arbitrary bytes can be fed to
 * them and judged. A caller picks a target by name, makes inputs from its seeds and tokens, and
 * calls Check, which runs one input and turns an escaped exception or too much allocation into a
 * text. Where a reader may refuse bad input, Run catches that one exception type at that step, so
 * whatever still leaves Run is a finding.
 */
using System.Text;
using Riftball.Engine;
using Riftball.Engine.Content;
using Riftball.Engine.Persistence;
using Riftball.Progression.Records;
using Riftball.TestSupport;

namespace Riftball.Fuzz;

/// <summary>
/// One reader of outside bytes and what it may do with any input: return, or throw only the
/// failure it documents. Anything else escaping is a finding, as is a long run or a large allocation.
/// </summary>
public abstract class FuzzTarget
{
    public abstract string name { get; }

    /// <summary>The game's own files of this kind, which inputs are made from.</summary>
    public abstract IReadOnlyList<byte[]> Seeds();

    /// <summary>Pieces of the format the mutator inserts.</summary>
    public virtual IReadOnlyList<byte[]> Tokens() => [];

    /// <summary>Reads one input the way the game does. A new worker gets its own instance (readers are not shared between threads).</summary>
    public abstract void Run(byte[] input);

    public abstract FuzzTarget Fresh();

    /// <summary>
    /// ByName matches names by its own cases, not through this list, so a new target needs an entry
    /// in both.
    /// </summary>
    public static readonly string[] Names = ["records", "settings", "content"];

    public static FuzzTarget ByName(string name) => name switch
    {
        "records" => new RecordsTarget(),
        "settings" => new SettingsTarget(),
        "content" => new ContentTarget(),
        _ => throw new ArgumentException($"no fuzz target named '{name}' (targets: {string.Join(", ", Names)})"),
    };

    /// <summary>Most a single input may allocate: "a few megabytes".</summary>
    public const long MaxAllocatedBytes = 8L << 20;

    /// <summary>Runs one input and says what was wrong with it, or null when nothing was.</summary>
    public string? Check(byte[] input)
    {
        // The counter covers this thread alone, so what other workers allocate meanwhile is not
        // charged to this input. Run must do its work on the calling thread to be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            Run(input);
        }
        catch (Exception e)
        {
            // The first non-blank stack line is the innermost frame, the place that threw. An
            // input that throws returns here, before its allocation is looked at.
            string where = e.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0) ?? "";
            return $"escaped {e.GetType().FullName}: {LogText.Escape(e.Message)} ({where})";
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Exactly 8,388,608 bytes still passes. The figure counts everything allocated on the way,
        // garbage included, not the memory still held.
        return allocated > MaxAllocatedBytes ? $"allocated {allocated} bytes for an input of {input.Length}" : null;
    }
}

/// <summary>Record files: decoding, taking each record's members, and the <c>--print-saves</c> listing.</summary>
public sealed class RecordsTarget : FuzzTarget
{
    public override string name => "records";
    public override FuzzTarget Fresh() => new RecordsTarget();

    public override IReadOnlyList<byte[]> Seeds() =>
    [
        RecordWriter.Encode(new PlayerDataScore { highscore = 7 }),
        RecordWriter.Encode(new PlayerDataDiamonds { diamonds = 1250 }),
        RecordWriter.Encode(new AbilityData { bonusSpeed = 2f, bonusSizeReduction = 0.2f, bonusTime = 3f, bonusScore = 2f, bonusCollectorScale = 1.5f }),
        RecordWriter.EncodeLevels([2, 1, 0]),
        RecordWriter.EncodeLevels([.. Enumerable.Repeat(2, 12), 1, .. Enumerable.Repeat(0, 27)]),
    ];

    public override IReadOnlyList<byte[]> Tokens() =>
    [
        [0x09, 0x03, 0, 0, 0], [0x09, 0x01, 0, 0, 0], [0x0A], [0x0B], [0x0D, 0xFF], [0x0E, 0xFF, 0xFF, 0xFF, 0xFF],
        [0x0F, 0x04, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F, 0x08], [0x06, 0x05, 0, 0, 0, 0x01, 0x41],
        [0x01, 0x06, 0, 0, 0, 0x01, 0, 0, 0], [0x04, 0x07, 0, 0, 0], [0x08, 0x08], [0x10, 0x09, 0, 0, 0],
        [0xFF, 0xFF, 0xFF, 0xFF, 0x0F], [0x80, 0x80, 0x80, 0x80, 0x08], "levels"u8.ToArray(), "_items"u8.ToArray(), "_size"u8.ToArray(),
    ];

    /// <summary>
    /// The two halves are judged differently. The first may refuse the input with
    /// DamagedRecordException; the printer gets the same bytes whether or not that happened, and
    /// has no catch around it, so any exception it lets out is a finding.
    /// </summary>
    public override void Run(byte[] input)
    {
        ClassRecordAndMembers(input);
        SavePrinter.PrintRecord("/fuzz.dat", input, TextWriter.Null);
    }

    private static void ClassRecordAndMembers(byte[] input)
    {
        System.Formats.Nrbf.ClassRecord root;
        try { root = RecordReader.DecodeRoot(new MemoryStream(input, writable: false)); }
        catch (DamagedRecordException) { return; }
        // One root is offered to all four readers, whatever record it holds, so a reader also
        // meets members meant for another. Each has its own try: a refusal by ToScore must not
        // keep ToDiamonds from running.
        foreach (Action take in new Action[]
                 {
                     () => RecordReader.ToScore(root), () => RecordReader.ToDiamonds(root),
                     () => RecordReader.ToAbility(root), () => RecordReader.ToLevels(root),
                 })
        {
            try { take(); }
            catch (DamagedRecordException) { }
        }
    }
}

/// <summary>The stored-settings file: parsing, every value read back, timestamps decoded.</summary>
public sealed class SettingsTarget : FuzzTarget
{
    private const string Path = "/fuzz/settings.json";
    private readonly MemoryFiles _files = new();
    private readonly Log _log = new(LogLevel.Error) { writeToStandardError = false };

    public override string name => "settings";
    public override FuzzTarget Fresh() => new SettingsTarget();

    public override IReadOnlyList<byte[]> Seeds()
    {
        string timestamp = BinaryTimestamp.Format(new DateTime(2026, 12, 24, 8, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc);
        return
        [
            Encoding.UTF8.GetBytes(SettingsText(("Ads", 1), ("AdsCounter", 3), ("SoundOn", 0), ("TutorialDone", 1), ("SlideUpdateNew", -32340),
                ("CurrentBall", "Standard"), ("DailyReward", timestamp), ("DiamondTimer", "0"), ("Lava", 1))),
            "{\n  \"ints\": {},\n  \"strings\": {}\n}"u8.ToArray(),
        ];
    }

    /// <summary>A settings file as the store writes it (indented JSON, "ints" then "strings").</summary>
    private static string SettingsText(params (string key, object value)[] entries)
    {
        string Section(IEnumerable<string> lines) => "{\n" + string.Join(",\n", lines) + "\n  }";
        // The C# type of the value picks the section: DiamondTimer's "0" is a string and lands in
        // "strings" though it looks like a number. Values go in unescaped, so entries must hold no
        // quotes or backslashes.
        var ints = entries.Where(e => e.value is int).Select(e => $"    \"{e.key}\": {e.value}");
        var strings = entries.Where(e => e.value is string).Select(e => $"    \"{e.key}\": \"{e.value}\"");
        return $"{{\n  \"ints\": {Section(ints)},\n  \"strings\": {Section(strings)}\n}}";
    }

    /// <summary>
    /// Some numbers sit past a limit: -2147483649 is one below the smallest int, 4294967296 is 2 to
    /// the 32nd, and 1e999 is too large for a double.
    /// </summary>
    public override IReadOnlyList<byte[]> Tokens() =>
    [
        "{"u8.ToArray(), "}"u8.ToArray(), "["u8.ToArray(), "]"u8.ToArray(), "\""u8.ToArray(), ":"u8.ToArray(), ","u8.ToArray(),
        "null"u8.ToArray(), "true"u8.ToArray(), "1e999"u8.ToArray(), "-2147483649"u8.ToArray(), "4294967296"u8.ToArray(), "0.5"u8.ToArray(),
        "\"ints\":"u8.ToArray(), "\"strings\":"u8.ToArray(), "\"Ads\": 1,"u8.ToArray(), "\\u0000"u8.ToArray(), "\\ud800"u8.ToArray(),
        [0xC3, 0x28], [0xFF], [0xEF, 0xBB, 0xBF], [0xED, 0xA0, 0x80], "/*"u8.ToArray(), "//"u8.ToArray(),
    ];

    public override void Run(byte[] input)
    {
        // A worker reuses this instance for all its inputs; clearing first keeps files left by one
        // input from affecting the next.
        _files.files.Clear();
        _files.files[Path] = input;
        var store = new SettingsStore(Path, _log, _files);
        foreach (var (key, value) in store.Entries())
        {
            if (value is string text)
                BinaryTimestamp.TryParse(text, TimeZoneInfo.Utc, out _, out _);
            // Each key is read as both types, whatever it was stored as, so a read of the wrong
            // type is tried too. A null string would throw at Length and so be reported.
            _ = store.GetInt(key, 0) + store.GetString(key, "").Length;
        }
    }
}

/// <summary>Content files: decoding, compiling as a template and as a scene, and the whole-set check.</summary>
public sealed class ContentTarget : FuzzTarget
{
    private readonly ContentLoader _loader = GameSetup.CreateLoader();

    public override string name => "content";
    public override FuzzTarget Fresh() => new ContentTarget();

    public override IReadOnlyList<byte[]> Seeds()
    {
        string root = GameSetup.DefaultContentFolder;
        // Ordinal order fixes each file's place in the list, which the file system's own order
        // would not, so a run seed starts from the same list each time.
        return Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList();
    }

    /// <summary>
    /// 1e38 still fits a float, whose limit is about 3.4e38, but its square does not. The G in
    /// #GG0000 is no hex digit.
    /// </summary>
    public override IReadOnlyList<byte[]> Tokens() =>
    [
        "{"u8.ToArray(), "}"u8.ToArray(), "["u8.ToArray(), "]"u8.ToArray(), "\""u8.ToArray(), ":"u8.ToArray(), ","u8.ToArray(),
        "null"u8.ToArray(), "1e999"u8.ToArray(), "-1"u8.ToArray(), "NaN"u8.ToArray(), "\"@../\""u8.ToArray(), "\"@\""u8.ToArray(),
        "\"template\": "u8.ToArray(), "\"children\": ["u8.ToArray(), "\"components\": [ { \"type\": \"Camera\" } ]"u8.ToArray(),
        "\"overrides\": { \"\": { } }"u8.ToArray(), "\"name\": \"\""u8.ToArray(), "\"position\": [1e38, -1e38]"u8.ToArray(),
        "\"#GG0000\""u8.ToArray(), "\"Novice_01\""u8.ToArray(), "\\u0000"u8.ToArray(), [0xC3, 0x28], [0xFF], "/*"u8.ToArray(), "//"u8.ToArray(),
    ];

    public override void Run(byte[] input)
    {
        string text;
        // Refusal is accepted at decoding alone: a ContentException from the later calls escapes
        // and becomes a finding.
        try { text = ContentLoader.DecodeText(input, "content/templates/Fuzz.json"); }
        catch (ContentException) { return; }
        // A new set for each input keeps earlier templates and scenes out of the check, while the
        // loader is reused. The same text goes in both as a template and as a scene.
        var set = new ContentSet(_loader);
        set.AddTemplate(text, "content/templates/Fuzz.json");
        set.AddScene(text, "content/scenes/Fuzz.json");
        set.Validate();
    }
}
