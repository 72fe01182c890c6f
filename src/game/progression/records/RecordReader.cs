using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;
using Riftball.Engine;

namespace Riftball.Progression.Records;

/// <summary>
/// Reads save records from MS-NRBF streams through the safe NRBF decoder, which only builds a
/// description of the stream and never creates objects of the types it names. Members are taken
/// by name, so streams from other writers of the format also load: a class name with a namespace,
/// members in another order, extra members, and the level list stored either as an int32 array or
/// as a generic list object wrapping one. Anything else throws <see cref="DamagedRecordException"/>.
/// </summary>
public static class RecordReader
{
    /// <summary>
    /// Larger files are not read at all. Real records are a few hundred bytes; a level list of a
    /// million levels would still fit, so only garbage is refused.
    /// </summary>
    public const long MaxRecordBytes = 4L << 20;

    private static readonly PayloadOptions DecoderOptions = new();

    /// <summary>Decodes the root object of a record stream, which must be a class.</summary>
    public static ClassRecord DecodeRoot(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(stream, DecoderOptions, leaveOpen: true);
        }
        catch (Exception e) when (IsDecoderFailure(e))
        {
            throw new DamagedRecordException($"not a readable record stream ({LogText.Escape(e.Message)})", e);
        }
        return root as ClassRecord
               ?? throw new DamagedRecordException($"the stream holds a {root.RecordType} record, not a class");
    }

    public static PlayerDataScore ReadScore(Stream stream) => ToScore(DecodeRoot(stream));

    public static PlayerDataDiamonds ReadDiamonds(Stream stream) => ToDiamonds(DecodeRoot(stream));

    public static AbilityData ReadAbility(Stream stream) => ToAbility(DecodeRoot(stream));

    public static GameModeSaveFile ReadLevels(Stream stream) => ToLevels(DecodeRoot(stream));

    public static PlayerDataScore ToScore(ClassRecord record)
    {
        ExpectClass(record, nameof(PlayerDataScore));
        return new PlayerDataScore { highscore = Int32Member(record, nameof(PlayerDataScore.highscore)) };
    }

    public static PlayerDataDiamonds ToDiamonds(ClassRecord record)
    {
        ExpectClass(record, nameof(PlayerDataDiamonds));
        return new PlayerDataDiamonds { diamonds = Int32Member(record, nameof(PlayerDataDiamonds.diamonds)) };
    }

    public static AbilityData ToAbility(ClassRecord record)
    {
        ExpectClass(record, nameof(AbilityData));
        return new AbilityData
        {
            bonusSpeed = SingleMember(record, nameof(AbilityData.bonusSpeed)),
            bonusSizeReduction = SingleMember(record, nameof(AbilityData.bonusSizeReduction)),
            bonusTime = SingleMember(record, nameof(AbilityData.bonusTime)),
            bonusScore = SingleMember(record, nameof(AbilityData.bonusScore)),
            bonusCollectorScale = SingleMember(record, nameof(AbilityData.bonusCollectorScale)),
        };
    }

    public static GameModeSaveFile ToLevels(ClassRecord record)
    {
        ExpectClass(record, nameof(GameModeSaveFile));
        const string member = nameof(GameModeSaveFile.levels);
        object? value = Member(record, member);
        List<int> levels = value switch
        {
            SZArrayRecord<int> array => new List<int>(Elements(array)),
            ClassRecord list => UnwrapList(list),
            _ => throw new DamagedRecordException($"member '{member}' holds {Describe(value)}, not a list of 32-bit integers"),
        };
        return new GameModeSaveFile { levels = levels };
    }

    /// <summary>The class name without namespace or assembly, as the records are identified by it.</summary>
    public static string SimpleClassName(ClassRecord record) => record.TypeName.Name;

    /// <summary>
    /// A generic list as other writers store it: its item array and its size. Only the first
    /// size items are real; the rest is spare capacity.
    /// </summary>
    private static List<int> UnwrapList(ClassRecord list)
    {
        object? items = Member(list, "_items");
        if (items is not SZArrayRecord<int> array)
            throw new DamagedRecordException($"the level list's '_items' holds {Describe(items)}, not an int32 array");
        int size = Int32Member(list, "_size");
        if (size < 0 || size > array.Length)
            throw new DamagedRecordException($"the level list claims {size} items but holds an array of {array.Length}");
        var levels = new List<int>(size);
        levels.AddRange(Elements(array).AsSpan(0, size));
        return levels;
    }

    // The decoder's array type is annotated for reference elements; for int there are no nulls.
    private static int[] Elements(SZArrayRecord<int> array)
    {
        try
        {
            return (int[])array.GetArray()!;
        }
        catch (Exception e) when (IsDecoderFailure(e))
        {
            throw new DamagedRecordException($"the level array cannot be read ({LogText.Escape(e.Message)})", e);
        }
    }

    private static void ExpectClass(ClassRecord record, string expected)
    {
        string name = SimpleClassName(record);
        if (!string.Equals(name, expected, StringComparison.Ordinal))
            throw new DamagedRecordException($"the stream holds a {LogText.Escape(record.TypeName.FullName)}, not a {expected}");
    }

    private static object? Member(ClassRecord record, string name)
    {
        if (!record.HasMember(name))
            throw new DamagedRecordException($"member '{name}' is missing from {LogText.Escape(record.TypeName.FullName)}");
        try
        {
            // References between records are resolved here, so a dangling one surfaces here too.
            return record.GetRawValue(name);
        }
        catch (Exception e) when (IsDecoderFailure(e))
        {
            throw new DamagedRecordException($"member '{name}' cannot be read ({LogText.Escape(e.Message)})", e);
        }
    }

    private static int Int32Member(ClassRecord record, string name)
    {
        object? value = Member(record, name);
        return value is int v ? v : throw new DamagedRecordException($"member '{name}' holds {Describe(value)}, not a 32-bit integer");
    }

    private static float SingleMember(ClassRecord record, string name)
    {
        object? value = Member(record, name);
        return value is float v ? v : throw new DamagedRecordException($"member '{name}' holds {Describe(value)}, not a 32-bit float");
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        SerializationRecord r => $"a {r.RecordType} record",
        _ => $"a {value.GetType().Name}",
    };

    /// <summary>
    /// What the decoder throws for a malformed stream. That includes <see cref="IOException"/>: the
    /// decoder raises it for a string whose length prefix is negative or absurd, and the game
    /// decodes from memory only (the disk is read, and its errors handled, before decoding).
    /// </summary>
    internal static bool IsDecoderFailure(Exception e) =>
        e is SerializationException or EndOfStreamException or NotSupportedException or DecoderFallbackException
            or FormatException or OverflowException or InvalidOperationException or KeyNotFoundException
            or ArgumentException or IOException or InvalidCastException or IndexOutOfRangeException;
}
