using System.Diagnostics;
using Riftball.Engine;

namespace Riftball.Services;

/// <summary>The system's opener for web addresses (the store page).</summary>
public interface IWebAddressOpener
{
    /// <summary>Hands a secure (https) web address to the system; false when it was refused or could not be handed over.</summary>
    bool Open(string address);
}

/// <summary>
/// Opens https addresses with the desktop's own opener: xdg-open on Linux, open on macOS, the
/// shell's default handler on Windows. The address goes over as one argument, never through a
/// command line. Until <see cref="launchesBrowser"/> is set (the windowed game does), addresses
/// are only written to the log, so headless runs and tests never start a browser.
/// </summary>
public sealed class WebAddressOpener : Component, IWebAddressOpener
{
    public bool launchesBrowser;

    /// <summary>The opener in use: a registered one, else this one on a survivor object.</summary>
    public static IWebAddressOpener FindOrCreate(Runtime runtime) => LocalServices.FindOrCreate<IWebAddressOpener, WebAddressOpener>(runtime);

    public bool Open(string address)
    {
        if (!IsSecureWebAddress(address))
        {
            log.Warn($"web address refused (only https addresses are opened): {address}");
            return false;
        }
        if (!launchesBrowser)
        {
            log.Info($"web address not opened (no browser in this run): {address}");
            return false;
        }
        try
        {
            using var process = Process.Start(StartInfo(address));
            return process != null || OperatingSystem.IsWindows();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warn($"could not open {address}: {e.Message}");
            return false;
        }
    }

    /// <summary>An absolute https address with a host and no user name or password in it.</summary>
    public static bool IsSecureWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && uri.Host.Length > 0
        && uri.UserInfo.Length == 0;

    private static ProcessStartInfo StartInfo(string address)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(address) { UseShellExecute = true };
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }
}
