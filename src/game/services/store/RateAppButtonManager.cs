using Riftball.Engine;
using Riftball.Progression.Records;

namespace Riftball.Services;

/// <summary>The rate prompt's three answers: rate now (opens the store page), No, and Later.</summary>
public sealed class RateAppButtonManager : Component
{
    public GameObject? canvasToDisable;
    public string storeHost = StorePage.DefaultStoreHost;
    public string applicationIdentifier = StorePage.DefaultApplicationIdentifier;
    /// <summary>The store page address, built on the first frame (empty when the configuration was refused).</summary>
    public string storeURL = "";

    private string? _refusal;

    public override void Start() => storeURL = StorePage.Address(storeHost, applicationIdentifier, out _refusal) ?? "";

    public void YesRateApp()
    {
        // Only a page that really went to the system counts as rated; otherwise the prompt may come back.
        if (StorePage.Open(runtime, storeURL.Length > 0 ? storeURL : null, _refusal))
            SettingsKeys.AppAlreadyRated.Set(runtime.settings, 1);
        canvasToDisable?.SetActive(false);
    }

    public void NoStopRating()
    {
        SettingsKeys.AppAlreadyRated.Set(runtime.settings, 0);
        SettingsKeys.RateAppCounter.Set(runtime.settings, 0);
        canvasToDisable?.SetActive(false);
    }

    public void LaterRating() => NoStopRating();
}
