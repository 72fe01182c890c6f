using Riftball.Engine.Physics;

namespace Riftball.Engine.Tests.Core;

public class DeterminismTests
{
    /// <summary>Balls dropped at seeded random places, nudged by seeded random pushes every frame.</summary>
    private static ulong RunAndHash(int seed, int frames)
    {
        var rt = Runtime.CreateForTests(seed);
        var floor = rt.CreateObject("floor");
        floor.transform.position = new Vector2(0, -10);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(40, 1);
        for (int i = 0; i < 30; i++)
        {
            var ball = rt.CreateObject("ball");
            ball.transform.position = new Vector2(rt.random.Range(-15f, 15f), rt.random.Range(0f, 20f));
            ball.AddComponent<Rigidbody2D>();
            ball.AddComponent<CircleCollider2D>().radius = 0.5f;
            ball.AddComponent<RandomPusher>();
        }
        rt.RunFrames(frames);

        ulong hash = 14695981039346656037UL;
        foreach (var go in rt.activeScene.rootObjects)
        {
            var p = go.transform.position;
            foreach (float f in new[] { p.X, p.Y, go.transform.rotation })
            {
                hash ^= BitConverter.SingleToUInt32Bits(f);
                hash *= 1099511628211UL;
            }
        }
        return hash;
    }

    private sealed class RandomPusher : Component
    {
        public override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody2D>()!;
            body.AddForce(new Vector2(random.Range(-3f, 3f), 0), ForceMode2D.Impulse);
        }
    }

    [Fact]
    public void The_same_seed_and_inputs_give_the_same_transforms()
    {
        Assert.Equal(RunAndHash(42, 300), RunAndHash(42, 300));
        Assert.NotEqual(RunAndHash(42, 300), RunAndHash(43, 300));
    }
}
