/*
 * Builds a plain-text report of the record files and settings, reading files through folder.io
 * rather than RecordStore, whose loads move damaged files aside and may write level lists. Print
 * first has PrintRecordFiles sort the folder's names into records and damaged copies, then lists
 * the settings. Each .dat file passes from PrintRecordFile, which fetches the bytes, to
 * PrintRecord, which decodes and checks them, and on to PrintMembers, which walks the object tree.
 * One Budget per file travels down that walk to bound it. A damaged or unreadable file becomes a
 * line of output, so the files after it are still listed.
 */
using System.Formats.Nrbf;
using System.Globalization;
using Riftball.Engine;
using Riftball.Engine.Persistence;

namespace Riftball.Progression.Records;

/// <summary>
/// The "--print-saves" listing: every record file of the data folder decoded (class, members and
/// values) and every stored setting. It only reads; a damaged file is reported, never moved.
/// </summary>
public static class SavePrinter
{
    /// <summary>
    /// Root members are at depth 0, so members are listed at depths 0 to 5; a class record held by
    /// a depth 5 member is named but not opened.
    /// </summary>
    private const int MaxDepth = 6;
    /// <summary>
    /// Caps the member lines of one record file and, separately, the practice times; headings and
    /// damage lines are not counted.
    /// </summary>
    private const int MaxLinesPerFile = 400;
    private const int MaxArrayItems = 64;
    private const int MaxTextLength = 200;

    /// <summary>
    /// Returns 0 even when files are damaged or unreadable: those findings appear in the output,
    /// not in the result.
    /// </summary>
    public static int Print(DataFolder folder, SettingsStore settings, TextWriter output, Log log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(log);

        output.WriteLine($"Data folder: {folder.path}");
        output.WriteLine();
        output.WriteLine("Record files:");
        PrintRecordFiles(folder, output, log);
        output.WriteLine();
        PrintSettings(settings, output);
        return 0;
    }

    private static void PrintRecordFiles(DataFolder folder, TextWriter output, Log log)
    {
        // Sorted ordinally, so the listing order depends neither on the file system nor on the
        // culture.
        var present = new SortedSet<string>(StringComparer.Ordinal);
        var damagedCopies = new SortedSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (string path in Directory.EnumerateFiles(folder.path))
            {
                string name = Path.GetFileName(path);
                // The slash makes the name comparable with the RecordFileNames constants, which
                // the lookups below and the switches on the name rely on. A copy such as
                // "x.dat.damaged" does not end in ".dat" and falls to the second test, which uses
                // Contains so that a copy with more text after the suffix is found too.
                if (name.EndsWith(".dat", StringComparison.Ordinal)) present.Add("/" + name);
                else if (name.Contains(".dat" + RecordStore.DamagedSuffix, StringComparison.Ordinal)) damagedCopies.Add(name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not list the data folder {folder.path}: {e.Message}");
            output.WriteLine($"  (the folder could not be listed: {e.Message})");
        }

        foreach (string fixedName in RecordFileNames.Fixed)
            if (!present.Contains(fixedName))
                output.WriteLine($"{fixedName}: missing ({MissingMeaning(fixedName)})");

        foreach (string name in present)
            PrintRecordFile(folder, name, output, log);

        PrintPracticeTimes(folder, output);

        foreach (string copy in damagedCopies)
            output.WriteLine($"/{LogText.Escape(copy)}: a damaged record file kept aside earlier (not read)");
    }

    /// <summary>
    /// Handled apart from the other records because PracticeTimes.Decode reads this file, not the
    /// NRBF decoder. No file means no line at all.
    /// </summary>
    private static void PrintPracticeTimes(DataFolder folder, TextWriter output)
    {
        string path = folder.File(RecordFileNames.PracticeTimes);
        if (!folder.io.Exists(path)) return;
        PracticeTimes times;
        try
        {
            // A null result means the file exceeds the size limit, the same rule RecordStore
            // applies when it loads.
            byte[]? bytes = folder.io.ReadAllBytes(path, RecordReader.MaxRecordBytes);
            if (bytes == null) { output.WriteLine($"{RecordFileNames.PracticeTimes}: damaged (larger than {RecordReader.MaxRecordBytes} bytes)"); return; }
            times = PracticeTimes.Decode(new MemoryStream(bytes, writable: false));
        }
        catch (DamagedRecordException e) { output.WriteLine($"{RecordFileNames.PracticeTimes}: damaged ({LogText.Escape(e.Message)})"); return; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { output.WriteLine($"{RecordFileNames.PracticeTimes}: cannot be read ({LogText.Escape(e.Message)})"); return; }
        output.WriteLine($"{RecordFileNames.PracticeTimes}: practice best times of {times.bestHundredths.Count} tile(s)");
        // The heading counts all tiles, while at most MaxLinesPerFile of them are listed. Times
        // are stored as whole hundredths, so 1234 prints as "12.34 s", with a point in any
        // culture.
        foreach (var (tile, hundredths) in times.bestHundredths.Take(MaxLinesPerFile))
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0}: {1:0.00} s", LogText.Escape(tile), hundredths / 100.0));
    }

    /// <summary>
    /// These texts must stay in step with what RecordStore's loads, or their callers, fall back to
    /// when a file is missing.
    /// </summary>
    private static string MissingMeaning(string fileName) => fileName switch
    {
        RecordFileNames.Score => "high score 0",
        RecordFileNames.Diamonds => "balance 0",
        RecordFileNames.Ability => "no ability bought: the configured starting values apply",
        _ => "default",
    };

    private static void PrintRecordFile(DataFolder folder, string name, TextWriter output, Log log)
    {
        // The raw name serves for the path and for matching; only the escaped form is printed.
        string path = folder.File(name);
        string shown = LogText.Escape(name);
        byte[] bytes;
        try
        {
            // Reads the disk directly and does not ask the folder's background writer for newer
            // bytes, as RecordStore does.
            byte[]? contents = folder.io.ReadAllBytes(path, RecordReader.MaxRecordBytes);
            if (contents == null)
            {
                output.WriteLine($"{shown}: damaged (larger than {RecordReader.MaxRecordBytes} bytes)");
                return;
            }
            bytes = contents;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"could not read the record file {shown}: {e.Message}");
            output.WriteLine($"{shown}: unreadable ({e.Message})");
            return;
        }
        PrintRecord(name, bytes, output);
    }

    /// <summary>The listing of one record file's contents, as <c>--print-saves</c> shows it.</summary>
    public static void PrintRecord(string name, byte[] bytes, TextWriter output)
    {
        string shown = LogText.Escape(name);
        ClassRecord root;
        try
        {
            // Decoding and checking both finish before anything is printed, so a file that fails
            // either gets a single damage line and no heading.
            root = RecordReader.DecodeRoot(new MemoryStream(bytes, writable: false));
            CheckKnownRecord(name, root);
        }
        catch (DamagedRecordException e)
        {
            output.WriteLine($"{shown}: damaged ({LogText.Escape(e.Message)}), {bytes.Length} bytes");
            return;
        }

        // The listing goes out as it is made. Members of classes the game does not know are only
        // decoded here, so a stream damaged further in ends its listing with a damage line.
        output.WriteLine($"{shown}: {LogText.Escape(root.TypeName.FullName)}, {bytes.Length} bytes");
        var budget = new Budget();
        try
        {
            // The root counts as listed from the start, so a member that points back to it is
            // named as listed earlier instead of being walked again.
            budget.seen.Add(root.Id);
            PrintMembers(root, output, "  ", 0, budget);
        }
        catch (Exception e) when (RecordReader.IsDecoderFailure(e))
        {
            output.WriteLine($"{shown}: damaged ({LogText.Escape(root.TypeName.FullName)} cannot be read: {LogText.Escape(e.Message)})");
        }
    }

    /// <summary>
    /// What one file's listing may still print. A stream of a few hundred bytes can refer to the
    /// same object from many members at many depths; each object is listed once and the lines
    /// are capped, so the listing stays small whatever the file claims.
    /// </summary>
    private sealed class Budget
    {
        public int linesLeft = MaxLinesPerFile;
        /// <summary>
        /// Record ids identify objects within one stream only, so this set must not be shared
        /// between files.
        /// </summary>
        public readonly HashSet<SerializationRecordId> seen = new();
    }

    /// <summary>
    /// A file named like one of the game's records, or holding one of its classes, must read as
    /// that record; the game would set it aside otherwise.
    /// </summary>
    private static void CheckKnownRecord(string name, ClassRecord root)
    {
        // The file name decides first: a file named as the score record is checked as
        // PlayerDataScore whatever class it holds. Other names, the level lists among them, go by
        // the class found inside.
        string expected = name switch
        {
            RecordFileNames.Score => nameof(PlayerDataScore),
            RecordFileNames.Diamonds => nameof(PlayerDataDiamonds),
            RecordFileNames.Ability => nameof(AbilityData),
            _ => RecordReader.SimpleClassName(root),
        };
        // The conversions are called only for the DamagedRecordException they raise; their results
        // are dropped. A class that matches no case passes unchecked and is listed as it is.
        switch (expected)
        {
            case nameof(PlayerDataScore): RecordReader.ToScore(root); break;
            case nameof(PlayerDataDiamonds): RecordReader.ToDiamonds(root); break;
            case nameof(AbilityData): RecordReader.ToAbility(root); break;
            case nameof(GameModeSaveFile): RecordReader.ToLevels(root); break;
        }
    }

    private static void PrintMembers(ClassRecord record, TextWriter output, string indent, int depth, Budget budget)
    {
        foreach (string member in record.MemberNames)
        {
            // With 400 lines to spend, the 400th member takes the counter from 1 to 0 and still
            // prints. The next one takes it to -1 and prints the notice; as the recursion unwinds,
            // outer levels take it to -2 and below and return silently, so the notice appears
            // once.
            if (budget.linesLeft-- <= 0)
            {
                if (budget.linesLeft == -1) output.WriteLine($"{indent}... (the listing stops after {MaxLinesPerFile} lines)");
                return;
            }
            object? value = record.GetRawValue(member);
            string memberName = LogText.Escape(member);
            if (value is ClassRecord nested)
            {
                string type = LogText.Escape(nested.TypeName.FullName);
                // Adding the id before descending is what ends cycles: an object reached again
                // through its own members is already in the set.
                if (!budget.seen.Add(nested.Id)) output.WriteLine($"{indent}{memberName}: {type} (the object listed earlier)");
                else if (depth + 1 >= MaxDepth) output.WriteLine($"{indent}{memberName}: {type} (nested too deep, not listed)");
                else
                {
                    output.WriteLine($"{indent}{memberName}: {type}");
                    PrintMembers(nested, output, indent + "  ", depth + 1, budget);
                }
            }
            else
            {
                output.WriteLine($"{indent}{memberName} = {FormatValue(value)}");
            }
        }
    }

    /// <summary>
    /// The order of the arms matters: float and double come before IFormattable to get the
    /// round-trip format, and the typed arrays come before ArrayRecord, which comes before
    /// SerializationRecord, because each later type also matches the earlier ones. Text is cut
    /// before it is escaped, so the printed form can be longer than MaxTextLength.
    /// </summary>
    private static string FormatValue(object? value) => value switch
    {
        null => "null",
        string s => "\"" + LogText.Escape(s.Length > MaxTextLength ? s[..MaxTextLength] + "..." : s) + "\"",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        SZArrayRecord<int> a => FormatArray(a.GetArray()),
        SZArrayRecord<float> a => FormatArray(a.GetArray()),
        SZArrayRecord<long> a => FormatArray(a.GetArray()),
        SZArrayRecord<double> a => FormatArray(a.GetArray()),
        SZArrayRecord<bool> a => FormatArray(a.GetArray()),
        SZArrayRecord<byte> a => FormatArray(a.GetArray()),
        SZArrayRecord<string?> a => FormatArray(a.GetArray()),
        ArrayRecord a => $"an array of {LogText.Escape(a.TypeName.FullName)} ({string.Join(" x ", a.Lengths.ToArray())} entries, not listed)",
        SerializationRecord r => $"a {r.RecordType} record",
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// The count is that of the whole array: 70 items print the first 64, then ", ..." and "(70
    /// entries)".
    /// </summary>
    private static string FormatArray<T>(T[] items)
    {
        string list = string.Join(", ", items.Take(MaxArrayItems).Select(FormatItem));
        if (items.Length > MaxArrayItems) list += ", ...";
        return $"[{list}] ({items.Length} {(items.Length == 1 ? "entry" : "entries")})";
    }

    /// <summary>
    /// Needed as a generic step because a method taking object cannot be passed directly as a Func
    /// over a value type such as int; the boxing happens here.
    /// </summary>
    private static string FormatItem<T>(T item) => FormatValue(item);

    private static void PrintSettings(SettingsStore settings, TextWriter output)
    {
        var entries = settings.Entries().ToList();
        string where = settings.FilePath != null ? $" ({settings.FilePath})" : "";
        output.WriteLine($"Stored settings{where}: {entries.Count}");
        if (settings.problem != null) output.WriteLine($"  ({settings.problem}; the game would read none of it)");
        foreach (var (name, value) in entries)
        {
            // Null for a name the game does not know; such an entry is listed without any remark.
            SettingKey? key = SettingsKeys.Find(name);
            string type = value is int ? "int" : "string";
            string line = $"  {LogText.Escape(name)} = {FormatValue(value)} ({type})";
            // A timestamp stored as text is shown decoded. For other known keys the two sides of
            // the comparison say "should be int" and "is int": an int key holding text gives true
            // and false, so the mismatch is noted, while a string key holding text gives false
            // twice and adds nothing.
            if (key is TimestampSettingKey && value is string text)
                line += " " + DescribeTimestamp(text);
            else if (key != null && key.Type != SettingType.Timestamp && (key.Type == SettingType.Int) != value is int)
                line += $" -- expected {key.Type.ToString().ToLowerInvariant()}, so readers see {key.AbsentText}";
            output.WriteLine(line);
        }
    }

    private static string DescribeTimestamp(string text)
    {
        // Parsing has three outcomes: a moment, a failure with a problem text, and a failure
        // without one, which stands for no timestamp being set and is not reported as an error.
        if (BinaryTimestamp.TryParse(text, TimeZoneInfo.Local, out DateTime moment, out string? problem))
            return $"= {moment.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} {KindText(moment.Kind)}";
        return problem == null ? "= none" : $"-- not a timestamp ({problem}), read as none";
    }

    private static string KindText(DateTimeKind kind) => kind switch
    {
        DateTimeKind.Local => "local time",
        DateTimeKind.Utc => "UTC",
        _ => "(kind unspecified)",
    };
}
