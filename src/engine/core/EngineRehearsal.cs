using System.Numerics;
using Riftball.Engine.Persistence;
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;

namespace Riftball.Engine;

/// <summary>
/// Plays a few seconds of a small world of its own (falling balls, boxes, a kinematic platform, a
/// concave traced picture, a trigger zone, bursts of particles, objects destroyed), so the code a
/// game's first contacts, triggers and removals run is compiled and its types loaded before the
/// game gets there. Much of that code is framework generics over the engine's own value types
/// (the contact pairs' table, the pending events), which ReadyToRun cannot hold: the first frame
/// that needs it would compile it. Run it on a worker: the world, its runtime, its random numbers
/// and its log are private, so nothing the game draws, stores or shows changes.
/// </summary>
public static class EngineRehearsal
{
    private const float Step = 1f / 60f;

    /// <summary>What the rehearsal went through: each count above zero, or a path was not rehearsed.</summary>
    public readonly record struct Played(int contacts, int triggerEnters, int triggerExits, int destroyed);

    /// <summary>Plays the rehearsal to its end (about 200 short frames) and throws it away.</summary>
    public static Played Run(int seed = 1)
    {
        var log = new Log(LogLevel.Warning, capture: true) { writeToStandardError = false };
        var rt = new Runtime(log, new SettingsStore(log), seed);

        var floor = Box(rt, "floor", new Vector2(0f, -4f), new Vector2(30f, 1f));
        Box(rt, "wall", new Vector2(-8f, 0f), new Vector2(1f, 10f));
        var zone = Box(rt, "zone", new Vector2(0f, 1f), new Vector2(20f, 1f));
        zone.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var heard = new Heard();
        zone.AddComponent<Listener>().heard = heard;

        var lift = Box(rt, "lift", new Vector2(4f, -2f), new Vector2(3f, 0.5f));
        var liftBody = lift.AddComponent<Rigidbody2D>();
        liftBody.bodyType = RigidbodyType2D.Kinematic;

        var star = rt.CreateObject("star");
        star.transform.position = new Vector2(-3f, -1f);
        star.AddComponent<SpriteRenderer>().sprite = StarPicture();
        PolygonCollider2D.FromSpriteOutline(star, star.GetComponent<SpriteRenderer>()!.sprite!);

        var balls = new List<GameObject>();
        for (int i = 0; i < 24; i++)
        {
            var ball = rt.CreateObject("ball" + i);
            ball.transform.position = new Vector2(-6f + i * 0.5f, 3f + (i % 4));
            ball.AddComponent<Rigidbody2D>();
            ball.AddComponent<CircleCollider2D>().radius = 0.2f;
            ball.AddComponent<Listener>().heard = heard;
            balls.Add(ball);
        }

        var sparks = rt.CreateObject("sparks").AddComponent<ParticleSystem>();
        sparks.bursts.Add(new ParticleBurst(0f, 8, 12));
        sparks.bursts.Add(new ParticleBurst(0.2f, 4, cycles: 3));

        for (int frame = 0; frame < 200; frame++)
        {
            liftBody.MovePosition(new Vector2(4f + MathF.Sin(frame * 0.05f), -2f));
            if (frame == 90) rt.Destroy(star);
            if (frame >= 120 && frame - 120 < balls.Count) rt.Destroy(balls[frame - 120]);
            if (frame == 150) floor.SetActive(false);
            rt.Frame(Step);
        }
        rt.NotifyQuit();
        int destroyed = balls.Count(b => b.destroyed) + (star.destroyed ? 1 : 0);
        return new Played(heard.contacts, heard.enters, heard.exits, destroyed);
    }

    private static GameObject Box(Runtime rt, string name, Vector2 position, Vector2 size)
    {
        var go = rt.CreateObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider2D>().size = size;
        return go;
    }

    /// <summary>A five-pointed star: concave, so its outline is split into several convex pieces.</summary>
    private static Sprite StarPicture()
    {
        const int size = 48;
        var canvas = new Canvas2D(size, size).Fill(Shape2D.Star(new Vector2(size / 2f), 5, size * 0.48f, size * 0.2f), Paint.Solid(Color.white));
        return new Sprite("rehearsal_star", canvas.image, 32f);
    }

    /// <summary>Takes every physics callback, as a game's scripts do, so their delivery is rehearsed too.</summary>
    private sealed class Listener : Component
    {
        public Heard heard = null!;

        public override void OnCollisionEnter2D(Collision2D collision)
        {
            if (collision.contactCount > 0 && collision.GetContact(0).normal != Vector2.Zero) heard.contacts++;
        }

        public override void OnTriggerEnter2D(Collider2D other) => heard.enters++;
        public override void OnTriggerExit2D(Collider2D other) => heard.exits++;
    }

    private sealed class Heard
    {
        public int contacts, enters, exits;
    }
}
