using System.Collections;
using Riftball.Engine;
using Riftball.LevelObjects;
using Riftball.Player;
using Riftball.Presentation;
using Riftball.Run;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Riftball.Practice;

/// <summary>
/// Plays one tile on its own as the endless run plays a dimension: the reveal, the entry portal
/// opening, the countdown refilled, the ball thrown out of the portal, the enemies of the chosen
/// difficulty and the palette's colours; no bonus and no diamond (practice earns nothing). It also
/// ends the run in its scene: an enemy or the countdown at zero ends the attempt here, not a game.
/// With unlimited retries every end brings the tile back, fresh, through a dimension change; with
/// one attempt its end is shown and the trial goes back to where it came from.
/// </summary>
public sealed class TileTrialSequencer : DimensionSequencer, IRunEnd, Autoplay.ITileTrial
{
    /// <summary>What is played; taken from the runtime (see <see cref="TileTrial.Start"/>) when the scene wakes.</summary>
    public TileTrialRequest request = new();
    /// <summary>Seconds from a death to the tile coming back (the run waits as long before its panels).</summary>
    public float secondsBeforeRetry = 0.8f;
    /// <summary>Seconds the end of a one-attempt trial stays on screen before it goes back.</summary>
    public float secondsShowingEnd = 1.6f;

    public int attempts { get; private set; }
    public int attemptsEnded { get; private set; }
    public int finishes { get; private set; }
    public float? bestSeconds { get; private set; }
    public TileTrialResult? lastResult { get; private set; }
    /// <summary>The ball is out and the countdown runs.</summary>
    public bool running { get; private set; }
    public bool leaving { get; private set; }

    private TileTrialHud? _hud;
    private Run.Timer? _timer;
    private int _exitPlaces = 1;
    public int exitPlaces => _exitPlaces;

    public override void Awake()
    {
        if (runtime.TryGet<TileTrialRequest>() is { } pending) request = pending;
        runtime.Register<IRunEnd>(this);
    }

    public override void OnDestroy() => runtime.Unregister<IRunEnd>(this);

    public override void Start()
    {
        // Started on its own (--scene TileTrial): the first endless tile, as practice plays it.
        if (request.tileName.Length == 0 && PlayerTileLibrary.For(runtime).ShippedNames.FirstOrDefault() is string first)
            request = PracticeScreen.RequestFor(runtime, first);
        currentDifficulty = request.difficulty;
        bestSeconds = request.bestSeconds;
        _hud = runtime.FindFirst<TileTrialHud>();
        _timer = runtime.FindFirst<Run.Timer>();
        var template = runtime.assets.TryGet<ObjectTemplate>(request.tileName);
        if (template == null)
        {
            log.Error($"tile trial: there is no tile named \"{request.tileName}\"; going back to {request.returnScene}");
            Leave();
            return;
        }
        _hud?.ShowAttempt(1, bestSeconds, request.unlimitedRetries);
        ColorManager.For(runtime)?.PrepareForRun();
        SpawnInitialPortal();
    }

    public override void Update()
    {
        if (leaving) return;
        if (request.unlimitedRetries && runtime.input.GetKeyDown(KeyboardKey.R)) StartAgain();
    }

    // --- the tile ---------------------------------------------------------------------------------

    protected override GameObject? CreateFirstDimension() => SpawnTile();

    protected override GameObject CreateNextDimension() => SpawnTile();

    /// <summary>The tile stays as hard as asked, however often it is played.</summary>
    protected override int DifficultyStep => 0;

    private GameObject SpawnTile()
    {
        var tile = Instantiate(runtime.assets.Get<ObjectTemplate>(request.tileName), System.Numerics.Vector2.Zero);
        tile.name = request.tileName;
        dimensionIsMirrored = request.mirrored;
        if (request.mirrored)
        {
            var s = tile.transform.localScale;
            tile.transform.localScale = new System.Numerics.Vector2(-s.X, s.Y);
        }
        if (request.exitPlace >= 0) StartSequence(PlaceExitOnceDrawn());
        _exitPlaces = TileRules.ExitPlaces(tile);
        _hud?.ShowTile(request, _exitPlaces);
        return tile;
    }

    /// <summary>The exit's own draw happens on the tile's first frame; the chosen place is taken right after.</summary>
    private IEnumerator PlaceExitOnceDrawn()
    {
        yield return null;
        PortalSpawnHandler.PlaceExit(runtime, request.exitPlace);
    }

    protected override void DressInitialDimension()
    {
        ApplyCurrentColors();
        SelectAndEnableEnemies();
    }

    protected override void DressNextDimension()
    {
        SelectAndEnableEnemies();
        ApplyCurrentColors();
    }

    /// <summary>Practice places no diamond: retrying a tile must not be a way to earn.</summary>
    public override void SpawnCollectibleDiamonds() { }

    // --- attempts -----------------------------------------------------------------------------------

    protected override void OnBallReleased(bool afterRespawn)
    {
        if (leaving) return;
        attempts++;
        running = true;
        _hud?.HideResult();
        _hud?.ShowAttempt(attempts, bestSeconds, request.unlimitedRetries);
    }

    private float SecondsUsed => _timer == null ? 0f : MathF.Max(0f, _timer.initialTimer - _timer.currentTimer);

    protected override bool OnExitReached()
    {
        if (!running) return false;
        EndAttempt(TileTrialEnd.Finished);
        if (request.unlimitedRetries && !leaving) return true;
        StartSequence(WaitAndLeave());
        return false;
    }

    /// <summary>An enemy touched the ball, or the countdown ran out.</summary>
    public void EndGame()
    {
        if (!running) return;
        _timer?.StopTimer();
        EndAttempt(_timer != null && _timer.currentTimer <= 0f ? TileTrialEnd.TimeUp : TileTrialEnd.Died);
        var ball = playerObj != null ? playerObj.GetComponent<PlayerMovement>() : null;
        if (ball != null && ball.gameObject.activeSelf)
        {
            // The next tile is revealed from where the ball burst.
            var mask = runtime.FindWithTag(PortalTrigger.DimensionMaskTag);
            if (mask != null) mask.transform.position = ball.transform.position;
            ball.KillPlayer();
        }
        StartSequence(request.unlimitedRetries ? WaitAndRetry() : WaitAndLeave());
    }

    /// <summary>R: the attempt is dropped and the tile comes back at once.</summary>
    public void StartAgain()
    {
        if (!running || leaving) return;
        running = false;
        _timer?.StopTimer();
        playerObj?.SetActive(false);
        GoToNextDimension();
    }

    private void EndAttempt(TileTrialEnd end)
    {
        running = false;
        attemptsEnded++;
        if (end == TileTrialEnd.Finished) finishes++;
        float seconds = end == TileTrialEnd.Finished ? MathF.Round(SecondsUsed, 2) : SecondsUsed;
        bool newBest = end == TileTrialEnd.Finished && (bestSeconds == null || seconds < bestSeconds);
        if (newBest) bestSeconds = seconds;
        lastResult = new TileTrialResult(request.tileName, end, seconds, attempts, bestSeconds);
        _hud?.ShowResult(lastResult, newBest);
        _hud?.ShowAttempt(attempts, bestSeconds, request.unlimitedRetries);
        try { request.onAttempt?.Invoke(lastResult); }
        catch (Exception e) { log.Error($"tile trial: the attempt's listener failed: {e.Message}"); }
    }

    private IEnumerator WaitAndRetry()
    {
        yield return new WaitForSeconds(secondsBeforeRetry);
        if (!leaving) GoToNextDimension();
    }

    private IEnumerator WaitAndLeave()
    {
        yield return new WaitForSeconds(secondsShowingEnd);
        Leave();
    }

    /// <summary>Goes back to the scene the trial came from (Esc, the back button, the end of a one-attempt trial).</summary>
    public void Leave()
    {
        if (leaving) return;
        leaving = true;
        running = false;
        _timer?.StopTimer();
        var result = lastResult ?? new TileTrialResult(request.tileName, TileTrialEnd.Left, 0f, attempts, bestSeconds);
        runtime.Unregister(request);
        try { request.onEnd?.Invoke(result); }
        catch (Exception e) { log.Error($"tile trial: the end listener failed: {e.Message}"); }
        string back = runtime.scenes.Has(request.returnScene) ? request.returnScene : GameSetup.StartScene(runtime);
        runtime.LoadScene(back);
    }
}
