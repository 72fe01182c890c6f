/*
 * Draws the game services' icons from simple shapes, joined with Union and cut with Subtract.
 * Register hands the asset registry a name and a paint function for each icon, so a shape is only
 * built when its function runs; Paint then fills it on a square canvas and returns a sprite of the
 * same name. Coordinates are canvas pixels from 0 to 128, with y growing downwards.
 */
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Services;

/// <summary>
/// Generated pictures of the services' buttons and badges, white on transparent so the button or
/// badge colour shows through; registered by name and painted on first use.
/// </summary>
public static class ServiceArt
{
    public const string Trophy = "service_trophy";
    public const string Podium = "service_podium";
    public const string Profile = "service_profile";
    public const string AdsOn = "service_ads_on";
    public const string AdsOff = "service_ads_off";
    public const string Star = "service_star";

    private const int Size = 128;

    /// <summary>
    /// Portal gives "achievement_icon_portal". The name follows the enum member, so renaming a
    /// member renames its asset, and lookups should build the name here to match.
    /// </summary>
    public static string IconName(AchievementIcon icon) => "achievement_icon_" + icon.ToString().ToLowerInvariant();

    public static void Register(AssetRegistry assets)
    {
        Add(assets, Trophy, () => Paint(Trophy, TrophyShape()));
        Add(assets, Podium, () => Paint(Podium, PodiumShape()));
        Add(assets, Profile, () => Paint(Profile, ProfileShape()));
        Add(assets, AdsOn, () => Paint(AdsOn, AdShape(on: true)));
        Add(assets, AdsOff, () => Paint(AdsOff, AdShape(on: false)));
        Add(assets, Star, () => Paint(Star, Shape2D.Star(new Vector2(64, 66), 5, 54, 23, -90).Grow(4)));
        foreach (var icon in Enum.GetValues<AchievementIcon>())
        {
            var kind = icon;
            Add(assets, IconName(kind), () => Paint(IconName(kind), AchievementShape(kind)));
        }
    }

    private static void Add(AssetRegistry assets, string name, Func<Sprite> paint)
    {
        // A sprite already registered under the name stays, so art registered earlier takes
        // precedence and a second Register changes nothing.
        if (!assets.Has<Sprite>(name)) assets.Register(name, paint);
    }

    private static Sprite Paint(string name, Shape2D shape)
    {
        var c = new Canvas2D(Size, Size);
        c.Fill(shape, Color.white);
        return c.ToSprite(name, 100f);
    }

    private static Shape2D Ring(Vector2 center, float inner, float outer) =>
        Shape2D.Circle(center, outer).Subtract(Shape2D.Circle(center, inner));

    private static Shape2D TrophyShape()
    {
        var cup = Shape2D.RoundedRect(new Rect(34, 18, 60, 46), 10).Union(Shape2D.Ellipse(new Vector2(64, 62), new Vector2(30, 22)));
        var handles = Ring(new Vector2(32, 40), 9, 17).Union(Ring(new Vector2(96, 40), 9, 17));
        var stem = Shape2D.RoundedRect(new Rect(56, 78, 16, 20), 4);
        var foot = Shape2D.RoundedRect(new Rect(36, 96, 56, 16), 6);
        return cup.Union(handles).Union(stem).Union(foot);
    }

    /// <summary>
    /// The three steps share a floor at y = 112 (30 + 82, 56 + 56, 72 + 40); moving a top means
    /// changing the height by the same amount.
    /// </summary>
    private static Shape2D PodiumShape() =>
        Shape2D.RoundedRect(new Rect(46, 30, 36, 82), 6)
            .Union(Shape2D.RoundedRect(new Rect(10, 56, 34, 56), 6))
            .Union(Shape2D.RoundedRect(new Rect(84, 72, 34, 40), 6));

    /// <summary>
    /// The ellipse spans y 74 to 150; cutting it from y 116 down leaves flat-bottomed shoulders
    /// under the head.
    /// </summary>
    private static Shape2D ProfileShape() =>
        Shape2D.Circle(new Vector2(64, 42), 24).Union(Shape2D.Ellipse(new Vector2(64, 112), new Vector2(46, 38)).Subtract(Shape2D.RoundedRect(new Rect(0, 116, 128, 40), 0)));

    private static Shape2D AdShape(bool on)
    {
        // A screen with a play mark; off crosses it through with a clear gap.
        var frame = Shape2D.RoundedRect(new Rect(12, 26, 104, 76), 16).Subtract(Shape2D.RoundedRect(new Rect(24, 38, 80, 52), 8));
        var play = Shape2D.Polygon(new[] { new Vector2(54, 48), new Vector2(80, 64), new Vector2(54, 80) }).Grow(3);
        var shape = frame.Union(play);
        if (on) return shape;
        var from = new Vector2(16, 16);
        var to = new Vector2(112, 112);
        // The wide cut comes before the narrow bar is added, since the other order would cut the
        // bar away too.
        return shape.Subtract(Shape2D.Capsule(from, to, 13f)).Union(Shape2D.Capsule(from, to, 6f));
    }

    private static Shape2D AchievementShape(AchievementIcon icon)
    {
        var c = new Vector2(64, 64);
        switch (icon)
        {
            case AchievementIcon.Portal:
                return Ring(c, 30, 46).Union(Shape2D.Circle(c, 14));
            case AchievementIcon.Speed:
                return Chevron(34).Union(Chevron(66));
            case AchievementIcon.Shrink:
                return Ring(c, 42, 50).Union(Shape2D.Circle(new Vector2(64, 80), 18));
            case AchievementIcon.Clock:
                return Ring(c, 40, 50).Union(Shape2D.Capsule(c, new Vector2(64, 32), 6)).Union(Shape2D.Capsule(c, new Vector2(88, 70), 6));
            case AchievementIcon.Diamond:
                return Shape2D.Polygon(new[] { new Vector2(30, 46), new Vector2(46, 24), new Vector2(82, 24), new Vector2(98, 46), new Vector2(64, 104) }).Grow(3);
            // An icon without a case of its own gets this target of two rings and a dot, so a new
            // enum member still registers and paints.
            default:
                return Ring(c, 44, 52).Union(Ring(c, 22, 30)).Union(Shape2D.Circle(c, 8));
        }
    }

    /// <summary>
    /// The tip lies 28 to the right of x, so the calls with 34 and 66 together span 34 to 94,
    /// centred on 64.
    /// </summary>
    private static Shape2D Chevron(float x) =>
        Shape2D.Capsule(new Vector2(x, 34), new Vector2(x + 28, 64), 8).Union(Shape2D.Capsule(new Vector2(x + 28, 64), new Vector2(x, 94), 8));
}
