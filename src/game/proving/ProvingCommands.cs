using System.Globalization;

namespace Riftball.Proving;

/// <summary>The command-line entries of the content proof: <c>--prove-content</c> and <c>--show NAME</c>.</summary>
public static class ProvingCommands
{
    /// <summary>
    /// Proves the content (every endless tile and every challenge level, or the one tile or level
    /// to show), prints the tables; with one to show, plays its routes in the window. Returns the exit code.
    /// </summary>
    public static int Prove(CommandLine cl)
    {
        bool fast = cl.proveContent == "fast";
        var tileSettings = fast ? SolverSettings.Fast : SolverSettings.Full;
        var levelSettings = fast ? SolverSettings.FastLevels : SolverSettings.FullLevels;
        var setup = new TilePlayer();
        var probe = setup.NewRuntime(1);
        var tiles = ShippedTiles.List(probe).Select(t => t.name).ToList();
        var levels = LevelContentProof.List(setup.NewRuntime(1)).Select(l => l.name).ToList();
        bool showTile = cl.show != null && tiles.Contains(cl.show);
        bool showLevel = cl.show != null && levels.Contains(cl.show);
        if (cl.show != null && !showTile && !showLevel)
        {
            Console.Error.WriteLine($"riftball: --show: there is no tile or level named \"{cl.show}\" (tiles: {string.Join(", ", tiles)}; levels: {string.Join(", ", levels)})");
            return 2;
        }
        string[]? only = cl.show != null ? [cl.show] : null;
        string what = cl.show ?? "every endless tile and every challenge level";
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "proving {0} with the {1} search on {2} workers...",
            what, fast ? "fast" : "full", tileSettings.workers));

        bool proven = true;
        if (!showLevel)
        {
            var proof = ContentProof.Run(tileSettings, setup, only);
            proof.Print(Console.Out);
            proven &= proof.allProven;
            if (showTile)
            {
                int shown = TileShow.Play(proof.cases.Where(c => c.finishable).ToList(), cl, setup.countdown);
                if (shown != 0) return shown;
            }
            Console.WriteLine();
        }
        if (!showTile)
        {
            var proof = LevelContentProof.Run(levelSettings, setup, only);
            proof.Print(Console.Out);
            proven &= proof.allProven;
            if (showLevel)
            {
                int shown = LevelShow.Play(proof.cases.Where(c => c.finishable).ToList(), cl);
                if (shown != 0) return shown;
            }
        }
        return proven ? 0 : 1;
    }
}
