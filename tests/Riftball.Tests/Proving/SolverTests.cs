using System.Numerics;
using Riftball.Proving;
using Riftball.Run;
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
    /// <summary>The entry portal low on the left, facing the wall: an untouched ball bounces on the spot at about x = -5.5.</summary>
    private static readonly Vector2 Entry = new(-7.2f, -12f);

    private static ObjectTemplate Room(string name, Vector2 exit, bool boxed = false) => new CodeTemplate(name, (r, parent) =>
    {
        var root = r.CreateObject(name, parent);
        root.tag = "Dimension";
        GameObject Piece(string template, Vector2 at, float rotation = 0f)
        {
            var go = r.Instantiate(r.assets.Get<ObjectTemplate>(template), root.transform);
            go.transform.localPosition = at;
            go.transform.localRotation = rotation;
            return go;
        }
        Piece("Border_Side", new Vector2(-9.5f, 0));
        Piece("Border_Side", new Vector2(9.5f, 0));
        Piece("Border_Floor", new Vector2(0, -15.5f));
        Piece("Border_Floor", new Vector2(0, 16.5f));
        if (boxed)
        {
            Piece("Platform_6", exit + new Vector2(0, -2.8f));
            Piece("Platform_6", exit + new Vector2(0, 2.8f));
            Piece("Wall_5", exit + new Vector2(-2.6f, 0));
            Piece("Wall_5", exit + new Vector2(2.6f, 0));
        }
        Piece("EntryPortal", Entry, 180f);
        var exitPortal = Piece("ExitPortal", exit);
        var place = r.CreateObject("PortalSpawnPoint 1", root.transform);
        place.tag = PortalSpawnHandler.SpawnPointTag;
        place.transform.localPosition = exit;
        root.AddComponent<PortalSpawnHandler>().nextPortal = exitPortal;
        return root;
    });

    private static TilePlayer FixturePlayer()
    {
        var player = new TilePlayer(RunContent.Root());
        player.prepare = r =>
        {
            r.assets.Add<ObjectTemplate>("Fixture_Open", Room("Fixture_Open", new Vector2(5f, -11f)));
            r.assets.Add<ObjectTemplate>("Fixture_Boxed", Room("Fixture_Boxed", new Vector2(5f, -4f), boxed: true));
            r.assets.Add<ObjectTemplate>("Fixture_Self", Room("Fixture_Self", new Vector2(-5.5f, -8f)));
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
