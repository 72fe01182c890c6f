using Riftball.Proving;
using Riftball.Tests.Run;
using Xunit.Abstractions;

namespace Riftball.Tests.Proving;

/// <summary>
/// The solver on three small rooms built from the game's own pieces (walls, floor, portals): one a
/// player finishes by steering, one whose exit is boxed in, and one whose exit sits where the ball
/// bounces by itself; and the proof over every shipped tile with the quick search.
/// </summary>
public sealed class SolverTests(ITestOutputHelper output)
{
    private static TilePlayer FixturePlayer()
    {
        var player = new TilePlayer(RunContent.Root());
        player.prepare = r =>
        {
            r.assets.Add<ObjectTemplate>("Fixture_Open", FixtureRooms.Room("Fixture_Open", FixtureRooms.OpenExit));
            r.assets.Add<ObjectTemplate>("Fixture_Boxed", FixtureRooms.Room("Fixture_Boxed", FixtureRooms.BoxedExit, boxed: true));
            r.assets.Add<ObjectTemplate>("Fixture_Self", FixtureRooms.Room("Fixture_Self", FixtureRooms.SelfExit));
        };
        return player;
    }

    [Theory]
    [InlineData("Fixture_Open", true, false)]
    [InlineData("Fixture_Boxed", false, false)]
    [InlineData("Fixture_Self", true, true)]
    public void The_solver_finds_a_replayable_route_where_there_is_one_and_tells_a_tile_that_finishes_itself(string tile, bool finishable, bool finishesItself)
    {
        var player = FixturePlayer();
        var solver = new ContentSolver(player, new SolverSettings(playsPerCase: 16, patience: 6, workers: 1));
        foreach (bool mirrored in new[] { false, true })
        {
            var c = new TileCase(tile, mirrored, 0, 1);
            var proof = solver.Solve(c);
            Assert.Equal(finishable, proof.finishable);
            Assert.Equal(finishesItself, proof.finishesItself);
            Assert.Equal(finishable && !finishesItself, proof.proven);
            Assert.True(proof.plays <= 17, $"{proof.plays} plays");
            if (!finishable)
            {
                Assert.Null(proof.plan);
                continue;
            }
            // The reported route is a plain plan that replays to the same finish, within the countdown.
            Assert.True(proof.best.margin > 0);
            Assert.Equal(proof.best, player.Play(c, proof.plan!));
            if (finishesItself) Assert.True(proof.best.seconds <= proof.noInput.seconds);
            output.WriteLine($"{c}: {proof.best.seconds:F2} s with {proof.plan}");
        }
    }

    [Fact]
    public void Every_shipped_tile_is_proven_finishable_in_every_case_by_the_quick_search()
    {
        var proof = ContentProof.Run(SolverSettings.Fast, RunContent.Root());
        var table = new StringWriter();
        proof.Print(table);
        output.WriteLine(table.ToString());
        Assert.True(proof.cases.Count >= proof.tiles.Count * 4);
        Assert.All(proof.cases, c => Assert.True(c.proven, $"{c.tileCase}: {(c.finishesItself ? "finishes with no input" : "no route found")}"));
    }
}
