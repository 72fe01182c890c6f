using System.Collections;
using System.Numerics;
using Riftball.Engine;
using Riftball.Player;
using Riftball.Presentation;
using Riftball.Services;

namespace Riftball.Run;

/// <summary>
/// What the endless sequencer and the challenge levels' sequencer share: the ball, the three
/// timed sequences that bring it out of the first portal, carry it from each exit portal to the
/// next entry portal and bring it back after a second chance, and the dressing both do alike.
/// Each subclass says where its dimensions come from and adds its own steps through the hooks.
/// </summary>
public abstract partial class DimensionSequencer : Component, IDimensionSequencer
{
    public ObjectTemplate? playerPrefab;
    /// <summary>Index of the dimension made last (in a tier list, or in the level's list).</summary>
    public int lastDimensionIndex = -1;
    public GameObject? currentDimension;
    public int dimensionsCompleted;
    public int currentDifficulty;
    public ObjectTemplate? speedBonusPrefab;
    public ObjectTemplate? scaleBonusPrefab;
    public ObjectTemplate? difficultyBonusPrefab;
    public float speedBonusSpawnedCount;
    public float scaleBonusSpawnedCount;
    public float difficultyBonusSpawnedCount;
    public ObjectTemplate? enemyDeathParticlesPrefab;
    public GameObject? diamondCollector;
    public ObjectTemplate? diamondPrefab;
    public Vector2 minDiamondPos;
    public Vector2 maxDiamondPos;
    public GameObject? playerObj;
    public bool playerHasSecondChance = true;
    public bool dimensionIsMirrored;
    /// <summary>Random in the game; a proof of a level fixes it (the draw is still made, so the rest of the run draws alike).</summary>
    public MirrorChoice mirroring = MirrorChoice.Random;

    /// <summary>Where the ball waits, out of sight, before its first portal.</summary>
    public static readonly Vector2 OutOfSight = new(0f, -1000f);
    /// <summary>What <c>--stats</c> calls the frames of a dimension change: the picture of the old one, its removal, the build of the next.</summary>
    public const string CaptureNote = "dimension change (capture)", ChangeNote = "dimension change (teardown)", BuildNote = "dimension change (build)";
    public const string FirstBuildNote = "first dimension of a run (build)";

    bool IDimensionSequencer.playerHasSecondChance => playerHasSecondChance;

    // --- what each sequencer decides for itself ------------------------------------------------

    /// <summary>Makes the run's first dimension (it is dressed afterwards).</summary>
    protected abstract GameObject? CreateFirstDimension();

    /// <summary>Makes the dimension after the one just left (it is dressed afterwards).</summary>
    protected abstract GameObject CreateNextDimension();

    /// <summary>How much harder each completed dimension makes the run.</summary>
    protected virtual int DifficultyStep => 1;

    /// <summary>How long the screen stays still after a second chance before the entry portal opens.</summary>
    protected virtual float RespawnWaitSeconds => 2f;

    /// <summary>The ball has just left an entry portal (first, after a dimension change, or after a respawn).</summary>
    protected virtual void OnBallReleased(bool afterRespawn) { }

    /// <summary>The old dimension is about to be thrown away, behind the frozen picture.</summary>
    protected virtual void OnDimensionChangeBegins() { }

    /// <summary>A second chance starts: the ball is already switched off.</summary>
    protected virtual void OnRespawnBegins() { }

    // --- operations ---------------------------------------------------------------------------

    protected void SpawnInitialPortal()
    {
        StartSequence(WaitAndOpenCloseInitialPortal());
        runtime.FindFirst<IInterstitialCounter>()?.IncreaseScore(1);
    }

    /// <summary>The ball has entered the exit portal.</summary>
    public void SpawnNextDimension()
    {
        if (OnExitReached()) GoToNextDimension();
    }

    /// <summary>The ball has just gone into the exit portal; false keeps the next dimension from coming (the run always goes on).</summary>
    protected virtual bool OnExitReached() => true;

    /// <summary>Counts the dimension done and starts the change to the next one.</summary>
    protected void GoToNextDimension()
    {
        dimensionsCompleted += 1;
        currentDifficulty += DifficultyStep;
        runtime.FindFirst<ScoreText>()?.IncreaseScore(1);
        StartSequence(WaitAndOpenCloseNewPortal());
        runtime.FindFirst<IInterstitialCounter>()?.IncreaseScore(1);
    }

    /// <summary>Uses the second chance: the ball comes back through the same entry portal of the same dimension.</summary>
    public void RespawnPlayer()
    {
        playerHasSecondChance = false;
        StartSequence(WaitAndOpenClosePortalAfterRespawn());
    }

    public int GetDimensionsCompleted() => dimensionsCompleted;

    public string GetCurrentDimensionName() => currentDimension?.name ?? "";

    /// <summary>Negates the new dimension's horizontal scale half of the time (or as <see cref="mirroring"/> fixes it), and says so in <see cref="dimensionIsMirrored"/>.</summary>
    protected void MirrorAtRandom(GameObject dimension)
    {
        dimensionIsMirrored = false;
        bool flip = random.Range(0, 100) < 50;
        if (mirroring != MirrorChoice.Random) flip = mirroring == MirrorChoice.Always;
        if (flip)
        {
            var scale = dimension.transform.localScale;
            dimension.transform.localScale = new Vector2(-scale.X, scale.Y);
            dimensionIsMirrored = true;
        }
    }

    // --- the three timed sequences ----------------------------------------------------------

    private IEnumerator WaitAndOpenCloseInitialPortal()
    {
        SetMaskOpen();
        yield return new WaitForSeconds(0.1f);

        if (playerPrefab == null) { log.Error($"{GetType().Name}: playerPrefab is not set; the run cannot start"); yield break; }
        playerObj = Instantiate(playerPrefab, OutOfSight);
        runtime.stats.Note(FirstBuildNote);
        currentDimension = CreateFirstDimension();
        DressInitialDimension();
        var entryPortal = EntryPortal();
        yield return new WaitForSeconds(1.2f);

        playerObj.SetActive(false);
        OpenEntryPortal(entryPortal);
        var timer = runtime.FindFirst<Timer>();
        timer?.ResetTimer();
        yield return new WaitForSeconds(1f);

        if (entryPortal != null) playerObj.transform.position = entryPortal.transform.position;
        playerObj.SetActive(true);
        if (diamondCollector != null) diamondCollector.transform.position = playerObj.transform.position;
        LaunchBall(entryPortal);
        timer?.ContinueCounting();
        OnBallReleased(afterRespawn: false);
        yield return new WaitForSeconds(0.2f);

        CloseEntryPortal(entryPortal);
    }

    private IEnumerator WaitAndOpenCloseNewPortal()
    {
        // The exit portal closes meanwhile.
        yield return new WaitForSeconds(1f);

        SetMaskOpen();
        runtime.stats.Note(CaptureNote);
        runtime.FindFirst<ScreenshotToSprite>()?.TakeScreenShot();
        yield return WaitForEndOfFrame.instance;

        runtime.stats.Note(ChangeNote);
        OnDimensionChangeBegins();
        Destroy(currentDimension);
        runtime.FindFirst<IPaletteSequence>()?.SelectNextPalette();
        runtime.FindFirst<Timer>()?.StopTimer();
        playerObj?.SetActive(false);
        diamondCollector?.SetActive(false);
        // The old dimension goes at the end of this frame; build the next one after the following frame.
        yield return null;
        yield return WaitForEndOfFrame.instance;

        runtime.stats.Note(BuildNote);
        currentDimension = CreateNextDimension();
        DressNextDimension();
        yield return new WaitForSeconds(0.5f);

        var timer = runtime.FindFirst<Timer>();
        timer?.ResetTimer();
        yield return new WaitForSeconds(0.8f);

        yield return OpenPortalAndReleaseBall(timer, afterRespawn: false);
    }

    private IEnumerator WaitAndOpenClosePortalAfterRespawn()
    {
        var timer = runtime.FindFirst<Timer>();
        timer?.StopTimer();
        timer?.ResetTimer();
        playerObj?.SetActive(false);
        diamondCollector?.SetActive(false);
        OnRespawnBegins();
        yield return new WaitForSeconds(RespawnWaitSeconds);

        yield return OpenPortalAndReleaseBall(timer, afterRespawn: true);
    }

    /// <summary>The common end of a dimension change and a respawn: the picture goes, the entry portal opens, the ball comes out, the portal closes.</summary>
    private IEnumerator OpenPortalAndReleaseBall(Timer? timer, bool afterRespawn)
    {
        runtime.FindFirst<ScreenshotToSprite>()?.DisableSprite();
        var entryPortal = EntryPortal();
        OpenEntryPortal(entryPortal);
        yield return new WaitForSeconds(1f);

        ReleaseBallAgain(entryPortal, timer);
        OnBallReleased(afterRespawn);
        yield return new WaitForSeconds(0.2f);

        CloseEntryPortal(entryPortal);
    }

    /// <summary>The ball leaves the entry portal after a dimension change or a respawn.</summary>
    private void ReleaseBallAgain(GameObject? entryPortal, Timer? timer)
    {
        if (playerObj != null)
        {
            if (entryPortal != null) playerObj.transform.position = entryPortal.transform.position;
            playerObj.SetActive(true);
            playerObj.GetComponent<PlayerMovement>()?.RefreshSizeAndSpeed();
            LaunchBall(entryPortal);
            if (diamondCollector != null)
            {
                diamondCollector.transform.position = playerObj.transform.position;
                diamondCollector.SetActive(true);
            }
        }
        timer?.ContinueCounting();
    }

    private void LaunchBall(GameObject? entryPortal)
    {
        if (entryPortal == null || playerObj == null) return;
        playerObj.GetComponent<PlayerMovement>()?.SpawnFromNewPortal(entryPortal.transform, dimensionIsMirrored);
    }

    /// <summary>The scene object of the first live entry portal (the current dimension's).</summary>
    protected GameObject? EntryPortal()
    {
        var spawn = runtime.FindFirst<PortalPlayerSpawn>();
        if (spawn == null) log.Warn($"dimension \"{GetCurrentDimensionName()}\" has no entry portal (PortalPlayerSpawn)");
        return spawn?.gameObject;
    }

    private static void OpenEntryPortal(GameObject? entryPortal)
    {
        if (entryPortal == null) return;
        AnimationFlags.SetOpen(entryPortal, true);
        entryPortal.GetComponent<PortalPlayerSpawn>()?.PlaySound();
    }

    private static void CloseEntryPortal(GameObject? entryPortal)
    {
        if (entryPortal != null && !entryPortal.destroyed) AnimationFlags.SetOpen(entryPortal, false);
    }

    /// <summary>The reveal of the next dimension; the mask's own animation clears the flag again.</summary>
    private void SetMaskOpen()
    {
        var mask = runtime.FindWithTag(PortalTrigger.DimensionMaskTag);
        if (mask != null) AnimationFlags.SetOpen(mask, true);
    }
}
