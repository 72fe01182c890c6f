using System.Collections;
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Content;
using Riftball.Player;
using Riftball.Presentation;
using Riftball.Services;

namespace Riftball.Run;

/// <summary>
/// The endless run's sequencer: creates the ball, chains the dimensions drawn by difficulty tier,
/// mirrors them at random, and moves the ball from each exit portal to the next entry portal.
/// It also owns the run's single second chance.
/// </summary>
public sealed partial class DimensionManager : Component, IDimensionSequencer
{
    public ObjectTemplate? playerPrefab;
    public bool spawnrandomInitialDimension = true;
    [NotEmpty] public ObjectTemplate[] noviceDimensions = [];
    [NotEmpty] public ObjectTemplate[] easyDimensions = [];
    [NotEmpty] public ObjectTemplate[] mediumDimensions = [];
    [NotEmpty] public ObjectTemplate[] hardDimensions = [];
    [NotEmpty] public ObjectTemplate[] toughDimensions = [];
    /// <summary>Index of the template drawn last, whichever tier it came from (one guard for all five lists).</summary>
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

    /// <summary>Where the ball waits, out of sight, before its first portal.</summary>
    public static readonly Vector2 OutOfSight = new(0f, -1000f);
    private const int MaxTemplateDraws = 10;
    /// <summary>What <c>--stats</c> calls the frames of a dimension change: the picture of the old one, its removal, the build of the next.</summary>
    public const string CaptureNote = "dimension change (capture)", ChangeNote = "dimension change (teardown)", BuildNote = "dimension change (build)";
    public const string FirstBuildNote = "first dimension of a run (build)";

    bool IDimensionSequencer.playerHasSecondChance => playerHasSecondChance;

    public override void Start()
    {
        currentDimension = runtime.FindWithTag("Dimension");
        diamondCollector = runtime.FindWithTag("DiamondCollector");
        ColorManager.For(runtime)?.PrepareEnemyOutlines();
        SpawnInitialPortal();
    }

    private void SpawnInitialPortal()
    {
        StartSequence(WaitAndOpenCloseInitialPortal());
        runtime.FindFirst<IInterstitialCounter>()?.IncreaseScore(1);
    }

    /// <summary>The ball has entered the exit portal.</summary>
    public void SpawnNextDimension()
    {
        dimensionsCompleted += 1;
        currentDifficulty += 1;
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

    // --- the three timed sequences ----------------------------------------------------------

    private IEnumerator WaitAndOpenCloseInitialPortal()
    {
        SetMaskOpen();
        yield return new WaitForSeconds(0.1f);

        if (playerPrefab == null) { log.Error("DimensionManager: playerPrefab is not set; the run cannot start"); yield break; }
        playerObj = Instantiate(playerPrefab, OutOfSight);
        runtime.stats.Note(FirstBuildNote);
        currentDimension = spawnrandomInitialDimension ? SpawnNewDimension() : runtime.FindWithTag("Dimension");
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
        Destroy(currentDimension);
        runtime.FindFirst<IPaletteSequence>()?.SelectNextPalette();
        runtime.FindFirst<Timer>()?.StopTimer();
        playerObj?.SetActive(false);
        diamondCollector?.SetActive(false);
        // The old dimension goes at the end of this frame; build the next one after the following frame.
        yield return null;
        yield return WaitForEndOfFrame.instance;

        runtime.stats.Note(BuildNote);
        currentDimension = SpawnNewDimension();
        DressNextDimension();
        yield return new WaitForSeconds(0.5f);

        var timer = runtime.FindFirst<Timer>();
        timer?.ResetTimer();
        yield return new WaitForSeconds(0.8f);

        yield return OpenPortalAndReleaseBall(timer);
    }

    private IEnumerator WaitAndOpenClosePortalAfterRespawn()
    {
        var timer = runtime.FindFirst<Timer>();
        timer?.StopTimer();
        timer?.ResetTimer();
        playerObj?.SetActive(false);
        diamondCollector?.SetActive(false);
        yield return new WaitForSeconds(2f);

        yield return OpenPortalAndReleaseBall(timer);
    }

    /// <summary>The common end of a dimension change and a respawn: the picture goes, the entry portal opens, the ball comes out, the portal closes.</summary>
    private IEnumerator OpenPortalAndReleaseBall(Timer? timer)
    {
        runtime.FindFirst<ScreenshotToSprite>()?.DisableSprite();
        var entryPortal = EntryPortal();
        OpenEntryPortal(entryPortal);
        yield return new WaitForSeconds(1f);

        ReleaseBallAgain(entryPortal, timer);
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

    private GameObject? EntryPortal()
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

    // --- drawing the next dimension -----------------------------------------------------------

    /// <summary>Draws a tier by the dimensions completed, a template of it, and the mirroring; returns the new dimension.</summary>
    public GameObject SpawnNewDimension()
    {
        int d = dimensionsCompleted;
        GameObject dimension;
        if (d <= 4) dimension = SpawnNoviceDimension();
        else
        {
            bool lowerTier = random.Range(0, 100) <= 24;
            if (d <= 11) dimension = lowerTier ? SpawnNoviceDimension() : SpawnEasyDimension();
            else if (d <= 17) dimension = lowerTier ? SpawnEasyDimension() : SpawnMediumDimension();
            else if (d <= 39) dimension = lowerTier ? SpawnMediumDimension() : SpawnHardDimension();
            else dimension = lowerTier ? SpawnHardDimension() : SpawnToughDimension();
        }

        dimensionIsMirrored = false;
        if (random.Range(0, 100) < 50)
        {
            var scale = dimension.transform.localScale;
            dimension.transform.localScale = new Vector2(-scale.X, scale.Y);
            dimensionIsMirrored = true;
        }
        return dimension;
    }

    public GameObject SpawnNoviceDimension() => SpawnFromTier(noviceDimensions, nameof(noviceDimensions));
    public GameObject SpawnEasyDimension() => SpawnFromTier(easyDimensions, nameof(easyDimensions));
    public GameObject SpawnMediumDimension() => SpawnFromTier(mediumDimensions, nameof(mediumDimensions));
    public GameObject SpawnHardDimension() => SpawnFromTier(hardDimensions, nameof(hardDimensions));
    public GameObject SpawnToughDimension() => SpawnFromTier(toughDimensions, nameof(toughDimensions));

    private GameObject SpawnFromTier(ObjectTemplate[] tier, string tierName)
    {
        if (tier.Length == 0)
            throw new InvalidOperationException($"DimensionManager: the tier list {tierName} is empty but was reached at {dimensionsCompleted} dimensions completed");
        int i = random.Range(0, tier.Length);
        for (int draws = 1; i == lastDimensionIndex && draws < MaxTemplateDraws; draws++)
            i = random.Range(0, tier.Length);
        lastDimensionIndex = i;
        var dimension = Instantiate(tier[i], Vector2.Zero);
        // The game-over events report the dimension by name, so it must name its template.
        dimension.name = tier[i].name;
        return dimension;
    }

    // The dressing (run/dressing/DimensionManager.Dressing.cs): colours, enemies, bonus and
    // diamond of each new dimension, in the order each sequence needs.
    partial void DressInitialDimension();
    partial void DressNextDimension();
}
