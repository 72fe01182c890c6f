using System.Globalization;
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.LevelObjects;

/// <summary>
/// Generated pictures of the devices: the teleporter (a notched ring, a swirl and a dark core),
/// the door slabs (striped, with a keyhole) and the key. All white or grey, so each piece takes
/// its colour from its sprite colour: the teleporter's pair colour, the door's drawn colour.
/// </summary>
public static class DeviceArt
{
    public const string TeleporterRing = "teleporter_ring";
    public const string TeleporterSwirl = "teleporter_swirl";
    public const string TeleporterCore = "teleporter_core";
    public const string Key = "door_key";
    public const string KeyGlow = "door_key_glow";
    /// <summary>One tooth of a deadly curve, one world unit tall at scale 1, pointing up.</summary>
    public const string Spike = "curve_spike";

    /// <summary>Lengths of the door slabs in world units (one unit thick), named "door_W".</summary>
    public static readonly int[] DoorLengths = [2, 3, 4, 6, 8];

    /// <summary>World units across a teleporter's ring.</summary>
    public const float TeleporterDiameter = 2.6f;
    /// <summary>World units across the key.</summary>
    public const float KeySize = 2f;

    private const int RingSize = 128;
    private const float DoorPixelsPerUnit = 40f;

    public static string DoorSprite(int length) => "door_" + length.ToString(CultureInfo.InvariantCulture);

    public static void Register(AssetRegistry assets)
    {
        void Add(string name, Func<Sprite> paint) { if (!assets.Has<Sprite>(name)) assets.Register(name, paint); }
        Add(TeleporterRing, PaintRing);
        Add(TeleporterSwirl, PaintSwirl);
        Add(TeleporterCore, PaintCore);
        Add(Key, PaintKey);
        Add(KeyGlow, PaintKeyGlow);
        Add(Spike, PaintSpike);
        foreach (int w in DoorLengths) { int length = w; Add(DoorSprite(length), () => PaintDoor(DoorSprite(length), length)); }
    }

    private static readonly Vector2 RingCenter = new(RingSize * 0.5f);

    private static Sprite PaintRing()
    {
        var c = new Canvas2D(RingSize, RingSize);
        var outer = Shape2D.Circle(RingCenter, 52f);
        var ring = outer.Subtract(Shape2D.Circle(RingCenter, 41f));
        c.Glow(ring, 10f, Color.white, 0.5f);
        // Six notches on the ring: a teleporter reads as a machine, unlike the round exit portal.
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            ring = ring.Subtract(Shape2D.Capsule(RingCenter + d * 40f, RingCenter + d * 54f, 3.2f));
        }
        c.Fill(ring, Paint.Radial(RingCenter, 56f, Color.white, new Color(0.8f, 0.8f, 0.8f)));
        // Arrow tips pointing inward between the notches: "in here".
        for (int i = 0; i < 6; i++)
        {
            float a = (i + 0.5f) * MathF.PI / 3f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var s = new Vector2(-d.Y, d.X);
            c.Fill(Shape2D.Polygon(new[] { RingCenter + d * 33f, RingCenter + d * 40f + s * 6f, RingCenter + d * 40f - s * 6f }), Color.white);
        }
        return c.ToSprite(TeleporterRing, RingSize / TeleporterDiameter);
    }

    private static Sprite PaintSwirl()
    {
        var c = new Canvas2D(RingSize, RingSize);
        // Three curved arms from the core outwards; the teleporter turns this piece.
        Shape2D? arms = null;
        for (int arm = 0; arm < 3; arm++)
        {
            float start = arm * MathF.Tau / 3f;
            for (int k = 0; k < 10; k++)
            {
                float f0 = k / 10f, f1 = (k + 1) / 10f;
                var p0 = Spiral(start, f0);
                var p1 = Spiral(start, f1);
                var piece = Shape2D.Capsule(p0, p1, 2.2f + 2.6f * (1f - f0));
                arms = arms == null ? piece : arms.Union(piece);
            }
        }
        c.Fill(arms!, new Color(1f, 1f, 1f, 0.85f));
        return c.ToSprite(TeleporterSwirl, RingSize / TeleporterDiameter);
    }

    private static Vector2 Spiral(float start, float f)
    {
        float a = start + f * 2.4f;
        float r = 8f + f * 30f;
        return RingCenter + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }

    private static Sprite PaintCore()
    {
        var c = new Canvas2D(RingSize, RingSize);
        var core = Shape2D.Circle(RingCenter, 42f);
        c.Fill(core, Paint.Radial(RingCenter, 42f, new Color(0.55f, 0.55f, 0.55f), Color.white));
        return c.ToSprite(TeleporterCore, RingSize / TeleporterDiameter);
    }

    private static Sprite PaintDoor(string name, int lengthUnits)
    {
        int w = (int)(lengthUnits * DoorPixelsPerUnit), h = (int)DoorPixelsPerUnit;
        var c = new Canvas2D(w, h);
        float radius = h * 0.3f;
        var body = Shape2D.RoundedRect(new Rect(1, 1, w - 2, h - 2), radius);
        c.Fill(body, Color.white);
        // Diagonal bands, a shade darker: a barrier, not a platform to stand on.
        for (float x = -h; x < w + h; x += h * 0.9f)
        {
            var band = Shape2D.Polygon(new[] { new Vector2(x, h), new Vector2(x + h * 0.45f, h), new Vector2(x + h * 0.45f + h, 0), new Vector2(x + h, 0) });
            c.Fill(ClipTo(band, body), new Color(0.72f, 0.72f, 0.72f));
        }
        c.Stroke(body.Grow(-2f), 3f, new Color(0.45f, 0.45f, 0.45f));
        // A keyhole plate in the middle says which thing opens it.
        var mid = new Vector2(w * 0.5f, h * 0.5f);
        var plate = Shape2D.RoundedRect(new Rect(mid.X - h * 0.42f, 4, h * 0.84f, h - 8), h * 0.2f);
        c.Fill(plate, Color.white);
        var hole = Shape2D.Circle(mid + new Vector2(0, -4), 5f)
            .Union(Shape2D.Polygon(new[] { mid + new Vector2(-3, -2), mid + new Vector2(3, -2), mid + new Vector2(5, 11), mid + new Vector2(-5, 11) }));
        c.Fill(hole, new Color(0.2f, 0.2f, 0.2f));
        return c.ToSprite(name, DoorPixelsPerUnit);
    }

    private static Sprite PaintSpike()
    {
        const int size = 64;
        var c = new Canvas2D(size, size);
        var tooth = Shape2D.Polygon(new[] { new Vector2(size * 0.5f, 3), new Vector2(size - 10, size - 2), new Vector2(10, size - 2) });
        c.Fill(tooth, Paint.Linear(new Vector2(0, 0), new Vector2(0, size), Color.white, new Color(0.75f, 0.75f, 0.75f)));
        return c.ToSprite(Spike, size);
    }

    private static Shape2D ClipTo(Shape2D shape, Shape2D within) => within.Subtract(within.Subtract(shape));

    private const int KeyPixels = 128;

    private static Sprite PaintKey()
    {
        var c = new Canvas2D(KeyPixels, KeyPixels);
        // A bow (ring) on the left, a shaft to the right with two teeth, turned a little.
        var bow = Shape2D.Circle(new Vector2(38, 64), 24f).Subtract(Shape2D.Circle(new Vector2(38, 64), 11f));
        var shaft = Shape2D.RoundedRect(new Rect(56, 57, 56, 14), 5f);
        var tooth1 = Shape2D.RoundedRect(new Rect(92, 68, 10, 20), 3f);
        var tooth2 = Shape2D.RoundedRect(new Rect(76, 68, 9, 14), 3f);
        var key = bow.Union(shaft).Union(tooth1).Union(tooth2);
        c.Shadow(key, new Vector2(0, 4f), 3f, new Color(0f, 0f, 0f, 0.35f));
        c.Fill(key, Paint.Linear(new Vector2(0, 40), new Vector2(0, 92), Color.white, new Color(0.78f, 0.78f, 0.78f)));
        c.Stroke(key.Grow(-1.5f), 3f, new Color(0.35f, 0.35f, 0.35f));
        c.Fill(Shape2D.Ellipse(new Vector2(30, 50), new Vector2(7, 4)), new Color(1, 1, 1, 0.8f));
        return c.ToSprite(Key, KeyPixels / KeySize);
    }

    private static Sprite PaintKeyGlow()
    {
        // A dark token behind the key with a soft light rim: the key stands out on any palette.
        var c = new Canvas2D(KeyPixels, KeyPixels);
        var center = new Vector2(KeyPixels * 0.5f);
        var disc = Shape2D.Circle(center, KeyPixels * 0.36f);
        c.Glow(disc, KeyPixels * 0.12f, Color.white, 0.6f);
        c.Fill(disc, Paint.Radial(center, KeyPixels * 0.36f, new Color(0.1f, 0.1f, 0.16f, 0.75f), new Color(0.1f, 0.1f, 0.16f, 0.55f)));
        c.Stroke(disc.Grow(-1.5f), 3f, new Color(1f, 1f, 1f, 0.85f));
        return c.ToSprite(KeyGlow, KeyPixels / (KeySize * 1.35f));
    }
}
