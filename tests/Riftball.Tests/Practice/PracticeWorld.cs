using Riftball.Engine.Persistence;
using Riftball.Tests.Run;

namespace Riftball.Tests.Practice;

/// <summary>
/// A runtime with the game's content and a data folder of its own (removed afterwards). Worlds
/// made on the same folder are the game started again on the same disk. The generated art is
/// painted once for the whole test run and copied into every world.
/// </summary>
internal sealed class PracticeWorld : IDisposable
{
    private static readonly Lazy<AssetRegistry> Art = new(() =>
    {
        var art = new AssetRegistry();
        var first = Runtime.CreateForTests(1, art);
        first.log.level = LogLevel.Warning;
        GameSetup.Install(first, RunContent.Root(), warmUpSounds: false);
        return art;
    });

    public readonly string folderPath;
    public readonly Runtime runtime;
    private readonly bool _ownsFolder;

    public PracticeWorld(string? folderPath = null, int seed = 1)
    {
        _ownsFolder = folderPath == null;
        this.folderPath = folderPath ?? Path.Combine(Path.GetTempPath(), "riftball-practice-" + Guid.NewGuid().ToString("N"));
        var log = new Log(LogLevel.Info, capture: true) { writeToStandardError = false };
        runtime = new Runtime(log, new SettingsStore(log), seed, new DataFolder(this.folderPath), Art.Value.Copy());
        GameSetup.Install(runtime, RunContent.Root(), warmUpSounds: false);
    }

    /// <summary>The game started again on this world's data folder.</summary>
    public PracticeWorld Restarted(int seed = 1) => new(folderPath, seed);

    public string TilesFolder => Path.Combine(folderPath, "dimensions");

    /// <summary>Every file under the data folder, relative to it.</summary>
    public List<string> Files() => Directory.Exists(folderPath)
        ? Directory.EnumerateFiles(folderPath, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folderPath, f)).OrderBy(f => f, StringComparer.Ordinal).ToList()
        : new List<string>();

    /// <summary>A shipped tile's text, renamed: the simplest sound player tile.</summary>
    public static string ShippedAs(string shipped, string name) =>
        File.ReadAllText(Path.Combine(RunContent.Root(), "dimensions", shipped + ".json")).Replace(shipped, name);

    /// <summary>The main menu as a returning player sees it (no start-up card, no sign-in offer), settled.</summary>
    public PracticeWorld AtTheMenu()
    {
        Riftball.Progression.Records.SettingsKeys.Ads.Set(runtime.settings, 0);
        Riftball.Progression.Records.SettingsKeys.FirstSignIn.Set(runtime.settings, 0);
        RunContent.AsReturningPlayer(runtime);
        Riftball.Progression.Records.SettingsKeys.RewardPatchShown(Riftball.Progression.Records.SettingsKeys.DefaultRewardPatchCode).Set(runtime.settings, 1);
        runtime.LoadSceneImmediately("MainMenu");
        Seconds(0.5f);
        return this;
    }

    public void Seconds(float s) => runtime.RunFrames((int)MathF.Round(s * 60f), 1f / 60f);

    /// <summary>A key pressed for one frame and released the next, as the host reports it.</summary>
    public void Tap(Raylib_cs.KeyboardKey key)
    {
        runtime.input.SetKey(key, true);
        runtime.RunFrames(1, 1f / 60f);
        runtime.input.BeginFrame();
        runtime.input.SetKey(key, false);
        runtime.RunFrames(1, 1f / 60f);
        runtime.input.BeginFrame();
    }

    public void Dispose()
    {
        if (!_ownsFolder) return;
        try { Directory.Delete(folderPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
