namespace Riftball.Services;

/// <summary>What an ad request tells the network: whether to treat it as directed at children, and its keywords.</summary>
public sealed class AdRequest
{
    public readonly bool tagForChildDirectedTreatment;
    public readonly IReadOnlyList<string> keywords;

    public AdRequest(bool tagForChildDirectedTreatment, IReadOnlyList<string> keywords)
    {
        this.tagForChildDirectedTreatment = tagForChildDirectedTreatment;
        this.keywords = keywords ?? throw new ArgumentNullException(nameof(keywords));
    }
}

public enum AdPosition { Bottom, Top }

/// <summary>A banner's size in the network's density-independent units.</summary>
public readonly record struct AdSize(int width, int height)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>A banner slot; a banner that has loaded shows itself until it is hidden or destroyed.</summary>
public interface IBannerView
{
    bool isShowing { get; }
    void LoadAd(AdRequest request);
    void Hide();
    void Destroy();
}

/// <summary>A full-screen ad; it can be shown once, after it has loaded.</summary>
public interface IInterstitialAd
{
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

/// <summary>The banner and interstitial ad network.</summary>
public interface IAdNetwork
{
    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
}

/// <summary>
/// The part of the game view an ad takes: the strip at the bottom a banner covers, as a fraction of
/// the view's height (0 while no banner shows). Cameras and controls lay themselves out above it.
/// </summary>
public interface IAdScreenSpace
{
    float bottomFraction { get; }
}
