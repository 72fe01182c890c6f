using Riftball.Engine;
using Riftball.Proving;

namespace Riftball.Practice;

/// <summary>The "Practice" screen over the main menu: every endless tile by tier and the player's own, each with its best time.</summary>
public static class PracticeScreen
{
    public const string MenuScene = "MainMenu";

    /// <summary>
    /// How practice plays a tile: unlimited retries, every enemy the run can show in it (the hardest
    /// difficulty its tier is met at; all of a player's own), back to the menu afterwards, and
    /// every finish offered to the tile's best time.
    /// </summary>
    public static TileTrialRequest RequestFor(Runtime runtime, string tile, bool mirrored = false, int exitPlace = -1)
    {
        int tier = PlayerTileLibrary.TierOf(tile);
        bool shipped = PlayerTileLibrary.For(runtime).IsShipped(tile);
        return new TileTrialRequest
        {
            tileName = tile,
            mirrored = mirrored,
            exitPlace = exitPlace,
            difficulty = shipped && tier >= 0 ? ShippedTiles.HardestDifficulty[tier] : ShippedTiles.HardestDifficulty[^1],
            unlimitedRetries = true,
            returnScene = MenuScene,
            bestSeconds = PracticeBestTimes.Best(runtime, tile),
            onAttempt = result =>
            {
                if (result.finished) PracticeBestTimes.Record(runtime, result.tileName, result.seconds);
            },
        };
    }
}
