/*
 * Pins the byte format that RecordWriter produces and shows that RecordReader gets the same values
 * back. Worked examples spell out complete streams in hex and compare them byte for byte, which
 * catches a change that writer and reader might make together without noticing. Round trips then
 * cover integer limits, unusual float bit patterns and level lists of different lengths.
 */
using System.Text;
using Riftball.Progression.Records;

namespace Riftball.Tests.Progression.Records;

public class RecordWriterTests
{
    /// <summary>
    /// Spaces are dropped before parsing, so the strings can be grouped by field;
    /// Convert.FromHexString would reject them.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    private static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);

    /// <summary>The 17 header bytes and the library record carrying our library name.</summary>
    private static byte[] HeaderAndLibrary()
    {
        byte[] name = Encoding.UTF8.GetBytes(RecordWriter.LibraryName);
        // The length prefix stores seven bits per byte, so a name of 128 bytes or more would need
        // a second prefix byte and the single cast below would be wrong.
        Assert.True(name.Length < 0x80, "the library name's length fits one prefix byte");
        return [.. Hex("00 01000000 FFFFFFFF 01000000 00000000"), .. Hex("0C 02000000"), (byte)name.Length, .. name];
    }

    [Fact]
    public void HighScoreSevenMatchesTheWorkedExample()
    {
        // Names carry their length first: 0F is 15 for PlayerDataScore and 09 is 9 for highscore.
        // Integers are little-endian, so the value 7 appears as 07000000.
        byte[] expected =
        [
            .. HeaderAndLibrary(),
            .. Hex("05 01000000 0F"), .. Ascii("PlayerDataScore"), .. Hex("01000000 09"), .. Ascii("highscore"),
            .. Hex("00 08 02000000"), .. Hex("07000000"), .. Hex("0B"),
        ];

        Assert.Equal(expected, RecordWriter.Encode(new PlayerDataScore { highscore = 7 }));
    }

    [Fact]
    public void LevelStatusesTwoOneZeroMatchTheWorkedExample()
    {
        // The list isn't stored inside the class: the member holds a reference (09) to object 3,
        // and the array record (0F) that follows carries that id, the count 3, the element type 08
        // and the values 2, 1 and 0.
        byte[] expected =
        [
            .. HeaderAndLibrary(),
            .. Hex("05 01000000 10"), .. Ascii("GameModeSaveFile"), .. Hex("01000000 06"), .. Ascii("levels"),
            .. Hex("07 08 02000000 09 03000000 0F 03000000 03000000 08 02000000 01000000 00000000 0B"),
        ];

        Assert.Equal(expected, RecordWriter.Encode(new GameModeSaveFile { levels = [2, 1, 0] }));
    }

    [Fact]
    public void AbilityRecordStoresFiveFloatsInMemberOrder()
    {
        // Type information comes in columns: five 00 bytes, one per member, then five 0B bytes for
        // the float type. The values follow after the library id, for example 2.5, whose bits
        // 40200000 are written as 00002040. The last 0B stands alone and ends the stream.
        byte[] expected =
        [
            .. HeaderAndLibrary(),
            .. Hex("05 01000000 0B"), .. Ascii("AbilityData"), .. Hex("05000000"),
            .. Hex("0A"), .. Ascii("bonusSpeed"), .. Hex("12"), .. Ascii("bonusSizeReduction"), .. Hex("09"), .. Ascii("bonusTime"),
            .. Hex("0A"), .. Ascii("bonusScore"), .. Hex("13"), .. Ascii("bonusCollectorScale"),
            .. Hex("00 00 00 00 00"), .. Hex("0B 0B 0B 0B 0B"), .. Hex("02000000"),
            .. Hex("0000803F 0000003F 00002040 00004040 0000A040"), .. Hex("0B"),
        ];

        var record = new AbilityData { bonusSpeed = 1f, bonusSizeReduction = 0.5f, bonusTime = 2.5f, bonusScore = 3f, bonusCollectorScale = 5f };
        Assert.Equal(expected, RecordWriter.Encode(record));
    }

    [Fact]
    public void DiamondRecordDiffersFromTheScoreRecordOnlyInNames()
    {
        // The value -1 is FFFFFFFF in two's complement, which also shows that negative numbers are
        // written without a special case.
        byte[] expected =
        [
            .. HeaderAndLibrary(),
            .. Hex("05 01000000 12"), .. Ascii("PlayerDataDiamonds"), .. Hex("01000000 08"), .. Ascii("diamonds"),
            .. Hex("00 08 02000000"), .. Hex("FFFFFFFF"), .. Hex("0B"),
        ];

        Assert.Equal(expected, RecordWriter.Encode(new PlayerDataDiamonds { diamonds = -1 }));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void IntegerRecordsRoundTrip(int value)
    {
        // Both integer records run through the same values, as each has a reader method of its
        // own.
        Assert.Equal(value, RecordReader.ReadScore(new MemoryStream(RecordWriter.Encode(new PlayerDataScore { highscore = value }))).highscore);
        Assert.Equal(value, RecordReader.ReadDiamonds(new MemoryStream(RecordWriter.Encode(new PlayerDataDiamonds { diamonds = value }))).diamonds);
    }

    /// <summary>
    /// Held as raw bits because a float literal can't express a particular NaN payload.
    /// </summary>
    public static TheoryData<uint> FloatBitPatterns => new()
    {
        0x00000000, // 0
        0x80000000, // -0
        0x3F800000, // 1
        0x3DCCCCCD, // 0.1
        0x00000001, // smallest subnormal
        0x7F7FFFFF, // largest finite
        0x7F800000, // +infinity
        0xFF800000, // -infinity
        0x7FC00000, // quiet NaN
        0x7FA12345, // NaN with a payload
    };

    [Theory]
    [MemberData(nameof(FloatBitPatterns))]
    public void AbilityFloatsRoundTripBitExact(uint bits)
    {
        float value = BitConverter.UInt32BitsToSingle(bits);
        // Varies the pattern between members: the XOR flips the lowest bit, turning +infinity
        // (7F800000) into the NaN 7F800001, and the minus flips the sign. A reader that mixes up
        // neighbouring members is then noticed.
        var record = new AbilityData
        {
            bonusSpeed = value,
            bonusSizeReduction = BitConverter.UInt32BitsToSingle(bits ^ 0x1),
            bonusTime = -value,
            bonusScore = 0.25f,
            bonusCollectorScale = value,
        };

        AbilityData read = RecordReader.ReadAbility(new MemoryStream(RecordWriter.Encode(record)));

        // Bits are compared instead of floats, since float equality treats 0 and -0 as the same
        // and can't tell one NaN payload from another.
        Assert.Equal(BitConverter.SingleToUInt32Bits(record.bonusSpeed), BitConverter.SingleToUInt32Bits(read.bonusSpeed));
        Assert.Equal(BitConverter.SingleToUInt32Bits(record.bonusSizeReduction), BitConverter.SingleToUInt32Bits(read.bonusSizeReduction));
        Assert.Equal(BitConverter.SingleToUInt32Bits(record.bonusTime), BitConverter.SingleToUInt32Bits(read.bonusTime));
        Assert.Equal(BitConverter.SingleToUInt32Bits(record.bonusScore), BitConverter.SingleToUInt32Bits(read.bonusScore));
        Assert.Equal(BitConverter.SingleToUInt32Bits(record.bonusCollectorScale), BitConverter.SingleToUInt32Bits(read.bonusCollectorScale));
    }

    /// <summary>
    /// Includes the empty list, values outside the 0 to 2 used for level statuses, and 1000
    /// entries, so the format itself puts no meaning or small limit on the numbers.
    /// </summary>
    public static TheoryData<int[]> LevelLists => new()
    {
        Array.Empty<int>(),
        new[] { 1 },
        new[] { 2, 1, 0 },
        new[] { 2, 2, 2, 2, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
        new[] { -5, 7, int.MaxValue, int.MinValue },
        Enumerable.Range(0, 1000).Select(i => i % 3).ToArray(),
    };

    [Theory]
    [MemberData(nameof(LevelLists))]
    public void LevelListsRoundTrip(int[] levels)
    {
        GameModeSaveFile read = RecordReader.ReadLevels(new MemoryStream(RecordWriter.Encode(new GameModeSaveFile { levels = [.. levels] })));
        Assert.Equal(levels, read.levels);
    }
}
