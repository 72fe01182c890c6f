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
/// The system clock, unless <see cref="pinnedLocalTime"/> holds a moment: tests pin the date so
/// day-based rules give the same answer on every run. The game itself puts its session clock in
/// the runtime (one clock for every rule); this one stands in where none is.
/// </summary>
public sealed class DeviceClock : Component, IDeviceClock
{
    public DateTime? pinnedLocalTime;

    public DateTime localNow => pinnedLocalTime ?? DateTime.Now;
    public DateTime utcNow => pinnedLocalTime?.ToUniversalTime() ?? DateTime.UtcNow;

    /// <summary>The clock in use: the runtime's session clock, else any clock present, else the system clock on a survivor object.</summary>
    public static IDeviceClock FindOrCreate(Runtime runtime) =>
        runtime.TryGet<IDeviceClock>() ?? LocalServices.FindOrCreate<IDeviceClock, DeviceClock>(runtime);
}
