using Riftball.Engine;

namespace Riftball.Proving;

/// <summary>
/// Plays tiles headless, each play in a fresh runtime with the game's whole content installed and
/// the case's seed, so a case and a plan give the same outcome every time, on any thread. The
/// generated art is painted once per player and shared by its runtimes (no art draws from the
/// random source, so sharing changes no outcome). Not shared between threads: make one per worker.
/// </summary>
public sealed class TilePlayer
{
    public readonly string contentFolder;
    private readonly AssetRegistry _art = new();
    /// <summary>The countdown each play allows; the content's own unless set.</summary>
    public float countdown;
    /// <summary>Plays run so far (for the solver's report).</summary>
    public long plays { get; private set; }
    public long framesRun { get; private set; }

    public TilePlayer(string? contentFolder = null)
    {
        this.contentFolder = contentFolder ?? GameSetup.DefaultContentFolder;
        var probe = NewRuntime(1);
        countdown = TilePlayScene.ContentCountdown(probe);
    }

    /// <summary>A quiet test runtime with the game's content, seeded.</summary>
    public Runtime NewRuntime(int seed)
    {
        var runtime = Runtime.CreateForTests(seed, _art);
        runtime.log.level = LogLevel.Warning;
        GameSetup.Install(runtime, contentFolder);
        return runtime;
    }

    /// <summary>Plays the case with the plan to its end and returns how it ended.</summary>
    public TileOutcome Play(TileCase tileCase, InputPlan plan)
    {
        var runtime = NewRuntime(tileCase.seed);
        TilePlayScene.Register(runtime, tileCase, plan, countdown);
        runtime.LoadSceneImmediately(TilePlayScene.SceneName);
        var driver = runtime.FindFirst<TilePlayDriver>()!;
        // The release delay, the countdown and a second to spare.
        int budget = (int)MathF.Ceiling((driver.releaseDelay + countdown + 1f) * 60f);
        int frames = 0;
        while (driver.outcome == null && frames < budget) { runtime.Frame(1f / 60f); frames++; }
        plays++;
        framesRun += frames;
        return driver.outcome ?? new TileOutcome(TileEnd.TimeUp, countdown, countdown, driver.closestToGoal);
    }
}
