/*
 * Pins down how a moment is stored as a signed 64-bit number and read back. Encode and Format turn
 * a DateTime into UTC ticks using the zone they are given, and TryDecode and TryParse turn the
 * number back into local time for the reader's zone, which may be another one. The tests start
 * from exact bit values, compare them with the runtime's own DateTime.ToBinary, and end with
 * SettingsKeys, which keep the text in a SettingsStore and report unusable text to a Log.
 */
using System.Globalization;
using Riftball.Engine;
using Riftball.Engine.Persistence;
using Riftball.Progression.Records;

namespace Riftball.Tests.Progression.Records;

public class BinaryTimestampTests
{
    /// <summary>
    /// These zones have fixed offsets and no daylight saving rules, so expected values hold on any
    /// machine whatever its own zone or zone data.
    /// </summary>
    private static readonly TimeZoneInfo Tokyo = TimeZoneInfo.CreateCustomTimeZone("Test/Plus9", TimeSpan.FromHours(9), "UTC+9", "UTC+9");
    private static readonly TimeZoneInfo NewYork = TimeZoneInfo.CreateCustomTimeZone("Test/Minus5", TimeSpan.FromHours(-5), "UTC-5", "UTC-5");
    private static readonly TimeZoneInfo Berlin = TimeZoneInfo.CreateCustomTimeZone("Test/Plus1", TimeSpan.FromHours(1), "UTC+1", "UTC+1");

    private const long TwoTo62 = 1L << 62;
    /// <summary>
    /// long.MinValue is the number with just bit 63 set. It marks a local moment and makes the
    /// stored value negative.
    /// </summary>
    private const long LocalBit = long.MinValue;

    /// <summary>
    /// The Local kind says only that this is a wall clock reading; which zone it belongs to is
    /// decided by the zone passed to Encode or Format, not by the machine.
    /// </summary>
    private static DateTime Local(int y, int mo, int d, int h, int mi) => new(y, mo, d, h, mi, 0, DateTimeKind.Local);

    [Fact]
    public void LocalTimeStoresItsUtcTicksWithTheTopBitSet()
    {
        long value = BinaryTimestamp.Encode(Local(1970, 1, 1, 9, 0), Tokyo);

        // 09:00 at UTC+9 is midnight UTC on 1 January 1970, which is 621355968000000000 ticks.
        // Setting bit 63 subtracts 2^63 from that, giving the negative number in the text below.
        Assert.Equal(621355968000000000L | LocalBit, value);
        Assert.True(value < 0);
        Assert.Equal("-8602016068854775808", BinaryTimestamp.Format(Local(1970, 1, 1, 9, 0), Tokyo));
    }

    [Fact]
    public void MomentWrittenInOneZoneReadsAsTheSameInstantInAnother()
    {
        string stored = BinaryTimestamp.Format(Local(2026, 12, 23, 10, 30), Tokyo);

        Assert.True(BinaryTimestamp.TryParse(stored, NewYork, out DateTime inNewYork, out string? problem));
        Assert.Null(problem);
        // 10:30 on the 23rd in Tokyo is 01:30 UTC, and five hours earlier is 20:30 on the 22nd.
        Assert.Equal(Local(2026, 12, 22, 20, 30), inNewYork);
        // Kind needs its own check because DateTime equality compares ticks alone.
        Assert.Equal(DateTimeKind.Local, inNewYork.Kind);
        // The zone is not part of the stored value, so encoding the converted time in the reader's
        // zone gives the same number again.
        Assert.Equal(BinaryTimestamp.Encode(Local(2026, 12, 23, 10, 30), Tokyo), BinaryTimestamp.Encode(inNewYork, NewYork));
    }

    [Fact]
    public void UtcMomentIsStoredAsTheSameInstant()
    {
        var utc = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

        // A UTC input is not shifted by the zone, yet it still gets the local bit, so it comes
        // back as Tokyo time: 12:00 plus 9 hours is 21:00.
        Assert.Equal(utc.Ticks | LocalBit, BinaryTimestamp.Encode(utc, Tokyo));
        Assert.True(BinaryTimestamp.TryDecode(BinaryTimestamp.Encode(utc, Tokyo), Tokyo, out DateTime local));
        Assert.Equal(new DateTime(2026, 6, 1, 21, 0, 0), local);
    }

    [Fact]
    public void InstantBeforeTicksZeroIsShiftedByTwoToTheSixtyTwo()
    {
        // Half past midnight on the first day of year 1, one hour east of Greenwich, is half an
        // hour before the UTC calendar starts.
        DateTime moment = Local(1, 1, 1, 0, 30);
        long value = BinaryTimestamp.Encode(moment, Berlin);

        // The UTC ticks here are minus 30 minutes, or -18000000000. A negative number would spill
        // into the two kind bits at the top, so 2^62 is added first and the result lies just below
        // 2^62.
        Assert.Equal((TwoTo62 - TimeSpan.TicksPerMinute * 30) | LocalBit, value);
        Assert.True(BinaryTimestamp.TryDecode(value, Berlin, out DateTime read));
        Assert.Equal(moment, read);
    }

    public static TheoryData<DateTime> DeviceMoments => new()
    {
        new DateTime(2026, 12, 23, 14, 5, 6, 789, DateTimeKind.Local),
        new DateTime(2000, 2, 29, 0, 0, 0, DateTimeKind.Local),
        new DateTime(1999, 12, 31, 23, 59, 59, DateTimeKind.Local),
        new DateTime(2026, 7, 1, 8, 0, 0, DateTimeKind.Utc),
    };

    /// <summary>The layout is the runtime's own binary form, so values written by either read in the other.</summary>
    [Theory]
    [MemberData(nameof(DeviceMoments))]
    public void MatchesTheRuntimesBinaryFormOnThisDevice(DateTime moment)
    {
        // ToBinary keeps a UTC moment as UTC kind, while Encode writes the local form, so the
        // moment is made local before the two are compared.
        DateTime local = moment.Kind == DateTimeKind.Utc ? moment.ToLocalTime() : moment;
        Assert.Equal(local.ToBinary(), BinaryTimestamp.Encode(moment, TimeZoneInfo.Local));
        Assert.True(BinaryTimestamp.TryDecode(local.ToBinary(), TimeZoneInfo.Local, out DateTime read));
        Assert.Equal(DateTime.FromBinary(local.ToBinary()), read);
    }

    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Unspecified)]
    public void OtherKindsKeepTheirTicks(DateTimeKind kind)
    {
        var moment = new DateTime(2025, 3, 4, 5, 6, 7, kind);

        // The zone has no effect on these two kinds: the ticks come back unshifted, and the kind
        // is read from the top two bits.
        Assert.True(BinaryTimestamp.TryDecode(moment.ToBinary(), Tokyo, out DateTime read));
        Assert.Equal(moment.Ticks, read.Ticks);
        Assert.Equal(kind, read.Kind);
    }

    /// <summary>
    /// "0" and null mean that no moment was stored, so they fail without a problem text; the other
    /// rows fail with one. Twenty nines exceed the range of a long, and 4611686018427387903 is 2^62
    /// - 1, above the 3155378975999999999 ticks a DateTime can hold.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData(null, false)]
    [InlineData("abc", true)]
    [InlineData("", true)]
    [InlineData("12.5", true)]
    [InlineData(" 12", true)]
    [InlineData("1e5", true)]
    [InlineData("0x10", true)]
    [InlineData("99999999999999999999", true)]
    [InlineData("-1", true)]                     // kind bits 11: no writer makes them
    [InlineData("4611686018427387903", true)]    // unspecified kind past the calendar's end
    public void NoneAndNonTimestamps(string? text, bool isProblem)
    {
        Assert.False(BinaryTimestamp.TryParse(text, Tokyo, out _, out string? problem));
        Assert.Equal(isProblem, problem != null);
    }

    [Fact]
    public void SettingKeyStoresAndReadsAMoment()
    {
        var log = new Log(LogLevel.Info, capture: true) { writeToStandardError = false };
        var settings = new SettingsStore(log);
        SettingsKeys.DailyReward.Set(settings, Local(2026, 12, 24, 8, 0), Tokyo);

        Assert.StartsWith("-", settings.GetString("DailyReward"));
        // 08:00 in Tokyo is 23:00 UTC the day before, hence 18:00 in New York. The default is
        // DateTime.MinValue so that a fallback could not pass for a successful read.
        DateTime read = SettingsKeys.DailyReward.Get(settings, DateTime.MinValue, log, NewYork);
        Assert.Equal(Local(2026, 12, 23, 18, 0), read);
        Assert.Empty(log.Captured);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("0", false)]
    [InlineData("tomorrow", true)]
    [InlineData("-", true)]
    public void SettingKeyWithoutAUsableTimestampGivesTheCallersDefault(string? stored, bool warns)
    {
        var log = new Log(LogLevel.Info, capture: true) { writeToStandardError = false };
        var settings = new SettingsStore(log);
        // The null row leaves the key unset, which is a different case from storing an unusable
        // text.
        if (stored != null) settings.SetString("DiamondTimer", stored);
        DateTime now = Local(2026, 12, 23, 13, 0);

        Assert.Equal(now, SettingsKeys.DiamondTimer.Get(settings, now, log, Tokyo));

        // The caller gets its default in every row; the log tells the cases apart, with exactly
        // one line naming the key when the text was unusable.
        if (warns) Assert.Contains("DiamondTimer", Assert.Single(log.Captured));
        else Assert.Empty(log.Captured);
    }

    [Fact]
    public void StoredTextIsPlainInvariantDecimal()
    {
        string text = BinaryTimestamp.Format(Local(2026, 12, 23, 10, 30), Tokyo);
        // Parsing and printing again must give the same text, which rules out leading zeros and
        // group separators.
        Assert.Equal(long.Parse(text, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture), text);
        Assert.Matches("^-[0-9]+$", text);
    }
}
