using Riftball.Engine;
using Riftball.Progression.Records;

namespace Riftball.Services;

/// <summary>Shows the banner when its scene starts (while ads are on).</summary>
public sealed class ShowAdBannerOnStart : Component
{
    public override void Start()
    {
        var ads = AdManager.Instance(runtime);
        if (SettingsKeys.AdsWhenCounting.Get(runtime.settings) == 1 && ads != null) ads.ShowBanner();
    }
}
