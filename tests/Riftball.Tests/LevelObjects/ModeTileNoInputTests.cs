using System.Collections.Concurrent;
using Riftball.Tests.Run;
using MoveType = Riftball.Player.PlayerMovement.MoveType;

namespace Riftball.Tests.LevelObjects;

/// <summary>
/// No mode tile finishes itself: a ball that comes out of the entry portal and is never steered
/// must not reach the exit portal (the goal bubble's place in a level's last tile), in either
/// mirroring, with every hazard of the tile switched on, before the longest countdown of the modes.
/// </summary>
public sealed class ModeTileNoInputTests
{
    /// <summary>Longer than any mode's countdown: a tile that holds out this long holds out in every mode.</summary>
    private const float Seconds = 24f;

    private static (string tile, MoveType move, bool highJump)[] ModeTiles()
    {
        var root = Path.Combine(RunContent.Root(), "dimensions", "modes");
        var found = new List<(string, MoveType, bool)>();
        foreach (var folder in Directory.EnumerateDirectories(root).Order(StringComparer.Ordinal))
        {
            var mode = Path.GetFileName(folder);
            var (move, high) = mode switch
            {
                "Slalom" => (MoveType.ski, false),
                "Slide" => (MoveType.slide, false),
                "Fly" => (MoveType.fly, false),
                "SkyJump" => (MoveType.normal, true),
                _ => (MoveType.normal, false),
            };
            foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
                found.Add((Path.GetFileNameWithoutExtension(file), move, high));
        }
        return found.ToArray();
    }

    [Fact]
    public void No_mode_tile_is_finished_by_a_ball_left_alone()
    {
        var tiles = ModeTiles();
        Assert.True(tiles.Length >= 36, $"only {tiles.Length} mode tiles");
        var finished = new ConcurrentBag<string>();
        Parallel.ForEach(tiles.SelectMany(t => new[] { (t, false), (t, true) }),
            new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
            c =>
            {
                var ((tile, move, high), mirrored) = c;
                var play = new TilePlay(tile, move, mirrored, piloted: false, highJump: high);
                if (play.PlayFor(Seconds)) finished.Add($"{tile}{(mirrored ? " mirrored" : "")} in {play.seconds:F2} s");
            });
        Assert.True(finished.IsEmpty, "finish with no input: " + string.Join("; ", finished.Order(StringComparer.Ordinal)));
    }
}
