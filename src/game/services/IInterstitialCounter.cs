namespace Riftball.Services;

/// <summary>
/// The after-game interstitial counter: counts the dimensions entered and shows an interstitial
/// when its schedule says so. Absent when there is no ad subsystem; callers then skip it.
/// </summary>
public interface IInterstitialCounter
{
    void IncreaseScore(int value);
    void TryToShowAdd();
}
