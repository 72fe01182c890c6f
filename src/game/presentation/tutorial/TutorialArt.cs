using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Presentation.Tutorial;

/// <summary>
/// The tutorial's pictures: a phone-shaped view of the game with its two steering buttons, the
/// ball rolling to one side, a finger pressing that side's button, and the matching arrow key lit
/// on a keyboard row below. One picture per side; the panel flips between them.
/// </summary>
public static class TutorialArt
{
    public const string LeftSprite = "tutorial_left";
    public const string RightSprite = "tutorial_right";

    private const int W = 560, H = 640;
    private static readonly Color Screen = Color.FromHex("#3A86FF");
    private static readonly Color Frame = Color.FromHex("#1B1F33");
    private static readonly Color Key = Color.FromHex("#E6E8F2");
    private static readonly Color Lit = Color.FromHex("#FFD23F");
    private static readonly Color Ink = Color.FromHex("#2B2D42");

    public static void Register(Runtime runtime)
    {
        if (!runtime.assets.Has<Sprite>(LeftSprite)) runtime.assets.Register(LeftSprite, () => PaintSide(LeftSprite, -1));
        if (!runtime.assets.Has<Sprite>(RightSprite)) runtime.assets.Register(RightSprite, () => PaintSide(RightSprite, 1));
    }

    private static Sprite PaintSide(string name, int side)
    {
        var c = new Canvas2D(W, H);
        // The phone: a dark frame around the game's view.
        var phone = new Rect(130, 10, 300, 470);
        c.Shadow(Shape2D.RoundedRect(phone, 40), new Vector2(6, 10), 14, new Color(0, 0, 0, 0.35f));
        c.Fill(Shape2D.RoundedRect(phone, 40), Frame);
        var view = new Rect(phone.x + 16, phone.y + 30, phone.width - 32, phone.height - 60);
        c.Fill(Shape2D.RoundedRect(view, 14), ViewPaint(view));
        // A ledge, and the ball rolling towards the pressed side with a trail behind it.
        c.Fill(Shape2D.RoundedRect(new Rect(view.x + 60, view.y + 250, 150, 18), 9), Color.FromHex("#FFFFFFE6"));
        var ball = new Vector2(view.x + view.width * 0.5f + side * 20, view.y + 200);
        for (int i = 1; i <= 3; i++)
            c.Fill(Shape2D.Circle(ball - new Vector2(side * 22 * i, -4 * i), 24 - 5 * i), new Color(1, 1, 1, 0.35f - 0.08f * i));
        c.Fill(Shape2D.Circle(ball, 26), Color.white);
        c.Stroke(Shape2D.Circle(ball, 26), 2.5f, Ink.WithAlpha(0.35f));
        c.Fill(Shape2D.Circle(ball + new Vector2(-8, -5), 4), Ink);
        c.Fill(Shape2D.Circle(ball + new Vector2(8, -5), 4), Ink);
        Arrow(c, ball + new Vector2(side * 52, 0), side, 20, Lit);

        // The steering buttons in the view's bottom corners; the pressed one lit, with a finger on it.
        foreach (int s in stackalloc int[] { -1, 1 })
        {
            var button = new Rect(s < 0 ? view.x + 14 : view.xMax - 14 - 80, view.yMax - 14 - 80, 80, 80);
            bool pressed = s == side;
            c.Fill(Shape2D.RoundedRect(button, 16), pressed ? Lit : Color.FromHex("#FFFFFF99"));
            Arrow(c, button.center, s, 18, Ink);
            if (!pressed) continue;
            var finger = button.center + new Vector2(s * 6, 22);
            c.Stroke(Shape2D.Circle(button.center, 56), 4, new Color(1, 0.82f, 0.25f, 0.6f));
            c.Stroke(Shape2D.Circle(button.center, 72), 3, new Color(1, 0.82f, 0.25f, 0.3f));
            c.Fill(Shape2D.Capsule(finger, finger + new Vector2(s * 26, 90), 19), Color.FromHex("#FFD9B8"));
            c.Stroke(Shape2D.Capsule(finger, finger + new Vector2(s * 26, 90), 19), 3, Color.FromHex("#C98E67"));
        }

        // The keyboard row below, the matching key lit. The keycaps are blank: the tutorial writes
        // the keys on them as the player bound them.
        foreach (int s in stackalloc int[] { -1, 1 })
        {
            var key = new Rect(W * 0.5f + (s < 0 ? -150 : 40), 520, 110, 100);
            bool lit = s == side;
            c.Shadow(Shape2D.RoundedRect(key, 18), new Vector2(0, 8), 4, new Color(0, 0, 0, 0.35f));
            c.Fill(Shape2D.RoundedRect(key, 18), lit ? Lit : Key);
        }
        return c.ToSprite(name);
    }

    private static Paint ViewPaint(Rect view) =>
        Paint.Linear(new Vector2(view.x, view.y), new Vector2(view.x, view.yMax), Screen, Color.FromHex("#8338EC"));

    /// <summary>A chevron pointing left (side −1) or right (side 1).</summary>
    private static void Arrow(Canvas2D c, Vector2 at, int side, float size, Color color)
    {
        var tip = at + new Vector2(side * size * 0.6f, 0);
        var back = at - new Vector2(side * size * 0.4f, 0);
        c.Fill(Shape2D.Capsule(tip, back + new Vector2(0, -size * 0.8f), size * 0.16f), color);
        c.Fill(Shape2D.Capsule(tip, back + new Vector2(0, size * 0.8f), size * 0.16f), color);
    }
}
