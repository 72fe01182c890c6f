using System.Collections.Concurrent;
using Riftball.Proving;
using Riftball.Tests.Run;

namespace Riftball.Tests.Proving;

/// <summary>
/// No shipped tile may be finished by a player who touches nothing: from its entry portal, in
/// either mirroring, with its exit on any of its places and every enemy of its tier switched on,
/// a ball left alone must not reach the exit portal before the countdown runs out.
/// </summary>
public sealed class NoInputRuleTests
{
    [Fact]
    public void No_shipped_tile_finishes_itself_from_any_exit_place_in_either_mirroring()
    {
        var probe = new TilePlayer(RunContent.Root());
        var setup = probe.NewRuntime(1);
        var tiles = ShippedTiles.List(setup);
        string sprite = ShippedTiles.WidestEnemySprite(setup);
        var cases = tiles.SelectMany(t => ShippedTiles.Cases(t, sprite)).ToList();
        Assert.True(cases.Count >= tiles.Count * 4, $"only {cases.Count} cases for {tiles.Count} tiles");

        var finished = new ConcurrentBag<string>();
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
            () => new TilePlayer(shareArtWith: probe),
            (c, _, player) =>
            {
                var outcome = player.Play(c, InputPlan.NoInput);
                if (outcome.finished) finished.Add($"{c} in {outcome.seconds:F2} s");
                return player;
            },
            _ => { });

        Assert.True(finished.IsEmpty, "finish with no input: " + string.Join("; ", finished.Order(StringComparer.Ordinal)));
    }
}
