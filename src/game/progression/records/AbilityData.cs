namespace Riftball.Progression.Records;

/// <summary>
/// The bought ability values, kept in "/abilityInfo.dat". Mirrors the ability record member for
/// member; the order of the fields is the order they are stored in.
/// </summary>
public sealed class AbilityData
{
    /// <summary>Top-speed bonus.</summary>
    public float bonusSpeed;
    /// <summary>Fraction taken off the ball's size.</summary>
    public float bonusSizeReduction;
    /// <summary>Extra seconds on the dimension countdown.</summary>
    public float bonusTime;
    /// <summary>Diamond multiplier.</summary>
    public float bonusScore;
    /// <summary>Pickup-range value.</summary>
    public float bonusCollectorScale;
}
