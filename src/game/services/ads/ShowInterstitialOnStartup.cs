using Riftball.Engine;
using Riftball.Progression.Records;

namespace Riftball.Services;

/// <summary>Shows the start-up interstitial once per game start; later visits only load the next one.</summary>
public sealed class ShowInterstitialOnStartup : Component
{
    public override void Start()
    {
        var settings = runtime.settings;
        var ads = AdManager.Instance(runtime);
        if (SettingsKeys.AdsWhenCounting.Get(settings) != 1 || ads == null) return;
        if (SettingsKeys.AdStartup.Get(settings) == 1)
        {
            ads.ShowInterstitial();
            // Spent whether or not an ad could be shown.
            SettingsKeys.AdStartup.Set(settings, 0);
        }
        else
        {
            ads.LoadNewInterstitial();
        }
    }
}
