using Riftball.Engine;
using Riftball.Progression.Records;

namespace Riftball.Services;

/// <summary>
/// The one owner of the banner and interstitial ads for the session: it creates the banner at the
/// bottom of the screen, keeps an interstitial loaded and shows it on request. Everything it does
/// is guarded by the stored "Ads" switch (1 = ads on).
/// </summary>
public sealed class AdManager : Component
{
    /// <summary>Ad unit identifiers issued by the network (deployment configuration).</summary>
    public string bannerID = "house-banner";
    public string interstitialID = "house-interstitial";
    /// <summary>The interstitial unit of the iOS store build; not used on the desktop.</summary>
    public string interstitialID_IOS = "";

    public IBannerView? bannerView;
    public IInterstitialAd? interstitial;

    /// <summary>The keywords every interstitial request carries, in this order.</summary>
    public static readonly IReadOnlyList<string> InterstitialKeywords = new[]
    {
        "Game", "Games", "Platformer", "Singleplayer", "Apps", "Arcade", "Adventure", "Software", "Hardware",
        "Food", "Restaurant", "Meal", "Drink", "Beverage", "Mobile", "Public Transport", "Cable Car", "Taxi",
    };

    /// <summary>Whether this copy is the session's (later copies remove themselves).</summary>
    public bool isInstance => runtime.TryGet<AdManager>() == this;

    private IAdNetwork? _network;

    /// <summary>The session's ad manager, or null.</summary>
    public static AdManager? Instance(Runtime runtime) => runtime.TryGet<AdManager>();

    private IAdNetwork network => _network ??= runtime.FindFirst<IAdNetwork>() ?? HouseAdNetwork.FindOrCreate(runtime);

    public static AdRequest InterstitialRequest() => new(tagForChildDirectedTreatment: true, InterstitialKeywords);

    public static AdRequest BannerRequest() => new(tagForChildDirectedTreatment: true, Array.Empty<string>());

    public override void OnDestroy() => runtime.Unregister(this);

    public override void Start()
    {
        var live = Instance(runtime);
        if (live != null && live != this)
        {
            Destroy(gameObject);
            return;
        }
        var settings = runtime.settings;
        SettingsKeys.Ads.CreateIfAbsent(settings);
        if (SettingsKeys.Ads.Get(settings) == 1) SettingsKeys.AdStartup.Set(settings, 1);
        runtime.Register(this);
        runtime.DontDestroyOnLoad(gameObject);
        // Created but not loaded, so that HideBanner always has a banner to hide.
        bannerView = network.CreateBannerView(bannerID, AdSize.Banner, AdPosition.Bottom);
        interstitial = network.CreateInterstitial(interstitialID);
        LoadNewInterstitial();
    }

    private bool adsOn => SettingsKeys.Ads.Get(runtime.settings) == 1;

    public void LoadNewInterstitial()
    {
        if (!adsOn) return;
        interstitial?.Destroy();
        interstitial = network.CreateInterstitial(interstitialID);
        interstitial.LoadAd(InterstitialRequest());
    }

    public void ShowBanner()
    {
        log.Info("attempt to show Banner");
        if (!adsOn) return;
        bannerView?.Destroy();
        bannerView = network.CreateBannerView(bannerID, AdSize.Banner, AdPosition.Bottom);
        bannerView.LoadAd(BannerRequest());
    }

    public void HideBanner() => bannerView?.Hide();

    public void ShowInterstitial()
    {
        log.Info("attempt to show Interstitial");
        if (!adsOn) return;
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            SettingsKeys.AdsCounter.Set(runtime.settings, 0);
        }
        else
        {
            LoadNewInterstitial();
        }
    }

    public void IncreaseCounter(int value)
    {
        if (SettingsKeys.AdsWhenCounting.Get(runtime.settings) != 1) return;
        SettingsKeys.AdsCounter.Set(runtime.settings, GetAdsCounter() + value);
    }

    public int GetAdsCounter() => SettingsKeys.AdsCounter.Get(runtime.settings);
}
