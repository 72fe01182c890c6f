/*
 * Feeds RecordReader byte streams and checks that it either returns the right record or throws
 * DamagedRecordException. Sound variants and targeted damage are assembled with NrbfBuilder, while
 * RecordWriter supplies valid streams that are then cut or altered byte by byte. The data tables
 * give each stream a situation text that appears in the failure message, since the bytes alone
 * would say little. The last test also measures memory, so that a false length in the data cannot
 * make the reader reserve space for it.
 */
using Riftball.Progression.Records;
using static Riftball.Tests.Progression.Records.NrbfBuilder;

namespace Riftball.Tests.Progression.Records;

public class RecordReaderTests
{
    /// <summary>
    /// The full name of a generic list of int. It is used twice in a stream: as the declared class
    /// of the "levels" member and as the class name of the list record that the member refers to.
    /// </summary>
    private const string IntListType =
        "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    /// <summary>Streams as other writers of the format produce them, with the record each must read as.</summary>
    public static TheoryData<string, byte[], string> TolerantStreams => new()
    {
        {
            "class name with a namespace",
            Start().Class(1, "Riftball.Saves.PlayerDataScore", 2, Int("highscore")).Int32(42).End().ToArray(),
            "score 42"
        },
        {
            "nested class name",
            Start().Class(1, "Game.Data+PlayerDataDiamonds", 2, Int("diamonds")).Int32(1234).End().ToArray(),
            "diamonds 1234"
        },
        {
            "members in another order",
            Start().Class(1, "AbilityData", 2, Float("bonusCollectorScale"), Float("bonusScore"), Float("bonusTime"), Float("bonusSizeReduction"), Float("bonusSpeed"))
                .Single(5).Single(4).Single(3).Single(2).Single(1).End().ToArray(),
            "ability 1 2 3 4 5"
        },
        {
            "extra members of every kind",
            Start().Class(1, "PlayerDataScore", 2, Text("player"), Int("version"), Int("highscore"), Long("playedAt"), IntArray("history"))
                .StringObject(3, "someone").Int32(3).Int32(9).Int64(1L << 40).Reference(4).IntArrayRecord(4, 1, 2, 3).End().ToArray(),
            "score 9"
        },
        {
            "level list as an inline array",
            Start().Class(1, "GameModeSaveFile", 2, IntArray("levels")).IntArrayRecord(3, 2, 1, 0).End().ToArray(),
            "levels 2 1 0"
        },
        {
            "level list as a generic list with spare capacity",
            Start().Class(1, "GameModeSaveFile", 2, SystemClassMember("levels", IntListType)).Reference(3)
                .SystemClassRecord(3, IntListType, IntArray("_items"), Int("_size"), Int("_version")).Reference(4).Int32(3).Int32(7)
                .IntArrayRecord(4, 2, 1, 0, 0).End().ToArray(),
            "levels 2 1 0"
        },
        {
            "empty generic list",
            Start().Class(1, "GameModeSaveFile", 2, SystemClassMember("levels", IntListType)).Reference(3)
                .SystemClassRecord(3, IntListType, IntArray("_items"), Int("_size"), Int("_version")).Reference(4).Int32(0).Int32(0)
                .IntArrayRecord(4).End().ToArray(),
            "levels"
        },
        {
            "integer stored in an object member",
            Start().Class(1, "PlayerDataScore", 2, Object("highscore")).PrimitiveTyped(Int32Type, 77).End().ToArray(),
            "score 77"
        },
    };

    /// <summary>
    /// The reader has to find members by name and skip the ones it does not know, whatever their
    /// type. A generic list is stored as an `_items` array plus a `_size`: with items 2, 1, 0, 0
    /// and size 3, the last 0 is spare capacity and must not appear in the result.
    /// </summary>
    [Theory]
    [MemberData(nameof(TolerantStreams))]
    public void ReadsWhatOtherWritersProduce(string situation, byte[] stream, string expected)
    {
        // The first word of the expected text chooses which reader method runs. An empty level
        // list is expected as just "levels", since joining a single element adds no space.
        string kind = expected.Split(' ')[0];
        string actual = kind switch
        {
            "score" => "score " + RecordReader.ReadScore(new MemoryStream(stream)).highscore,
            "diamonds" => "diamonds " + RecordReader.ReadDiamonds(new MemoryStream(stream)).diamonds,
            "ability" => Describe(RecordReader.ReadAbility(new MemoryStream(stream))),
            "levels" => string.Join(" ", ["levels", .. RecordReader.ReadLevels(new MemoryStream(stream)).levels]),
            _ => throw new ArgumentException(kind),
        };
        Assert.True(expected == actual, $"{situation}: expected '{expected}', read '{actual}'");
    }

    /// <summary>
    /// Prints the values in a fixed order, whatever order the stream had. The reordered row
    /// declares its members in the reverse of this order with values 5 to 1, so a reader going by
    /// position would print 5 4 3 2 1. The invariant culture keeps decimal points the same on every
    /// machine.
    /// </summary>
    private static string Describe(AbilityData a) =>
        FormattableString.Invariant($"ability {a.bonusSpeed} {a.bonusSizeReduction} {a.bonusTime} {a.bonusScore} {a.bonusCollectorScale}");

    /// <summary>Streams that are no PlayerDataScore, each with a word the reason must contain.</summary>
    public static TheoryData<string, byte[], string> DamagedScoreStreams
    {
        get
        {
            // The cuts are counted from the end of this stream: the last byte is the end record,
            // and the four before it are the integer 7.
            byte[] valid = RecordWriter.Encode(new PlayerDataScore { highscore = 7 });
            // The Raw rows spell out a class record by hand: type 0x05, id 1 as four little-endian
            // bytes, then the name length. 15 is the true length of "PlayerDataScore", whereas FF
            // FF FF FF 07 decodes to int.MaxValue. The reason words separate a stream that cannot
            // be decoded ("readable") from one that decodes but holds the wrong content.
            return new()
            {
                { "empty", [], "readable" },
                { "cut short before the value", valid[..^5], "readable" },
                { "cut short before the end record", valid[..^1], "readable" },
                { "text", "highscore=7"u8.ToArray(), "readable" },
                { "another record class", RecordWriter.Encode(new PlayerDataDiamonds { diamonds = 7 }), "PlayerDataDiamonds" },
                { "member missing", Start().Class(1, "PlayerDataScore", 2, Int("score")).Int32(7).End().ToArray(), "missing" },
                { "member of another type", Start().Class(1, "PlayerDataScore", 2, Long("highscore")).Int64(7).End().ToArray(), "32-bit integer" },
                { "member is null", Start().Class(1, "PlayerDataScore", 2, Object("highscore")).Null().End().ToArray(), "null" },
                { "root is an array", new NrbfBuilder().Header().IntArrayRecord(1, 7).End().ToArray(), "not a class" },
                { "absurd class name length", Start().Raw(0x05, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07).Raw("PlayerDataScore"u8.ToArray()).ToArray(), "readable" },
                { "absurd member count", Start().Raw(0x05, 1, 0, 0, 0, 15).Raw("PlayerDataScore"u8.ToArray()).Int32(int.MaxValue).ToArray(), "readable" },
                { "negative member count", Start().Raw(0x05, 1, 0, 0, 0, 15).Raw("PlayerDataScore"u8.ToArray()).Int32(-1).ToArray(), "readable" },
                { "unknown record type", Start().Raw(0x42, 0, 0, 0, 0).ToArray(), "readable" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(DamagedScoreStreams))]
    public void DamagedStreamsThrowOnlyTheDamageException(string situation, byte[] stream, string reasonWord)
    {
        // Assert.Throws accepts this exact exception type, so a decoder exception that leaks
        // through, or a derived type, fails the test.
        var e = Assert.Throws<DamagedRecordException>(() => RecordReader.ReadScore(new MemoryStream(stream)));
        Assert.True(e.Message.Contains(reasonWord, StringComparison.Ordinal), $"{situation}: '{e.Message}' lacks '{reasonWord}'");
    }

    /// <summary>
    /// Here the outer record is well formed and the fault lies in the list it leads to. A size of 5
    /// over two items must be refused, not padded or shortened. The row with another element type
    /// writes its array header by hand, because the builder's array method writes int32 arrays: id
    /// 3, count 1, then the Int64 type code.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedLevelStreams => new()
    {
        { "list is null", Start().Class(1, "GameModeSaveFile", 2, IntArray("levels")).Null().End().ToArray() },
        { "array of another element type", Start().Class(1, "GameModeSaveFile", 2, new Member("levels", PrimitiveArray, Int64Type)).Reference(3)
            .Raw(0x0F, 3, 0, 0, 0, 1, 0, 0, 0, Int64Type).Int64(2).End().ToArray() },
        { "array claims more elements than follow", Start().Class(1, "GameModeSaveFile", 2, IntArray("levels")).Reference(3)
            .IntArrayRecordClaiming(3, int.MaxValue, 2, 1, 0).End().ToArray() },
        { "array count negative", Start().Class(1, "GameModeSaveFile", 2, IntArray("levels")).Reference(3)
            .IntArrayRecordClaiming(3, -3, 2, 1, 0).End().ToArray() },
        { "reference to nothing", Start().Class(1, "GameModeSaveFile", 2, IntArray("levels")).Reference(9).End().ToArray() },
        { "generic list size beyond its items", Start().Class(1, "GameModeSaveFile", 2, SystemClassMember("levels", IntListType)).Reference(3)
            .SystemClassRecord(3, IntListType, IntArray("_items"), Int("_size")).Reference(4).Int32(5).IntArrayRecord(4, 2, 1).End().ToArray() },
        { "generic list size negative", Start().Class(1, "GameModeSaveFile", 2, SystemClassMember("levels", IntListType)).Reference(3)
            .SystemClassRecord(3, IntListType, IntArray("_items"), Int("_size")).Reference(4).Int32(-1).IntArrayRecord(4, 2, 1).End().ToArray() },
        { "generic list without items", Start().Class(1, "GameModeSaveFile", 2, SystemClassMember("levels", IntListType)).Reference(3)
            .SystemClassRecord(3, IntListType, Int("_size")).Int32(0).End().ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedLevelStreams))]
    public void DamagedLevelListsThrowOnlyTheDamageException(string situation, byte[] stream)
    {
        // Catching whatever is thrown, or null when nothing is, lets the assertion below name the
        // situation along with the actual outcome.
        var e = Record.Exception(() => RecordReader.ReadLevels(new MemoryStream(stream)));
        Assert.True(e is DamagedRecordException, $"{situation}: {e?.GetType().Name ?? "no exception"} {e?.Message}");
    }

    public static TheoryData<string> RecordKinds => new() { "score", "diamonds", "ability", "levels" };

    /// <summary>
    /// Pairs a valid stream with the reader method for its kind. The last arm takes any other name
    /// as "levels", so a kind added to RecordKinds needs an arm of its own or it would silently
    /// test levels again.
    /// </summary>
    private static (byte[] bytes, Action<Stream> read) Valid(string kind) => kind switch
    {
        "score" => (RecordWriter.Encode(new PlayerDataScore { highscore = 7 }), s => RecordReader.ReadScore(s)),
        "diamonds" => (RecordWriter.Encode(new PlayerDataDiamonds { diamonds = 900 }), s => RecordReader.ReadDiamonds(s)),
        "ability" => (RecordWriter.Encode(new AbilityData { bonusSpeed = 1.5f, bonusTime = 3 }), s => RecordReader.ReadAbility(s)),
        _ => (RecordWriter.Encode(new GameModeSaveFile { levels = [2, 2, 1, 0, 0] }), s => RecordReader.ReadLevels(s)),
    };

    /// <summary>
    /// Every cut of a valid stream and every single-byte change to it either reads or throws the
    /// damage exception; nothing else escapes the reader.
    /// </summary>
    [Theory]
    [MemberData(nameof(RecordKinds))]
    public void EveryCutAndByteChangeIsHandled(string kind)
    {
        var (bytes, read) = Valid(kind);
        // Failures are collected instead of stopping at the first, so one run lists every cut and
        // change that goes wrong.
        var escaped = new List<string>();

        // A successful read counts as handled even if the values differ: changing a byte inside a
        // stored number gives another valid number, which the reader has no means to notice.
        void Try(byte[] candidate, string what)
        {
            try { read(new MemoryStream(candidate)); }
            catch (DamagedRecordException) { }
            catch (Exception e) { escaped.Add($"{what}: {e.GetType().Name} {e.Message}"); }
        }

        // Covers the empty stream up to one byte short of the whole.
        for (int length = 0; length < bytes.Length; length++)
            Try(bytes[..length], $"cut at {length}");
        // In a length prefix, 0x7F is the largest value that fits in one byte, while 0x80 and 0xFF
        // announce a further byte. As the top byte of a 32-bit integer, 0x7F makes it very large
        // and the latter two make it negative.
        foreach (byte replacement in new byte[] { 0x00, 0x01, 0x7F, 0x80, 0xFF })
            for (int i = 0; i < bytes.Length; i++)
            {
                // Replacing a byte by itself would only test the intact stream again.
                if (bytes[i] == replacement) continue;
                // Each change is made to a fresh copy, so changes never add up and a failure
                // points to a single byte.
                byte[] changed = (byte[])bytes.Clone();
                changed[i] = replacement;
                Try(changed, $"byte {i} set to {replacement:X2}");
            }

        Assert.Empty(escaped);
    }

    /// <summary>Length fields that claim gigabytes must not make the reader reserve them.</summary>
    public static TheoryData<string, byte[]> AbsurdLengthClaims => new()
    {
        { "array count", Start().Class(1, "GameModeSaveFile", 2, IntArray("levels")).Reference(3).IntArrayRecordClaiming(3, int.MaxValue, 1).End().ToArray() },
        { "string length", Start().Raw(0x05, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07, 0x41, 0x42).ToArray() },
        { "member count", Start().Raw(0x05, 1, 0, 0, 0, 1, 0x41).Int32(int.MaxValue).Raw(1, 0x61).ToArray() },
        { "generic list items", Start().Class(1, "GameModeSaveFile", 2, SystemClassMember("levels", IntListType)).Reference(3)
            .SystemClassRecord(3, IntListType, IntArray("_items"), Int("_size")).Reference(4).Int32(int.MaxValue)
            .IntArrayRecordClaiming(4, int.MaxValue, 1, 2).End().ToArray() },
    };

    /// <summary>
    /// The streams claim up to int.MaxValue elements or characters but hold only a few bytes.
    /// Reserving an int array on such a claim would take about 8 GB, so the reader has to let
    /// memory grow with the data that is really there.
    /// </summary>
    [Theory]
    [MemberData(nameof(AbsurdLengthClaims))]
    public void LengthClaimsDoNotDriveAllocation(string claim, byte[] stream)
    {
        // Warm up the decoder's own one-time setup so only this read is counted.
        RecordReader.ReadLevels(new MemoryStream(RecordWriter.Encode(new GameModeSaveFile { levels = [1] })));

        // The counter covers the current thread alone, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<DamagedRecordException>(() => RecordReader.ReadLevels(new MemoryStream(stream)));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The limit is 1 MiB. It has to cover the decoder's work as well as the exception and the
        // test's own small objects, which are allocated between the two readings.
        Assert.True(allocated < 1 << 20, $"{claim}: reading allocated {allocated} bytes");
    }
}
