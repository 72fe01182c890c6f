using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Player;

/// <summary>
/// The pictures of the ball's skins, painted at the size of the standard ball picture so any of
/// them fits the ball's collider: a beach ball, a tennis ball, a watermelon, a frosted donut, a
/// banded gas giant, a mirrored disco ball, a glass marble and a gold ball. The ball's face is
/// drawn over whichever one is worn, so each keeps its middle light enough for the eyes to read.
/// </summary>
public static class BallSkinArt
{
    private const int Pixels = 128;
    private static readonly Vector2 Center = new(Pixels * 0.5f);
    private const float R = Pixels * 0.5f - 1.5f;

    /// <summary>The asset name of a skin's picture; "Standard" wears the ball's own picture.</summary>
    public static string SpriteName(string skin) => skin == "Standard" ? BallArt.BallSprite : "Ball_" + skin;

    /// <summary>The painters by skin name, in the order the skin menu shows them.</summary>
    public static readonly IReadOnlyList<(string skin, Func<Sprite> paint)> Painters = new (string, Func<Sprite>)[]
    {
        ("Beach", Beach), ("Tennis", Tennis), ("Watermelon", Watermelon), ("Donut", Donut),
        ("Jupiter", Jupiter), ("Disco", Disco), ("Marble", Marble), ("Gold", Gold),
    };

    /// <summary>The pictures' pixels per world unit: the skin fills the ball as its own picture does.</summary>
    private const float PixelsPerUnit = Pixels / (2f * BallArt.LocalRadius);

    /// <summary>
    /// The skin menu shows every skin at once, and painting all of them takes a good part of a
    /// second on the game thread, so they are painted once per process on worker threads
    /// (<see cref="StartPaintings"/>), long before the menu or the score screen shows them; the
    /// menu built before then holds sprites that wait for their pixels only when first drawn.
    /// </summary>
    private static readonly BackgroundPainting[] Paintings =
        Painters.Select(p => new BackgroundPainting(SpriteName(p.skin), Pixels, Pixels, PixelsPerUnit, p.paint)).ToArray();

    /// <summary>Starts painting every skin's picture on workers (once per process).</summary>
    public static void StartPaintings()
    {
        foreach (var painting in Paintings) painting.Start();
    }

    /// <summary>Registers every skin's picture under <see cref="SpriteName"/> (painted on workers, see <see cref="StartPaintings"/>).</summary>
    public static void Register(Runtime runtime)
    {
        BallArt.Register(runtime);
        for (int i = 0; i < Painters.Count; i++)
        {
            string name = SpriteName(Painters[i].skin);
            if (runtime.assets.Has<Sprite>(name)) continue;
            runtime.assets.Register(name, Paintings[i].Take);
        }
    }

    private static Shape2D Body => Shape2D.Circle(Center, R);

    private static Sprite Finish(Canvas2D c, string skin, float sheen = 0.8f)
    {
        c.Stroke(Body, 3f, BallArt.Ink.WithAlpha(0.35f));
        c.Fill(Shape2D.Ellipse(Center + new Vector2(-R * 0.38f, -R * 0.48f), new Vector2(R * 0.22f, R * 0.13f)), new Color(1, 1, 1, sheen));
        return c.ToSprite(SpriteName(skin), PixelsPerUnit);
    }

    private static Gradient Shade(string light, string mid, string dark) =>
        Shade(Color.FromHex(light), Color.FromHex(mid), Color.FromHex(dark));

    private static Gradient Shade(Color light, Color mid, Color dark)
    {
        var g = new Gradient();
        g.colorKeys.Add((0f, light));
        g.colorKeys.Add((0.55f, mid));
        g.colorKeys.Add((1f, dark));
        return g;
    }

    /// <summary>A body shade lit from the top left, as the standard ball is.</summary>
    private static Paint Lit(string light, string mid, string dark) => Lit(Shade(light, mid, dark));

    private static Paint Lit(Gradient shade) => Paint.Radial(Center + new Vector2(-R * 0.35f, -R * 0.4f), R * 1.6f, shade);

    private static Shape2D Inside(Shape2D a, Shape2D b) => a.Subtract(a.Subtract(b));

    /// <summary>A shape given by its own distance function, held in <paramref name="box"/>.</summary>
    private sealed class DistanceShape : Shape2D
    {
        private readonly Func<Vector2, float> _distance;
        private readonly Rect _box;
        public DistanceShape(Func<Vector2, float> distance, Rect box) { _distance = distance; _box = box; }
        public override float Distance(Vector2 p) => _distance(p);
        public override Rect bounds => _box;
    }

    private static Rect Box => new(0, 0, Pixels, Pixels);

    // Six wedges in three colours around a white cap.
    private static Sprite Beach()
    {
        var c = new Canvas2D(Pixels, Pixels);
        c.Fill(Body, Lit("#FFFFFF", "#F6F3FA", "#D5CFE2"));
        string[] colours = { "#FF5D73", "#FFD23F", "#3A86FF" };
        for (int i = 0; i < 6; i += 2)
        {
            float a0 = i * MathF.PI / 3f - MathF.PI / 2f, a1 = a0 + MathF.PI / 3f;
            var wedge = Shape2D.Polygon(new[] { Center, Center + Dir(a0) * R * 2f, Center + Dir((a0 + a1) * 0.5f) * R * 2f, Center + Dir(a1) * R * 2f });
            var colour = Color.FromHex(colours[i / 2]);
            var paint = Lit(Shade(Mix(colour, Color.white, 0.35f), colour, Mix(colour, Color.black, 0.25f)));
            c.Fill(Inside(Body.Grow(-2f), wedge), paint);
        }
        c.Fill(Shape2D.Circle(Center, R * 0.16f), Color.FromHex("#FFFFFFE6"));
        return Finish(c, "Beach");
    }

    // Felt green-yellow with the two white seams curving in from the sides.
    private static Sprite Tennis()
    {
        var c = new Canvas2D(Pixels, Pixels);
        c.Fill(Body, Lit("#EEFF7A", "#CFE83A", "#93AD1C"));
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            var seamCenter = Center + new Vector2(side * R * 1.42f, 0);
            c.Fill(Inside(Body.Grow(-1f), Shape2D.Circle(seamCenter, R * 1.03f).Subtract(Shape2D.Circle(seamCenter, R * 0.93f))), Color.FromHex("#FAFFF0"));
        }
        return Finish(c, "Tennis", 0.55f);
    }

    // Light green rind with dark green wavy stripes running top to bottom.
    private static Sprite Watermelon()
    {
        var c = new Canvas2D(Pixels, Pixels);
        c.Fill(Body, Lit("#B8F28C", "#7ACB53", "#4E9A32"));
        for (int i = -2; i <= 2; i++)
        {
            float x0 = Center.X + i * R * 0.42f;
            var stripe = new DistanceShape(p => MathF.Abs(p.X - x0 - 4f * MathF.Sin(p.Y * 0.22f + i)) - R * 0.09f, Box);
            c.Fill(Inside(Body.Grow(-1f), stripe), Color.FromHex("#2F7A2A"));
        }
        return Finish(c, "Watermelon", 0.6f);
    }

    // Golden dough under pink frosting with a wavy edge, and sprinkles.
    private static Sprite Donut()
    {
        var c = new Canvas2D(Pixels, Pixels);
        c.Fill(Body, Lit("#F4C98E", "#DDA15E", "#A86B32"));
        var frosting = new DistanceShape(p =>
        {
            var d = p - Center;
            float angle = MathF.Atan2(d.Y, d.X);
            return d.Length() - R * (0.8f + 0.06f * MathF.Sin(angle * 9f));
        }, Box);
        c.Fill(frosting, Lit("#FFC2D6", "#FF8FB8", "#E0628F"));
        string[] sprinkles = { "#FFFFFF", "#FFD23F", "#3A86FF", "#3DDC97", "#8338EC" };
        for (int i = 0; i < 22; i++)
        {
            // A golden-angle spiral spreads the sprinkles evenly without any random draw.
            float t = (i + 0.5f) / 22f;
            float dist = R * 0.72f * MathF.Sqrt(t);
            float angle = i * 2.39996f;
            var at = Center + Dir(angle) * dist;
            if (Vector2.Distance(at, Center + new Vector2(0, -R * 0.05f)) < R * 0.32f) continue; // the face's place
            var along = Dir(angle * 1.7f) * 4f;
            c.Fill(Shape2D.Capsule(at - along, at + along, 2.2f), Color.FromHex(sprinkles[i % sprinkles.Length]));
        }
        return Finish(c, "Donut", 0.5f);
    }

    // Cream and orange bands with a red storm.
    private static Sprite Jupiter()
    {
        var c = new Canvas2D(Pixels, Pixels);
        c.Fill(Body, Lit("#FFF1D6", "#F2D3A2", "#C99B63"));
        (float y, float half, string colour)[] bands =
        {
            (-0.62f, 0.1f, "#D98E4A"), (-0.3f, 0.07f, "#C97A3D"), (0.3f, 0.09f, "#D98E4A"), (0.6f, 0.12f, "#B8693A"),
        };
        foreach (var (y, half, colour) in bands)
        {
            float y0 = Center.Y + y * R;
            var band = new DistanceShape(p => MathF.Abs(p.Y - y0 - 2.5f * MathF.Sin(p.X * 0.13f + y * 7f)) - half * R, Box);
            c.Fill(Inside(Body.Grow(-1f), band), Color.FromHex(colour));
        }
        c.Fill(Shape2D.Ellipse(Center + new Vector2(R * 0.42f, R * 0.45f), new Vector2(R * 0.2f, R * 0.11f)), Color.FromHex("#C0392B"));
        return Finish(c, "Jupiter", 0.5f);
    }

    // Mirror tiles of slightly different greys, with two sparkles.
    private static Sprite Disco()
    {
        var c = new Canvas2D(Pixels, Pixels);
        c.Fill(Body, Color.FromHex("#5E6378"));
        const float cell = 14f;
        for (float y = 0; y < Pixels; y += cell)
        for (float x = 0; x < Pixels; x += cell)
        {
            var tileCenter = new Vector2(x + cell * 0.5f, y + cell * 0.5f);
            // Tiles further from the light are darker; a fixed hash gives each its own glint.
            float light = 1f - Vector2.Distance(tileCenter, Center + new Vector2(-R * 0.4f, -R * 0.45f)) / (R * 2.4f);
            uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663);
            float glint = (h % 7) / 14f;
            float v = Math.Clamp(0.55f + light * 0.4f + glint - 0.2f, 0.35f, 1f);
            var tile = Shape2D.RoundedRect(new Rect(x + 1.2f, y + 1.2f, cell - 2.4f, cell - 2.4f), 2f);
            c.Fill(Inside(Body.Grow(-1.5f), tile), new Color(v * 0.93f, v * 0.95f, v, 1f));
        }
        c.Fill(Shape2D.Star(Center + new Vector2(-R * 0.45f, -R * 0.5f), 4, 13f, 3f), Color.white);
        c.Fill(Shape2D.Star(Center + new Vector2(R * 0.5f, R * 0.35f), 4, 8f, 2f), Color.FromHex("#FFFFFFCC"));
        return Finish(c, "Disco", 0.3f);
    }

    // Blue glass with a white swirl inside and a bright rim.
    private static Sprite Marble()
    {
        var c = new Canvas2D(Pixels, Pixels);
        c.Fill(Body, Paint.Radial(Center + new Vector2(R * 0.2f, R * 0.25f), R * 1.3f, Shade("#D6F3FF", "#7CC6F2", "#2F6FB3")));
        var swirl = new DistanceShape(p =>
        {
            var d = p - Center;
            float radius = d.Length();
            float angle = MathF.Atan2(d.Y, d.X);
            float phase = angle + radius * 0.07f;
            return MathF.Abs(MathF.Sin(phase)) * radius * 0.55f - 3.2f;
        }, Box);
        c.Fill(Inside(Body.Grow(-R * 0.18f), swirl), Color.FromHex("#FFFFFFAA"));
        c.Ring(Center, R - 6f, R - 2f, Color.FromHex("#FFFFFF59"));
        return Finish(c, "Marble", 0.95f);
    }

    // Polished gold: a warm metallic shade, turned rings and a star.
    private static Sprite Gold()
    {
        var c = new Canvas2D(Pixels, Pixels);
        var g = new Gradient();
        g.colorKeys.Add((0f, Color.FromHex("#FFF6C2")));
        g.colorKeys.Add((0.35f, Color.FromHex("#FFD54A")));
        g.colorKeys.Add((0.75f, Color.FromHex("#D99A00")));
        g.colorKeys.Add((1f, Color.FromHex("#8C5E00")));
        c.Fill(Body, Paint.Radial(Center + new Vector2(-R * 0.35f, -R * 0.4f), R * 1.7f, g));
        for (int i = 1; i <= 3; i++) c.Stroke(Shape2D.Circle(Center, R * (0.3f + i * 0.2f)), 1.5f, Color.FromHex("#FFF6C240"));
        c.Fill(Shape2D.Star(Center + new Vector2(0, R * 0.62f), 5, 9f, 4f), Color.FromHex("#FFF6C2"));
        return Finish(c, "Gold", 0.9f);
    }

    private static Vector2 Dir(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    private static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);
}
