using Riftball.Engine;
using Riftball.Progression.Records;

namespace Riftball.Services;

/// <summary>
/// Counts the visits of its scene and tries an interstitial on the first visit once the count has
/// reached <see cref="requiredAdCounter"/> (the counter goes back to 0 only when an ad really shows).
/// </summary>
public sealed class ShowAdOnStart : Component
{
    public int requiredAdCounter = 3;

    public override void Start()
    {
        var ads = AdManager.Instance(runtime);
        if (SettingsKeys.AdsWhenCounting.Get(runtime.settings) != 1 || ads == null) return;
        if (ads.GetAdsCounter() >= requiredAdCounter)
        {
            ads.ShowInterstitial();
        }
        else
        {
            ads.IncreaseCounter(1);
            ads.LoadNewInterstitial();
        }
    }
}
