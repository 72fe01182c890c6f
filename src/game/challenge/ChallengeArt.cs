/*
 * Paints sprites at run time with Canvas2D and puts them in the asset registry under fixed names.
 * Register pairs each name with a painter method and passes both through Add, which leaves names
 * already taken alone. Each painter draws shapes in pixel coordinates, later shapes over earlier
 * ones, then turns the canvas into a sprite with a pixels-per-unit scale that sets its size in the
 * world. No state is shared between painters beyond the constants and the Arc helper.
 */
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Challenge;

/// <summary>
/// The generated pictures of the challenge mode: the goal bubble, its glow, and one icon per
/// game mode for the mode menu. White pictures: scenes tint them.
/// </summary>
public static class ChallengeArt
{
    /// <summary>
    /// Each name serves as both the registry key and the sprite's own name, so a lookup must use
    /// the same constant.
    /// </summary>
    public const string Bubble = "goal_bubble";
    public const string BubbleGlow = "goal_glow";
    public const string Back = "menu_back";
    public const string Home = "menu_home";
    /// <summary>A level button: a ring around a faint disc, so the number inside can share its tint.</summary>
    public const string LevelRing = "level_ring";

    /// <summary>World units across the goal bubble's picture.</summary>
    public const float BubbleDiameter = 3.4f;

    /// <summary>The icon of a mode in the mode menu ("mode_icon_Climbing").</summary>
    public static string ModeIcon(GameModeManager.GameModeType mode) => "mode_icon_" + GameModeManager.ModeName(mode);

    /// <summary>
    /// Hands over painters without running them here. A further call adds nothing for names already
    /// present.
    /// </summary>
    public static void Register(AssetRegistry assets)
    {
        Add(assets, Bubble, MakeBubble);
        Add(assets, BubbleGlow, MakeGlow);
        Add(assets, Back, MakeBack);
        Add(assets, Home, MakeHome);
        Add(assets, LevelRing, MakeLevelRing);
        foreach (var mode in GameModeManager.AllModes)
        {
            var m = mode;
            // The lambda keeps this pass's mode, so each key paints its own glyph whenever the
            // registry calls it.
            Add(assets, ModeIcon(m), () => MakeModeIcon(m));
        }
    }

    private static void Add(AssetRegistry assets, string name, Func<Sprite> paint)
    {
        // The first registration wins: a sprite put under this name beforehand stays in place of
        // the painted one.
        if (!assets.Has<Sprite>(name)) assets.Register(name, paint);
    }

    private const int BubblePixels = 256;

    private static Sprite MakeBubble()
    {
        var c = new Canvas2D(BubblePixels, BubblePixels);
        var center = new Vector2(BubblePixels * 0.5f);
        // The 6-pixel margin keeps the rim's soft edge off the canvas border; the radius is 122.
        float r = BubblePixels * 0.5f - 6f;
        // A clear film, denser towards the rim, with a bright rim and a shine at the top left.
        var film = new Gradient();
        film.colorKeys.Add((0f, new Color(1f, 1f, 1f, 0.06f)));
        film.colorKeys.Add((0.72f, new Color(1f, 1f, 1f, 0.14f)));
        film.colorKeys.Add((1f, new Color(1f, 1f, 1f, 0.55f)));
        c.Fill(Shape2D.Circle(center, r), Paint.Radial(center, r, film));
        c.Ring(center, r - 5f, r, new Color(1f, 1f, 1f, 0.9f));
        for (int i = 0; i < 9; i++)
        {
            // Nine short strokes form the shine, from 2.05 to about 2.69 radians. Each spans 0.08
            // but starts 0.07 after the last, so neighbours overlap and leave no gaps. The sine is
            // negated because y grows downwards.
            float a0 = 2.05f + i * 0.07f, a1 = a0 + 0.08f;
            var p0 = center + new Vector2(MathF.Cos(a0), -MathF.Sin(a0)) * (r - 22f);
            var p1 = center + new Vector2(MathF.Cos(a1), -MathF.Sin(a1)) * (r - 22f);
            // Thickest in the middle and tapering to both ends: 7 at i = 4, 2.6 at i = 0 and i =
            // 8.
            c.Fill(Shape2D.Capsule(p0, p1, 7f - MathF.Abs(i - 4) * 1.1f), new Color(1f, 1f, 1f, 0.85f));
        }
        c.Fill(Shape2D.Circle(center + new Vector2(-r * 0.2f, -r * 0.62f), 9f), new Color(1f, 1f, 1f, 0.9f));
        // 256 pixels over 3.4 units is about 75 pixels per unit. The margin counts in those 3.4
        // units, so the visible bubble is slightly smaller.
        return c.ToSprite(Bubble, BubblePixels / BubbleDiameter);
    }

    private static Sprite MakeGlow()
    {
        var c = new Canvas2D(BubblePixels, BubblePixels);
        var center = new Vector2(BubblePixels * 0.5f);
        // Alpha reaches zero exactly at the canvas edge, so the glow needs no margin and shows no
        // square border.
        c.Fill(Shape2D.Circle(center, BubblePixels * 0.5f), Paint.Radial(center, BubblePixels * 0.5f, new Color(1f, 1f, 1f, 0.55f), new Color(1f, 1f, 1f, 0f)));
        // The same pixel count at a lower density makes the glow 1.6 times as wide as the bubble,
        // 5.44 units, so it shows around the rim.
        return c.ToSprite(BubbleGlow, BubblePixels / (BubbleDiameter * 1.6f));
    }

    /// <summary>
    /// Also passed as the pixels per unit, which makes each icon one unit wide; the glyph
    /// coordinates below assume 128.
    /// </summary>
    private const int IconPixels = 128;

    private static Sprite MakeBack()
    {
        var c = new Canvas2D(IconPixels, IconPixels);
        // The arrow's tip, shared by the shaft and both barbs so that they join there.
        var a = new Vector2(40, 64);
        c.Fill(Shape2D.Capsule(a, new Vector2(96, 64), 8f), Color.white);
        c.Fill(Shape2D.Capsule(a, new Vector2(68, 36), 8f), Color.white);
        c.Fill(Shape2D.Capsule(a, new Vector2(68, 92), 8f), Color.white);
        return c.ToSprite(Back, IconPixels);
    }

    private static Sprite MakeLevelRing()
    {
        const int size = 160;
        var c = new Canvas2D(size, size);
        var center = new Vector2(size * 0.5f);
        float r = size * 0.5f - 4f;
        c.Fill(Shape2D.Circle(center, r), new Color(1f, 1f, 1f, 0.16f));
        c.Ring(center, r - 9f, r, Color.white);
        return c.ToSprite(LevelRing, size);
    }

    private static Sprite MakeHome()
    {
        var c = new Canvas2D(IconPixels, IconPixels);
        c.Fill(Shape2D.Polygon(new[] { new Vector2(64, 22), new Vector2(108, 62), new Vector2(20, 62) }), Color.white);
        // The walls start at y = 58, four pixels above the roof's base at 62, so no seam shows
        // between them.
        c.Fill(Shape2D.RoundedRect(new Rect(32, 58, 64, 48), 8f), Color.white);
        return c.ToSprite(Home, IconPixels);
    }

    /// <summary>A white glyph per mode, drawn on a 128-pixel square (y grows downwards).</summary>
    private static Sprite MakeModeIcon(GameModeManager.GameModeType mode)
    {
        var c = new Canvas2D(IconPixels, IconPixels);
        var white = Color.white;
        // There is no default case: a mode without one gets a fully transparent icon and no error,
        // so a new mode needs a glyph here.
        switch (mode)
        {
            case GameModeManager.GameModeType.Challenge:
                c.Fill(Shape2D.Star(new Vector2(64, 66), 5, 54f, 24f, -90f), white);
                break;
            case GameModeManager.GameModeType.Climbing:
                // Steps rise to the right with their tops at y = 96, 66 and 36. The ball's lowest
                // point is 22 + 13 = 35, just above the top step.
                for (int i = 0; i < 3; i++)
                    c.Fill(Shape2D.RoundedRect(new Rect(18 + i * 22, 96 - i * 30, 48, 14), 7f), white);
                c.Fill(Shape2D.Circle(new Vector2(96, 22), 13f), white);
                break;
            case GameModeManager.GameModeType.Slalom:
                c.Fill(Shape2D.Capsule(new Vector2(24, 20), new Vector2(64, 60), 8f), white);
                c.Fill(Shape2D.Capsule(new Vector2(64, 60), new Vector2(36, 108), 8f), white);
                c.Fill(Shape2D.Polygon(new[] { new Vector2(92, 24), new Vector2(116, 34), new Vector2(92, 44) }), white);
                c.Fill(Shape2D.Capsule(new Vector2(92, 24), new Vector2(92, 70), 4f), white);
                break;
            case GameModeManager.GameModeType.SkyJump:
                for (int i = 0; i < 10; i++)
                {
                    // Ten chords approximate the jump's curve, and their alpha climbs from 0.45 to
                    // 0.9 so the trail brightens towards the ball at Arc(1).
                    float t0 = i / 10f, t1 = (i + 1) / 10f;
                    c.Fill(Shape2D.Capsule(Arc(t0), Arc(t1), 6f), new Color(1f, 1f, 1f, 0.45f + 0.05f * i));
                }
                c.Fill(Shape2D.Circle(Arc(1f), 14f), white);
                c.Fill(Shape2D.RoundedRect(new Rect(10, 104, 36, 12), 6f), white);
                break;
            case GameModeManager.GameModeType.Slide:
                c.Fill(Shape2D.Polygon(new[] { new Vector2(12, 40), new Vector2(116, 104), new Vector2(116, 116), new Vector2(12, 116) }), new Color(1f, 1f, 1f, 0.55f));
                c.Fill(Shape2D.Circle(new Vector2(40, 40), 16f), white);
                break;
            case GameModeManager.GameModeType.Fly:
                c.Fill(Shape2D.Polygon(new[] { new Vector2(14, 60), new Vector2(114, 22), new Vector2(74, 106), new Vector2(60, 74) }), white);
                // The fold is paler only where it sticks out past the opaque wing; white over
                // white changes nothing.
                c.Fill(Shape2D.Polygon(new[] { new Vector2(60, 74), new Vector2(114, 22), new Vector2(52, 96) }), new Color(1f, 1f, 1f, 0.6f));
                break;
        }
        return c.ToSprite(ModeIcon(mode), IconPixels);
    }

    /// <summary>
    /// Maps t from 0 to 1 onto the jump's path. The 0.9 stops the sine before it returns to zero:
    /// the path starts at (28, 104), peaks at y = 24 near t = 0.56 and ends at about (108, 79),
    /// still in the air.
    /// </summary>
    private static Vector2 Arc(float t) => new(28 + t * 80, 104 - MathF.Sin(t * MathF.PI * 0.9f) * 80);
}
