using Riftball.Engine;

namespace Riftball.Run;

/// <summary>
/// How many and which of a dimension's enemies are met, and the removal of enemies by the
/// difficulty bonus. A template holds every enemy that could appear; the harder the run, the
/// more of them stay switched on.
/// </summary>
public static class EnemySelection
{
    public const float MinFactor = 0.9f;
    public const float MaxFactor = 1.1f;

    /// <summary>
    /// The number of enemies for a difficulty and a random factor: the product rounded to the
    /// nearest integer, a half to the even neighbour (4.5 gives 4, 5.5 gives 6).
    /// </summary>
    public static int EnemyCount(float factor, int currentDifficulty) => RoundHalfToEven(factor * currentDifficulty);

    public static int RoundHalfToEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// Switches every active enemy off, then a random choice of them back on: the difficulty
    /// within ±10 %, at most as many as there are. Enemies left off are never found again, since
    /// the tag search sees active objects only. Returns the number switched on.
    /// </summary>
    public static int SelectAndEnableEnemies(Runtime runtime, int currentDifficulty)
    {
        var enemies = runtime.FindGameObjectsWithTag(DressingTags.Enemy);
        foreach (var enemy in enemies) enemy.SetActive(false);

        int n = EnemyCount(runtime.random.Range(MinFactor, MaxFactor), currentDifficulty);
        if (n < 1) return 0;

        for (int i = 0; i < enemies.Count; i++)
        {
            int j = runtime.random.Range(i, enemies.Count);
            (enemies[i], enemies[j]) = (enemies[j], enemies[i]);
        }
        int count = Math.Min(n, enemies.Count);
        for (int i = 0; i < count; i++) enemies[i].SetActive(true);
        return count;
    }

    /// <summary>
    /// Removes up to <paramref name="count"/> active enemies in search order, each leaving a
    /// <paramref name="burst"/> where it was. Returns the number removed.
    /// </summary>
    public static int DestroyEnemies(Runtime runtime, int count, ObjectTemplate? burst)
    {
        var enemies = runtime.FindGameObjectsWithTag(DressingTags.Enemy);
        int removed = Math.Min(Math.Max(count, 0), enemies.Count);
        for (int i = 0; i < removed; i++)
        {
            var enemy = enemies[i];
            if (burst != null) runtime.Instantiate(burst, enemy.transform.position, 0f);
            // Off at once: it stops being deadly now, and a second removal in this frame takes
            // other enemies, not this one again (the object itself goes at the end of the frame).
            enemy.SetActive(false);
            runtime.Destroy(enemy);
        }
        return removed;
    }
}
