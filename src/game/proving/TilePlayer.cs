using Riftball.Engine;

namespace Riftball.Proving;

/// <summary>
/// Plays tiles headless, each play in a fresh runtime with the game's whole content installed and
/// the case's seed, so a case and a plan give the same outcome every time, on any thread. The
/// generated art is painted once, by a first play when the player is made, and every later
/// runtime starts with a copy of that registry (no art draws from the random source, so sharing
/// changes no outcome). A player is not for several threads at once: give each worker its own,
/// made with <c>shareArtWith</c> so they all share one painting of the art.
/// </summary>
public sealed class TilePlayer
{
    public readonly string contentFolder;
    /// <summary>Only read once painted: runtimes get copies, so workers may share it.</summary>
    private readonly AssetRegistry _art;
    /// <summary>The countdown each play allows; the content's own unless set.</summary>
    public float countdown;
    /// <summary>Plays run so far (for the solver's report).</summary>
    public long plays { get; private set; }
    public long framesRun { get; private set; }
    /// <summary>Runs on every new runtime after the content is installed (tests add fixture tiles here).</summary>
    public Action<Runtime>? prepare;

    public TilePlayer(string? contentFolder = null, TilePlayer? shareArtWith = null)
    {
        this.contentFolder = shareArtWith?.contentFolder ?? contentFolder ?? GameSetup.DefaultContentFolder;
        if (shareArtWith != null)
        {
            _art = shareArtWith._art;
            countdown = shareArtWith.countdown;
            prepare = shareArtWith.prepare;
            return;
        }
        _art = new AssetRegistry();
        var first = Runtime.CreateForTests(1, _art);
        first.log.level = LogLevel.Warning;
        GameSetup.Install(first, this.contentFolder, warmUpSounds: false);
        countdown = TilePlayScene.ContentCountdown(first);
        PaintTheArtOfAPlay(first);
    }

    /// <summary>Builds one play's scene in the first runtime, so every picture and sound a play needs is made in the shared registry.</summary>
    private static void PaintTheArtOfAPlay(Runtime runtime)
    {
        var tiles = ShippedTiles.List(runtime);
        if (tiles.Count == 0) return;
        foreach (var sprite in LevelObjects.LevelObjectArt.EnemySprites) runtime.assets.Get<Engine.Rendering.Sprite>(sprite);
        TilePlayScene.Register(runtime, new TileCase(tiles[0].name, false, 0, 1), InputPlan.NoInput, TilePlayScene.DefaultCountdown);
        runtime.LoadSceneImmediately(TilePlayScene.SceneName);
        runtime.RunFrames(2);
    }

    /// <summary>
    /// Runs <paramref name="play"/> in a runtime drawing straight into the shared art, so whatever
    /// pictures it makes every later runtime finds already made. Only while no worker plays.
    /// </summary>
    public void PaintArt(Action<Runtime> play)
    {
        var runtime = Runtime.CreateForTests(1, _art);
        runtime.log.level = LogLevel.Warning;
        GameSetup.Install(runtime, contentFolder, warmUpSounds: false);
        prepare?.Invoke(runtime);
        play(runtime);
    }

    /// <summary>A quiet test runtime with the game's content, seeded.</summary>
    public Runtime NewRuntime(int seed)
    {
        var runtime = Runtime.CreateForTests(seed, _art.Copy());
        runtime.log.level = LogLevel.Warning;
        // Each play makes only the few sounds it plays, most of them already made by the first play.
        GameSetup.Install(runtime, contentFolder, warmUpSounds: false);
        prepare?.Invoke(runtime);
        return runtime;
    }

    /// <summary>Plays the case with the plan to its end and returns how it ended.</summary>
    public TileOutcome Play(TileCase tileCase, InputPlan plan) => Run(tileCase, plan, null).outcome;

    /// <summary>As <see cref="Play(TileCase, InputPlan)"/>, with <paramref name="configure"/> given the driver before the play starts (to watch it).</summary>
    public TileOutcome Play(TileCase tileCase, InputPlan plan, Action<TilePlayDriver> configure) => Run(tileCase, plan, null, configure).outcome;

    /// <summary>
    /// Plays the case with each beat's input chosen as the play goes; returns how it ended and the
    /// choices as a plan, which played back gives the same outcome.
    /// </summary>
    public (TileOutcome outcome, InputPlan plan) Explore(TileCase tileCase, Func<TilePlayDriver, int, Steer> chooser, int beatSteps = InputPlan.DefaultBeatSteps)
    {
        var (outcome, driver) = Run(tileCase, new InputPlan(Array.Empty<Steer>(), beatSteps), chooser);
        return (outcome, new InputPlan(driver.chosen.ToArray(), beatSteps));
    }

    private (TileOutcome outcome, TilePlayDriver driver) Run(TileCase tileCase, InputPlan plan, Func<TilePlayDriver, int, Steer>? chooser, Action<TilePlayDriver>? configure = null)
    {
        var runtime = NewRuntime(tileCase.seed);
        TilePlayScene.Register(runtime, tileCase, plan, countdown, d =>
        {
            d.chooser = chooser;
            configure?.Invoke(d);
        });
        runtime.LoadSceneImmediately(TilePlayScene.SceneName);
        var driver = runtime.FindFirst<TilePlayDriver>()!;
        // The release delay, the countdown and a second to spare.
        int budget = (int)MathF.Ceiling((driver.releaseDelay + countdown + 1f) * 60f);
        int frames = 0;
        while (driver.outcome == null && frames < budget) { runtime.Frame(1f / 60f); frames++; }
        plays++;
        framesRun += frames;
        return (driver.outcome ?? new TileOutcome(TileEnd.TimeUp, countdown, countdown, driver.closestToGoal, driver.stepsSinceRelease), driver);
    }
}
