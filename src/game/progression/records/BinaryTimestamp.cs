using System.Globalization;

namespace Riftball.Progression.Records;

/// <summary>
/// The stored form of a moment in the settings: the decimal text of a signed 64-bit value whose
/// bits 62–63 give the kind (00 unspecified, 01 UTC, 10 local) and bits 0–61 the ticks of 100 ns
/// since 0001-01-01. Local moments store the ticks of their UTC instant, so a value written in one
/// time zone reads back as the same instant in another. This is the layout of .NET's
/// <see cref="DateTime.ToBinary"/>, made to work against any <see cref="TimeZoneInfo"/>.
/// </summary>
public static class BinaryTimestamp
{
    /// <summary>The stored text meaning "no timestamp"; also what an absent key reads as.</summary>
    public const string None = "0";

    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
    private const long KindLocalBit = unchecked((long)0x8000_0000_0000_0000);
    /// <summary>2^62: UTC ticks below zero (first day of year 1 east of Greenwich) are stored shifted by it.</summary>
    private const long TicksCeiling = 0x4000_0000_0000_0000;
    private static readonly long MaxTicks = DateTime.MaxValue.Ticks;

    /// <summary>
    /// The value for a moment, always of the local kind. A local or unspecified moment is taken as
    /// wall-clock time in <paramref name="zone"/>; a UTC moment is already its own instant.
    /// </summary>
    public static long Encode(DateTime moment, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        long utcTicks = moment.Kind == DateTimeKind.Utc
            ? moment.Ticks
            : moment.Ticks - zone.GetUtcOffset(DateTime.SpecifyKind(moment, DateTimeKind.Unspecified)).Ticks;
        if (utcTicks < 0) utcTicks += TicksCeiling;
        return utcTicks | KindLocalBit;
    }

    public static long Encode(DateTime moment) => Encode(moment, TimeZoneInfo.Local);

    /// <summary>The decimal text stored under a timestamp key.</summary>
    public static string Format(DateTime moment, TimeZoneInfo zone) =>
        Encode(moment, zone).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Decodes a stored value. A local-kind value becomes wall-clock time in <paramref name="zone"/>
    /// (kind Local); the other kinds keep their ticks as they are. Returns false for a value no
    /// writer produces: kind bits 11, or ticks beyond the calendar's end.
    /// </summary>
    public static bool TryDecode(long value, TimeZoneInfo zone, out DateTime moment)
    {
        ArgumentNullException.ThrowIfNull(zone);
        moment = default;
        long ticks = value & TicksMask;
        switch ((ulong)value >> 62)
        {
            case 0:
            case 1:
                if (ticks > MaxTicks) return false;
                moment = new DateTime(ticks, (ulong)value >> 62 == 0 ? DateTimeKind.Unspecified : DateTimeKind.Utc);
                return true;
            case 2:
                if (ticks > TicksCeiling - TimeSpan.TicksPerDay) ticks -= TicksCeiling;
                // A zone offset can carry an instant on the calendar's first or last day just
                // past its end; anything further out was never written by a clock.
                if (ticks > MaxTicks + TimeSpan.TicksPerDay) return false;
                TimeSpan offset = ticks < 0 ? zone.GetUtcOffset(DateTime.MinValue)
                    : ticks > MaxTicks ? zone.GetUtcOffset(DateTime.MaxValue)
                    : zone.GetUtcOffset(new DateTime(ticks, DateTimeKind.Utc));
                moment = new DateTime(Math.Clamp(ticks + offset.Ticks, 0, MaxTicks), DateTimeKind.Local);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Reads stored text. Returns true with a moment for a stored timestamp; false with no problem
    /// for "0" (none); false with a problem for text that is not a decimal 64-bit number or not a
    /// valid timestamp.
    /// </summary>
    public static bool TryParse(string? text, TimeZoneInfo zone, out DateTime moment, out string? problem)
    {
        moment = default;
        problem = null;
        if (text == null) return false;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
        {
            problem = $"'{text}' is not a decimal number";
            return false;
        }
        if (value == 0) return false;
        if (!TryDecode(value, zone, out moment))
        {
            problem = $"{value} is not a valid timestamp";
            return false;
        }
        return true;
    }
}
