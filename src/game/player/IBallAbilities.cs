namespace Riftball.Player;

/// <summary>The bought abilities, as the ball needs them on its first frame.</summary>
public interface IBallAbilities
{
    /// <summary>Added to the ball's top speed.</summary>
    float bonusSpeed { get; }
    /// <summary>Fraction taken off the ball's scale.</summary>
    float bonusSizeReduction { get; }
}
