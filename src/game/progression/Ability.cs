using Riftball.Progression.Records;

namespace Riftball.Progression;

/// <summary>
/// The ability values the game plays with. The values set here are the starting values (nothing
/// bought); once "/abilityInfo.dat" exists its stored values replace them. The kinds are numbered
/// as the shop's ability types: 0 speed, 1 size, 2 time, 3 diamond multiplier, 4 pickup range.
/// </summary>
public sealed class Ability
{
    public const int BonusSpeed = 0;
    public const int BonusScale = 1;
    public const int BonusTime = 2;
    public const int BonusScore = 3;
    public const int BonusDiamondRange = 4;

    /// <summary>Added to the ball's top speed.</summary>
    public float bonusSpeed;
    /// <summary>Fraction taken off the ball's scale (the ball is scaled by 1 - value).</summary>
    public float bonusSizeReduction;
    /// <summary>Seconds added to the dimension countdown of the endless run.</summary>
    public float bonusTime;
    /// <summary>Diamond multiplier, used truncated toward zero; 1 so a pickup adds a diamond before anything is bought.</summary>
    public float bonusScore = 1f;
    /// <summary>Pickup-range value; 1 is the collector's own size.</summary>
    public float bonusCollectorScale = 1f;

    /// <summary>The multiplier a pickup applies: <see cref="bonusScore"/> truncated toward zero (2.9 gives 2).</summary>
    public int diamondMultiplier => (int)MathF.Truncate(bonusScore);

    /// <summary>The value of one kind; 0 for a number that names no kind.</summary>
    public float Get(int kind) => kind switch
    {
        BonusSpeed => bonusSpeed,
        BonusScale => bonusSizeReduction,
        BonusTime => bonusTime,
        BonusScore => bonusScore,
        BonusDiamondRange => bonusCollectorScale,
        _ => 0f,
    };

    /// <summary>Sets one kind to <paramref name="value"/> (replaces it); a number that names no kind sets nothing.</summary>
    public bool Set(int kind, float value)
    {
        switch (kind)
        {
            case BonusSpeed: bonusSpeed = value; return true;
            case BonusScale: bonusSizeReduction = value; return true;
            case BonusTime: bonusTime = value; return true;
            case BonusScore: bonusScore = value; return true;
            case BonusDiamondRange: bonusCollectorScale = value; return true;
            default: return false;
        }
    }

    /// <summary>Copies the stored values in when "/abilityInfo.dat" can be read; otherwise changes nothing.</summary>
    public bool LoadAbility(RecordStore? store)
    {
        var stored = store?.LoadAbility(AbilityLimits.Check);
        if (stored == null) return false;
        bonusSpeed = stored.bonusSpeed;
        bonusSizeReduction = stored.bonusSizeReduction;
        bonusTime = stored.bonusTime;
        bonusScore = stored.bonusScore;
        bonusCollectorScale = stored.bonusCollectorScale;
        return true;
    }

    /// <summary>Writes the five values to "/abilityInfo.dat"; false when there is nowhere to write or the write failed.</summary>
    public bool SaveAbility(RecordStore? store) => store != null && store.SaveAbility(new AbilityData
    {
        bonusSpeed = bonusSpeed,
        bonusSizeReduction = bonusSizeReduction,
        bonusTime = bonusTime,
        bonusScore = bonusScore,
        bonusCollectorScale = bonusCollectorScale,
    });

    public Ability Clone() => (Ability)MemberwiseClone();
}
