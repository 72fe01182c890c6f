using System.Globalization;
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Run;

/// <summary>
/// Generated pictures of the dimension tiles' pieces: rounded slabs for platforms, walls and
/// borders in a few fixed sizes (drawn at their size, so corners stay round), and a soft disc
/// for background objects. All light: the palette tints them through the sprite colour.
/// </summary>
public static class DimensionArt
{
    /// <summary>Platform lengths in world units (one unit thick), named "platform_W".</summary>
    public static readonly int[] PlatformLengths = [2, 3, 4, 6, 8, 12, 20];
    /// <summary>Wall heights in world units (one unit thick), named "wall_H".</summary>
    public static readonly int[] WallHeights = [3, 5, 8, 12, 34];
    public const string BackgroundDisc = "background_disc";

    private const float PixelsPerUnit = 40f;

    public static string PlatformSprite(int length) => "platform_" + length.ToString(CultureInfo.InvariantCulture);
    public static string WallSprite(int height) => "wall_" + height.ToString(CultureInfo.InvariantCulture);

    public static void Register(AssetRegistry assets)
    {
        foreach (int w in PlatformLengths) { int length = w; assets.Register(PlatformSprite(length), () => Slab(PlatformSprite(length), length, 1)); }
        foreach (int h in WallHeights) { int height = h; assets.Register(WallSprite(height), () => Slab(WallSprite(height), 1, height)); }
        assets.Register(BackgroundDisc, MakeBackgroundDisc);
    }

    private static Sprite Slab(string name, int widthUnits, int heightUnits)
    {
        int w = (int)(widthUnits * PixelsPerUnit), h = (int)(heightUnits * PixelsPerUnit);
        var c = new Canvas2D(w, h);
        float radius = PixelsPerUnit * 0.38f;
        var body = Shape2D.RoundedRect(new Rect(1, 1, w - 2, h - 2), radius);
        c.Fill(body, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), Color.white, new Color(0.86f, 0.86f, 0.86f)));
        // A thin lit edge on top reads as a surface to land on.
        float lip = Math.Min(PixelsPerUnit * 0.16f, h * 0.2f);
        c.Fill(Shape2D.RoundedRect(new Rect(radius * 0.6f, 3, w - radius * 1.2f, lip), lip * 0.5f), new Color(1f, 1f, 1f, 0.9f));
        return c.ToSprite(name, PixelsPerUnit);
    }

    private static Sprite MakeBackgroundDisc()
    {
        const int size = 128;
        var c = new Canvas2D(size, size);
        var center = new Vector2(size * 0.5f);
        c.Fill(Shape2D.Circle(center, size * 0.5f - 1f), Paint.Radial(center, size * 0.5f, Color.white, new Color(1f, 1f, 1f, 0.55f)));
        return c.ToSprite(BackgroundDisc, size / 4f);
    }
}
