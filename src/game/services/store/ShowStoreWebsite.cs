using Riftball.Engine;
using Riftball.Progression.Records;

namespace Riftball.Services;

/// <summary>A rating button: opens the store page at any time; after that the rate prompt never comes back.</summary>
public sealed class ShowStoreWebsite : Component
{
    public string storeHost = StorePage.DefaultStoreHost;
    public string applicationIdentifier = StorePage.DefaultApplicationIdentifier;
    public string storeURL = "";

    private string? _refusal;

    public override void Start() => storeURL = StorePage.Address(storeHost, applicationIdentifier, out _refusal) ?? "";

    public void ShowWebsite()
    {
        if (StorePage.Open(runtime, storeURL.Length > 0 ? storeURL : null, _refusal))
            SettingsKeys.AppAlreadyRated.Set(runtime.settings, 1);
    }
}
