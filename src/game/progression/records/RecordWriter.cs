using System.Buffers.Binary;
using System.Text;

namespace Riftball.Progression.Records;

/// <summary>
/// Encodes the four save records as MS-NRBF streams, byte for byte in the layout the game has
/// always stored: header, one library, one class-with-members-and-types record opening the root
/// object, its member values, for the level list an int32 array record, and the end record.
/// Everything up to the member values is fixed per class, so it is built once and copied.
/// </summary>
public static class RecordWriter
{
    /// <summary>Our own library identity. Readers ignore it, but it must parse as an assembly name.</summary>
    public const string LibraryName = "Riftball, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    private const byte RecordSerializationHeader = 0x00;
    private const byte RecordClassWithMembersAndTypes = 0x05;
    private const byte RecordMemberReference = 0x09;
    private const byte RecordMessageEnd = 0x0B;
    private const byte RecordBinaryLibrary = 0x0C;
    private const byte RecordArraySinglePrimitive = 0x0F;

    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypePrimitiveArray = 7;
    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveSingle = 11;

    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int LevelsArrayId = 3;

    private static readonly byte[] ScorePrefix =
        BuildPrefix(nameof(PlayerDataScore), (nameof(PlayerDataScore.highscore), BinaryTypePrimitive, PrimitiveInt32));

    private static readonly byte[] DiamondsPrefix =
        BuildPrefix(nameof(PlayerDataDiamonds), (nameof(PlayerDataDiamonds.diamonds), BinaryTypePrimitive, PrimitiveInt32));

    private static readonly byte[] AbilityPrefix = BuildPrefix(nameof(AbilityData),
        (nameof(AbilityData.bonusSpeed), BinaryTypePrimitive, PrimitiveSingle),
        (nameof(AbilityData.bonusSizeReduction), BinaryTypePrimitive, PrimitiveSingle),
        (nameof(AbilityData.bonusTime), BinaryTypePrimitive, PrimitiveSingle),
        (nameof(AbilityData.bonusScore), BinaryTypePrimitive, PrimitiveSingle),
        (nameof(AbilityData.bonusCollectorScale), BinaryTypePrimitive, PrimitiveSingle));

    private static readonly byte[] LevelsPrefix =
        BuildPrefix(nameof(GameModeSaveFile), (nameof(GameModeSaveFile.levels), BinaryTypePrimitiveArray, PrimitiveInt32));

    public static byte[] Encode(PlayerDataScore record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return EncodeSingleInt32(ScorePrefix, record.highscore);
    }

    public static byte[] Encode(PlayerDataDiamonds record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return EncodeSingleInt32(DiamondsPrefix, record.diamonds);
    }

    public static byte[] Encode(AbilityData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        byte[] bytes = new byte[AbilityPrefix.Length + 5 * sizeof(float) + 1];
        AbilityPrefix.CopyTo(bytes, 0);
        Span<byte> values = bytes.AsSpan(AbilityPrefix.Length);
        BinaryPrimitives.WriteSingleLittleEndian(values, record.bonusSpeed);
        BinaryPrimitives.WriteSingleLittleEndian(values[4..], record.bonusSizeReduction);
        BinaryPrimitives.WriteSingleLittleEndian(values[8..], record.bonusTime);
        BinaryPrimitives.WriteSingleLittleEndian(values[12..], record.bonusScore);
        BinaryPrimitives.WriteSingleLittleEndian(values[16..], record.bonusCollectorScale);
        bytes[^1] = RecordMessageEnd;
        return bytes;
    }

    public static byte[] Encode(GameModeSaveFile record)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(record.levels, nameof(record.levels));
        return EncodeLevels(record.levels);
    }

    /// <summary>A <see cref="GameModeSaveFile"/> stream holding <paramref name="levels"/>.</summary>
    public static byte[] EncodeLevels(IReadOnlyList<int> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        int count = levels.Count;
        // member reference (5) + array record head (10) + elements + end record
        byte[] bytes = new byte[LevelsPrefix.Length + 5 + 10 + 4 * count + 1];
        LevelsPrefix.CopyTo(bytes, 0);
        Span<byte> rest = bytes.AsSpan(LevelsPrefix.Length);
        rest[0] = RecordMemberReference;
        BinaryPrimitives.WriteInt32LittleEndian(rest[1..], LevelsArrayId);
        rest[5] = RecordArraySinglePrimitive;
        BinaryPrimitives.WriteInt32LittleEndian(rest[6..], LevelsArrayId);
        BinaryPrimitives.WriteInt32LittleEndian(rest[10..], count);
        rest[14] = PrimitiveInt32;
        Span<byte> elements = rest[15..];
        for (int i = 0; i < count; i++)
            BinaryPrimitives.WriteInt32LittleEndian(elements[(4 * i)..], levels[i]);
        bytes[^1] = RecordMessageEnd;
        return bytes;
    }

    private static byte[] EncodeSingleInt32(byte[] prefix, int value)
    {
        byte[] bytes = new byte[prefix.Length + sizeof(int) + 1];
        prefix.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(prefix.Length), value);
        bytes[^1] = RecordMessageEnd;
        return bytes;
    }

    /// <summary>Header, library record and class record of one record class.</summary>
    private static byte[] BuildPrefix(string className, params (string name, byte binaryType, byte primitiveType)[] members)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true))
        {
            writer.Write(RecordSerializationHeader);
            writer.Write(RootId);
            writer.Write(-1); // no header objects
            writer.Write(1);  // major version
            writer.Write(0);  // minor version

            writer.Write(RecordBinaryLibrary);
            writer.Write(LibraryId);
            WriteLengthPrefixed(writer, LibraryName);

            writer.Write(RecordClassWithMembersAndTypes);
            writer.Write(RootId);
            WriteLengthPrefixed(writer, className);
            writer.Write(members.Length);
            foreach (var member in members) WriteLengthPrefixed(writer, member.name);
            foreach (var member in members) writer.Write(member.binaryType);
            foreach (var member in members) writer.Write(member.primitiveType);
            writer.Write(LibraryId);
        }
        return stream.ToArray();
    }

    /// <summary>
    /// UTF-8 byte count as a 7-bit variable-length integer, then the bytes. Written by hand rather
    /// than with BinaryWriter.Write(string) so the layout does not hang on that method's details.
    /// </summary>
    private static void WriteLengthPrefixed(BinaryWriter writer, string text)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        uint length = (uint)utf8.Length;
        while (length >= 0x80)
        {
            writer.Write((byte)(length | 0x80));
            length >>= 7;
        }
        writer.Write((byte)length);
        writer.Write(utf8);
    }
}
