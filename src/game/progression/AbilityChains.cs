using Riftball.Engine;
using static Riftball.Progression.AbilityMenuButton;

namespace Riftball.Progression;

/// <summary>One step the shop sells: it sets <see cref="type"/> to <see cref="value"/> for <see cref="price"/> diamonds, after <see cref="previous"/>.</summary>
public sealed record AbilityStep(string name, AbilityType type, float value, int price, string description, string? previous);

/// <summary>
/// Every ability step the shop sells, in the order the shop shows them, chained within each kind
/// (a stronger step needs the weaker one first). The one place the prices and values live: the
/// shop screen is built from it, and the stored ability record can be checked against it.
/// </summary>
public static class AbilityChains
{
    public static readonly IReadOnlyList<AbilityStep> Steps = new AbilityStep[]
    {
        new("Speed I", AbilityType.BonusSpeed, 3f, 60, "The ball's top speed rises by 3.", null),
        new("Speed II", AbilityType.BonusSpeed, 6f, 180, "The ball's top speed rises by 6.", "Speed I"),
        new("Speed III", AbilityType.BonusSpeed, 10f, 400, "The ball's top speed rises by 10.", "Speed II"),
        new("Smaller ball I", AbilityType.BonusScale, 0.1f, 80, "The ball is 10 % smaller: easier through tight gaps.", null),
        new("Smaller ball II", AbilityType.BonusScale, 0.2f, 220, "The ball is 20 % smaller.", "Smaller ball I"),
        new("Smaller ball III", AbilityType.BonusScale, 0.3f, 480, "The ball is 30 % smaller.", "Smaller ball II"),
        new("Extra time I", AbilityType.BonusTime, 1f, 50, "One more second on every countdown of the endless run.", null),
        new("Extra time II", AbilityType.BonusTime, 2f, 150, "Two more seconds on every countdown.", "Extra time I"),
        new("Extra time III", AbilityType.BonusTime, 3f, 350, "Three more seconds on every countdown.", "Extra time II"),
        new("Diamonds ×2", AbilityType.BonusScore, 2f, 120, "Every diamond you pick up counts twice.", null),
        new("Diamonds ×3", AbilityType.BonusScore, 3f, 400, "Every diamond counts three times.", "Diamonds ×2"),
        new("Diamonds ×5", AbilityType.BonusScore, 5f, 900, "Every diamond counts five times.", "Diamonds ×3"),
        new("Pickup range I", AbilityType.BonusDiamondRange, 1.5f, 70, "Diamonds are picked up from half as far again.", null),
        new("Pickup range II", AbilityType.BonusDiamondRange, 2f, 200, "Diamonds are picked up from twice as far.", "Pickup range I"),
    };

    public static AbilityStep? Find(string name)
    {
        foreach (var step in Steps)
            if (string.Equals(step.name, name, StringComparison.Ordinal)) return step;
        return null;
    }

    /// <summary>The value of a kind before anything is bought (the ability record's own starting value).</summary>
    public static float StartingValue(AbilityType type) => new Ability().Get((int)type);

    /// <summary>The strongest value the shop sells for a kind.</summary>
    public static float MaxValue(AbilityType type)
    {
        float max = StartingValue(type);
        foreach (var step in Steps)
            if (step.type == type) max = MathF.Max(max, step.value);
        return max;
    }

    /// <summary>Whether a stored value is one the game can reach: the starting value or a value the shop sells.</summary>
    public static bool IsSold(AbilityType type, float value)
    {
        if (value == StartingValue(type)) return true;
        foreach (var step in Steps)
            if (step.type == type && step.value == value) return true;
        return false;
    }
}
