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

    public static void Register(Runtime runtime)
    {
        var assets = runtime.assets;
        void Add(string name, Func<Sprite> paint)
        {
            if (!assets.Has<Sprite>(name)) assets.Register(name, paint);
        }

        for (int i = 0; i < EnemySprites.Length; i++)
        {
            var kind = (EnemyArt.Kind)i;
            string name = EnemySprites[i], free = EnemySpritesFreeArea[i];
            Add(name, () => EnemyArt.PaintEnemy(name, kind, freeArea: false));
            Add(free, () => EnemyArt.PaintEnemy(free, kind, freeArea: true));
        }

        Add(BonusSpeed, () => BonusArt.PaintBonus(BonusSpeed, BonusArt.Icon.Bolt));
        Add(BonusScale, () => BonusArt.PaintBonus(BonusScale, BonusArt.Icon.Shrink));
        Add(BonusDifficulty, () => BonusArt.PaintBonus(BonusDifficulty, BonusArt.Icon.Down));
        Add(BonusDirectionSpeed, () => BonusArt.PaintBonus(BonusDirectionSpeed, BonusArt.Icon.Chevrons));
        Add(Diamond, () => BonusArt.PaintDiamond(Diamond));
        Add(Spark, () => BonusArt.PaintSpark(Spark));
        Add(EnemyFragment, () => EnemyArt.PaintFragment(EnemyFragment));

        LevelObjectTemplates.Register(runtime);
    }
}
