/*
 * Gives each progression test an isolated game: a runtime with an empty scene, a captured log and
 * a uniquely named data folder. A second RecordStore on the same folder lets a test prepare
 * records and read back what the game code saved. Records go in before the components that load
 * them get their first frame; after that Frames and Seconds drive time in fixed steps. Dispose
 * shuts the managers down and deletes the folder.
 */
using Riftball.Engine.Persistence;
using Riftball.Progression;
using Riftball.Progression.Records;

namespace Riftball.Tests.Progression;

/// <summary>A runtime with its own temporary data folder, removed again when the test ends.</summary>
internal sealed class ProgressionWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly Runtime runtime;
    public readonly DataFolder folder;
    public readonly RecordStore store;

    public ProgressionWorld(int seed = 3)
    {
        string path = Path.Combine(Path.GetTempPath(), "riftball-progression-" + Guid.NewGuid().ToString("N"));
        folder = new DataFolder(path);
        // Captured so that tests can search the log lines, and kept off standard error.
        var log = new Log(LogLevel.Info, capture: true) { writeToStandardError = false };
        runtime = new Runtime(log, new Engine.Persistence.SettingsStore(log), seed, folder);
        runtime.scenes.Register("Test", _ => { });
        runtime.LoadSceneImmediately("Test");
        store = new RecordStore(folder, log);
    }

    /// <summary>
    /// Loads the record on each read, so it shows what has been saved, not what a component holds
    /// in memory.
    /// </summary>
    public int storedBalance => store.LoadDiamonds().diamonds;

    public void StoreBalance(int diamonds) => store.SaveDiamonds(new PlayerDataDiamonds { diamonds = diamonds });

    public void StoreAbility(float bonusSpeed = 0f, float bonusSizeReduction = 0f, float bonusTime = 0f, float bonusScore = 1f, float bonusCollectorScale = 1f) =>
        store.SaveAbility(new AbilityData
        {
            bonusSpeed = bonusSpeed, bonusSizeReduction = bonusSizeReduction, bonusTime = bonusTime,
            bonusScore = bonusScore, bonusCollectorScale = bonusCollectorScale,
        });

    /// <summary>An ability manager whose record starts with <paramref name="bonusScore"/> as its multiplier.</summary>
    public AbilityManager AddAbilityManager(float bonusScore = 1f)
    {
        using (runtime.BeginBuild())
        {
            var manager = runtime.CreateObject("AbilityManager").AddComponent<AbilityManager>();
            manager.myAbility = new Ability { bonusScore = bonusScore };
            return manager;
        }
    }

    public void Frames(int n) => runtime.RunFrames(n, Frame);

    /// <summary>The local game-services profile, signed in (it starts signed out).</summary>
    public Riftball.Services.LocalGameServices SignedIn()
    {
        var platform = (Riftball.Services.LocalGameServices)Riftball.Services.LocalGameServices.FindOrCreate(runtime);
        // With no sign-in delay the two frames below are enough to complete it.
        platform.signInSeconds = 0f;
        platform.SignIn(_ => { });
        Frames(2);
        return platform;
    }

    /// <summary>
    /// Rounds to whole frames, since float division can land just under the count and a bare cast
    /// would drop a frame: 1.9 seconds is 114 frames.
    /// </summary>
    public void Seconds(float seconds) => runtime.RunFrames((int)MathF.Round(seconds / Frame), Frame);

    public void Dispose()
    {
        // End the managers as a closing scene would, so their OnDestroy runs too.
        foreach (var manager in FindAll<AbilityManager>()) runtime.Destroy(manager.gameObject);
        runtime.RunFrames(1);
        // Deletion comes last, after the frame that carries out the destruction. A folder that is
        // missing or still in use must not fail the test, so these errors are swallowed.
        try { Directory.Delete(folder.path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        // Inactive objects are included, so managers and effects that are switched off are found
        // too.
        runtime.FindAll(list, includeInactive: true);
        return list;
    }
}
