using System.Globalization;
using Riftball.Progression.Records;

namespace Riftball.Progression;

/// <summary>
/// The range each stored ability value may take. A value outside it cannot have come from the
/// shop (the file was damaged or edited by hand) and would break the game: an endless speed, a
/// ball shrunk to nothing, a countdown that never ends. Such a record is refused as damaged.
/// The bounds are generous on purpose: every step the shop sells lies well inside them.
/// </summary>
public static class AbilityLimits
{
    public const float MaxSpeedBonus = 30f;
    /// <summary>The ball keeps at least a fifth of its size.</summary>
    public const float MaxSizeReduction = 0.8f;
    public const float MaxExtraSeconds = 300f;
    public const float MaxDiamondMultiplier = 100f;
    public const float MaxPickupRange = 20f;

    /// <summary>Why the stored values cannot be used, or null when they can.</summary>
    public static string? Check(AbilityData stored)
    {
        return Outside(nameof(AbilityData.bonusSpeed), stored.bonusSpeed, MaxSpeedBonus)
               ?? Outside(nameof(AbilityData.bonusSizeReduction), stored.bonusSizeReduction, MaxSizeReduction)
               ?? Outside(nameof(AbilityData.bonusTime), stored.bonusTime, MaxExtraSeconds)
               ?? Outside(nameof(AbilityData.bonusScore), stored.bonusScore, MaxDiamondMultiplier)
               ?? Outside(nameof(AbilityData.bonusCollectorScale), stored.bonusCollectorScale, MaxPickupRange);
    }

    private static string? Outside(string member, float value, float max) =>
        float.IsFinite(value) && value >= 0f && value <= max
            ? null
            : $"{member} is {value.ToString("R", CultureInfo.InvariantCulture)}, outside 0 to {max.ToString(CultureInfo.InvariantCulture)}";
}
