using Riftball.Challenge;
using Riftball.Engine;
using Riftball.Presentation.Tutorial;
using Riftball.Progression.Records;
using Riftball.Run;
using Timer = Riftball.Run.Timer;

namespace Riftball.Proving;

/// <summary>
/// Plays challenge levels headless in their own mode scenes (the mode's sequencer, ball, camera,
/// countdown, goal bubble and devices), each play in a fresh runtime from <see cref="runtimes"/>
/// with the case's seed and mirroring, so a case and its plans give the same outcome every time,
/// on any thread. The tutorials count as read (a returning player). Not for several threads at
/// once: give each worker its own, over a tile player made with <c>shareArtWith</c>.
/// </summary>
public sealed class LevelPlayer
{
    public readonly TilePlayer runtimes;
    public long plays { get; private set; }
    public long framesRun { get; private set; }

    public LevelPlayer(TilePlayer runtimes) { this.runtimes = runtimes; }

    /// <summary>Plays the first seconds of every mode's first level into the shared art, so the plays that follow find it painted.</summary>
    public static void PaintModeArt(TilePlayer runtimes)
    {
        foreach (var mode in GameModeManager.AllModes)
            runtimes.PaintArt(runtime =>
            {
                if (ChallengeLevelList.Of(runtime, mode).count == 0) return;
                var driver = Begin(runtime, new LevelCase(mode, 0, mirrored: false), [], 0);
                runtime.RunUntil(() => driver.released, maxFrames: 60 * 4);
                runtime.RunFrames(2);
            });
    }

    /// <summary>The dimension templates of a level, in playing order (empty when there is no such level).</summary>
    public string[] Dimensions(Runtime runtime, LevelCase levelCase)
    {
        var list = ChallengeLevelList.Of(runtime, levelCase.mode);
        return levelCase.level < list.count ? list.levels[levelCase.level].dimensionPrefabs.Select(t => t.name).ToArray() : [];
    }

    /// <summary>
    /// Plays the level with one plan per dimension (a missing plan holds nothing) up to the end of
    /// dimension <paramref name="lastDimension"/>; with a chooser, that dimension's inputs are chosen as it goes.
    /// </summary>
    public LevelPlayDriver Play(LevelCase levelCase, InputPlan[] plans, int lastDimension,
        Func<IRouteDriver, int, Steer>? chooser = null, int chooserBeatSteps = InputPlan.DefaultBeatSteps)
    {
        var runtime = runtimes.NewRuntime(levelCase.seed);
        var driver = Begin(runtime, levelCase, plans, lastDimension);
        driver.chooser = chooser;
        driver.chooserBeatSteps = chooserBeatSteps;
        // The first release, then each dimension's countdown and its change, with a second to spare each.
        int budget = (int)MathF.Ceiling((3f + (lastDimension + 1) * (CountdownOf(runtime) + 4f)) * 60f);
        int frames = 0;
        while (!driver.done && frames < budget) { runtime.Frame(1f / 60f); frames++; }
        plays++;
        framesRun += frames;
        return driver;
    }

    /// <summary>Loads the level's scene in <paramref name="runtime"/>, fixed to the case's mirroring, with the driver holding <paramref name="plans"/>.</summary>
    public static LevelPlayDriver Begin(Runtime runtime, LevelCase levelCase, InputPlan[] plans, int lastDimension)
    {
        var sequencer = LoadModeScene(runtime, levelCase.mode, levelCase.level);
        sequencer.mirroring = levelCase.mirrored ? MirrorChoice.Always : MirrorChoice.Never;
        var driver = runtime.CreateObject("LevelPlay").AddComponent<LevelPlayDriver>();
        driver.plans = plans;
        driver.lastDimension = lastDimension;
        return driver;
    }

    /// <summary>
    /// Loads the mode's scene in <paramref name="runtime"/> for one of its levels, with the
    /// tutorials counted as read (a returning player); returns the scene's challenge sequencer.
    /// Nothing has played yet: the level starts with the next frame.
    /// </summary>
    public static DimensionManagerChallengeMode LoadModeScene(Runtime runtime, GameModeManager.GameModeType mode, int level)
    {
        var selection = GameModeManager.FindOrCreate(runtime);
        selection.selectedGameMode = mode;
        selection.selectedLevelIndex = level;
        selection.maxLevelCount = ChallengeLevelList.Of(runtime, mode).count;
        runtime.LoadSceneImmediately(GameModeManager.ModeName(mode));
        var tutorials = new List<TutorialManager>();
        runtime.FindAll(tutorials, includeInactive: true);
        foreach (var tutorial in tutorials) SettingsKeys.TutorialDone(tutorial.tutorialName).Set(runtime.settings, 1);
        return DimensionManagerChallengeMode.For(runtime)
            ?? throw new InvalidOperationException($"the {GameModeManager.ModeName(mode)} scene has no challenge sequencer");
    }

    /// <summary>The scene's countdown (its timer's configured length), read before the first frame.</summary>
    private static float CountdownOf(Runtime runtime) => runtime.FindFirst<Timer>(includeInactive: true)?.currentTimer ?? 30f;
}
