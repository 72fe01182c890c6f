using Riftball.LevelObjects;

namespace Riftball.Tests.LevelObjects;

public class RandomStartTests
{
    /// <summary>Counts the frame updates its object gets.</summary>
    private sealed class UpdateCounter : Component
    {
        public int updates;
        public override void Update() => updates++;
    }

    /// <summary>A seed whose runtime's first integer draw in [0, 100) is <paramref name="draw"/>.</summary>
    private static int SeedWithFirstDraw(int draw)
    {
        for (int seed = 1; seed < 100_000; seed++)
            if (new GameRandom(seed).Range(0, 100) == draw) return seed;
        throw new InvalidOperationException($"no seed draws {draw} first");
    }

    [Theory]
    [InlineData(50f, 50, true)]    // 51 draws of 100 (0..50) keep it
    [InlineData(50f, 51, false)]
    [InlineData(0f, 0, true)]      // 0 still keeps it once in 100
    [InlineData(0f, 1, false)]
    [InlineData(99f, 99, true)]    // 99 or more always keeps it
    [InlineData(250f, 99, true)]
    [InlineData(-1f, 0, false)]    // a negative chance never keeps it
    [InlineData(-0.5f, 0, false)]
    [InlineData(49.5f, 50, false)] // a fractional chance compares with the whole draw
    public void RandomDisableOnStart_keeps_the_object_when_the_draw_is_at_most_the_chance(float chanceToStay, int draw, bool stays)
    {
        var runtime = Runtime.CreateForTests(SeedWithFirstDraw(draw));
        GameObject go;
        UpdateCounter counter;
        using (runtime.BeginBuild())
        {
            go = runtime.CreateObject("Maybe");
            go.AddComponent<RandomDisableOnStart>().chanceToStay = chanceToStay;
            counter = go.AddComponent<UpdateCounter>();
        }

        runtime.RunFrames(3);

        Assert.Equal(stays, go.activeSelf);
        // Switched off in its first frame: the object's other components never ran.
        Assert.Equal(stays ? 3 : 0, counter.updates);
    }

    [Fact]
    public void RandomStartRotation_gives_whole_degrees_from_0_to_359()
    {
        var seen = new HashSet<float>();
        for (int seed = 1; seed <= 400; seed++)
        {
            var world = new LevelWorld(seed);
            var spinner = world.Make<RandomStartRotation>();
            world.runtime.RunFrames(1);
            float angle = spinner.transform.rotation;
            Assert.Equal(MathF.Round(angle), angle);
            Assert.InRange(angle, 0f, 359f);
            seen.Add(angle);
        }
        Assert.True(seen.Count > 200, $"only {seen.Count} different angles in 400 draws");
    }

    [Fact]
    public void RandomStartRotationDimension_stays_inside_its_range()
    {
        for (int seed = 1; seed <= 100; seed++)
        {
            var world = new LevelWorld(seed);
            var tilt = world.Make<RandomStartRotationDimension>(t => { t.minZRotation = -10f; t.maxZRotation = 25f; });
            world.runtime.RunFrames(2);
            Assert.InRange(tilt.transform.rotation, -10f, 25f);
        }
    }

    [Fact]
    public void RandomStartTranslation_moves_at_most_four_units_along_its_own_turned_axes()
    {
        for (int seed = 1; seed <= 50; seed++)
        {
            var world = new LevelWorld(seed);
            var nudge = world.Make<RandomStartTranslation>(n => n.transform.rotation = 90f, position: new Vector2(10, 20));
            nudge.transform.localScale = new Vector2(3f, 3f);
            var expected = new GameRandom(seed);
            float x = expected.Range(-4f, 4f), y = expected.Range(-4f, 4f);

            world.runtime.RunFrames(2);

            // Turned a quarter: its own x is the world's y, its own y the world's -x; scale does not stretch the step.
            var moved = nudge.transform.position - new Vector2(10, 20);
            Assert.Equal(-y, moved.X, 3);
            Assert.Equal(x, moved.Y, 3);
        }
    }
}
