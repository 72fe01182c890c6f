using System.Numerics;
using Riftball.Engine;

namespace Riftball.Progression;

/// <summary>
/// Where a dimension's diamond goes: on its first platform, or at a random point of the diamond
/// box, but never within <see cref="MinDistanceFromOrigin"/> units of the centre of the view,
/// where the ball comes in.
/// </summary>
public static class DiamondPlacement
{
    public const float MinDistanceFromOrigin = 5f;
    /// <summary>Random points tried before the box corner farthest from the origin is taken.</summary>
    public const int MaxDraws = 100;

    /// <summary>
    /// The diamond's spot. <paramref name="firstPlatform"/> is the first platform's position, or null
    /// when the dimension has none. A box lying wholly within the 5 units would have no answer, so
    /// after <see cref="MaxDraws"/> random points the box corner farthest from the origin stands.
    /// </summary>
    public static Vector2 Choose(GameRandom random, Vector2? firstPlatform, Vector2 minDiamondPos, Vector2 maxDiamondPos, out bool usedCorner)
    {
        usedCorner = false;
        var p = firstPlatform ?? DrawInBox(random, minDiamondPos, maxDiamondPos);
        for (int draws = 0; p.Length() < MinDistanceFromOrigin; draws++)
        {
            if (draws >= MaxDraws)
            {
                usedCorner = true;
                return FarthestCorner(minDiamondPos, maxDiamondPos);
            }
            p = DrawInBox(random, minDiamondPos, maxDiamondPos);
        }
        return p;
    }

    public static Vector2 Choose(GameRandom random, Vector2? firstPlatform, Vector2 minDiamondPos, Vector2 maxDiamondPos) =>
        Choose(random, firstPlatform, minDiamondPos, maxDiamondPos, out _);

    /// <summary>x first, then y, each uniform with both ends included.</summary>
    public static Vector2 DrawInBox(GameRandom random, Vector2 min, Vector2 max)
    {
        float x = random.Range(min.X, max.X);
        float y = random.Range(min.Y, max.Y);
        return new Vector2(x, y);
    }

    public static Vector2 FarthestCorner(Vector2 min, Vector2 max)
    {
        float x = MathF.Abs(min.X) > MathF.Abs(max.X) ? min.X : max.X;
        float y = MathF.Abs(min.Y) > MathF.Abs(max.Y) ? min.Y : max.Y;
        return new Vector2(x, y);
    }
}
