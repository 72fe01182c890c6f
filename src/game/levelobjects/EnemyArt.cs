using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.LevelObjects;

/// <summary>
/// Paints the enemies: spiky, jagged silhouettes in white and greys (the palette tints them),
/// with a dark outline and angry eyes so they read as danger against any background.
/// Every enemy is two world units across; the free-area variant has the same solid silhouette
/// (so its traced outline is the same) plus a faint dark halo that keeps it visible in open sky.
/// </summary>
internal static class EnemyArt
{
    public enum Kind { SpikeBall, Saw, Shard, Urchin }

    internal const int Size = 128;
    internal const float PixelsPerUnit = 64f;
    /// <summary>The pictures were laid out on a 192-pixel grid; fixed pixel sizes scale by this.</summary>
    private const float K = Size / 192f;
    private const float Radius = 78f * K;
    private static readonly Vector2 Center = new(Size * 0.5f);
    private static readonly Color Ink = new(0.1f, 0.1f, 0.14f);
    private static readonly Color Edge = new(0.36f, 0.36f, 0.4f);

    public static Sprite PaintEnemy(string name, Kind kind, bool freeArea)
    {
        var c = new Canvas2D(Size, Size);
        var silhouette = new SampledShape(Silhouette(kind), Size, Size);
        if (freeArea) c.Glow(silhouette, 16f * K, Ink, 0.45f);
        // A whole-pixel offset keeps the shadow on the sampled grid.
        c.Shadow(silhouette, new Vector2(0f, 3f), 2f, Ink.WithAlpha(0.25f));
        c.Fill(silhouette, Body());

        switch (kind)
        {
            case Kind.SpikeBall:
                c.Fill(Shape2D.Circle(Center, Radius * 0.58f), Paint.Radial(Center + new Vector2(-14, -16) * K, Radius * 0.9f, Color.white, new Color(0.86f, 0.86f, 0.88f)));
                c.Stroke(Shape2D.Circle(Center, Radius * 0.58f), 2.5f * K, Edge.WithAlpha(0.6f));
                Eyes(c, Center + new Vector2(0, 4) * K, K);
                break;
            case Kind.Saw:
                // A hub with bolts instead of a face: the saw spins, and a spinning face looks silly.
                c.Fill(Shape2D.Circle(Center, Radius * 0.34f), new Color(0.55f, 0.55f, 0.6f));
                c.Stroke(Shape2D.Circle(Center, Radius * 0.34f), 3f * K, Edge);
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5f;
                    c.Fill(Shape2D.Circle(Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius * 0.2f, 4.5f * K), new Color(0.85f, 0.85f, 0.88f));
                }
                c.Fill(Shape2D.Circle(Center, 7f * K), Ink);
                // Scratch rings on the blade catch the eye when it turns.
                c.Stroke(Shape2D.Circle(Center, Radius * 0.56f), 2f * K, Edge.WithAlpha(0.35f));
                break;
            case Kind.Shard:
                ShardFacets(c);
                Eyes(c, Center + new Vector2(0, 2) * K, 0.85f * K);
                break;
            case Kind.Urchin:
                c.Fill(Shape2D.Circle(Center, Radius * 0.5f), Paint.Radial(Center + new Vector2(-12, -14) * K, Radius * 0.8f, Color.white, new Color(0.84f, 0.84f, 0.87f)));
                Eyes(c, Center + new Vector2(0, 3) * K, 0.9f * K);
                break;
        }

        c.Stroke(silhouette, 3f * K, Edge);
        if (freeArea) c.Stroke(silhouette.Grow(-5f * K), 1.5f * K, new Color(1f, 1f, 1f, 0.55f));
        return c.ToSprite(name, PixelsPerUnit);
    }

    /// <summary>A small sharp chip, white, for the burst of a removed enemy.</summary>
    public static Sprite PaintFragment(string name)
    {
        var c = new Canvas2D(32, 32);
        var chip = Shape2D.Polygon(new[] { new Vector2(16, 2), new Vector2(29, 26), new Vector2(17, 21), new Vector2(4, 29) });
        c.Fill(chip, Paint.Linear(new Vector2(16, 2), new Vector2(16, 29), Color.white, new Color(0.75f, 0.75f, 0.78f)));
        return c.ToSprite(name, 64f);
    }

    private static Paint Body()
    {
        var g = new Gradient();
        g.colorKeys.Add((0f, Color.white));
        g.colorKeys.Add((0.55f, new Color(0.88f, 0.88f, 0.9f)));
        g.colorKeys.Add((1f, new Color(0.62f, 0.62f, 0.66f)));
        return Paint.Radial(Center + new Vector2(-Radius * 0.3f, -Radius * 0.35f), Radius * 1.5f, g);
    }

    internal static Shape2D Silhouette(Kind kind) => kind switch
    {
        Kind.SpikeBall => Shape2D.Star(Center, 12, Radius, Radius * 0.62f).Union(Shape2D.Circle(Center, Radius * 0.66f)),
        Kind.Saw => Shape2D.Polygon(SawTeeth(14, Radius, Radius * 0.74f)),
        Kind.Shard => ShardCluster(),
        _ => Urchin(),
    };

    /// <summary>Hooked teeth: each rises steeply to its tip and falls back slowly, like a real blade.</summary>
    private static List<Vector2> SawTeeth(int teeth, float outer, float inner)
    {
        var points = new List<Vector2>(teeth * 2);
        float step = MathF.Tau / teeth;
        for (int i = 0; i < teeth; i++)
        {
            float a = i * step - MathF.PI / 2f;
            points.Add(Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * inner);
            float tip = a + step * 0.22f;
            points.Add(Center + new Vector2(MathF.Cos(tip), MathF.Sin(tip)) * outer);
        }
        return points;
    }

    // Angle (degrees, clockwise from up), length and half-width of each crystal, as fractions of the radius.
    private static readonly (float angle, float length, float width)[] Shards =
    {
        (-6f, 1.0f, 0.2f), (34f, 0.72f, 0.17f), (72f, 0.94f, 0.19f), (113f, 0.66f, 0.16f), (148f, 0.9f, 0.2f),
        (188f, 0.74f, 0.17f), (226f, 0.98f, 0.19f), (266f, 0.68f, 0.16f), (306f, 0.88f, 0.2f),
    };

    private static (Vector2 dir, Vector2 side) Axes(float degrees)
    {
        float a = (degrees - 90f) * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        return (dir, new Vector2(-dir.Y, dir.X));
    }

    private static Vector2[] ShardPoints((float angle, float length, float width) s)
    {
        var (dir, side) = Axes(s.angle);
        float l = s.length * Radius, w = s.width * Radius;
        return new[] { Center - dir * (Radius * 0.1f), Center + dir * (l * 0.35f) + side * w, Center + dir * l, Center + dir * (l * 0.35f) - side * w };
    }

    private static Shape2D ShardCluster()
    {
        Shape2D shape = Shape2D.RegularPolygon(Center, 7, Radius * 0.42f, 12f);
        foreach (var s in Shards) shape = shape.Union(Shape2D.Polygon(ShardPoints(s)));
        return shape;
    }

    /// <summary>One half of every crystal lighter than the other, so the cluster reads as faceted.</summary>
    private static void ShardFacets(Canvas2D c)
    {
        foreach (var s in Shards)
        {
            var p = ShardPoints(s);
            c.Fill(Shape2D.Polygon(new[] { p[0], p[1], p[2] }), new Color(1f, 1f, 1f, 0.95f));
            c.Fill(Shape2D.Polygon(new[] { p[0], p[2], p[3] }), new Color(0.58f, 0.58f, 0.64f, 0.9f));
        }
        c.Fill(Shape2D.RegularPolygon(Center, 7, Radius * 0.42f, 12f), Paint.Radial(Center + new Vector2(-10, -12) * K, Radius * 0.7f, Color.white, new Color(0.82f, 0.82f, 0.86f)));
    }

    private static Shape2D Urchin()
    {
        const int spikes = 18;
        var points = new List<Vector2>(spikes * 3);
        for (int i = 0; i < spikes; i++)
        {
            float a = i * MathF.Tau / spikes - MathF.PI / 2f;
            float half = MathF.PI / spikes * 0.55f;
            float tip = i % 2 == 0 ? Radius : Radius * 0.8f;
            points.Add(Center + new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)) * (Radius * 0.48f));
            points.Add(Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * tip);
            points.Add(Center + new Vector2(MathF.Cos(a + half), MathF.Sin(a + half)) * (Radius * 0.48f));
        }
        return Shape2D.Polygon(points).Union(Shape2D.Circle(Center, Radius * 0.52f));
    }

    /// <summary>Two narrowed eyes under slanted brows: the look of something that means harm.</summary>
    private static void Eyes(Canvas2D c, Vector2 at, float scale)
    {
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            var eye = at + new Vector2(side * 17f * scale, 0);
            var white = Shape2D.Ellipse(eye, new Vector2(11f, 12f) * scale);
            // The brow cuts the top of the eye on a slant, lower towards the nose.
            var brow = Shape2D.Polygon(new[]
            {
                eye + new Vector2(-16f, -22f) * scale, eye + new Vector2(16f, -22f) * scale,
                eye + new Vector2(16f, -8f - 6f * side) * scale,
                eye + new Vector2(-16f, -8f + 6f * side) * scale,
            });
            var open = white.Subtract(brow);
            c.Fill(open, Ink);
            c.Fill(Shape2D.Circle(eye + new Vector2(-side * 2.5f, 3f) * scale, 4.2f * scale), Color.white);
        }
        // A hard frown.
        var mouth = Shape2D.Capsule(at + new Vector2(-10f, 22f) * scale, at + new Vector2(10f, 22f) * scale, 2.6f * scale);
        c.Fill(mouth, Ink);
    }
}
