using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;
using Riftball.Player;

namespace Riftball.Branding;

/// <summary>
/// The application icon: the ball with its face on a rounded tile in the menu's colours, with a
/// portal ring behind it. Painted by the same art code as the game, at any size, so the window,
/// the desktop entry and the packages all show the same picture.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes desktops ask for (hicolor theme, Windows shell, macOS dock).</summary>
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes packed into the Windows .ico.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    private static readonly Color TileTop = Color.FromHex("#6C63FF");
    private static readonly Color TileBottom = Color.FromHex("#FF5D9E");
    private static readonly Color RingInner = Color.FromHex("#FFE66D");
    private static readonly Color RingOuter = Color.FromHex("#4ECDC4");

    public static PixelImage Paint(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), size, "an icon needs at least 8 pixels");
        var c = new Canvas2D(size, size);
        float s = size;
        // Small icons get a thicker outline and no fine detail, so they stay readable in a task bar.
        bool tiny = size <= 24;

        float margin = s * 0.04f;
        var tileRect = new Rect(margin, margin, s - 2 * margin, s - 2 * margin);
        var tile = Shape2D.RoundedRect(tileRect, s * 0.22f);
        c.Fill(tile, Engine.Rendering.Paint.Linear(new Vector2(0, margin), new Vector2(0, s - margin), TileTop, TileBottom));

        var center = new Vector2(s * 0.5f, s * 0.52f);
        if (!tiny)
        {
            var ringGradient = new Gradient(RingInner, RingOuter);
            c.Ring(center, s * 0.34f, s * 0.41f, Engine.Rendering.Paint.Linear(new Vector2(0, s * 0.1f), new Vector2(0, s * 0.93f), ringGradient));
        }

        float r = tiny ? s * 0.36f : s * 0.28f;
        if (!tiny) c.Shadow(Shape2D.Circle(center, r), new Vector2(s * 0.02f, s * 0.03f), s * 0.015f, new Color(0, 0, 0, 0.25f));
        BallArt.PaintBody(c, center, r, tiny ? 1f : MathF.Max(1.5f, s / 128f * 2f), rollingBand: false);
        BallArt.PaintFace(c, center, r);
        return c.image;
    }

    /// <summary>Writes icon-SIZE.png for every size and riftball.ico into <paramref name="folder"/>.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        var pngs = new Dictionary<int, byte[]>();
        foreach (int size in PngSizes.Union(IcoSizes).Order())
        {
            byte[] png = PngWriter.Encode(Paint(size));
            pngs[size] = png;
            if (!PngSizes.Contains(size)) continue;
            string path = Path.Combine(folder, $"icon-{size}.png");
            File.WriteAllBytes(path, png);
            written.Add(path);
        }
        string ico = Path.Combine(folder, "riftball.ico");
        File.WriteAllBytes(ico, IcoWriter.Encode(IcoSizes.Select(size => (size, pngs[size])).ToList()));
        written.Add(ico);
        return written;
    }
}
