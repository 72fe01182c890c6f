namespace Riftball.Run;

/// <summary>The three bonuses a dimension may hold, one per dimension.</summary>
public enum BonusKind
{
    Speed,
    Scale,
    Difficulty,
}

/// <summary>
/// How a dimension's bonus is drawn. One integer a is drawn in [0, u): a ≥ 51 gives the speed
/// bonus; below that the difficulty bonus once the run is hard enough and a ≤ 20, else the
/// shrinking bonus. u is 100 while speed bonuses lag behind one and a half times the other two
/// kinds together, and 60 otherwise (so the first bonus of a run is drawn with 60).
/// </summary>
public static class BonusDraw
{
    public const int FavourSpeedBound = 100;
    public const int UsualBound = 60;

    /// <summary>The exclusive upper bound u of the draw, from the bonuses placed so far in this run.</summary>
    public static int UpperBound(float speedBonusSpawnedCount, float scaleBonusSpawnedCount, float difficultyBonusSpawnedCount) =>
        speedBonusSpawnedCount < (scaleBonusSpawnedCount + difficultyBonusSpawnedCount) * 1.5f ? FavourSpeedBound : UsualBound;

    /// <summary>Whether the run is far and hard enough for the difficulty bonus (a ≤ 20 is tested apart).</summary>
    public static bool DifficultyBonusAllowed(int dimensionsCompleted, int currentDifficulty)
    {
        if (dimensionsCompleted < 6) return false;
        return dimensionsCompleted <= 15 ? currentDifficulty > 5 : currentDifficulty >= 9;
    }

    /// <summary>The kind given by the draw <paramref name="a"/>.</summary>
    public static BonusKind Kind(int a, int dimensionsCompleted, int currentDifficulty)
    {
        if (a >= 51) return BonusKind.Speed;
        return a <= 20 && DifficultyBonusAllowed(dimensionsCompleted, currentDifficulty) ? BonusKind.Difficulty : BonusKind.Scale;
    }
}
