using Riftball.Engine;

namespace Riftball.Progression;

/// <summary>Keeps its object only at weekends: Saturday, Sunday, and Friday from 13:00. It looks once, when the object starts.</summary>
public sealed class EnableOnWeekend : Component
{
    public override void Start()
    {
        var now = LocalClock.For(runtime).now;
        log.Info($"{now.DayOfWeek} {now.Hour}");
        if (!IsWeekend(now)) gameObject.SetActive(false);
    }

    public static bool IsWeekend(DateTime localTime) => localTime.DayOfWeek switch
    {
        DayOfWeek.Saturday or DayOfWeek.Sunday => true,
        DayOfWeek.Friday => localTime.Hour > 12,
        _ => false,
    };
}
