using Riftball.Engine;

namespace Riftball.Services;

/// <summary>The device's clock and calendar, the one place game rules read the date from.</summary>
public interface IDeviceClock
{
    /// <summary>The device's local date and time.</summary>
    DateTime localNow { get; }
    DateTime utcNow { get; }
}

/// <summary>
/// The system clock, unless <see cref="pinnedLocalTime"/> holds a moment: tests and replays pin
/// the date so day-based rules give the same answer on every run.
/// </summary>
public sealed class DeviceClock : Component, IDeviceClock
{
    public DateTime? pinnedLocalTime;

    public DateTime localNow => pinnedLocalTime ?? DateTime.Now;
    public DateTime utcNow => pinnedLocalTime?.ToUniversalTime() ?? DateTime.UtcNow;

    /// <summary>The clock in use: a registered one, else the system clock on a survivor object.</summary>
    public static IDeviceClock FindOrCreate(Runtime runtime) => LocalServices.FindOrCreate<IDeviceClock, DeviceClock>(runtime);
}
