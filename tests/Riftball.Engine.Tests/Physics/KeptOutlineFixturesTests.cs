using Riftball.Engine.Physics;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;

namespace Riftball.Engine.Tests.Physics;

/// <summary>
/// An outline collider that leaves the world lends its fixtures to the next collider of the same
/// picture (at another shape matrix, with new corners). Nothing may tell: the world steps to the
/// same bits as one where every collider builds its own.
/// </summary>
public class KeptOutlineFixturesTests
{
    private sealed class Run
    {
        public Runtime rt = null!;
        public PolygonCollider2D first = null!, second = null!;
        public List<object> firstFixtures = new();
        public Rigidbody2D ball = null!;
        public bool ballTouchedSecond;
    }

    /// <summary>
    /// A star that is taken away and a second one of the same picture made where a ball falls on
    /// it; <paramref name="change"/> may alter the first star before it goes, or the second's object.
    /// </summary>
    private static Run Make(bool keep, Action<Run, GameObject>? changeFirst = null, Action<GameObject>? changeSecond = null)
    {
        var r = new Run { rt = Runtime.CreateForTests() };
        var rt = r.rt;
        rt.physics.keepsOutlineFixtures = keep;
        var sprite = Build.StarSprite(64, 32f);
        Build.Box(rt, "Floor", new Vector2(0, -0.5f), new Vector2(24, 1));
        var a = rt.CreateObject("First");
        a.transform.position = new Vector2(-5, 4);
        r.first = PolygonCollider2D.FromSpriteOutline(a, sprite);
        rt.RunFrames(3, 0.02f);
        changeFirst?.Invoke(r, a);
        r.firstFixtures.AddRange(r.first.fixtures);
        rt.Destroy(a);
        rt.RunFrames(1, 0.02f);

        var b = rt.CreateObject("Second");
        b.transform.position = new Vector2(0.3f, 2);
        changeSecond?.Invoke(b);
        r.second = PolygonCollider2D.FromSpriteOutline(b, sprite);
        r.ball = Build.Ball(rt, "Ball", new Vector2(0, 6), 0.4f).GetComponent<Rigidbody2D>()!;
        r.ball.velocity = new Vector2(0.7f, -2f);
        return r;
    }

    private static string Shapes(PolygonCollider2D c) => string.Join(";", c.fixtures.Select(f =>
    {
        var p = (PolygonShape)f.Shape;
        var m = p.MassData;
        return $"{string.Join(",", p.Vertices.Select(v => $"{BitConverter.SingleToInt32Bits(v.X)}/{BitConverter.SingleToInt32Bits(v.Y)}"))}" +
               $"|{string.Join(",", p.Normals.Select(v => $"{BitConverter.SingleToInt32Bits(v.X)}/{BitConverter.SingleToInt32Bits(v.Y)}"))}" +
               $"|{BitConverter.SingleToInt32Bits(m.Mass)} {BitConverter.SingleToInt32Bits(m.Inertia)} {BitConverter.SingleToInt32Bits(m.Centroid.X)} {BitConverter.SingleToInt32Bits(p.Radius)}";
    }));

    private static List<string> Steps(Run r)
    {
        var seen = new List<string>();
        for (int i = 0; i < 200; i++)
        {
            r.rt.RunFrames(1, 0.02f);
            r.ballTouchedSecond |= r.second.IsTouching(r.ball.GetComponent<CircleCollider2D>()!);
            var p = r.ball.position;
            var v = r.ball.velocity;
            seen.Add($"{BitConverter.SingleToInt32Bits(p.X)} {BitConverter.SingleToInt32Bits(p.Y)} {BitConverter.SingleToInt32Bits(v.X)} {BitConverter.SingleToInt32Bits(v.Y)}");
        }
        return seen;
    }

    [Fact]
    public void The_next_collider_of_the_same_picture_takes_the_fixtures_and_the_world_steps_the_same()
    {
        var kept = Make(keep: true);
        var built = Make(keep: false);
        kept.rt.RunFrames(1, 0.02f);
        built.rt.RunFrames(1, 0.02f);

        Assert.Equal(kept.firstFixtures, kept.second.fixtures.Cast<object>());
        Assert.DoesNotContain(built.second.fixtures, f => built.firstFixtures.Contains(f));
        Assert.All(kept.second.fixtures, f => Assert.Same(kept.second, f.Tag));
        Assert.Equal(Shapes(built.second), Shapes(kept.second));
        var keptSteps = Steps(kept);
        Assert.Equal(Steps(built), keptSteps);
        // The ball did meet the star (the shapes were used, not just carried along).
        Assert.True(kept.ballTouchedSecond);
    }

    /// <summary>How the second star differs, and whether it still takes the first one's fixtures.</summary>
    public static TheoryData<string, bool> Differing => new()
    {
        { "another scale", true },
        { "mirrored", true },
        { "a trigger", false },
        { "reshaped before it went", false },
    };

    [Theory]
    [MemberData(nameof(Differing))]
    public void A_collider_that_differs_from_the_one_that_went_still_steps_as_its_own_build(string how, bool takesFixtures)
    {
        Action<Run, GameObject>? first = null;
        Action<GameObject>? second = null;
        switch (how)
        {
            case "another scale": second = b => b.transform.localScale = new Vector2(0.8f, 0.8f); break;
            case "mirrored": second = b => b.transform.localScale = new Vector2(-1f, 1f); break;
            case "reshaped before it went":
                // Reshaped to the very scale the second one is made at: its corners were written
                // by the reshape, not built, so they are not a build's to hand on.
                first = (r, a) =>
                {
                    a.transform.localScale = new Vector2(0.9f, 0.9f);
                    r.rt.RunFrames(1, 0.02f);
                    a.transform.localScale = new Vector2(0.7f, 0.7f);
                    r.rt.RunFrames(1, 0.02f);
                };
                second = b => b.transform.localScale = new Vector2(0.7f, 0.7f);
                break;
            case "a trigger": second = b => b.AddComponent<TriggerFirst>(); break;
        }
        var kept = Make(keep: true, first, second);
        var built = Make(keep: false, first, second);
        kept.rt.RunFrames(1, 0.02f);
        built.rt.RunFrames(1, 0.02f);
        if (takesFixtures) Assert.Equal(kept.firstFixtures, kept.second.fixtures.Cast<object>());
        else Assert.DoesNotContain(kept.second.fixtures, f => kept.firstFixtures.Contains(f));
        Assert.Equal(Shapes(built.second), Shapes(kept.second));
        Assert.Equal(Steps(built), Steps(kept));
    }

    /// <summary>Makes the outline on its object a trigger as soon as it is there: the kept fixtures take the new setting.</summary>
    private sealed class TriggerFirst : Component
    {
        public override void Start() => GetComponent<PolygonCollider2D>()!.isTrigger = true;
    }
}
