/*
 * Paints the pictures for the on-screen steering controls in code and offers them to the runtime's
 * assets by name. Register is the entry point: it hands over a painter for each name that has no
 * sprite yet. Each painter works on its own canvas, laying down shadow, then fill, then outline,
 * so that later layers cover earlier ones.
 */
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Player;

/// <summary>The on-screen steering buttons' pictures: a soft rounded pad with a bold chevron.</summary>
public static class ControlArt
{
    public const string LeftButton = "button_left";
    public const string RightButton = "button_right";
    public const string JoystickBackground = "joystick_background";
    public const string JoystickKnob = "joystick_knob";

    private const int Size = 192;

    public static void Register(Runtime runtime)
    {
        var assets = runtime.assets;
        // The check lets a sprite already registered under this name win over the painted one.
        if (!assets.Has<Sprite>(LeftButton)) assets.Register(LeftButton, () => PaintButton(LeftButton, -1));
        if (!assets.Has<Sprite>(RightButton)) assets.Register(RightButton, () => PaintButton(RightButton, 1));
        if (!assets.Has<Sprite>(JoystickBackground)) assets.Register(JoystickBackground, PaintJoystickBackground);
        if (!assets.Has<Sprite>(JoystickKnob)) assets.Register(JoystickKnob, PaintKnob);
    }

    /// <summary>
    /// The side is -1 for left or 1 for right and mirrors the chevron about the pad's middle. For
    /// 1, cx is 106, the tip sits at x 132 and both arms reach back to x 82; for -1 these become
    /// 86, 60 and 110.
    /// </summary>
    internal static Sprite PaintButton(string name, int side)
    {
        var c = new Canvas2D(Size, Size);
        var pad = Shape2D.RoundedRect(new Rect(10, 10, Size - 20, Size - 20), 44);
        c.Shadow(pad, new Vector2(5, 7), 8, new Color(0, 0, 0, 0.4f));
        c.Fill(pad, Paint.Linear(new Vector2(0, 10), new Vector2(0, Size - 10), new Color(1, 1, 1, 0.92f), new Color(0.88f, 0.88f, 0.94f, 0.92f)));
        c.Stroke(pad, 3, BallArt.Ink.WithAlpha(0.25f));
        // A chevron drawn as two rounded strokes meeting at the tip.
        float cx = Size * 0.5f + side * 10f, cy = Size * 0.5f;
        var tip = new Vector2(cx + side * 26f, cy);
        var arrow = Shape2D.Capsule(tip, new Vector2(cx - side * 24f, cy - 46f), 13f)
            .Union(Shape2D.Capsule(tip, new Vector2(cx - side * 24f, cy + 46f), 13f));
        c.Fill(arrow, BallArt.Ink);
        return c.ToSprite(name, 100f);
    }

    internal static Sprite PaintJoystickBackground()
    {
        var c = new Canvas2D(Size * 2, Size);
        // The radius is half the track's height, 88 of 176, which makes both ends semicircles.
        var track = Shape2D.RoundedRect(new Rect(8, 8, Size * 2 - 16, Size - 16), (Size - 16) * 0.5f);
        c.Shadow(track, new Vector2(4, 6), 8, new Color(0, 0, 0, 0.35f));
        c.Fill(track, new Color(1, 1, 1, 0.55f));
        c.Stroke(track, 3, BallArt.Ink.WithAlpha(0.25f));
        return c.ToSprite(JoystickBackground, 100f);
    }

    internal static Sprite PaintKnob()
    {
        var c = new Canvas2D(128, 128);
        var knob = Shape2D.Circle(new Vector2(64), 56);
        c.Shadow(knob, new Vector2(3, 5), 6, new Color(0, 0, 0, 0.4f));
        // The gradient's centre lies off the knob's own, and its radius of 80 roughly reaches the
        // farthest rim.
        c.Fill(knob, Paint.Radial(new Vector2(50, 44), 80, Color.white, Color.FromHex("#D9D4E6")));
        c.Stroke(knob, 3, BallArt.Ink.WithAlpha(0.3f));
        return c.ToSprite(JoystickKnob, 100f);
    }
}
