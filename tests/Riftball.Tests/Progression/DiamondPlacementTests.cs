/*
 * Checks the two stages that decide where a diamond ends up. DiamondPlacement.Choose picks a point
 * at least five units from the centre: the first platform's position, a random point of the box
 * or, after too many draws, the box's farthest corner. CollectibleDiamond then moves itself out of
 * any platform it overlaps during its first frame, counting its steps in placementSteps. The first
 * half of the tests calls Choose directly with seeded randoms; the second half builds real
 * colliders in a ProgressionWorld through PlaceDiamond, Block and SearchEnd.
 */
using Riftball.Engine.Physics;
using Riftball.Progression;

namespace Riftball.Tests.Progression;

public sealed class DiamondPlacementTests
{
    private static readonly Vector2 BoxMin = new(-7.5f, -13f), BoxMax = new(7.5f, 13f);

    [Fact]
    public void A_first_platform_far_enough_from_the_centre_takes_the_diamond()
    {
        var random = new GameRandom(1);
        // (4, -4) is about 5.66 from the centre, beyond the five-unit limit, so the platform's own
        // position is returned unchanged.
        var p = DiamondPlacement.Choose(random, new Vector2(4f, -4f), BoxMin, BoxMax, out bool corner);
        Assert.Equal(new Vector2(4f, -4f), p);
        Assert.False(corner);
    }

    /// <summary>
    /// The last case is the close one: (3, 3.9) is about 4.92 from the centre, just too near.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(3f, 3.9f)]
    public void A_first_platform_within_five_units_sends_the_diamond_to_a_random_point_of_the_box(float x, float y)
    {
        // Thirty seeds, because one lucky draw would prove little. The corner flag must stay
        // false: in a box this large a valid point turns up before the draw limit.
        for (int seed = 1; seed <= 30; seed++)
        {
            var p = DiamondPlacement.Choose(new GameRandom(seed), new Vector2(x, y), BoxMin, BoxMax, out bool corner);
            Assert.False(corner);
            Assert.True(p.Length() >= DiamondPlacement.MinDistanceFromOrigin, $"seed {seed}: {p} is within 5 units");
            Assert.InRange(p.X, BoxMin.X, BoxMax.X);
            Assert.InRange(p.Y, BoxMin.Y, BoxMax.Y);
        }
    }

    [Fact]
    public void Without_a_platform_the_point_is_drawn_x_first_then_y()
    {
        // A second generator with the same seed replays the draws that Choose will make. Drawing y
        // before x would swap the two values and fail the comparison.
        var expected = new GameRandom(9);
        float x = expected.Range(BoxMin.X, BoxMax.X), y = expected.Range(BoxMin.Y, BoxMax.Y);
        Assume(new Vector2(x, y).Length() >= 5f);
        Assert.Equal(new Vector2(x, y), DiamondPlacement.Choose(new GameRandom(9), null, BoxMin, BoxMax));
    }

    /// <summary>
    /// Guards the choice of seed: if the first point were too near the centre, Choose would draw
    /// again and the expected point would no longer apply.
    /// </summary>
    private static void Assume(bool condition) => Assert.True(condition, "pick another seed: the first point of this one is too near the centre");

    /// <summary>
    /// Each axis takes the bound with the larger absolute value, and a tie goes to the maximum. The
    /// first box ties on both axes and gives (2, 2); the second gives (-3, 4), exactly five units
    /// out; the third ties on x only and gives (1, -4).
    /// </summary>
    [Theory]
    [InlineData(-2f, -2f, 2f, 2f, 2f, 2f)]
    [InlineData(-3f, -1f, 1f, 4f, -3f, 4f)]
    [InlineData(-1f, -4f, 1f, -2f, 1f, -4f)]
    public void A_box_wholly_within_five_units_ends_after_the_draw_limit_at_its_farthest_corner(float minX, float minY, float maxX, float maxY, float cornerX, float cornerY)
    {
        var random = new GameRandom(4);
        var p = DiamondPlacement.Choose(random, null, new Vector2(minX, minY), new Vector2(maxX, maxY), out bool corner);
        Assert.True(corner);
        Assert.Equal(new Vector2(cornerX, cornerY), p);
    }

    [Fact]
    public void The_farthest_corner_is_the_one_the_draw_limit_falls_back_to()
    {
        // 7.5 beats 7 on x and 13 beats 12 on y, so the corner mixes the minimum x with the
        // maximum y.
        Assert.Equal(new Vector2(-7.5f, 13f), DiamondPlacement.FarthestCorner(new Vector2(-7.5f, -12f), new Vector2(7f, 13f)));
    }

    // --- the diamond's own search out of the platforms --------------------------------------

    private static CollectibleDiamond PlaceDiamond(ProgressionWorld w, Vector2 at, Action<Runtime>? scenery = null)
    {
        var r = w.runtime;
        scenery?.Invoke(r);
        using (r.BeginBuild())
        {
            var d = r.CreateObject("Diamond");
            // The diamond sits on layer 2 while its search mask covers layer 0, so the search does
            // not find the diamond's own collider.
            d.layer = 2;
            d.transform.position = at;
            d.AddComponent<CircleCollider2D>().radius = 0.45f;
            var diamond = d.AddComponent<CollectibleDiamond>();
            diamond.plattformLayer = LayerMask.GetMask(0);
            return diamond;
        }
    }

    /// <summary>
    /// The object keeps its default layer, which the diamond's search mask has to include for the
    /// platform to count as an obstacle.
    /// </summary>
    private static void Block(Runtime r, Vector2 centre, Vector2 size)
    {
        var go = r.CreateObject("Platform");
        go.tag = "Platform";
        go.transform.position = centre;
        go.AddComponent<BoxCollider2D>().size = size;
    }

    [Fact]
    public void A_diamond_in_free_space_does_not_move()
    {
        using var w = new ProgressionWorld();
        var diamond = PlaceDiamond(w, new Vector2(2f, 2f), r => Block(r, new Vector2(2f, -6f), new Vector2(6f, 1f)));
        w.Frames(1);
        Assert.Equal(new Vector2(2f, 2f), diamond.transform.position);
        Assert.Equal(0, diamond.placementSteps);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_diamond_over_a_platform_steps_never_downward_until_the_test_circle_is_clear(int seed)
    {
        using var w = new ProgressionWorld(seed);
        var start = new Vector2(0f, -4f);
        // The platform spans x -4 to 4 and y -5 to -3, so the diamond starts at its very middle
        // and has to move.
        var diamond = PlaceDiamond(w, start, r => Block(r, new Vector2(0f, -4f), new Vector2(8f, 2f)));
        w.Frames(1);

        var end = diamond.transform.position;
        Assert.True(diamond.placementSteps > 0);
        Assert.True(end.Y >= start.Y);
        // A single step shifts the diamond by at most 3 units sideways, so the total drift is
        // bounded by the step count.
        Assert.InRange(end.X - start.X, -3f * diamond.placementSteps, 3f * diamond.placementSteps);
        // With no direction and no distance the cast is a plain overlap test of a 0.9 circle,
        // twice the collider's 0.45 radius.
        Assert.False(w.runtime.physics.CircleCast(end, 0.9f, Vector2.Zero, 0f, LayerMask.GetMask(0)));
    }

    [Fact]
    public void In_a_mirrored_dimension_a_breathing_diamond_takes_the_same_upward_steps()
    {
        var plain = SearchEnd(mirrored: false);
        var mirrored = SearchEnd(mirrored: true);
        // Same draws, same steps: mirroring turns no step downward and stretches none.
        Assert.Equal(plain.Y, mirrored.Y, 4);
        Assert.Equal(plain.X, mirrored.X, 4);
    }

    private static Vector2 SearchEnd(bool mirrored)
    {
        // Both runs share one seed, so any difference between the end points comes from the
        // mirroring alone.
        using var w = new ProgressionWorld(seed: 5);
        var r = w.runtime;
        Block(r, new Vector2(0f, -4f), new Vector2(8f, 2f));
        CollectibleDiamond diamond;
        using (r.BeginBuild())
        {
            var dimension = r.CreateObject("Dimension");
            if (mirrored) dimension.transform.localScale = new Vector2(-1f, 1f);
            var d = r.CreateObject("Diamond", dimension.transform);
            d.layer = 2;
            // An x of 0 is its own mirror image, so the plain and the mirrored search begin at the
            // same point.
            d.transform.position = new Vector2(0f, -4f);
            d.transform.localScale = new Vector2(1.1f, 1.1f);
            d.AddComponent<CircleCollider2D>().radius = 0.45f;
            diamond = d.AddComponent<CollectibleDiamond>();
            diamond.plattformLayer = LayerMask.GetMask(0);
        }
        w.Frames(1);
        Assert.True(diamond.placementSteps > 0);
        return diamond.transform.position;
    }

    [Fact]
    public void A_search_that_cannot_get_clear_gives_up_after_its_step_limit()
    {
        using var w = new ProgressionWorld();
        // A mask that takes in the diamond's own layer: the test circle always touches the diamond itself.
        var diamond = PlaceDiamond(w, Vector2.Zero);
        // Changing the mask after the build scope has closed still takes effect, because the
        // search runs in the frame that follows.
        diamond.plattformLayer = LayerMask.Everything;
        diamond.GetComponent<CircleCollider2D>()!.isTrigger = false;
        w.Frames(1);
        Assert.Equal(CollectibleDiamond.MaxPlacementSteps, diamond.placementSteps);
        Assert.Contains(w.runtime.log.Captured, line => line.Contains("no free spot", StringComparison.Ordinal));
    }
}
