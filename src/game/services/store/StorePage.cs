using Riftball.Engine;

namespace Riftball.Services;

/// <summary>
/// The address of this app's page in the app store: the configured store host, the path
/// /store/apps/details and the application identifier (escaped) under the query key id.
/// </summary>
public static class StorePage
{
    public const string DefaultStoreHost = "https://play.google.com";
    public const string DefaultApplicationIdentifier = "com.riftball.game";
    public const string DetailsPath = "/store/apps/details";

    /// <summary>
    /// The page address, or null (with the reason) when the host is not a plain https address or
    /// the identifier is empty.
    /// </summary>
    public static string? Address(string storeHost, string applicationIdentifier, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrWhiteSpace(applicationIdentifier)) { refusal = "no application identifier"; return null; }
        if (!Uri.TryCreate(storeHost, UriKind.Absolute, out var host) || host.Scheme != Uri.UriSchemeHttps)
        {
            refusal = $"the store host \"{storeHost}\" is not an https address";
            return null;
        }
        if (host.UserInfo.Length > 0 || (host.AbsolutePath != "/" && host.AbsolutePath.Length > 0) || host.Query.Length > 0 || host.Fragment.Length > 0)
        {
            refusal = $"the store host \"{storeHost}\" must be a plain https host";
            return null;
        }
        return host.GetLeftPart(UriPartial.Authority) + DetailsPath + "?id=" + Uri.EscapeDataString(applicationIdentifier);
    }

    /// <summary>
    /// Opens the page: writes "Rate App: " and the address, hands it to the system's opener and
    /// tells whether it went; a refused configuration is written to the log and opens nothing.
    /// </summary>
    public static bool Open(Runtime runtime, string? address, string? refusal)
    {
        if (address == null)
        {
            runtime.log.Warn($"Rate App: store page not opened: {refusal ?? "no address"}");
            return false;
        }
        runtime.log.Info("Rate App: " + address);
        return (runtime.FindFirst<IWebAddressOpener>() ?? WebAddressOpener.FindOrCreate(runtime)).Open(address);
    }
}
