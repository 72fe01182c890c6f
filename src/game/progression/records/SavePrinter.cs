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
    private const int MaxDepth = 6;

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
        var present = new SortedSet<string>(StringComparer.Ordinal);
        var damagedCopies = new SortedSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (string path in Directory.EnumerateFiles(folder.path))
            {
                string name = Path.GetFileName(path);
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

        foreach (string copy in damagedCopies)
            output.WriteLine($"/{copy}: a damaged record file kept aside earlier (not read)");
    }

    private static string MissingMeaning(string fileName) => fileName switch
    {
        RecordFileNames.Score => "high score 0",
        RecordFileNames.Diamonds => "balance 0",
        RecordFileNames.Ability => "no ability bought: the configured starting values apply",
        _ => "default",
    };

    private static void PrintRecordFile(DataFolder folder, string name, TextWriter output, Log log)
    {
        string path = folder.File(name);
        byte[] bytes;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > RecordReader.MaxRecordBytes)
            {
                output.WriteLine($"{name}: damaged (larger than {RecordReader.MaxRecordBytes} bytes)");
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"could not read the record file {name}: {e.Message}");
            output.WriteLine($"{name}: unreadable ({e.Message})");
            return;
        }

        ClassRecord root;
        try
        {
            root = RecordReader.DecodeRoot(new MemoryStream(bytes, writable: false));
            CheckKnownRecord(name, root);
        }
        catch (DamagedRecordException e)
        {
            output.WriteLine($"{name}: damaged ({e.Message}), {bytes.Length} bytes");
            return;
        }

        // Members of classes the game does not know are only decoded while printing, so the
        // listing is built aside and replaced by a damage line if that fails half way.
        var listing = new StringWriter();
        try
        {
            PrintMembers(root, listing, "  ", 0);
        }
        catch (Exception e) when (RecordReader.IsDecoderFailure(e))
        {
            output.WriteLine($"{name}: damaged ({root.TypeName.FullName} cannot be read: {e.Message}), {bytes.Length} bytes");
            return;
        }
        output.WriteLine($"{name}: {root.TypeName.FullName}, {bytes.Length} bytes");
        output.Write(listing.ToString());
    }

    /// <summary>
    /// A file named like one of the game's records, or holding one of its classes, must read as
    /// that record; the game would set it aside otherwise.
    /// </summary>
    private static void CheckKnownRecord(string name, ClassRecord root)
    {
        string expected = name switch
        {
            RecordFileNames.Score => nameof(PlayerDataScore),
            RecordFileNames.Diamonds => nameof(PlayerDataDiamonds),
            RecordFileNames.Ability => nameof(AbilityData),
            _ => RecordReader.SimpleClassName(root),
        };
        switch (expected)
        {
            case nameof(PlayerDataScore): RecordReader.ToScore(root); break;
            case nameof(PlayerDataDiamonds): RecordReader.ToDiamonds(root); break;
            case nameof(AbilityData): RecordReader.ToAbility(root); break;
            case nameof(GameModeSaveFile): RecordReader.ToLevels(root); break;
        }
    }

    private static void PrintMembers(ClassRecord record, TextWriter output, string indent, int depth)
    {
        foreach (string member in record.MemberNames)
        {
            object? value = record.GetRawValue(member);
            if (value is ClassRecord nested)
            {
                output.WriteLine($"{indent}{member}: {nested.TypeName.FullName}");
                if (depth + 1 < MaxDepth) PrintMembers(nested, output, indent + "  ", depth + 1);
                else output.WriteLine($"{indent}  ...");
            }
            else
            {
                output.WriteLine($"{indent}{member} = {FormatValue(value)}");
            }
        }
    }

    private static string FormatValue(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        SZArrayRecord<int> a => FormatArray(a.GetArray()),
        SZArrayRecord<float> a => FormatArray(a.GetArray()),
        SZArrayRecord<long> a => FormatArray(a.GetArray()),
        SZArrayRecord<double> a => FormatArray(a.GetArray()),
        SZArrayRecord<bool> a => FormatArray(a.GetArray()),
        SZArrayRecord<byte> a => FormatArray(a.GetArray()),
        SZArrayRecord<string?> a => FormatArray(a.GetArray().Select(s => s == null ? "null" : "\"" + s + "\"").ToArray()),
        ArrayRecord a => $"an array of {a.TypeName.FullName} ({string.Join(" x ", a.Lengths.ToArray())} entries, not listed)",
        SerializationRecord r => $"a {r.RecordType} record",
        _ => value.ToString() ?? "",
    };

    private static string FormatArray<T>(T[] items)
    {
        string list = string.Join(", ", items.Select(FormatItem));
        return $"[{list}] ({items.Length} {(items.Length == 1 ? "entry" : "entries")})";
    }

    private static string FormatItem<T>(T item) => FormatValue(item);

    private static void PrintSettings(SettingsStore settings, TextWriter output)
    {
        var entries = settings.Entries().ToList();
        string where = settings.FilePath != null ? $" ({settings.FilePath})" : "";
        output.WriteLine($"Stored settings{where}: {entries.Count}");
        foreach (var (name, value) in entries)
        {
            SettingKey? key = SettingsKeys.Find(name);
            string type = value is int ? "int" : "string";
            string line = $"  {name} = {FormatValue(value)} ({type})";
            if (key is TimestampSettingKey && value is string text)
                line += " " + DescribeTimestamp(text);
            else if (key != null && key.Type != SettingType.Timestamp && (key.Type == SettingType.Int) != value is int)
                line += $" -- expected {key.Type.ToString().ToLowerInvariant()}, so readers see {key.AbsentText}";
            output.WriteLine(line);
        }
    }

    private static string DescribeTimestamp(string text)
    {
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
