using Riftball.Engine;
using Riftball.Engine.Persistence;

namespace Riftball.Progression.Records;

/// <summary>A moment stored as the decimal text of a <see cref="BinaryTimestamp"/>; "0" or absent means none.</summary>
public sealed class TimestampSettingKey : SettingKey
{
    public TimestampSettingKey(string name, string meaning) : base(name, meaning) { }

    public override SettingType Type => SettingType.Timestamp;

    public override string AbsentText => "\"" + BinaryTimestamp.None + "\" (none)";

    /// <summary>
    /// The stored moment as local time in <paramref name="zone"/> (the device's zone when null),
    /// or <paramref name="whenNone"/> when nothing usable is stored. Text that is not a timestamp
    /// counts as none and is logged as a warning.
    /// </summary>
    public DateTime Get(SettingsStore store, DateTime whenNone, Log log, TimeZoneInfo? zone = null) =>
        TryGet(store, log, out DateTime moment, zone) ? moment : whenNone;

    public bool TryGet(SettingsStore store, Log log, out DateTime moment, TimeZoneInfo? zone = null)
    {
        string text = store.GetString(name, BinaryTimestamp.None);
        if (BinaryTimestamp.TryParse(text, zone ?? TimeZoneInfo.Local, out moment, out string? problem)) return true;
        if (problem != null) log.Warn($"the stored setting {name} does not hold a timestamp ({problem}); treating it as none");
        return false;
    }

    /// <summary>Stores a moment; local and unspecified moments are wall-clock time in <paramref name="zone"/>.</summary>
    public void Set(SettingsStore store, DateTime moment, TimeZoneInfo? zone = null) =>
        store.SetString(name, BinaryTimestamp.Format(moment, zone ?? TimeZoneInfo.Local));
}
