using Riftball.Engine.Persistence;
using Riftball.Services;

namespace Riftball.Tests.Services;

/// <summary>
/// A runtime with its own data folder and the device's local services, whose settings and folder
/// a later "session" (<see cref="Restart"/>) starts from, as a new start of the game would.
/// </summary>
internal sealed class ServicesWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly SettingsStore settings;
    public readonly DataFolder folder;
    public Runtime runtime { get; private set; } = null!;
    public DeviceClock clock { get; private set; } = null!;
    public HouseAdNetwork network { get; private set; } = null!;
    public LocalGameServices platform { get; private set; } = null!;
    public RecordingOpener opener { get; private set; } = null!;

    public ServicesWorld(DateTime? today = null)
    {
        folder = new DataFolder(Path.Combine(Path.GetTempPath(), "riftball-services-" + Guid.NewGuid().ToString("N")));
        var log = new Log(LogLevel.Info, capture: true) { writeToStandardError = false };
        settings = new SettingsStore(log);
        Start(today ?? new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Local));
    }

    /// <summary>A new start of the game on <paramref name="today"/>, with the stored settings and files of the last one.</summary>
    public ServicesWorld Restart(DateTime today)
    {
        Start(today);
        return this;
    }

    private void Start(DateTime today)
    {
        var log = new Log(LogLevel.Info, capture: true) { writeToStandardError = false };
        runtime = new Runtime(log, settings, 5, folder);
        runtime.scenes.Register("Test", _ => { });
        // The house cards promote screens of the game: the endless run is there to promote.
        runtime.scenes.Register("GameScene", _ => { });
        runtime.LoadSceneImmediately("Test");
        // Installed in the order the game does, the recording opener first so nothing reaches a browser.
        opener = Survivor<RecordingOpener>();
        clock = (DeviceClock)DeviceClock.FindOrCreate(runtime);
        clock.pinnedLocalTime = today;
        network = (HouseAdNetwork)HouseAdNetwork.FindOrCreate(runtime);
        platform = (LocalGameServices)LocalGameServices.FindOrCreate(runtime);
        platform.signInSeconds = 0f;
    }

    public T Survivor<T>(string? name = null) where T : Component, new()
    {
        var go = runtime.CreateObject(name ?? typeof(T).Name);
        runtime.DontDestroyOnLoad(go);
        return go.AddComponent<T>();
    }

    /// <summary>A scene of one object holding <typeparamref name="T"/>, loaded now.</summary>
    public T Visit<T>(string sceneName, Action<T>? configure = null) where T : Component, new()
    {
        T? made = null;
        runtime.scenes.Register(sceneName, r =>
        {
            made = r.CreateObject(typeof(T).Name).AddComponent<T>();
            configure?.Invoke(made);
        });
        runtime.LoadSceneImmediately(sceneName);
        Frames(1);
        return made!;
    }

    public void Frames(int n) => runtime.RunFrames(n, Frame);

    public void Seconds(float s) => runtime.RunFrames((int)MathF.Ceiling(s / Frame), Frame);

    public int Get(string key, int absent = -999) => settings.GetInt(key, absent);

    public bool Logged(string text) => runtime.log.Captured.Any(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        try { Directory.Delete(folder.path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A web-address opener that opens nothing and keeps what it was asked to open.</summary>
public sealed class RecordingOpener : Component, IWebAddressOpener
{
    public readonly List<string> opened = new();

    public bool Open(string address)
    {
        if (!WebAddressOpener.IsSecureWebAddress(address)) return false;
        opened.Add(address);
        return true;
    }
}
