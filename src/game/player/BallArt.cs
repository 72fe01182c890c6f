using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Player;

/// <summary>
/// The ball's generated pictures: the body (a soft white sphere with a coloured band, so its
/// rolling reads), the eyes, the mouth and the spark of its death burst. Registered by name in
/// the runtime's assets; a skin or a content file with the same name replaces a picture.
/// </summary>
public static class BallArt
{
    public const string BallSprite = "Ball";
    public const string EyeSprite = "BallEye";
    public const string MouthSprite = "BallMouth";
    public const string SparkSprite = "BallSpark";

    /// <summary>Collider radius in the ball's own units; the picture is drawn to exactly this size.</summary>
    public const float LocalRadius = 0.78f;

    private const int BallPixels = 128;
    public static readonly Color Ink = Color.FromHex("#2B2D42");
    public static readonly Color Accent = Color.FromHex("#FF5D73");

    public static void Register(Runtime runtime)
    {
        var assets = runtime.assets;
        if (!assets.Has<Sprite>(BallSprite)) assets.Register(BallSprite, PaintBall);
        if (!assets.Has<Sprite>(EyeSprite)) assets.Register(EyeSprite, PaintEye);
        if (!assets.Has<Sprite>(MouthSprite)) assets.Register(MouthSprite, PaintMouth);
        if (!assets.Has<Sprite>(SparkSprite)) assets.Register(SparkSprite, () => new Sprite(SparkSprite, Canvas2D.SoftSpot(32), 64f));
    }

    internal static Sprite PaintBall()
    {
        var c = new Canvas2D(BallPixels, BallPixels);
        PaintBody(c, new Vector2(BallPixels * 0.5f), BallPixels * 0.5f - 1.5f, 3f, rollingBand: true);
        return c.ToSprite(BallSprite, BallPixels / (2f * LocalRadius));
    }

    /// <summary>The ball's body at any size (the sprite, the application icon).</summary>
    internal static void PaintBody(Canvas2D c, Vector2 center, float r, float outline, bool rollingBand)
    {
        var body = Shape2D.Circle(center, r);
        var shade = new Gradient();
        shade.colorKeys.Add((0f, Color.white));
        shade.colorKeys.Add((0.55f, Color.FromHex("#F4F1FA")));
        shade.colorKeys.Add((1f, Color.FromHex("#CFC8DE")));
        c.Fill(body, Paint.Radial(center + new Vector2(-r * 0.35f, -r * 0.4f), r * 1.6f, shade));

        if (rollingBand)
        {
            // A curved band across the lower half: it turns with the picture, so rolling is visible.
            var bandCenter = center + new Vector2(0, r * 1.9f);
            var band = Shape2D.Circle(bandCenter, r * 1.55f).Subtract(Shape2D.Circle(bandCenter, r * 1.32f));
            c.Fill(Intersect(body.Grow(-r * 0.064f), band), Accent.WithAlpha(0.85f));
        }

        c.Stroke(body, outline, Ink.WithAlpha(0.35f));
        // A small sheen up-left sells the roundness.
        c.Fill(Shape2D.Ellipse(center + new Vector2(-r * 0.38f, -r * 0.48f), new Vector2(r * 0.22f, r * 0.13f)), new Color(1, 1, 1, 0.8f));
    }

    /// <summary>
    /// The face painted straight onto a picture of the ball (where the game places the eye and
    /// mouth sprites on the ball, at rest), for pictures that are not animated, such as the icon.
    /// </summary>
    internal static void PaintFace(Canvas2D c, Vector2 center, float r)
    {
        float unit = r / LocalRadius;
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            var eye = center + new Vector2(side * 0.24f * unit, -0.14f * unit);
            c.Fill(Shape2D.Ellipse(eye, new Vector2(0.075f * unit, 0.105f * unit)), Ink);
            c.Fill(Shape2D.Circle(eye + new Vector2(0.025f * unit, -0.045f * unit), 0.0275f * unit), Color.white);
        }
        // The sprite's smile: an ellipse cut at its top, 0.32 wide and 0.2 deep, hanging from y = -0.12.
        float top = center.Y + 0.12f * unit;
        var smileCenter = new Vector2(center.X, top);
        var upperHalf = Shape2D.RoundedRect(new Rect(center.X - 0.2f * unit, top - 0.2f * unit, 0.4f * unit, 0.2f * unit), 0);
        var mouth = Shape2D.Ellipse(smileCenter, new Vector2(0.145f * unit, 0.165f * unit)).Subtract(upperHalf);
        c.Fill(mouth, Ink);
        var tongue = Shape2D.Ellipse(new Vector2(center.X, top + 0.17f * unit), new Vector2(0.085f * unit, 0.06f * unit));
        c.Fill(Intersect(mouth.Grow(-0.015f * unit), tongue), Color.FromHex("#FF8FA3"));
    }

    internal static Sprite PaintEye()
    {
        var c = new Canvas2D(36, 48);
        c.Fill(Shape2D.Ellipse(new Vector2(18, 24), new Vector2(15, 21)), Ink);
        c.Fill(Shape2D.Circle(new Vector2(23, 15), 5.5f), Color.white);
        return c.ToSprite(EyeSprite, 200f);
    }

    internal static Sprite PaintMouth()
    {
        // An open smile; its pivot is the top edge, so it opens downwards when scaled.
        var c = new Canvas2D(64, 40);
        var mouth = Intersect(Shape2D.Ellipse(new Vector2(32, 4), new Vector2(29, 33)), Shape2D.RoundedRect(new Rect(0, 4, 64, 40), 0));
        c.Fill(mouth, Ink);
        c.Fill(Intersect(mouth.Grow(-3f), Shape2D.Ellipse(new Vector2(32, 38), new Vector2(17, 12))), Color.FromHex("#FF8FA3"));
        return c.ToSprite(MouthSprite, 200f, new Vector2(0.5f, 1f));
    }

    /// <summary>Inside both shapes.</summary>
    private static Shape2D Intersect(Shape2D a, Shape2D b) => a.Subtract(a.Subtract(b));
}
