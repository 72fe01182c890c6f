using Riftball.Proving;
using Riftball.Tests.Run;

namespace Riftball.Tests.Proving;

/// <summary>The headless play of one tile: plans read and print the same, and a case and a plan give one outcome, whoever plays it.</summary>
public sealed class TilePlayTests
{
    [Theory]
    [InlineData("", 0)]
    [InlineData("R5", 5)]
    [InlineData("R5 N3 L12", 20)]
    [InlineData("L1 R1 L1", 3)]
    public void A_plan_prints_as_runs_and_reads_back(string text, int beats)
    {
        var plan = InputPlan.Parse(text);
        Assert.Equal(beats, plan.beats.Length);
        Assert.Equal(text, plan.ToString());
        Assert.Equal(text.Length == 0 || !text.Contains('L') && !text.Contains('R'), plan.IsEmpty);
    }

    [Theory]
    [InlineData("R")]
    [InlineData("X3")]
    [InlineData("L0")]
    [InlineData("R-2")]
    public void A_malformed_plan_is_refused(string text) => Assert.Throws<FormatException>(() => InputPlan.Parse(text));

    [Fact]
    public void A_plan_holds_each_beat_for_its_steps_and_nothing_after_its_end()
    {
        var plan = InputPlan.Parse("L2 R1", beatSteps: 3);
        var held = Enumerable.Range(0, 12).Select(plan.At).ToArray();
        Assert.Equal(new[] { Steer.Left, Steer.Left, Steer.Left, Steer.Left, Steer.Left, Steer.Left, Steer.Right, Steer.Right, Steer.Right, Steer.None, Steer.None, Steer.None }, held);
        Assert.Equal("L2", InputPlan.Parse("L2 N4").ToString());
    }

    [Fact]
    public void The_same_case_and_plan_end_the_same_in_a_fresh_player_a_reused_one_and_side_by_side()
    {
        var steering = InputPlan.Parse("R3 N4 R6 L2 N5 R10 L4 R8");
        var cases = new[]
        {
            new TileCase("Novice_02", false, 1, 11),
            new TileCase("Medium_03", true, 0, 39, seed: 9),
            new TileCase("Tough_02", false, 2, 999),
        };
        var first = new TilePlayer(RunContent.Root());
        var expected = cases.Select(c => first.Play(c, steering)).ToArray();
        // Played again by the same player (its art already painted), and on several threads at once.
        Assert.Equal(expected, cases.Select(c => first.Play(c, steering)).ToArray());
        var parallel = new TileOutcome[cases.Length * 3];
        Parallel.For(0, parallel.Length, i => parallel[i] = new TilePlayer(shareArtWith: first).Play(cases[i % cases.Length], steering));
        // A player of its own paints its own art and plays the same.
        Assert.Equal(expected[1], new TilePlayer(RunContent.Root()).Play(cases[1], steering));
        for (int i = 0; i < parallel.Length; i++) Assert.Equal(expected[i % cases.Length], parallel[i]);
        // The plan matters: with no input the ball goes elsewhere.
        Assert.NotEqual(expected[0].closestToExit, first.Play(cases[0], InputPlan.NoInput).closestToExit);
    }

    [Fact]
    public void Plays_along_a_curved_floor_on_every_core_at_once_end_as_the_play_alone_ends()
    {
        // Many worlds colliding with polylines at the same moment: each must play as it plays alone.
        var alone = new TilePlayer(RunContent.Root());
        alone.prepare = r => r.assets.Add<ObjectTemplate>("Fixture_Wavy", FixtureRooms.WavyRoom("Fixture_Wavy"));
        var plans = new[] { InputPlan.NoInput, InputPlan.Parse("R6 N2 R4 L3 R12 N3 L2 R9"), InputPlan.Parse("L3 R20 N5 R8 L4 R15") };
        var wavy = new TileCase("Fixture_Wavy", false, 0, 1);
        var expected = plans.Select(p => alone.Play(wavy, p)).ToArray();
        Assert.All(expected, o => Assert.True(o.steps > 100, $"the ball should roll about the room for a while ({o})"));
        var players = new ThreadLocal<TilePlayer>(() => new TilePlayer(shareArtWith: alone));
        var parallel = new TileOutcome[Math.Max(4, Environment.ProcessorCount) * plans.Length * 2];
        Parallel.For(0, parallel.Length, i => parallel[i] = players.Value!.Play(wavy, plans[i % plans.Length]));
        for (int i = 0; i < parallel.Length; i++) Assert.Equal(expected[i % plans.Length], parallel[i]);
    }

    [Fact]
    public void An_unknown_tile_is_named_in_the_error()
    {
        var player = new TilePlayer(RunContent.Root());
        var e = Assert.ThrowsAny<Exception>(() => player.Play(new TileCase("Nowhere_01", false, 0, 1), InputPlan.NoInput));
        Assert.Contains("Nowhere_01", e.ToString());
    }
}
