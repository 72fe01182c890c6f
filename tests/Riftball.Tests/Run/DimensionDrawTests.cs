/*
 * Checks the sequencer's random draws by calling its spawn methods directly and reading the result
 * from the name and scale of the dimension they return. Templates are named by tier and index,
 * such as "Easy2", so a name alone tells which list and which entry were drawn. Shares are
 * measured over thousands of draws from a seeded runtime, which makes every run repeat the same
 * sequence. Each dimension is destroyed after it is read, so the world does not fill up.
 */
using Riftball.Run;

namespace Riftball.Tests.Run;

/// <summary>Tier, template and mirror draws of the sequencer, made directly on a sequencer that never starts.</summary>
public sealed class DimensionDrawTests
{
    private static (Runtime runtime, DimensionManager sequencer) Sequencer(int seed = 11, int templatesPerTier = 4)
    {
        var runtime = Runtime.CreateForTests(seed);
        var holder = runtime.CreateObject("Sequencer");
        // Switched off before the component is added, so the sequencer does not start by itself
        // and spend random values before the test's first draw.
        holder.SetActive(false);
        var s = holder.AddComponent<DimensionManager>();
        s.noviceDimensions = Tier("Novice", templatesPerTier);
        s.easyDimensions = Tier("Easy", templatesPerTier);
        s.mediumDimensions = Tier("Medium", templatesPerTier);
        s.hardDimensions = Tier("Hard", templatesPerTier);
        s.toughDimensions = Tier("Tough", templatesPerTier);
        return (runtime, s);
    }

    private static ObjectTemplate[] Tier(string tier, int count) =>
        Enumerable.Range(0, count).Select(i => (ObjectTemplate)new CodeTemplate($"{tier}{i}", (r, p) => r.CreateObject("tile", p))).ToArray();

    private static Dictionary<string, int> DrawTiers(DimensionManager s, Runtime runtime, int d, int draws)
    {
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < draws; i++)
        {
            // Set again before each draw, so that all of them are made at the same count whatever
            // a draw does to it.
            s.dimensionsCompleted = d;
            var dimension = s.SpawnNewDimension();
            // Strips the index to leave the tier: "Novice3" becomes "Novice". Only the digits 0 to
            // 3 are trimmed, so this works for up to four templates per tier; "Novice4" would be
            // counted as a tier of its own.
            string tier = dimension.name.TrimEnd('0', '1', '2', '3');
            counts[tier] = counts.GetValueOrDefault(tier) + 1;
            runtime.Destroy(dimension);
        }
        return counts;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_first_five_dimensions_are_always_novice(int d)
    {
        var (runtime, s) = Sequencer();
        var counts = DrawTiers(s, runtime, d, 300);
        Assert.Equal(300, counts.GetValueOrDefault("Novice"));
    }

    /// <summary>
    /// The cases sit on both sides of each border: 5 to 11 draws Novice and Easy, 12 to 17 Easy and
    /// Medium, 18 to 39 Medium and Hard, and from 40 Hard and Tough.
    /// </summary>
    [Theory]
    [InlineData(5, "Novice", "Easy")]
    [InlineData(11, "Novice", "Easy")]
    [InlineData(12, "Easy", "Medium")]
    [InlineData(17, "Easy", "Medium")]
    [InlineData(18, "Medium", "Hard")]
    [InlineData(39, "Medium", "Hard")]
    [InlineData(40, "Hard", "Tough")]
    [InlineData(400, "Hard", "Tough")]
    public void From_five_completed_a_quarter_come_from_the_tier_below(int d, string lower, string upper)
    {
        var (runtime, s) = Sequencer(seed: d);
        const int draws = 4000;
        var counts = DrawTiers(s, runtime, d, draws);
        Assert.Equal(draws, counts.GetValueOrDefault(lower) + counts.GetValueOrDefault(upper));
        double lowerShare = counts.GetValueOrDefault(lower) / (double)draws;
        // At a true share of 0.25, 4000 draws have a standard deviation of about 0.007, so the
        // allowed 0.03 either way is more than four deviations wide.
        Assert.InRange(lowerShare, 0.22, 0.28);
    }

    [Fact]
    public void The_tough_tier_is_never_reached_before_forty()
    {
        var (runtime, s) = Sequencer();
        var counts = DrawTiers(s, runtime, 39, 2000);
        Assert.False(counts.ContainsKey("Tough"));
    }

    [Fact]
    public void A_template_is_not_drawn_twice_in_a_row_and_the_guard_spans_the_tiers()
    {
        var (runtime, s) = Sequencer(templatesPerTier: 3);
        string? previous = null;
        for (int i = 0; i < 300; i++)
        {
            // Alternate tiers: the one guard index serves all five lists.
            var dimension = i % 2 == 0 ? s.SpawnNoviceDimension() : s.SpawnEasyDimension();
            string index = dimension.name[^1..];
            // Compares the index alone, without the tier: "Novice1" followed by "Easy1" would
            // fail.
            Assert.NotEqual(previous, index);
            Assert.Equal(int.Parse(index), s.lastDimensionIndex);
            previous = index;
            runtime.Destroy(dimension);
        }
    }

    [Fact]
    public void A_tier_of_one_template_repeats_it_after_ten_draws()
    {
        var (runtime, s) = Sequencer(seed: 5, templatesPerTier: 1);
        // A second generator with the runtime's seed, used to count how many random values the
        // draw takes.
        var replay = new GameRandom(5);
        // Makes the only index equal to the last one drawn, so every attempt is a repeat and the
        // guard has to give up.
        s.lastDimensionIndex = 0;

        var dimension = s.SpawnHardDimension();

        Assert.Equal("Hard0", dimension.name);
        Assert.Equal(0, s.lastDimensionIndex);
        for (int i = 0; i < 10; i++) replay.Range(0, 1);
        // The two generators agree on the next value only if they stand at the same place, so a
        // draw that took nine or eleven values instead of ten would show up here.
        Assert.Equal(replay.Range(0, 1_000_000), runtime.random.Range(0, 1_000_000));
    }

    [Fact]
    public void About_half_of_the_dimensions_are_mirrored_and_the_flag_says_which()
    {
        var (runtime, s) = Sequencer();
        int mirrored = 0;
        const int draws = 2000;
        for (int i = 0; i < draws; i++)
        {
            // Runs through counts 0 to 59, so that the mirror draw is checked on all five tiers.
            s.dimensionsCompleted = i % 60;
            var dimension = s.SpawnNewDimension();
            Assert.Equal(dimension.transform.localScale.X < 0, s.dimensionIsMirrored);
            Assert.Equal(1f, MathF.Abs(dimension.transform.localScale.X));
            if (s.dimensionIsMirrored) mirrored++;
            runtime.Destroy(dimension);
        }
        Assert.InRange(mirrored / (double)draws, 0.46, 0.54);
    }

    [Fact]
    public void An_empty_tier_that_is_reached_is_reported_by_name()
    {
        var (_, s) = Sequencer();
        s.easyDimensions = [];
        s.dimensionsCompleted = 7;
        // At 7 completed, three draws in four come from the easy tier, so fifty draws are ample to
        // reach the empty list; a single draw might pick Novice and not throw.
        var error = Assert.Throws<InvalidOperationException>(() => { for (int i = 0; i < 50; i++) s.SpawnNewDimension(); });
        Assert.Contains("easyDimensions", error.Message);
    }
}
