/*
 * Checks how a dimension's bonus is picked and placed. The first three theories call BonusDraw's
 * arithmetic directly: the upper bound of the draw, the gate for the difficulty bonus, and the
 * mapping from a drawn number to a kind. The others run SpawnBonusObject on a DressingWorld, where
 * the sequencer's three spawned counts tell which kind came out. Those counts also feed the next
 * draw's bound, so a test that needs a fresh run has to zero them first.
 */
using Riftball.Run;

namespace Riftball.Tests.Dressing;

public sealed class BonusTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 60)]      // the first bonus of a run: 0 is not less than 0
    [InlineData(0f, 1f, 0f, 100)]
    [InlineData(1f, 0f, 1f, 100)]     // 1 < 1.5
    [InlineData(1.5f, 1f, 0f, 60)]    // equal is not less
    [InlineData(2f, 1f, 1f, 100)]     // 2 < 3
    [InlineData(3f, 1f, 1f, 60)]
    public void Speed_bonuses_are_favoured_while_they_lag_one_and_a_half_times_the_others(float speed, float scale, float difficulty, int bound)
    {
        // The rows fit speed < 1.5 * (scale + difficulty): with 2, 1 and 1 that is 2 < 3, so the
        // bound is 100, while 3, 1 and 1 gives 3 < 3, which fails and leaves 60.
        Assert.Equal(bound, BonusDraw.UpperBound(speed, scale, difficulty));
    }

    [Theory]
    [InlineData(5, 10, false)]   // too early in the run
    [InlineData(6, 5, false)]
    [InlineData(6, 6, true)]
    [InlineData(15, 6, true)]
    [InlineData(16, 8, false)]   // later the bar is higher
    [InlineData(16, 9, true)]
    public void The_difficulty_bonus_waits_for_a_long_and_hard_run(int dimensionsCompleted, int currentDifficulty, bool allowed)
    {
        // Both conditions must hold, and the difficulty needed steps up with the length of the
        // run: 6 is enough at 6 and at 15 completed dimensions, but at 16 even 8 is refused and 9
        // passes.
        Assert.Equal(allowed, BonusDraw.DifficultyBonusAllowed(dimensionsCompleted, currentDifficulty));
    }

    [Theory]
    [InlineData(100, true, 49, 30, 21)]
    [InlineData(100, false, 49, 51, 0)]
    [InlineData(60, true, 15, 50, 35)]
    [InlineData(60, false, 15, 85, 0)]
    public void Every_draw_of_a_gives_the_kinds_in_the_table_s_shares(int u, bool allowed, int speedPercent, int scalePercent, int difficultyPercent)
    {
        // One pair on each side of the gate: 6 dimensions at difficulty 6 lets the difficulty
        // bonus in, 6 at difficulty 0 keeps it out.
        var (done, difficulty) = allowed ? (6, 6) : (6, 0);
        var counts = new Dictionary<BonusKind, int> { [BonusKind.Speed] = 0, [BonusKind.Scale] = 0, [BonusKind.Difficulty] = 0 };
        // Walks through each number a draw below u can give, so the shares are exact and need no
        // random source. Under 60 speed owns 9 numbers (15%); the 40 numbers from 60 to 99 are
        // speed too, which makes 49 of 100.
        for (int a = 0; a < u; a++) counts[BonusDraw.Kind(a, done, difficulty)]++;

        Assert.Equal(speedPercent, Percent(counts[BonusKind.Speed], u));
        Assert.Equal(scalePercent, Percent(counts[BonusKind.Scale], u));
        Assert.Equal(difficultyPercent, Percent(counts[BonusKind.Difficulty], u));
    }

    /// <summary>
    /// The 100.0 forces floating-point division; with integers, count / of would be 0 for any share
    /// below the whole.
    /// </summary>
    private static int Percent(int count, int of) => (int)Math.Round(100.0 * count / of);

    [Theory]
    [InlineData(0, 0, 15, 85, 0)]
    [InlineData(6, 6, 15, 50, 35)]
    public void The_first_bonus_of_a_run_is_drawn_below_60(int dimensionsCompleted, int currentDifficulty, int speedPercent, int scalePercent, int difficultyPercent)
    {
        var world = new DressingWorld(seed: 21);
        // At least one marker is required, because without one SpawnBonusObject neither places nor
        // counts anything.
        world.BonusPoint(new Vector2(-3f, 2f));
        world.BonusPoint(new Vector2(4f, -6f));
        world.sequencer.dimensionsCompleted = dimensionsCompleted;
        world.sequencer.currentDifficulty = currentDifficulty;
        const int Runs = 4000;
        int speed = 0, scale = 0, difficulty = 0;
        for (int run = 0; run < Runs; run++)
        {
            var s = world.sequencer;
            // Zeroing the counts makes each pass the first bonus of a run, with bound 60. Without
            // it a scale bonus in one pass would give 0 < 1.5 in the next and widen the draw to
            // 100, shifting the shares towards speed.
            s.speedBonusSpawnedCount = s.scaleBonusSpawnedCount = s.difficultyBonusSpawnedCount = 0f;
            s.SpawnBonusObject();
            speed += (int)s.speedBonusSpawnedCount;
            scale += (int)s.scaleBonusSpawnedCount;
            difficulty += (int)s.difficultyBonusSpawnedCount;
        }

        // Exactly one count goes up per call, so the three kinds have to add up to the number of
        // passes.
        Assert.Equal(Runs, speed + scale + difficulty);
        // With 4000 passes the standard deviation of a share is at most about 0.8 points, so a
        // margin of 2.5 is over three of them; the fixed seed also makes the outcome repeatable.
        Assert.InRange(100.0 * speed / Runs, speedPercent - 2.5, speedPercent + 2.5);
        Assert.InRange(100.0 * scale / Runs, scalePercent - 2.5, scalePercent + 2.5);
        Assert.InRange(100.0 * difficulty / Runs, difficultyPercent - 2.5, difficultyPercent + 2.5);
    }

    [Fact]
    public void Each_dimension_gets_one_bonus_on_a_marker_as_a_child_of_the_dimension_upright_even_mirrored()
    {
        var world = new DressingWorld(seed: 3, mirrored: true);
        // Marker positions are local to the mirrored dimension, so x = -3 lies at world x = 3. The
        // distance check below therefore compares world positions.
        var markers = new[] { world.BonusPoint(new Vector2(-3f, 2f)), world.BonusPoint(new Vector2(4f, -6f)) };

        world.sequencer.SpawnBonusObject();

        // The kind depends on the draw, so all three names are searched and exactly one object may
        // turn up among them.
        var placed = world.Placed(DressingWorld.SpeedBonus).Concat(world.Placed(DressingWorld.ScaleBonus)).Concat(world.Placed(DressingWorld.DifficultyBonus)).ToList();
        var bonus = Assert.Single(placed);
        Assert.Same(world.dimension.transform, bonus.transform.parent);
        Assert.Contains(markers, m => Vector2.Distance(m.transform.position, bonus.transform.position) < 1e-4f);
        Assert.Equal(0f, bonus.transform.rotation, 3);
        // Parented keeping its world scale: the bonus itself is not drawn mirrored.
        Assert.Equal(Vector2.One, bonus.transform.lossyScale);
        var s = world.sequencer;
        Assert.Equal(1f, s.speedBonusSpawnedCount + s.scaleBonusSpawnedCount + s.difficultyBonusSpawnedCount);
    }

    [Fact]
    public void A_dimension_without_markers_gets_no_bonus_and_draws_nothing()
    {
        var world = new DressingWorld(seed: 9);
        // A second runtime with the same seed serves as the reference for the random sequence. The
        // comparison holds only while building a DressingWorld draws no numbers itself.
        var twin = Runtime.CreateForTests(9);

        world.sequencer.SpawnBonusObject();

        Assert.Equal(0f, world.sequencer.speedBonusSpawnedCount + world.sequencer.scaleBonusSpawnedCount + world.sequencer.difficultyBonusSpawnedCount);
        Assert.Empty(world.dimension.transform.children);
        // The random source is where an untouched one of the same seed is.
        Assert.Equal(twin.random.Range(0, 1_000_000), world.runtime.random.Range(0, 1_000_000));
    }

    [Fact]
    public void A_missing_bonus_template_places_nothing_and_counts_nothing()
    {
        var world = new DressingWorld(seed: 2);
        world.BonusPoint(Vector2.Zero);
        // All three templates are cleared because any kind might be drawn; the marker above makes
        // sure the call gets as far as needing one.
        world.sequencer.speedBonusPrefab = world.sequencer.scaleBonusPrefab = world.sequencer.difficultyBonusPrefab = null;

        world.sequencer.SpawnBonusObject();

        Assert.Equal(0f, world.sequencer.speedBonusSpawnedCount + world.sequencer.scaleBonusSpawnedCount + world.sequencer.difficultyBonusSpawnedCount);
        Assert.Contains(world.runtime.log.Captured, l => l.Contains("bonus", StringComparison.Ordinal));
    }
}
