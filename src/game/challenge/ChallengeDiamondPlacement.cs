using System.Numerics;
using Riftball.Engine;

namespace Riftball.Challenge;

/// <summary>
/// Where a challenge dimension's one diamond goes: near the first pictured enemy, else near the
/// bonus marker, else somewhere in the diamond box. Hand-made levels put their enemies and
/// bonus places where the ball passes, so a diamond near them is on the way.
/// </summary>
public static class ChallengeDiamondPlacement
{
    public const float NearSpread = 8f;
    public const float RandomSpread = 3f;

    public const string NearEnemy = "place diamond near enemy";
    public const string NearBonus = "place diamond near bonus";
    public const string Random = "place diamond random";

    /// <summary>
    /// The diamond's place and the log line that says how it was chosen (null when nothing is
    /// said: enemies are active but none has a picture, and the diamond goes to the origin).
    /// </summary>
    /// <param name="anyEnemy">Whether any enemy is active at all.</param>
    /// <param name="picturedEnemy">Position of the first active enemy with a picture, if any.</param>
    /// <param name="bonusMarker">Position of the first bonus marker, if any.</param>
    public static Vector2 Choose(GameRandom random, bool anyEnemy, Vector2? picturedEnemy, Vector2? bonusMarker,
        Vector2 min, Vector2 max, out string? logLine)
    {
        logLine = null;
        if (anyEnemy)
        {
            if (picturedEnemy is not { } enemy) return Vector2.Zero;
            logLine = NearEnemy;
            return enemy + Spread(random, NearSpread);
        }
        if (bonusMarker is { } marker)
        {
            logLine = NearBonus;
            return marker + Spread(random, NearSpread);
        }
        // Four draws in this order: x and y in the box, then the offsets. The offset is added to
        // the box's y as to its x, so the box bounds both coordinates.
        float x = random.Range(min.X, max.X);
        float y = random.Range(min.Y, max.Y);
        x += random.Range(-RandomSpread, RandomSpread);
        y += random.Range(-RandomSpread, RandomSpread);
        logLine = Random;
        return new Vector2(x, y);
    }

    private static Vector2 Spread(GameRandom random, float spread)
    {
        float dx = random.Range(-spread, spread);
        float dy = random.Range(-spread, spread);
        return new Vector2(dx, dy);
    }
}
