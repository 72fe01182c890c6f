using Riftball.Challenge;
using Riftball.Proving;
using Riftball.Tests.Challenge;
using Riftball.Tests.Run;
using Xunit.Abstractions;
using GameModeType = Riftball.Challenge.GameModeManager.GameModeType;

namespace Riftball.Tests.Proving;

/// <summary>
/// The level solver in a mode's own scene, on three two-room levels added to the challenge mode:
/// one a player finishes by steering through both rooms, one whose second room's exit is boxed in,
/// and one whose goal the ball reaches by itself; and the proof over every shipped level with the
/// quick search.
/// </summary>
[Collection(ChallengeContentCollection.Name)]
public sealed class LevelSolverTests(ITestOutputHelper output)
{
    private const GameModeType Mode = GameModeType.Challenge;

    private static readonly Dictionary<string, string[]> FixtureLevels = new()
    {
        ["steered"] = ["Level_Open", "Level_Open"],
        ["boxed"] = ["Level_Open", "Level_Boxed"],
        ["by itself"] = ["Level_Self", "Level_Self"],
    };

    /// <summary>The fixture levels come after the mode's own, in the order above.</summary>
    private static TilePlayer FixturePlayer(out int firstFixtureLevel)
    {
        var player = new TilePlayer(RunContent.Root());
        firstFixtureLevel = ChallengeLevelList.Of(player.NewRuntime(1), Mode).count;
        player.prepare = r =>
        {
            var rooms = new[]
            {
                FixtureRooms.Room("Level_Open", FixtureRooms.OpenExit, exitPlace: false),
                FixtureRooms.Room("Level_Boxed", FixtureRooms.BoxedExit, boxed: true, exitPlace: false),
                FixtureRooms.Room("Level_Self", FixtureRooms.SelfExit, exitPlace: false),
            };
            foreach (var room in rooms) r.assets.Add<ObjectTemplate>(room.name, room);
            var levels = ChallengeLevelList.Of(r, Mode).levels;
            foreach (var names in FixtureLevels.Values)
                levels.Add(new DimensionsInChallenges { dimensionPrefabs = names.Select(n => r.assets.Get<ObjectTemplate>(n)).ToArray(), file = "fixture" });
        };
        return player;
    }

    [Theory]
    [InlineData("steered", true, false, 0)]
    [InlineData("boxed", false, false, 2)]
    [InlineData("by itself", true, true, 0)]
    public void The_level_solver_finds_a_replayable_route_through_every_dimension_where_there_is_one(string level, bool finishable, bool finishesItself, int stuckAt)
    {
        var tiles = FixturePlayer(out int first);
        int index = first + FixtureLevels.Keys.ToList().IndexOf(level);
        var player = new LevelPlayer(tiles);
        var solver = new LevelSolver(player, new SolverSettings(playsPerCase: 12, patience: 2, workers: 1));
        foreach (bool mirrored in new[] { false, true })
        {
            var c = new LevelCase(Mode, index, mirrored);
            var proof = solver.Solve(c, FixtureLevels[level]);
            Assert.Equal(finishable, proof.finishable);
            Assert.Equal(finishesItself, proof.finishesItself);
            Assert.Equal(finishable && !finishesItself, proof.proven);
            Assert.Equal(stuckAt, proof.stuckAt);
            if (!finishable)
            {
                // The first room was searched and passed; the second one stops the search.
                Assert.Equal(2, proof.dimensions.Count);
                Assert.True(proof.dimensions[0].finishable);
                Assert.Empty(proof.replay);
                continue;
            }
            // The routes, played again from the start, reach the goal bubble the same way, each room within its countdown.
            var plans = proof.dimensions.Select(d => d.plan!).ToArray();
            Assert.Equal(proof.replay, player.Play(c, plans, plans.Length - 1).dimensions);
            Assert.All(proof.replay, d => Assert.True(d.finished && d.margin > 0, d.ToString()));
            if (finishesItself) Assert.All(proof.dimensions, d => Assert.True(d.noInput.finished));
            output.WriteLine($"{c}: {proof.seconds:F2} s, margin {proof.margin:F2} s, routes {string.Join(" | ", plans.Select(p => p.ToString()))}");
        }
    }

    [Fact]
    public void Every_shipped_level_is_proven_in_both_mirrorings_by_the_quick_search()
    {
        var proof = LevelContentProof.Run(SolverSettings.FastLevels, new TilePlayer(RunContent.Root()));
        var table = new StringWriter();
        proof.Print(table);
        output.WriteLine(table.ToString());
        Assert.Equal(proof.levels.Count * 2, proof.cases.Count);
        Assert.All(GameModeManager.AllModes, mode => Assert.Contains(proof.levels, l => l.mode == mode));
        Assert.All(proof.cases, c => Assert.True(c.proven,
            $"{c.levelCase}: {(c.finishesItself ? "finishes with no input" : $"no route through dimension {c.stuckAt}")}"));
    }
}
