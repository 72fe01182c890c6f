using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Run;

/// <summary>
/// The generated pictures of the portals and the reveal mask, registered by name (made on first
/// use). White or light pictures: the palette tints them through the sprite colour.
/// </summary>
public static class PortalArt
{
    /// <summary>The portal's backdrop: a disc with a soft darker rim, tinted with the palette's background colour.</summary>
    public const string Backdrop = "portal_backdrop";
    /// <summary>The portal's frame: a bright ring with a glow and a few swirl strokes.</summary>
    public const string Ring = "portal_ring";
    /// <summary>A platform piece floating around a portal (drawn large: the portal shrinks it to a chip).</summary>
    public const string Piece = "portal_piece";
    /// <summary>The reveal mask: a disc with a soft edge, one world unit across.</summary>
    public const string RevealDisc = "reveal_disc";
    /// <summary>The bright edge of the reveal: a thin ring, empty inside, since it is drawn many times its size.</summary>
    public const string RevealEdge = "reveal_edge";

    /// <summary>World units across a portal's ring and backdrop.</summary>
    public const float PortalDiameter = 3f;

    public static void Register(AssetRegistry assets)
    {
        assets.Register(Backdrop, MakeBackdrop);
        assets.Register(Ring, MakeRing);
        assets.Register(Piece, MakePiece);
        assets.Register(RevealDisc, MakeRevealDisc);
        assets.Register(RevealEdge, MakeRevealEdge);
    }

    private static Sprite MakeRevealEdge()
    {
        // One world unit across like the reveal disc, so it can share the mask's scale.
        const int size = 512;
        var c = new Canvas2D(size, size);
        var center = new Vector2(size * 0.5f);
        float outer = size * 0.5f - 4f;
        c.Ring(center, outer - 10f, outer - 4f, new Color(1f, 1f, 1f, 0.35f));
        c.Ring(center, outer - 7f, outer - 5f, Color.white);
        return c.ToSprite(RevealEdge, size);
    }

    private const int PortalPixels = 192;
    private static float PortalPixelsPerUnit => PortalPixels / PortalDiameter;

    private static Sprite MakeBackdrop()
    {
        var c = new Canvas2D(PortalPixels, PortalPixels);
        var center = new Vector2(PortalPixels * 0.5f);
        float r = PortalPixels * 0.5f - 10f;
        var g = new Gradient();
        g.colorKeys.Add((0f, Color.white));
        g.colorKeys.Add((0.7f, new Color(0.92f, 0.92f, 0.92f)));
        g.colorKeys.Add((1f, new Color(0.72f, 0.72f, 0.72f)));
        c.Fill(Shape2D.Circle(center, r), Paint.Radial(center, r, g));
        return c.ToSprite(Backdrop, PortalPixelsPerUnit);
    }

    private static Sprite MakeRing()
    {
        var c = new Canvas2D(PortalPixels, PortalPixels);
        var center = new Vector2(PortalPixels * 0.5f);
        float outer = PortalPixels * 0.5f - 12f;
        c.Glow(Shape2D.Circle(center, outer), 10f, new Color(1f, 1f, 1f, 0.7f));
        c.Ring(center, outer - 11f, outer, Color.white);
        // Swirl strokes inside the ring: short arcs that read as motion when the ring turns.
        for (int i = 0; i < 3; i++)
        {
            float start = i * MathF.Tau / 3f;
            for (int s = 0; s < 7; s++)
            {
                float a0 = start + s * 0.12f, a1 = a0 + 0.12f;
                float rr = outer - 24f - s * 3.5f;
                var p0 = center + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * rr;
                var p1 = center + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * (rr - 3.5f);
                c.Fill(Shape2D.Capsule(p0, p1, 3.2f - s * 0.3f), new Color(1f, 1f, 1f, 0.85f - s * 0.09f));
            }
        }
        return c.ToSprite(Ring, PortalPixelsPerUnit);
    }

    private static Sprite MakePiece()
    {
        // 64 px over ten units: under the portal's piece scale (0.06, 0.02) a 0.6 × 0.2 slab.
        var c = new Canvas2D(64, 64);
        c.Fill(Shape2D.RoundedRect(new Rect(2, 2, 60, 60), 18f), Color.white);
        return c.ToSprite(Piece, 6.4f);
    }

    private static Sprite MakeRevealDisc()
    {
        const int size = 256;
        var c = new Canvas2D(size, size);
        var center = new Vector2(size * 0.5f);
        var g = new Gradient();
        g.colorKeys.Add((0f, Color.white));
        g.colorKeys.Add((0.93f, Color.white));
        g.colorKeys.Add((1f, new Color(1f, 1f, 1f, 0f)));
        c.Fill(Shape2D.Circle(center, size * 0.5f), Paint.Radial(center, size * 0.5f, g));
        return c.ToSprite(RevealDisc, size);
    }
}
