/*
 * Checks where SpawnCollectibleDiamonds puts the diamond. The first platform is used if it lies at
 * least 5 units from the origin; otherwise a random point of the sequencer's box is used, subject
 * to the same distance. A box that cannot satisfy the distance falls back to a corner and logs it.
 * Each test reads its result through TheDiamond, which also checks that there is one diamond,
 * parented and upright.
 */
using Riftball.Run;

namespace Riftball.Tests.Dressing;

public sealed class DiamondTests
{
    private static GameObject TheDiamond(DressingWorld world)
    {
        var diamond = Assert.Single(world.Placed(DressingWorld.Diamond));
        Assert.Same(world.dimension.transform, diamond.transform.parent);
        Assert.Equal(0f, diamond.transform.rotation, 3);
        return diamond;
    }

    [Fact]
    public void The_diamond_goes_on_the_first_platform_when_it_is_5_units_or_more_from_the_origin()
    {
        var world = new DressingWorld();
        // The length is sqrt(9 + 16) = 5, so the limit is inclusive. The second platform, 10 units
        // away, would qualify too and shows that the first one wins.
        world.Platform(new Vector2(3f, -4f));   // exactly 5 units away
        world.Platform(new Vector2(-6f, 8f));

        world.sequencer.SpawnCollectibleDiamonds();

        Assert.Equal(new Vector2(3f, -4f), TheDiamond(world).transform.position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_platform_near_the_origin_or_none_sends_the_diamond_to_a_random_point_of_the_box_away_from_the_entry(bool withNearPlatform)
    {
        var spots = new HashSet<Vector2>();
        for (int seed = 1; seed <= 40; seed++)
        {
            var world = new DressingWorld(seed);
            // This platform is only 3 units from the origin, so it has to be passed over and the
            // random point used, just as with no platform.
            if (withNearPlatform) world.Platform(new Vector2(0f, 3f));

            world.sequencer.SpawnCollectibleDiamonds();

            var p = TheDiamond(world).transform.position;
            Assert.True(p.Length() >= 5f, $"seed {seed}: {p} is within 5 units of the origin");
            Assert.InRange(p.X, -7.5f, 7.5f);
            Assert.InRange(p.Y, -13f, 13f);
            spots.Add(p);
        }
        // Over 30 distinct spots from 40 seeds rules out a fixed fallback position, which the
        // range checks alone would accept.
        Assert.True(spots.Count > 30);
    }

    [Fact]
    public void A_box_wholly_within_5_units_of_the_origin_ends_in_its_far_corner_instead_of_drawing_for_ever()
    {
        var world = new DressingWorld();
        world.sequencer.minDiamondPos = new Vector2(-1f, -2f);
        // The corners of this box lie about 2.2, 2.1, 3.0 and 3.2 units from the origin. No point
        // reaches 5, and (-1, 3) is the farthest.
        world.sequencer.maxDiamondPos = new Vector2(0.5f, 3f);

        world.sequencer.SpawnCollectibleDiamonds();

        Assert.Equal(new Vector2(-1f, 3f), TheDiamond(world).transform.position);
        Assert.Contains(world.runtime.log.Captured, l => l.Contains("diamond box", StringComparison.Ordinal));
    }

    [Fact]
    public void A_mirrored_dimension_keeps_the_diamond_where_it_was_put_and_upright()
    {
        var world = new DressingWorld(mirrored: true);
        // Local x = 6 becomes world x = -6 under the mirrored dimension; the diamond has to match
        // that world position and still have a world scale of (1, 1).
        var platform = world.Platform(new Vector2(6f, 2f));

        world.sequencer.SpawnCollectibleDiamonds();

        var diamond = TheDiamond(world);
        Assert.Equal(platform.transform.position, diamond.transform.position);
        Assert.Equal(Vector2.One, diamond.transform.lossyScale);
    }
}
