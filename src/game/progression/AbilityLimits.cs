using System.Globalization;
using Riftball.Progression.Records;
using static Riftball.Progression.AbilityMenuButton;

namespace Riftball.Progression;

/// <summary>
/// The range each stored ability value may take: from the starting value (nothing bought) to the
/// strongest step the shop sells (<see cref="AbilityChains"/>). A value outside it cannot have come
/// from the shop (the file was damaged or edited by hand) and could break the game: an endless
/// speed, a ball shrunk to nothing, a countdown that never ends. Such a record is refused as damaged.
/// Values between two steps are let through: they are harmless, and an older shop may have sold them.
/// </summary>
public static class AbilityLimits
{
    /// <summary>Why the stored values cannot be used, or null when they can.</summary>
    public static string? Check(AbilityData stored)
    {
        return Outside(nameof(AbilityData.bonusSpeed), AbilityType.BonusSpeed, stored.bonusSpeed)
               ?? Outside(nameof(AbilityData.bonusSizeReduction), AbilityType.BonusScale, stored.bonusSizeReduction)
               ?? Outside(nameof(AbilityData.bonusTime), AbilityType.BonusTime, stored.bonusTime)
               ?? Outside(nameof(AbilityData.bonusScore), AbilityType.BonusScore, stored.bonusScore)
               ?? Outside(nameof(AbilityData.bonusCollectorScale), AbilityType.BonusDiamondRange, stored.bonusCollectorScale);
    }

    /// <summary>The weakest value a kind can hold: its starting value or the weakest step sold, whichever is lower.</summary>
    public static float MinValue(AbilityType type)
    {
        float min = AbilityChains.StartingValue(type);
        foreach (var step in AbilityChains.Steps)
            if (step.type == type) min = MathF.Min(min, step.value);
        return min;
    }

    private static string? Outside(string member, AbilityType type, float value)
    {
        float min = MinValue(type), max = AbilityChains.MaxValue(type);
        return float.IsFinite(value) && value >= min && value <= max
            ? null
            : $"{member} is {value.ToString("R", CultureInfo.InvariantCulture)}, outside what the shop sells ({min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)})";
    }
}
