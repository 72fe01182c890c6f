/*
 * Checks how many enemies stay on in a dimension and how the difficulty bonus takes them away. The
 * first theories cover EnemySelection's rounding and count formula, and the next tests run
 * SelectAndEnableEnemies over many seeds because its factor and its choice are random. The last
 * group covers DecreaseDifficulty and DestroyEnemies, where an enemy stops counting as active
 * immediately but is flagged destroyed only after a frame. That is why those tests run one frame
 * before they look at the flags.
 */
using Riftball.Run;

namespace Riftball.Tests.Dressing;

public sealed class EnemyTests
{
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(4.5f, 4)]
    [InlineData(5.5f, 6)]
    [InlineData(2.7f, 3)]
    [InlineData(3.3f, 3)]
    [InlineData(0.49f, 0)]
    public void Counts_round_to_the_nearest_integer_and_halves_to_the_even_one(float product, int count)
    {
        // Only exact halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4, while 2.7 and
        // 3.3 both go to 3 as usual.
        Assert.Equal(count, EnemySelection.RoundHalfToEven(product));
    }

    [Theory]
    [InlineData(EnemySelection.MinFactor, 5, 4)]   // exactly 4.5
    [InlineData(EnemySelection.MaxFactor, 5, 6)]   // exactly 5.5
    [InlineData(1f, 5, 5)]
    [InlineData(EnemySelection.MinFactor, 3, 3)]
    [InlineData(EnemySelection.MaxFactor, 3, 3)]
    [InlineData(EnemySelection.MaxFactor, 0, 0)]
    public void The_ends_of_the_factor_range_at_difficulty_5_give_4_and_6(float factor, int difficulty, int count)
    {
        // The count is the rounded product of factor and difficulty. At difficulty 5 the ends give
        // 4.5 and 5.5, which round to 4 and 6; at difficulty 3 they give 2.7 and 3.3, and both
        // become 3.
        Assert.Equal(count, EnemySelection.EnemyCount(factor, difficulty));
    }

    [Theory]
    [InlineData(0, 6, 0)]   // the first dimension of a run
    [InlineData(1, 6, 1)]   // the second one
    [InlineData(3, 6, 3)]
    [InlineData(8, 2, 2)]   // capped by what the template holds
    [InlineData(4, 0, 0)]
    public void As_many_enemies_as_the_difficulty_stay_on_capped_by_the_template(int difficulty, int held, int active)
    {
        // The factor is drawn per world, yet the expected number is the same for each seed: up to
        // difficulty 4 the product stays within 0.4 of the difficulty, and at 8 it is at least
        // 7.2, far above the 2 enemies held.
        for (int seed = 1; seed <= 20; seed++)
        {
            var world = new DressingWorld(seed);
            world.Enemies(held);
            world.sequencer.currentDifficulty = difficulty;

            world.sequencer.SelectAndEnableEnemies();

            Assert.Equal(active, world.ActiveEnemies);
        }
    }

    [Fact]
    public void Difficulty_5_gives_5_enemies_away_from_the_very_ends_of_the_factor()
    {
        var seen = new Dictionary<int, int>();
        for (int seed = 1; seed <= 200; seed++)
        {
            var world = new DressingWorld(seed);
            world.Enemies(8);
            world.sequencer.currentDifficulty = 5;
            world.sequencer.SelectAndEnableEnemies();
            seen[world.ActiveEnemies] = seen.GetValueOrDefault(world.ActiveEnemies) + 1;
        }
        // The product runs from 4.5 to 5.5, and anything strictly between rounds to 5. Only a
        // factor exactly at an end could give 4 or 6, and none of these seeds draws one.
        Assert.Equal(200, seen.GetValueOrDefault(5));
    }

    [Fact]
    public void The_choice_varies_with_the_seed_and_enemies_left_off_are_never_found_again()
    {
        var chosen = new HashSet<string>();
        for (int seed = 1; seed <= 30; seed++)
        {
            var world = new DressingWorld(seed);
            var enemies = world.Enemies(6);
            // Distinct names identify the chosen pair; they are sorted below so that the same pair
            // gives the same string in either order.
            for (int i = 0; i < enemies.Count; i++) enemies[i].name = "Enemy " + i;
            world.sequencer.currentDifficulty = 2;
            world.sequencer.SelectAndEnableEnemies();
            var on = enemies.Where(e => e.activeSelf).Select(e => e.name).OrderBy(n => n).ToList();
            Assert.Equal(2, on.Count);
            chosen.Add(string.Join(",", on));

            // A second selection sees only the two that stayed on.
            world.sequencer.currentDifficulty = 8;
            // Difficulty 8 asks for at least 7, but the selection finds enemies by tag among
            // active objects, so it can keep the two and never switches others back on.
            world.sequencer.SelectAndEnableEnemies();
            Assert.Equal(2, world.ActiveEnemies);
        }
        // Six enemies allow 15 different pairs; more than 5 of them in 30 seeds shows the choice
        // does not simply take the first two.
        Assert.True(chosen.Count > 5, $"only {chosen.Count} different pairs in 30 seeds");
    }

    [Theory]
    [InlineData(2, 3, 5, 0, 2)]    // the edge case of a run: difficulty 2 goes to 0, three of five burst
    [InlineData(6, 3, 2, 3, 0)]    // fewer enemies than three: all go
    [InlineData(4, 1, 5, 3, 2)]    // lowered by 1, still three removed
    [InlineData(4, 10, 0, 0, 0)]   // never below 0; nothing to remove
    public void The_difficulty_bonus_lowers_the_difficulty_and_removes_at_most_three_enemies(int difficulty, int value, int enemies, int difficultyAfter, int left)
    {
        var world = new DressingWorld();
        var all = world.Enemies(enemies);
        world.sequencer.currentDifficulty = difficulty;

        // The value lowers only the difficulty, which stops at 0; the number removed does not
        // follow it. With difficulty 4, value 1 and 5 enemies, the difficulty becomes 3 and three
        // enemies still go.
        world.sequencer.DecreaseDifficulty(value);

        Assert.Equal(difficultyAfter, world.sequencer.currentDifficulty);
        // Read before a frame has run: removed enemies must already be missing from the tag
        // search, or a second removal in the same frame could pick them again.
        Assert.Equal(left, world.ActiveEnemies);
        world.runtime.RunFrames(1);
        Assert.Equal(enemies - left, all.Count(e => e.destroyed));
        var bursts = world.Placed(DressingWorld.Burst);
        Assert.Equal(enemies - left, bursts.Count);
        // Bursts hold no link to their enemies, so they are matched by position; each removed
        // enemy needs one where it stood.
        foreach (var gone in all.Where(e => e.destroyed))
            Assert.Contains(bursts, b => Vector2.Distance(b.transform.position, gone.transform.position) < 1e-4f);
    }

    [Fact]
    public void Two_difficulty_bonuses_in_one_frame_remove_six_different_enemies()
    {
        var world = new DressingWorld();
        var all = world.Enemies(7);
        world.sequencer.currentDifficulty = 9;

        world.sequencer.DecreaseDifficulty(3);
        // No frame runs between the two calls. If the second one picked enemies already on their
        // way out, fewer than six would be destroyed and bursts would double up.
        world.sequencer.DecreaseDifficulty(3);
        world.runtime.RunFrames(1);

        Assert.Equal(3, world.sequencer.currentDifficulty);
        Assert.Equal(6, all.Count(e => e.destroyed));
        Assert.Equal(6, world.Placed(DressingWorld.Burst).Count);
        Assert.Equal(1, world.ActiveEnemies);
    }

    [Fact]
    public void Destroying_without_a_burst_template_still_removes_the_enemies()
    {
        var world = new DressingWorld();
        var all = world.Enemies(4);
        // The burst is optional: without its template the enemies must still go, not be skipped
        // along with the effect.
        world.sequencer.enemyDeathParticlesPrefab = null;

        world.sequencer.DestroyEnemies(2);
        world.runtime.RunFrames(1);

        Assert.Equal(2, all.Count(e => e.destroyed));
        Assert.Equal(2, world.ActiveEnemies);
    }
}
