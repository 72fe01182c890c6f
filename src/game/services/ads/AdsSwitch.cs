using Riftball.Engine;
using Riftball.Engine.Rendering;
using Riftball.Engine.UI;
using Riftball.Progression.Records;

namespace Riftball.Services;

/// <summary>
/// The settings switch for the house cards: off stores "Ads" = 0 (no banner, no interstitials, no
/// counting) and takes a showing banner away; on stores "Ads" = 1 again. The icon on the same
/// object shows the state.
/// </summary>
public sealed class AdsSwitch : Component
{
    public Sprite? onSprite;
    public Sprite? offSprite;
    public Image? icon;

    public bool adsOn => SettingsKeys.Ads.Get(runtime.settings) == 1;

    public override void Start() => ShowState();

    public void SwitchAds()
    {
        bool on = !adsOn;
        SettingsKeys.Ads.Set(runtime.settings, on ? 1 : 0);
        if (!on) AdManager.Instance(runtime)?.HideBanner();
        log.Info(on ? "ads switched on" : "ads switched off");
        ShowState();
    }

    private void ShowState()
    {
        var image = icon ?? GetComponent<Image>();
        if (image == null) return;
        var sprite = adsOn ? onSprite : offSprite;
        if (sprite != null) image.sprite = sprite;
    }
}
