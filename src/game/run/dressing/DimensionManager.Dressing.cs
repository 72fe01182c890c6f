using System.Numerics;
using Riftball.Engine;
using Riftball.LevelObjects;
using Riftball.Progression;

namespace Riftball.Run;

/// <summary>
/// The dressing of each new dimension: how many and which enemies are met, one bonus, one
/// diamond, the palette's colours and the platforms' shadows; and the thinning out of enemies
/// by the difficulty bonus during play.
/// </summary>
public sealed partial class DimensionManager : IDecreaseDifficulty
{
    bool IDecreaseDifficulty.isEndlessRun => true;

    /// <summary>The first dimension takes its colours before anything is switched off.</summary>
    partial void DressInitialDimension()
    {
        ApplyCurrentColors();
        SelectAndEnableEnemies();
        SpawnBonusObject();
        SpawnCollectibleDiamonds();
    }

    /// <summary>Later dimensions are painted last, when only the chosen enemies are still active.</summary>
    partial void DressNextDimension()
    {
        SpawnBonusObject();
        SelectAndEnableEnemies();
        SpawnCollectibleDiamonds();
        ApplyCurrentColors();
    }

    /// <summary>Places exactly one bonus on one of the dimension's bonus markers (none without markers).</summary>
    public void SpawnBonusObject()
    {
        var points = runtime.FindGameObjectsWithTag(DressingTags.BonusSpawnPoint);
        if (points.Count == 0) return;

        int u = BonusDraw.UpperBound(speedBonusSpawnedCount, scaleBonusSpawnedCount, difficultyBonusSpawnedCount);
        int a = random.Range(0, u);
        int k = random.Range(0, points.Count);
        var kind = BonusDraw.Kind(a, dimensionsCompleted, currentDifficulty);
        var template = kind switch
        {
            BonusKind.Speed => speedBonusPrefab,
            BonusKind.Scale => scaleBonusPrefab,
            _ => difficultyBonusPrefab,
        };
        if (template == null)
        {
            log.Warn($"DimensionManager: no template for the {kind} bonus; \"{GetCurrentDimensionName()}\" gets no bonus");
            return;
        }

        PlaceInDimension(template, points[k].transform.position);
        switch (kind)
        {
            case BonusKind.Speed: speedBonusSpawnedCount += 1; break;
            case BonusKind.Scale: scaleBonusSpawnedCount += 1; break;
            default: difficultyBonusSpawnedCount += 1; break;
        }
    }

    /// <summary>Paints portals, enemies and background objects in the current palette, then gives the platforms their shadows.</summary>
    public void ApplyCurrentColors()
    {
        PaletteDressing.ApplyCurrentColors(runtime);
        SpawnShadows();
    }

    /// <summary>One shadow for every active platform and border.</summary>
    public void SpawnShadows() => PlatformShadows.SpawnShadows(runtime);

    /// <summary>Keeps about <see cref="currentDifficulty"/> of the dimension's enemies, chosen at random.</summary>
    public void SelectAndEnableEnemies() => EnemySelection.SelectAndEnableEnemies(runtime, currentDifficulty);

    /// <summary>
    /// Places exactly one diamond: on the first platform, or at a random point of the diamond box,
    /// never within 5 units of the origin where the ball comes in. A box that lies wholly that
    /// close is a mistake in the scene; after a bounded number of draws its corner farthest from
    /// the origin is taken, rather than drawing for ever.
    /// </summary>
    public void SpawnCollectibleDiamonds()
    {
        Vector2? firstPlatform = runtime.FindWithTag(DressingTags.Platform)?.transform.position;
        var p = DiamondPlacement.Choose(random, firstPlatform, minDiamondPos, maxDiamondPos, out bool usedCorner);
        if (usedCorner)
            log.Warn($"DimensionManager: the diamond box {minDiamondPos}..{maxDiamondPos} lies within {DiamondPlacement.MinDistanceFromOrigin} units of the origin; diamond put at {p}");
        if (diamondPrefab == null)
        {
            log.Warn($"DimensionManager: no diamond template; \"{GetCurrentDimensionName()}\" gets no diamond");
            return;
        }
        PlaceInDimension(diamondPrefab, p);
    }

    /// <summary>An instance at a world position with no rotation, a child of the current dimension so it goes with it.</summary>
    private GameObject PlaceInDimension(ObjectTemplate template, Vector2 position)
    {
        // Parented before it wakes, so its first look at its surroundings already sees the dimension.
        using (runtime.BeginBuild())
        {
            var placed = Instantiate(template, position, 0f);
            placed.transform.SetParent(currentDimension?.transform, worldPositionStays: true);
            return placed;
        }
    }

    /// <summary>The difficulty bonus: the run gets easier by <paramref name="value"/> (not below 0) and up to three enemies burst.</summary>
    public void DecreaseDifficulty(int value)
    {
        currentDifficulty = Math.Max(currentDifficulty - value, 0);
        DestroyEnemies(RemovedByDifficultyBonus);
    }

    /// <summary>Enemies removed by one difficulty bonus, whatever it lowers the difficulty by.</summary>
    public const int RemovedByDifficultyBonus = 3;

    /// <summary>Removes up to <paramref name="count"/> active enemies, each with its burst.</summary>
    public void DestroyEnemies(int count) => EnemySelection.DestroyEnemies(runtime, count, enemyDeathParticlesPrefab);
}
