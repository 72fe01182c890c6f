using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Presentation;

/// <summary>
/// Generated pictures for the dimensions' background objects, beside the run's soft disc: a ring,
/// a tilted rounded square and a rounded triangle. All white, the same 4-unit size as the disc,
/// so the palette's background-object colour tints them and any one can stand in for another.
/// </summary>
public static class BackgroundArt
{
    /// <summary>Painted by the run's own art; listed here because the palette draws from all four.</summary>
    public const string Disc = "background_disc";
    public const string Ring = "background_ring";
    public const string Square = "background_square";
    public const string Triangle = "background_triangle";

    /// <summary>The pictures the colour manager draws from, in list order.</summary>
    public static readonly string[] Sprites = { Disc, Ring, Square, Triangle };

    private const int Size = 128;
    private const float PixelsPerUnit = Size / 4f;

    /// <summary>Registers the three pictures painted here (on first use); names already taken keep their picture.</summary>
    public static void Register(AssetRegistry assets)
    {
        if (!assets.Has<Sprite>(Ring)) assets.Register(Ring, PaintRing);
        if (!assets.Has<Sprite>(Square)) assets.Register(Square, PaintSquare);
        if (!assets.Has<Sprite>(Triangle)) assets.Register(Triangle, PaintTriangle);
    }

    private static Vector2 Center => new(Size * 0.5f);

    private static Sprite PaintRing()
    {
        var c = new Canvas2D(Size, Size);
        c.Ring(Center, Size * 0.27f, Size * 0.5f - 1f, Paint.Radial(Center, Size * 0.5f, new Color(1f, 1f, 1f, 0.7f), Color.white));
        return c.ToSprite(Ring, PixelsPerUnit);
    }

    private static Sprite PaintSquare()
    {
        var c = new Canvas2D(Size, Size);
        // A square standing on a corner, its corners rounded: the largest that fits the picture.
        float half = Size * 0.5f - 2f, round = Size * 0.12f;
        float inner = (half - round) / MathF.Sqrt(2f);
        var corners = new List<Vector2>(4);
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI * 0.5f * i;
            corners.Add(Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * inner * MathF.Sqrt(2f));
        }
        var shape = Shape2D.Polygon(corners).Grow(round);
        c.Fill(shape, Paint.Linear(new Vector2(0, 0), new Vector2(0, Size), Color.white, new Color(1f, 1f, 1f, 0.6f)));
        return c.ToSprite(Square, PixelsPerUnit);
    }

    private static Sprite PaintTriangle()
    {
        var c = new Canvas2D(Size, Size);
        float round = Size * 0.1f, radius = Size * 0.5f - round - 4f;
        // Pointing up; moved down by a quarter radius so its box sits in the middle of the picture.
        var shape = Shape2D.RegularPolygon(Center + new Vector2(0, radius * 0.25f), 3, radius).Grow(round);
        c.Fill(shape, Paint.Linear(new Vector2(0, 0), new Vector2(0, Size), Color.white, new Color(1f, 1f, 1f, 0.6f)));
        return c.ToSprite(Triangle, PixelsPerUnit);
    }
}
