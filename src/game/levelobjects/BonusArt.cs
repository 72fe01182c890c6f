using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.LevelObjects;

/// <summary>
/// Paints the bonus tokens (a glowing coloured disc with a white symbol, one colour and symbol
/// per kind), the collectible diamond and the spark of their bursts. The glow is part of the
/// picture; the pulse comes from a <see cref="SizePingPong"/> on the token's picture object.
/// </summary>
internal static class BonusArt
{
    public enum Icon { Bolt, Shrink, Down, Chevrons }

    private const int Size = 128;
    /// <summary>The token's disc is 1.6 world units across (big enough to aim the ball at), its glow 2.56.</summary>
    private const float BonusPixelsPerUnit = 50f;
    private const float DiamondPixelsPerUnit = 80f;
    private const float DiscRadius = 40f;
    private static readonly Vector2 Center = new(Size * 0.5f);

    /// <summary>The two colours of each kind's disc, light then deep; the pick-up bursts use the same.</summary>
    public static (Color light, Color deep) Colors(Icon icon) => icon switch
    {
        Icon.Bolt => (Color.FromHex("#FFD23F"), Color.FromHex("#FF7A00")),
        Icon.Shrink => (Color.FromHex("#6FE3FF"), Color.FromHex("#2F6BFF")),
        Icon.Down => (Color.FromHex("#8CF59A"), Color.FromHex("#1FA855")),
        _ => (Color.FromHex("#FF8AE2"), Color.FromHex("#A23BFF")),
    };

    public static Sprite PaintBonus(string name, Icon icon)
    {
        var (light, deep) = Colors(icon);
        var c = new Canvas2D(Size, Size);
        var disc = Shape2D.Circle(Center, DiscRadius);
        c.Glow(disc, 22f, light, 0.55f);
        c.Fill(disc, Paint.Radial(Center + new Vector2(-12, -14), DiscRadius * 1.5f, light, deep));
        c.Stroke(disc.Grow(-2f), 4f, new Color(1f, 1f, 1f, 0.9f));

        var symbol = Symbol(icon);
        c.Shadow(symbol, new Vector2(0, 3f), 2.5f, deep.WithAlpha(0.7f) * new Color(0.55f, 0.55f, 0.55f, 1f));
        c.Fill(symbol, Color.white);
        // A small sheen at the top left sells the roundness.
        c.Fill(Shape2D.Ellipse(Center + new Vector2(-17, -22), new Vector2(10, 5.5f)), new Color(1, 1, 1, 0.45f));
        return c.ToSprite(name, BonusPixelsPerUnit);
    }

    private static Shape2D Symbol(Icon icon)
    {
        var o = Center;
        switch (icon)
        {
            case Icon.Bolt:
                return Shape2D.Polygon(new[]
                {
                    o + new Vector2(6, -27), o + new Vector2(-15, 4), o + new Vector2(-1, 4),
                    o + new Vector2(-7, 27), o + new Vector2(15, -6), o + new Vector2(1, -6),
                });
            case Icon.Shrink:
            {
                // Four arrow heads pointing in at a small dot: "smaller".
                Shape2D shape = Shape2D.Circle(o, 6f);
                for (int i = 0; i < 4; i++)
                {
                    float a = i * MathF.PI / 2f;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    var side = new Vector2(-dir.Y, dir.X);
                    shape = shape.Union(Shape2D.Polygon(new[] { o + dir * 12f, o + dir * 27f + side * 10f, o + dir * 27f - side * 10f }));
                }
                return shape;
            }
            case Icon.Down:
                // A thick arrow down: the run gets easier.
                return Shape2D.Polygon(new[]
                {
                    o + new Vector2(-7, -25), o + new Vector2(7, -25), o + new Vector2(7, 2), o + new Vector2(18, 2),
                    o + new Vector2(0, 26), o + new Vector2(-18, 2), o + new Vector2(-7, 2),
                });
            default:
            {
                Shape2D Chevron(float x) => Shape2D.Polygon(new[]
                {
                    o + new Vector2(x - 9, -20), o + new Vector2(x + 1, -20), o + new Vector2(x + 15, 0),
                    o + new Vector2(x + 1, 20), o + new Vector2(x - 9, 20), o + new Vector2(x + 5, 0),
                });
                return Chevron(-14).Union(Chevron(4));
            }
        }
    }

    /// <summary>A cut gem with lighter and darker facets and a cool glow.</summary>
    public static Sprite PaintDiamond(string name)
    {
        const int size = 112;
        var c = new Canvas2D(size, size);
        Vector2 P(float x, float y) => new(x, y);
        var tl = P(36, 30); var tr = P(76, 30); var r = P(96, 48); var bottom = P(56, 94); var l = P(16, 48);
        var gem = Shape2D.Polygon(new[] { tl, tr, r, bottom, l });
        c.Glow(gem, 16f, Color.FromHex("#9BEFFF"), 0.6f);
        c.Fill(gem, Color.FromHex("#43B8F2"));
        var mid = P(56, 48);
        var ml = P(36, 48); var mr = P(76, 48);
        // Crown facets.
        c.Fill(Shape2D.Polygon(new[] { tl, tr, mr, ml }), Color.FromHex("#C9F7FF"));
        c.Fill(Shape2D.Polygon(new[] { l, tl, ml }), Color.FromHex("#8FE6FF"));
        c.Fill(Shape2D.Polygon(new[] { tr, r, mr }), Color.FromHex("#6ED3FA"));
        // Pavilion facets.
        c.Fill(Shape2D.Polygon(new[] { l, ml, bottom }), Color.FromHex("#5CC8F5"));
        c.Fill(Shape2D.Polygon(new[] { ml, mid, bottom }), Color.FromHex("#A8EEFF"));
        c.Fill(Shape2D.Polygon(new[] { mid, mr, bottom }), Color.FromHex("#36A6E6"));
        c.Fill(Shape2D.Polygon(new[] { mr, r, bottom }), Color.FromHex("#237FCC"));
        c.Stroke(gem, 2.5f, Color.FromHex("#1D5FA8").WithAlpha(0.8f));
        // The glint.
        c.Fill(Shape2D.Star(P(44, 38), 4, 9f, 2.2f), new Color(1, 1, 1, 0.95f));
        return c.ToSprite(name, DiamondPixelsPerUnit);
    }

    /// <summary>A soft white four-pointed spark.</summary>
    public static Sprite PaintSpark(string name)
    {
        const int size = 48;
        var c = new Canvas2D(size, size);
        var center = new Vector2(size * 0.5f);
        var star = Shape2D.Star(center, 4, 22f, 5f);
        c.Glow(Shape2D.Circle(center, 4f), 14f, Color.white, 0.7f);
        c.Fill(star, Color.white);
        return c.ToSprite(name, 96f);
    }
}
