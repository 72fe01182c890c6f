using Riftball.Engine;
using Riftball.Progression.Records;

namespace Riftball.Services;

/// <summary>Counts a visit of its scene toward the rate prompt.</summary>
public sealed class RateAppCounterIncreasement : Component
{
    public override void Start()
    {
        var settings = runtime.settings;
        SettingsKeys.RateAppCounter.Set(settings, SettingsKeys.RateAppCounter.Get(settings) + 1);
    }
}
