using Riftball.Branding;
using Riftball.Engine;
using Riftball.Engine.Persistence;

namespace Riftball;

/// <summary>The data folder a session plays in, its log and its settings; disposing writes out what is left and closes the log.</summary>
public sealed class SessionFiles : IDisposable
{
    public readonly DataFolder folder;
    public readonly Log log;
    public readonly SettingsStore settings;
    private WriteBehind? _writer;

    private SessionFiles(DataFolder folder, Log log, SettingsStore settings)
    {
        this.folder = folder;
        this.log = log;
        this.settings = settings;
    }

    /// <summary>
    /// Opens the data folder (said on standard error and null when it cannot be used), the log in it
    /// and the settings. <paramref name="lookOnly"/> (the save listing) changes nothing on the disk:
    /// leftovers stay and a damaged settings file is shown, not moved aside.
    /// </summary>
    public static SessionFiles? Open(CommandLine cl, bool lookOnly)
    {
        DataFolder folder;
        try { folder = new DataFolder(cl.dataDir ?? DataFolder.DefaultPath(Program.AppName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"riftball: cannot use the data folder: {e.Message}");
            return null;
        }

        // Everything goes to the log file; the terminal only hears warnings and errors.
        var log = new Log(cl.logLevel) { standardErrorLevel = LogLevel.Warning };
        try { log.OpenFile(folder.File("riftball.log")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"no log file in {folder.path}: {e.Message}");
        }
        log.Info($"{Program.AppName} {GameVersion.Text} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier})");
        if (!lookOnly)
        {
            folder.CleanLeftovers(log);
            StartupCodeProfile.Start(folder, log);
        }
        var settings = new SettingsStore(folder.File("settings.json"), log, folder.io, readOnly: lookOnly);
        return new SessionFiles(folder, log, settings);
    }

    /// <summary>
    /// From now on saving (a pickup, a finished run, a changed setting) never stalls a frame: files
    /// are written on a background thread, and every write handed over is on the disk by <see cref="Dispose"/>.
    /// </summary>
    public void StartWritingBehind()
    {
        _writer ??= folder.StartWriteBehind(log);
        settings.writer = _writer;
    }

    public void Dispose()
    {
        _writer?.Dispose();
        log.Dispose();
    }
}
