using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Presentation.Menu;

/// <summary>
/// The main menu's generated icons, registered by name (made on first use). All are white on
/// transparent, so the buttons' colours and their press tint show through.
/// </summary>
public static class MenuArt
{
    public const string SoundOn = "menu_sound_on";
    public const string SoundOff = "menu_sound_off";
    public const string MusicOn = "menu_music_on";
    public const string MusicOff = "menu_music_off";
    public const string Play = "menu_play";
    public const string Quit = "menu_quit";
    public const string Options = "menu_options";

    public static readonly string[] All = { SoundOn, SoundOff, MusicOn, MusicOff, Play, Quit, Options };

    private const int Size = 128;

    public static void Register(AssetRegistry assets)
    {
        Add(assets, SoundOn, () => PaintSpeaker(SoundOn, on: true));
        Add(assets, SoundOff, () => PaintSpeaker(SoundOff, on: false));
        Add(assets, MusicOn, () => PaintNote(MusicOn, on: true));
        Add(assets, MusicOff, () => PaintNote(MusicOff, on: false));
        Add(assets, Play, PaintPlay);
        Add(assets, Quit, PaintPower);
        Add(assets, Options, PaintGear);
    }

    private static void Add(AssetRegistry assets, string name, Func<Sprite> paint)
    {
        // A picture of that name supplied elsewhere (a file in the content folder) wins.
        if (!assets.Has<Sprite>(name)) assets.Register(name, paint);
    }

    /// <summary>A round-capped stroke along a circular arc (angles in degrees, counter-clockwise on screen, 0 = right).</summary>
    internal static Shape2D Arc(Vector2 center, float radius, float fromDegrees, float toDegrees, float thickness)
    {
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(toDegrees - fromDegrees) / 12f));
        Shape2D? arc = null;
        var previous = PointOn(center, radius, fromDegrees);
        for (int i = 1; i <= steps; i++)
        {
            var next = PointOn(center, radius, fromDegrees + (toDegrees - fromDegrees) * i / steps);
            var piece = Shape2D.Capsule(previous, next, thickness * 0.5f);
            arc = arc == null ? piece : arc.Union(piece);
            previous = next;
        }
        return arc!;
    }

    // Pixels have y down: a positive angle turns towards the top of the picture.
    private static Vector2 PointOn(Vector2 center, float radius, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        return center + new Vector2(MathF.Cos(r), -MathF.Sin(r)) * radius;
    }

    private static Shape2D Cross(Vector2 center, float half, float thickness) =>
        Shape2D.Capsule(center + new Vector2(-half, -half), center + new Vector2(half, half), thickness * 0.5f)
            .Union(Shape2D.Capsule(center + new Vector2(-half, half), center + new Vector2(half, -half), thickness * 0.5f));

    /// <summary>A cog: eight square-ish teeth round a ring with a hole.</summary>
    private static Sprite PaintGear()
    {
        var c = new Canvas2D(Size, Size);
        var center = new Vector2(Size * 0.5f);
        Shape2D gear = Shape2D.Circle(center, 38);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            gear = gear.Union(Shape2D.Capsule(center + dir * 34, center + dir * 50, 9));
        }
        c.Fill(gear.Subtract(Shape2D.Circle(center, 17)), Color.white);
        return c.ToSprite(Options, 100f);
    }

    private static Sprite PaintSpeaker(string name, bool on)
    {
        var c = new Canvas2D(Size, Size);
        var body = Shape2D.RoundedRect(new Rect(18, 48, 22, 32), 5);
        var cone = Shape2D.Polygon(new[] { new Vector2(30, 50), new Vector2(62, 24), new Vector2(62, 104), new Vector2(30, 78) }).Grow(3);
        var speaker = body.Union(cone);
        Shape2D marks = on
            ? Arc(new Vector2(62, 64), 22, -42, 42, 10).Union(Arc(new Vector2(62, 64), 42, -44, 44, 10))
            : Cross(new Vector2(90, 64), 15, 11);
        c.Fill(speaker.Union(marks), Color.white);
        return c.ToSprite(name, 100f);
    }

    private static Sprite PaintNote(string name, bool on)
    {
        var c = new Canvas2D(Size, Size);
        // Two beamed eighth notes.
        var headLeft = Shape2D.Ellipse(new Vector2(38, 92), new Vector2(15, 11.5f));
        var headRight = Shape2D.Ellipse(new Vector2(88, 84), new Vector2(15, 11.5f));
        var stemLeft = Shape2D.RoundedRect(new Rect(45, 30, 8, 62), 3);
        var stemRight = Shape2D.RoundedRect(new Rect(95, 22, 8, 62), 3);
        var beam = Shape2D.Polygon(new[] { new Vector2(45, 30), new Vector2(103, 20), new Vector2(103, 38), new Vector2(45, 48) });
        var note = headLeft.Union(headRight).Union(stemLeft).Union(stemRight).Union(beam);
        if (!on)
        {
            // The slash cuts its way through the note with a clear gap on both sides.
            var from = new Vector2(18, 18);
            var to = new Vector2(110, 110);
            note = note.Subtract(Shape2D.Capsule(from, to, 12f)).Union(Shape2D.Capsule(from, to, 5.5f));
        }
        c.Fill(note, Color.white);
        return c.ToSprite(name, 100f);
    }

    private static Sprite PaintPlay()
    {
        var c = new Canvas2D(Size, Size);
        // A triangle grown by its corner radius keeps the size of the sharp one and rounds its tips.
        const float round = 10f;
        var triangle = Shape2D.Polygon(new[] { new Vector2(36 + round, 22 + round * 1.4f), new Vector2(106 - round * 1.6f, 64), new Vector2(36 + round, 106 - round * 1.4f) }).Grow(round);
        c.Fill(triangle, Color.white);
        return c.ToSprite(Play, 100f);
    }

    private static Sprite PaintPower()
    {
        var c = new Canvas2D(Size, Size);
        var center = new Vector2(64, 68);
        // The ring opens at the top, where the switch's bar stands.
        var ring = Arc(center, 38, 122, 418, 12);
        var bar = Shape2D.Capsule(new Vector2(64, 18), new Vector2(64, 62), 6.5f);
        c.Fill(ring.Union(bar), Color.white);
        return c.ToSprite(Quit, 100f);
    }
}
