using Riftball.Engine;

namespace Riftball.Presentation.Menu;

/// <summary>
/// A developer's tool: wipes every stored setting when its scene starts (flags, counters, the
/// chosen skin, reward times). No shipped scene holds it; a scene that does erases the settings
/// on every launch.
/// </summary>
public sealed class DebugDeleteSettings : Component
{
    public override void Start()
    {
        log.Warn("DebugDeleteSettings: deleting every stored setting");
        runtime.settings.DeleteAll();
    }
}
