using System.Globalization;

namespace Riftball.Proving;

/// <summary>The command-line entries of the content proof: <c>--prove-content</c> and <c>--show NAME</c>.</summary>
public static class ProvingCommands
{
    /// <summary>Proves the content (or one tile), prints the table; with a tile to show, plays its routes in the window. Returns the exit code.</summary>
    public static int Prove(CommandLine cl)
    {
        var settings = cl.proveContent == "fast" ? SolverSettings.Fast : SolverSettings.Full;
        string[]? only = null;
        var setup = new TilePlayer();
        if (cl.show != null)
        {
            var known = ShippedTiles.List(setup.NewRuntime(1)).Select(t => t.name).ToList();
            if (!known.Contains(cl.show))
            {
                Console.Error.WriteLine($"riftball: --show: there is no tile named \"{cl.show}\" (tiles: {string.Join(", ", known)})");
                return 2;
            }
            only = new[] { cl.show };
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "proving {0} with the {1} search on {2} workers...",
            only == null ? "every endless tile" : cl.show, cl.proveContent == "fast" ? "fast" : "full", settings.workers));
        var proof = ContentProof.Run(settings, setup, only);
        proof.Print(Console.Out);
        if (cl.show != null)
        {
            int shown = TileShow.Play(proof.cases.Where(c => c.finishable).ToList(), cl, setup.countdown);
            if (shown != 0) return shown;
        }
        return proof.allProven ? 0 : 1;
    }
}
