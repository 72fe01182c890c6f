using Riftball.Engine;
using Riftball.Services;

namespace Riftball.Progression;

/// <summary>
/// The device's local clock, the one place the game reads the time of day (the timed rewards go
/// by it). It lives for the whole session. Set to a moment (<c>--now</c>, tests) it starts from
/// there and runs on with the session's real time, so a countdown still counts. The services below
/// (the ads' day rule, the dates on the leaderboard) read it as their <see cref="IDeviceClock"/>.
/// </summary>
public sealed class LocalClock : Component, IDeviceClock
{
    /// <summary>The time zone "local" means; the device's own unless a test gives another.</summary>
    public TimeZoneInfo zone = TimeZoneInfo.Local;

    private DateTime? _setTo;
    private double _setAtRealTime;

    /// <summary>The session's clock: a clock already in the runtime, else a new one that survives every scene load.</summary>
    public static LocalClock For(Runtime runtime)
    {
        if (runtime.TryGet(out LocalClock? found)) return found;
        var go = runtime.CreateObject(nameof(LocalClock));
        runtime.DontDestroyOnLoad(go);
        return go.AddComponent<LocalClock>();
    }

    public override void Awake()
    {
        if (runtime.TryGet(out LocalClock? kept) && kept != this)
        {
            Destroy(gameObject);
            return;
        }
        runtime.Register(this);
        runtime.Register<IDeviceClock>(this);
    }

    public override void OnDestroy()
    {
        runtime.Unregister(this);
        runtime.Unregister<IDeviceClock>(this);
    }

    /// <summary>The local time now (kind Local, wall-clock time in <see cref="zone"/>).</summary>
    public DateTime now
    {
        get
        {
            if (_setTo is DateTime start)
            {
                // Whole milliseconds: the session's time is a sum of frame times, and its rounding
                // noise must not tip a countdown into the second before.
                double ms = Math.Round((runtime.time.unscaledTime - _setAtRealTime) * 1000.0);
                return DateTime.SpecifyKind(start.AddTicks((long)ms * TimeSpan.TicksPerMillisecond), DateTimeKind.Local);
            }
            var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.UtcNow, zone);
            return DateTime.SpecifyKind(local, DateTimeKind.Local);
        }
    }

    DateTime IDeviceClock.localNow => now;
    DateTime IDeviceClock.utcNow => TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(now, DateTimeKind.Unspecified), zone);

    /// <summary>From now on the clock reads <paramref name="localNow"/> and runs on from there.</summary>
    public void Set(DateTime localNow)
    {
        _setTo = DateTime.SpecifyKind(localNow, DateTimeKind.Unspecified);
        _setAtRealTime = runtime.time.unscaledTime;
    }

    /// <summary>Moves a set clock on by <paramref name="span"/> (tests that leave the game and come back).</summary>
    public void Advance(TimeSpan span)
    {
        Set(now + span);
    }
}
