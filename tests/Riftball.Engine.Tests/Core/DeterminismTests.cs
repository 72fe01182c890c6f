/*
 * Two guards on reproducible play. The first plays a small world of falling balls twice from one
 * seed, hashes the final root transforms and expects equal hashes, and a different hash for
 * another seed. The second drives GameRandom and System.Random side by side, so both must be asked
 * for the same draws in the same order: one draw too many on either side shifts the comparisons
 * that follow.
 */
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
        // The hash depends on the order of the root objects as well as on their poses, so a
        // changed order fails the test too.
        foreach (var go in rt.activeScene.rootObjects)
        {
            var p = go.transform.position;
            foreach (float f in new[] { p.X, p.Y, go.transform.rotation })
            {
                // Hashing the raw bits, FNV-1a style but a whole float at a time, leaves no
                // tolerance: a difference in the last bit, or 0 against -0, changes the result.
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

public class GameRandomTests
{
    /// <summary>
    /// Recorded sessions replay only if every draw is the one the seeded library generator gave:
    /// a long mix of every kind of draw, and a reseed midway, against it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(-12345)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Draws_are_those_of_the_seeded_library_generator(int seed)
    {
        var ours = new GameRandom(seed);
        var library = new Random(seed);
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < 4000; i++)
            {
                switch (i % 5)
                {
                    case 0:
                        Assert.Equal(LibraryReal(library, -3.5f, 12f), ours.Range(-3.5f, 12f));
                        break;
                    case 1:
                        Assert.Equal(library.Next(-4, 9), ours.Range(-4, 9));
                        break;
                    case 2:
                        Assert.Equal(library.Next(int.MinValue, int.MaxValue), ours.Range(int.MinValue, int.MaxValue));
                        break;
                    case 3:
                        Assert.Equal(LibraryReal(library, 0f, 1f), ours.value);
                        break;
                    default:
                        // An empty range takes nothing from the generator.
                        Assert.Equal(5, ours.Range(5, 5));
                        // An empty float range still costs the library one draw, unlike the empty
                        // integer range above. GameRandom has to spend one here as well, or the
                        // next case 0 compares different draws.
                        Assert.Equal(LibraryReal(library, 2f, 2f), ours.Range(2f, 2f));
                        break;
                }
            }
            // The first reseed is proved by the 4000 draws of the second round; the one after that
            // round is checked only through the seed property.
            ours.Reseed(seed ^ 0x5bd1e995);
            library = new Random(seed ^ 0x5bd1e995);
            Assert.Equal(seed ^ 0x5bd1e995, ours.seed);
        }
    }

    private static float LibraryReal(Random r, float min, float max)
    {
        // The upper bound of NextInt64 is exclusive, so the + 1 lets u reach exactly 1 and makes
        // max a possible result. For -3.5 to 12, a draw of 2^52 gives u = 0.5 and the result 4.25.
        double u = r.NextInt64(0, (1L << 53) + 1) / (double)(1L << 53);
        return (float)(min + (max - min) * u);
    }
}
