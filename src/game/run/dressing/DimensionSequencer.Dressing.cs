using System.Numerics;
using Riftball.Engine;
using Riftball.LevelObjects;

namespace Riftball.Run;

/// <summary>
/// The dressing of each new dimension: how many and which enemies are met, one bonus, one
/// diamond, the palette's colours and the platforms' shadows; and the thinning out of enemies
/// by the difficulty bonus during play.
/// </summary>
public abstract partial class DimensionSequencer : IDecreaseDifficulty
{
    /// <summary>The first dimension takes its colours before anything is switched off.</summary>
    protected virtual void DressInitialDimension()
    {
        ApplyCurrentColors();
        SelectAndEnableEnemies();
        SpawnBonusObject();
        SpawnCollectibleDiamonds();
    }

    /// <summary>Later dimensions are painted last, when only the chosen enemies are still active.</summary>
    protected virtual void DressNextDimension()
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
            log.Warn($"{GetType().Name}: no template for the {kind} bonus; \"{GetCurrentDimensionName()}\" gets no bonus");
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
    public virtual void ApplyCurrentColors()
    {
        PaletteDressing.ApplyCurrentColors(runtime);
        SpawnShadows();
    }

    /// <summary>One shadow for every active platform and border.</summary>
    public virtual void SpawnShadows() => PlatformShadows.SpawnShadows(runtime);

    /// <summary>Keeps about <see cref="currentDifficulty"/> of the dimension's enemies, chosen at random.</summary>
    public void SelectAndEnableEnemies() => EnemySelection.SelectAndEnableEnemies(runtime, currentDifficulty);

    /// <summary>Places exactly one collectible diamond in the current dimension.</summary>
    public abstract void SpawnCollectibleDiamonds();

    /// <summary>An instance at a world position with no rotation, a child of the current dimension so it goes with it.</summary>
    protected GameObject PlaceInDimension(ObjectTemplate template, Vector2 position)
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
