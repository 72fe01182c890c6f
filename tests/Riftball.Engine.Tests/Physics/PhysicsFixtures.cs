/*
 * Records physics callbacks and builds small scenes for the physics tests. A ContactLog added to
 * an object stores what each callback reports, then hands collisions and trigger entries to
 * optional hooks, so a test can change the world from within a callback and read the lists after
 * running frames. Build supplies the objects to collide and the sprites whose outlines get traced.
 */
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;

namespace Riftball.Engine.Tests.Physics;

/// <summary>Writes down the physics callbacks its object gets.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> events = new();
    public readonly List<(Vector2 point, Vector2 normal, Vector2 centre, string other)> collisions = new();
    public Action<ContactLog, Collision2D>? onCollision;
    public Action<ContactLog, Collider2D>? onTrigger;
    /// <summary>
    /// Sticky: each callback ORs in the lock state, so one call made during a world step leaves it
    /// true for good.
    /// </summary>
    public bool worldLockedInCallback;

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        worldLockedInCallback |= runtime.physics.aetherWorld.IsLocked;
        var c = collision.GetContact(0);
        // Stored before the hook runs, because a hook may move this object and the centre must
        // match the contact point.
        collisions.Add((c.point, c.normal, transform.position, collision.gameObject.name));
        events.Add("collision:" + collision.gameObject.name);
        onCollision?.Invoke(this, collision);
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        worldLockedInCallback |= runtime.physics.aetherWorld.IsLocked;
        events.Add("enter:" + other.gameObject.name);
        onTrigger?.Invoke(this, other);
    }

    public override void OnTriggerExit2D(Collider2D other)
    {
        worldLockedInCallback |= runtime.physics.aetherWorld.IsLocked;
        events.Add("exit:" + other.gameObject.name);
    }

    public override void OnPointerDown() => events.Add("pointer");

    public int Count(string e) => events.Count(x => x == e);
}

internal static class Build
{
    public static GameObject Ball(Runtime rt, string name, Vector2 position, float radius = 0.5f)
    {
        var go = rt.CreateObject(name);
        go.transform.position = position;
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().radius = radius;
        return go;
    }

    /// <summary>
    /// Has a collider but no rigidbody, so it stays static until a test adds one.
    /// </summary>
    public static GameObject Box(Runtime rt, string name, Vector2 position, Vector2 size, int layer = 0)
    {
        var go = rt.CreateObject(name);
        go.layer = layer;
        go.transform.position = position;
        go.AddComponent<BoxCollider2D>().size = size;
        return go;
    }

    /// <summary>A five-pointed star (concave, so it needs several convex pieces), drawn into a fresh picture.</summary>
    public static Sprite StarSprite(int size = 64, float pixelsPerUnit = 32f)
    {
        var image = new PixelImage(size, size);
        var star = new Vector2[10];
        float cx = size / 2f, cy = size / 2f;
        for (int i = 0; i < 10; i++)
        {
            // Even corners are tips, odd ones notches: at size 64 the radii are 30.72 and 12.8
            // pixels, or 0.96 and 0.4 units at 32 pixels per unit.
            float r = i % 2 == 0 ? size * 0.48f : size * 0.2f;
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            // Picture rows run downwards, so subtracting the sine puts the first tip at the top.
            star[i] = new Vector2(cx + r * MathF.Cos(a), cy - r * MathF.Sin(a));
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                if (Inside(star, new Vector2(x + 0.5f, y + 0.5f))) image.SetPixel(x, y, Color.FromBytes(255, 255, 255, 255));
        return new Sprite("star", image, pixelsPerUnit);
    }

    /// <summary>A picture filled where the test holds (pixel centres, y down from the top row).</summary>
    public static Sprite ShapeSprite(string name, int size, float pixelsPerUnit, Func<float, float, bool> solid)
    {
        var image = new PixelImage(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                if (solid(x + 0.5f, y + 0.5f)) image.SetPixel(x, y, Color.FromBytes(200, 40, 40, 255));
        return new Sprite(name, image, pixelsPerUnit);
    }

    /// <summary>
    /// Even-odd test: each edge crossed by a ray towards +x flips the result, so an odd count means
    /// inside.
    /// </summary>
    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        // j trails i by one and starts at the last corner, which includes the closing edge.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // The corners must lie on different sides of p.Y, which skips horizontal edges and so
            // keeps the division below from having a zero divisor.
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }
}
