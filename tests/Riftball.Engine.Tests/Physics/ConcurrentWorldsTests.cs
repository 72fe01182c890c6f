using Riftball.Engine.Physics;

namespace Riftball.Engine.Tests.Physics;

/// <summary>
/// Runtimes stepped side by side on worker threads (the content solver's, a practice proof beside
/// the game, parallel tests) must play exactly as one stepped alone: the physics library keeps
/// some scratch shapes in static fields, and nothing we build may lead a step through them.
/// </summary>
public class ConcurrentWorldsTests
{
    /// <summary>Balls bouncing along a wavy polyline floor and off a box and a circle: every kind of contact a level makes.</summary>
    private static (Vector2 position, Vector2 velocity)[] Play(int steps)
    {
        var rt = Runtime.CreateForTests();
        var floor = rt.CreateObject("Floor");
        var wave = new Vector2[40];
        for (int i = 0; i < wave.Length; i++) wave[i] = new Vector2(-10 + i * 0.5f, MathF.Sin(i * 0.7f) * 0.6f);
        floor.AddComponent<EdgeCollider2D>().points = wave;
        Build.Box(rt, "Block", new Vector2(3, 2), new Vector2(1, 1));
        var balls = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            var ball = Build.Ball(rt, "Ball" + i, new Vector2(-8 + i * 2.5f, 3 + i * 0.4f), radius: 0.3f + 0.05f * i);
            var body = ball.GetComponent<Rigidbody2D>()!;
            body.velocity = new Vector2(i % 2 == 0 ? 4 : -4, 0);
            ball.GetComponent<CircleCollider2D>()!.sharedMaterial = new PhysicsMaterial2D("Bouncy", 0.2f, 0.8f);
            balls.Add(ball);
        }
        for (int s = 0; s < steps; s++) rt.Frame(1f / 50f);
        return balls.Select(b => (b.transform.position, b.GetComponent<Rigidbody2D>()!.velocity)).ToArray();
    }

    [Fact]
    public void Worlds_stepped_on_many_threads_at_once_end_exactly_where_one_stepped_alone_ends()
    {
        const int steps = 400;
        var alone = Play(steps);
        int threads = Math.Max(4, Environment.ProcessorCount);
        var results = new (Vector2, Vector2)[threads * 3][];
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = threads }, i => results[i] = Play(steps));
        for (int i = 0; i < results.Length; i++)
            Assert.True(alone.SequenceEqual(results[i]), $"play {i} beside others ended at {string.Join(" ", results[i])}, alone at {string.Join(" ", alone)}");
    }
}
