using System.Collections;
using System.Numerics;
using Riftball.Engine;
using Riftball.Presentation;
using Riftball.Engine.Rendering;
using Riftball.Run;

namespace Riftball.Challenge;

/// <summary>
/// The sequencer of a challenge level: the endless sequencer's twin, but the dimensions come in
/// the level's fixed order, the last one's exit portal is replaced by the goal bubble, and the
/// following camera is paused while the ball is between dimensions.
/// </summary>
public sealed class DimensionManagerChallengeMode : DimensionSequencer
{
    public ObjectTemplate? goalBubblePrefab;
    /// <summary>One entry per level of the mode, by level index; taken from <see cref="levels"/> when the scene sets none.</summary>
    public DimensionsInChallenges[] dimensionsToRunThrough = [];
    /// <summary>The mode's level files (registered under the mode's name).</summary>
    public ChallengeLevelList? levels;
    public int currentLevelIndex;
    public int difficultyIncreasement = 1;
    public GameObject? gameCamera;
    public Vector2 initialCameraPosition;

    /// <summary>The scene's challenge sequencer, or null.</summary>
    public static DimensionManagerChallengeMode? For(Runtime runtime) => runtime.FindFirst<DimensionManagerChallengeMode>();

    protected override int DifficultyStep => difficultyIncreasement;
    protected override float RespawnWaitSeconds => 1.3f;

    /// <summary>The dimensions of the level being played.</summary>
    public ObjectTemplate[] currentLevelDimensions =>
        currentLevelIndex >= 0 && currentLevelIndex < dimensionsToRunThrough.Length
            ? dimensionsToRunThrough[currentLevelIndex].dimensionPrefabs
            : [];

    public override void Start()
    {
        diamondCollector = runtime.FindWithTag("DiamondCollector");
        if (dimensionsToRunThrough.Length == 0 && levels != null) dimensionsToRunThrough = levels.levels.ToArray();

        var modes = GameModeManager.For(runtime);
        currentLevelIndex = modes?.selectedLevelIndex ?? 0;
        // A mode scene started on its own (from the command line) plays the mode's levels as they stand.
        if (modes != null && modes.maxLevelCount <= 0) modes.maxLevelCount = dimensionsToRunThrough.Length;
        if (currentLevelIndex < 0 || currentLevelIndex >= dimensionsToRunThrough.Length)
        {
            log.Error($"DimensionManagerChallengeMode: there is no level {currentLevelIndex} among the {dimensionsToRunThrough.Length} of this mode; playing the first");
            currentLevelIndex = 0;
            if (modes != null) modes.selectedLevelIndex = 0;
        }

        gameCamera = runtime.render.mainCamera?.gameObject;
        if (gameCamera != null) initialCameraPosition = gameCamera.transform.position;
        SetFollowing(false);
        ColorManager.For(runtime)?.PrepareForRun();
        SpawnInitialPortal();
    }

    /// <summary>The level's next dimension, at the origin, mirrored at random.</summary>
    public GameObject InstantiateDimension()
    {
        lastDimensionIndex += 1;
        var list = currentLevelDimensions;
        if (lastDimensionIndex >= list.Length)
            throw new InvalidOperationException($"DimensionManagerChallengeMode: level {currentLevelIndex} has {list.Length} dimension(s); there is no dimension {lastDimensionIndex}");
        var template = list[lastDimensionIndex];
        var dimension = Instantiate(template, Vector2.Zero);
        // The game-over events report the dimension by name, so it must name its template.
        dimension.name = template.name;
        MirrorAtRandom(dimension);
        return dimension;
    }

    /// <summary>In the level's last dimension the goal bubble takes the exit portal's place.</summary>
    public void CheckIfGoalBubbleShouldBeSpawned()
    {
        if (lastDimensionIndex == currentLevelDimensions.Length - 1) StartSequence(WaitAndSetGoalBubble());
    }

    private IEnumerator WaitAndSetGoalBubble()
    {
        yield return WaitForEndOfFrame.instance;
        var exit = runtime.FindFirst<NextPortalScript>();
        if (exit == null)
        {
            log.Error($"DimensionManagerChallengeMode: \"{GetCurrentDimensionName()}\" has no exit portal for the goal bubble to replace");
            yield break;
        }
        if (goalBubblePrefab == null) { log.Error("DimensionManagerChallengeMode: goalBubblePrefab is not set"); yield break; }
        Instantiate(goalBubblePrefab, exit.transform.position, 0f);
        Destroy(exit.gameObject);
    }

    protected override GameObject? CreateFirstDimension()
    {
        var dimension = InstantiateDimension();
        CheckIfGoalBubbleShouldBeSpawned();
        return dimension;
    }

    protected override GameObject CreateNextDimension() => InstantiateDimension();

    protected override void DressNextDimension()
    {
        base.DressNextDimension();
        CheckIfGoalBubbleShouldBeSpawned();
    }

    protected override void OnBallReleased(bool afterRespawn)
    {
        // The respawn leaves the camera's following as it was.
        if (!afterRespawn) SetFollowing(true);
    }

    protected override void OnDimensionChangeBegins()
    {
        SetFollowing(false);
        ResetCamera();
    }

    protected override void OnRespawnBegins()
    {
        var entryPortal = EntryPortal();
        if (playerObj != null && entryPortal != null) playerObj.transform.position = entryPortal.transform.position;
        ResetCamera();
    }

    private void SetFollowing(bool on)
    {
        var follower = CameraChallengeMode.For(runtime);
        if (follower != null) follower.isFollowing = on;
    }

    private void ResetCamera()
    {
        if (gameCamera != null) gameCamera.transform.position = initialCameraPosition;
    }

    // --- the dressing's differences --------------------------------------------------------------

    /// <summary>As in the endless run, but enemies may be lines or curves (curves are rebuilt for the mirroring).</summary>
    public override void ApplyCurrentColors()
    {
        PaletteDressing.ApplyCurrentColors(runtime, dimensionIsMirrored);
        SpawnShadows();
    }

    /// <summary>Only platforms with a picture cast a shadow here.</summary>
    public override void SpawnShadows() => PlatformShadows.SpawnShadows(runtime, onlyPicturedPlatforms: true);

    /// <summary>One diamond, near an enemy, near the bonus place, or at random; the choice is logged.</summary>
    public override void SpawnCollectibleDiamonds()
    {
        var marker = runtime.FindWithTag(DressingTags.BonusSpawnPoint);
        var enemies = runtime.FindGameObjectsWithTag(DressingTags.Enemy);
        Vector2? pictured = null;
        foreach (var enemy in enemies)
        {
            if (enemy.GetComponent<SpriteRenderer>() == null) continue;
            pictured = enemy.transform.position;
            break;
        }
        var p = ChallengeDiamondPlacement.Choose(random, enemies.Count > 0, pictured, marker?.transform.position,
            minDiamondPos, maxDiamondPos, out string? line);
        if (line != null) log.Info(line);
        if (diamondPrefab == null)
        {
            log.Warn($"DimensionManagerChallengeMode: no diamond template; \"{GetCurrentDimensionName()}\" gets no diamond");
            return;
        }
        PlaceInDimension(diamondPrefab, p);
    }
}
