using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.LevelObjects;

/// <summary>
/// The generated pictures of enemies, bonuses, the collectible diamond and their bursts,
/// registered by name in the runtime's assets (painted on first use). A content file or skin
/// registered under the same name first keeps its place.
/// Enemy pictures are white and grey so the palette's enemy colour tints them; bonuses and the
/// diamond keep their own colours, so the player learns them once.
/// <see cref="Register"/> also registers the templates of <see cref="LevelObjectTemplates"/>.
/// </summary>
public static class LevelObjectArt
{
    public const string EnemySpikeBall = "enemy_spikeball";
    public const string EnemySaw = "enemy_saw";
    public const string EnemyShard = "enemy_shard";
    public const string EnemyUrchin = "enemy_urchin";
    /// <summary>Appended to an enemy picture's name for its variant in the free-flight modes.</summary>
    public const string FreeAreaSuffix = "_free";

    public const string BonusSpeed = "bonus_speed";
    public const string BonusScale = "bonus_scale";
    public const string BonusDifficulty = "bonus_difficulty";
    public const string BonusDirectionSpeed = "bonus_direction_speed";
    public const string Diamond = "diamond";

    /// <summary>A soft four-pointed spark for pick-up bursts.</summary>
    public const string Spark = "levelobject_spark";
    /// <summary>A small sharp chip for the burst of a removed enemy (white: tinted like the enemy).</summary>
    public const string EnemyFragment = "enemy_fragment";

    /// <summary>The enemy pictures in the order the palette lists take them.</summary>
    public static readonly string[] EnemySprites = { EnemySpikeBall, EnemySaw, EnemyShard, EnemyUrchin };

    /// <summary>The free-area variants, index for index with <see cref="EnemySprites"/>.</summary>
    public static readonly string[] EnemySpritesFreeArea =
        { EnemySpikeBall + FreeAreaSuffix, EnemySaw + FreeAreaSuffix, EnemyShard + FreeAreaSuffix, EnemyUrchin + FreeAreaSuffix };

    public static readonly string[] BonusSprites = { BonusSpeed, BonusScale, BonusDifficulty, BonusDirectionSpeed };

    /// <summary>
    /// The enemy pictures are the costliest art (tens of milliseconds each) and the palette holds
    /// all of them from the first scene on, though none shows before a run: they are painted once
    /// per process on worker threads (<see cref="StartPaintings"/>), and the palette's sprites
    /// wait for their pixels only if a run needs them sooner. Painting is pure, so the pictures
    /// are the same whichever thread makes them and when.
    /// </summary>
    private static readonly BackgroundPainting[] PaintedEnemies = Enumerable.Range(0, EnemySprites.Length * 2)
        .Select(i =>
        {
            string name = i % 2 == 0 ? EnemySprites[i / 2] : EnemySpritesFreeArea[i / 2];
            return new BackgroundPainting(name, EnemyArt.Size, EnemyArt.Size, EnemyArt.PixelsPerUnit,
                () => EnemyArt.PaintEnemy(name, (EnemyArt.Kind)(i / 2), freeArea: i % 2 == 1));
        })
        .ToArray();

    /// <summary>Starts painting the enemy pictures on workers (once per process).</summary>
    public static void StartPaintings()
    {
        foreach (var painting in PaintedEnemies) painting.Start();
    }

    public static void Register(Runtime runtime)
    {
        var assets = runtime.assets;
        void Add(string name, Func<Sprite> paint)
        {
            if (!assets.Has<Sprite>(name)) assets.Register(name, paint);
        }

        for (int i = 0; i < EnemySprites.Length; i++)
        {
            Add(EnemySprites[i], PaintedEnemies[i * 2].Take);
            Add(EnemySpritesFreeArea[i], PaintedEnemies[i * 2 + 1].Take);
        }

        Add(BonusSpeed, () => BonusArt.PaintBonus(BonusSpeed, BonusArt.Icon.Bolt));
        Add(BonusScale, () => BonusArt.PaintBonus(BonusScale, BonusArt.Icon.Shrink));
        Add(BonusDifficulty, () => BonusArt.PaintBonus(BonusDifficulty, BonusArt.Icon.Down));
        Add(BonusDirectionSpeed, () => BonusArt.PaintBonus(BonusDirectionSpeed, BonusArt.Icon.Chevrons));
        Add(Diamond, () => BonusArt.PaintDiamond(Diamond));
        Add(Spark, () => BonusArt.PaintSpark(Spark));
        Add(EnemyFragment, () => EnemyArt.PaintFragment(EnemyFragment));

        LevelObjectTemplates.Register(runtime);
        DeviceTemplates.Register(runtime);
    }
}
