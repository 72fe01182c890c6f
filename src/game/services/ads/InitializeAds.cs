using Riftball.Engine;
using Riftball.Progression.Records;

namespace Riftball.Services;

/// <summary>Arms the start-up interstitial when the game starts (while ads are on).</summary>
public sealed class InitializeAds : Component
{
    public override void Start()
    {
        var settings = runtime.settings;
        SettingsKeys.Ads.CreateIfAbsent(settings);
        if (SettingsKeys.Ads.Get(settings) == 1) SettingsKeys.AdStartup.Set(settings, 1);
    }
}
