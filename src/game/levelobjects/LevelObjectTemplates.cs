/*
 * Registers build delegates for the enemy, the bonuses and their bursts, each under a template
 * name. The builders take sprites, sounds and burst templates by name from the runtime's assets,
 * so the sprites must be registered before a builder runs; LevelObjectArt.Register adds them
 * before it calls Register here. Both burst builders get their particles from OneBurst and end
 * with FinishBurst, which adds the sound and the timed removal. A bonus finds its burst only by
 * name, its own plus ParticlesSuffix.
 */
using Riftball.Audio;
using Riftball.Engine;
using Riftball.Presentation.Options;
using Riftball.Engine.Audio;
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;
using Riftball.Player;

namespace Riftball.LevelObjects;

/// <summary>
/// The object templates of the level objects, built in code from the generated art: a plain
/// enemy for dimensions to place (and dress), the four bonuses with their pick-up bursts, and
/// the burst of a removed enemy. Content files instance and override them by these names.
/// </summary>
public static class LevelObjectTemplates
{
    public const string Enemy = "Enemy";
    public const string SpeedBonus = "SpeedBonus";
    public const string ScaleBonus = "ScaleBonus";
    public const string DifficultyBonus = "DifficultyBonus";
    public const string DirectionSpeedBonus = "DirectionSpeedBonus";
    /// <summary>
    /// Joined to a bonus name, as in "SpeedBonus" + "Particles" = "SpeedBonusParticles". The
    /// enemy's burst has a full name of its own instead.
    /// </summary>
    public const string ParticlesSuffix = "Particles";
    public const string EnemyDeathParticles = "EnemyDeathParticles";

    /// <summary>Radius of a bonus's pick-up area, world units (its disc is 1.6 across, the glow wider).</summary>
    public const float BonusTriggerRadius = 0.9f;

    internal static void Register(Runtime runtime)
    {
        var assets = runtime.assets;
        void Add(string name, Func<Runtime, Transform?, GameObject> build)
        {
            // A name already taken is left alone, so a template registered earlier wins and a
            // second call adds nothing.
            if (!assets.Has<ObjectTemplate>(name)) assets.Add<ObjectTemplate>(name, new CodeTemplate(name, build));
        }

        Add(Enemy, BuildEnemy);
        Add(EnemyDeathParticles, BuildEnemyBurst);
        // Each entry yields two templates, the bonus and its burst, built from the same icon so
        // that picture, colours and sound match.
        foreach (var (name, icon) in Bonuses)
        {
            var kind = icon;
            Add(name, (rt, parent) => BuildBonus(rt, parent, name, kind));
            Add(name + ParticlesSuffix, (rt, parent) => BuildPickupBurst(rt, parent, name + ParticlesSuffix, kind));
        }
    }

    /// <summary>A burst lives this long: its particles are gone by then and its sound has played out.</summary>
    public const float BurstLifetime = 1.5f;

    /// <summary>
    /// A new icon needs its own arm in BuildBonus, SpriteOf and SoundOf: their last arm catches
    /// whatever is not listed and would treat it as the direction-speed bonus.
    /// </summary>
    private static readonly (string name, BonusArt.Icon icon)[] Bonuses =
    {
        (SpeedBonus, BonusArt.Icon.Bolt), (ScaleBonus, BonusArt.Icon.Shrink),
        (DifficultyBonus, BonusArt.Icon.Down), (DirectionSpeedBonus, BonusArt.Icon.Chevrons),
    };

    /// <summary>
    /// No collider is added here. EnemyScript traces one from the sprite the renderer holds 0.2 to
    /// 0.3 seconds after its start, so a sprite swapped in before then also decides the solid
    /// outline.
    /// </summary>
    private static GameObject BuildEnemy(Runtime runtime, Transform? parent)
    {
        var go = runtime.CreateObject(Enemy, parent);
        go.tag = EnemyScript.EnemyTag;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = runtime.assets.Get<Sprite>(LevelObjectArt.EnemySpikeBall);
        sprite.sortingOrder = 5;
        go.AddComponent<EnemyScript>();
        go.AddComponent<ApplyEnemyColor>();
        return go;
    }

    private static GameObject BuildBonus(Runtime runtime, Transform? parent, string name, BonusArt.Icon icon)
    {
        var go = runtime.CreateObject(name, parent);
        // The ball's ground rays must not take a bonus for a floor.
        go.layer = BallSetup.IgnoreRaycastLayer;
        var area = go.AddComponent<CircleCollider2D>();
        area.isTrigger = true;
        // The disc's radius is 0.8, so the pick-up area reaches 0.1 units past its edge.
        area.radius = BonusTriggerRadius;

        BonusPickup bonus = icon switch
        {
            BonusArt.Icon.Bolt => go.AddComponent<BonusSpeedObject>(),
            BonusArt.Icon.Shrink => go.AddComponent<BonusScaleObject>(),
            BonusArt.Icon.Down => go.AddComponent<BonusDecreaseDifficulty>(),
            _ => go.AddComponent<BonusSpeedForDirectionMovement>(),
        };
        // The name must be composed exactly as in Register, or the bonus is left without its
        // burst.
        bonus.destroyParticles = runtime.assets.TryGet<ObjectTemplate>(name + ParticlesSuffix);

        // The picture pulses on a child, so the pick-up area keeps its size.
        var picture = runtime.CreateObject("Icon", go.transform);
        picture.layer = BallSetup.IgnoreRaycastLayer;
        var sprite = picture.AddComponent<SpriteRenderer>();
        sprite.sprite = runtime.assets.Get<Sprite>(SpriteOf(icon));
        // One above the enemy's 5, so a bonus overlapping an enemy is drawn on top.
        sprite.sortingOrder = 6;
        var pulse = picture.AddComponent<SizePingPong>();
        pulse.largerScale = 1.14f;
        pulse.speed = 0.9f;
        pulse.randomizeStartOffset = true;
        return go;
    }

    private static string SpriteOf(BonusArt.Icon icon) => icon switch
    {
        BonusArt.Icon.Bolt => LevelObjectArt.BonusSpeed,
        BonusArt.Icon.Shrink => LevelObjectArt.BonusScale,
        BonusArt.Icon.Down => LevelObjectArt.BonusDifficulty,
        _ => LevelObjectArt.BonusDirectionSpeed,
    };

    private static GameObject BuildPickupBurst(Runtime runtime, Transform? parent, string name, BonusArt.Icon icon)
    {
        var (light, deep) = BonusArt.Colors(icon);
        var go = runtime.CreateObject(name, parent);
        var ps = OneBurst(go, LevelObjectArt.Spark, duration: 0.3f, maxParticles: 64, new ParticleBurst(0f, 24, 32));
        // The burst comes out at time 0, so the last spark is gone after 0.75 seconds, within
        // BurstLifetime. Longer lifetimes must stay below that limit or the removal cuts them off.
        ps.startLifetimeMin = 0.35f; ps.startLifetimeMax = 0.75f;
        ps.startSpeedMin = 3f; ps.startSpeedMax = 8f;
        ps.startSizeMin = 0.3f; ps.startSizeMax = 0.65f;
        ps.startRotationMin = 0f; ps.startRotationMax = 90f;
        ps.endSizeFactor = 0f;
        ps.drag = 2.5f;
        ps.shape = ParticleShape.Circle;
        ps.shapeRadius = 0.35f;
        // Each spark draws its start colour from somewhere along the gradient, which mixes the
        // bonus's light and deep tones with white.
        ps.startColorMode = ParticleStartColorMode.RandomInGradient;
        var colours = new Gradient();
        colours.colorKeys.Add((0f, light));
        colours.colorKeys.Add((0.5f, Color.white));
        colours.colorKeys.Add((1f, deep));
        ps.startColorGradient = colours;
        ps.colorOverLifetime = FadeOut();
        ps.sortingOrder = 20;
        FinishBurst(runtime, go, SoundOf(icon));
        go.AddComponent<ToneDownFlashes>();
        return go;
    }

    private static GameObject BuildEnemyBurst(Runtime runtime, Transform? parent)
    {
        var go = runtime.CreateObject(EnemyDeathParticles, parent);
        var chips = OneBurst(go, LevelObjectArt.EnemyFragment, duration: 0.3f, maxParticles: 48, new ParticleBurst(0f, 18, 26));
        // The longest-lived chips of the bursts, at 0.95 seconds, leave about half a second before
        // the 1.5-second removal.
        chips.startLifetimeMin = 0.5f; chips.startLifetimeMax = 0.95f;
        chips.startSpeedMin = 4f; chips.startSpeedMax = 10f;
        chips.startSizeMin = 0.3f; chips.startSizeMax = 0.6f;
        chips.startRotationMin = 0f; chips.startRotationMax = 360f;
        chips.angularVelocityMin = -540f; chips.angularVelocityMax = 540f;
        chips.endSizeFactor = 0.3f;
        chips.gravityModifier = 0.8f;
        chips.drag = 1.2f;
        chips.shape = ParticleShape.Circle;
        chips.shapeRadius = 0.5f;
        chips.colorOverLifetime = FadeOut();
        chips.sortingOrder = 20;
        // The chips fly off in the colour the enemy had.
        go.AddComponent<ApplyEnemyColor>();

        // A second particle system on a child gives the flash its own picture, sizes and shorter
        // life. Only the root goes through FinishBurst, so the sound is added once.
        var flash = runtime.CreateObject("Flash", go.transform);
        var sparks = OneBurst(flash, LevelObjectArt.Spark, duration: 0.2f, maxParticles: 16, new ParticleBurst(0f, 8, 12));
        sparks.startLifetimeMin = 0.2f; sparks.startLifetimeMax = 0.4f;
        sparks.startSpeedMin = 1f; sparks.startSpeedMax = 4f;
        sparks.startSizeMin = 0.6f; sparks.startSizeMax = 1.1f;
        sparks.endSizeFactor = 0f;
        sparks.colorOverLifetime = FadeOut();
        sparks.sortingOrder = 21;
        FinishBurst(runtime, go, SoundNames.EnemyBurst);
        return go;
    }

    private static string SoundOf(BonusArt.Icon icon) => icon switch
    {
        BonusArt.Icon.Bolt => SoundNames.BonusSpeed,
        BonusArt.Icon.Shrink => SoundNames.BonusScale,
        BonusArt.Icon.Down => SoundNames.BonusDecreaseDifficulty,
        _ => SoundNames.BonusSpeedForDirectionMovement,
    };

    /// <summary>Particles of one picture that all come out in one burst, with no steady stream.</summary>
    private static ParticleSystem OneBurst(GameObject go, string spriteName, float duration, int maxParticles, ParticleBurst burst)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.sprite = go.runtime.assets.Get<Sprite>(spriteName);
        ps.loop = false;
        ps.duration = duration;
        ps.rateOverTime = 0f;
        // Keep this at or above the burst's upper count, or particles are dropped: 64 for up to
        // 32, 48 for up to 26, 16 for up to 12.
        ps.maxParticles = maxParticles;
        ps.bursts.Add(burst);
        return ps;
    }

    /// <summary>
    /// The burst's sound, played as it appears with a little pitch variation (silent where the
    /// sound is not registered), and the burst's removal once particles and sound are over.
    /// </summary>
    private static void FinishBurst(Runtime runtime, GameObject go, string clipName)
    {
        var clip = runtime.assets.TryGet<AudioClip>(clipName);
        if (clip != null)
        {
            var source = go.AddComponent<AudioSource>();
            source.clip = clip;
            source.playOnAwake = true;
            go.AddComponent<PitchVariation>();
        }
        // Stands outside the clip check, so a burst without a sound is removed too.
        go.AddComponent<WaitAndDestroy>().timeToWait = BurstLifetime;
    }

    /// <summary>
    /// The keys are white, so only the opacity changes and the start colour keeps its hue. Opacity
    /// slips to 0.85 over the first 60 percent of a particle's life, then drops to 0: a 0.75-second
    /// spark does most of its fading after 0.45 seconds. Each call makes a new gradient, so editing
    /// one burst's keys leaves the others as they are.
    /// </summary>
    private static Gradient FadeOut()
    {
        var g = new Gradient();
        g.colorKeys.Add((0f, Color.white));
        g.colorKeys.Add((0.6f, new Color(1f, 1f, 1f, 0.85f)));
        g.colorKeys.Add((1f, new Color(1f, 1f, 1f, 0f)));
        return g;
    }
}
