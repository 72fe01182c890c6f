using System.Globalization;
using Riftball.Practice;

namespace Riftball.Editing;

public sealed partial class EditorScreen
{
    /// <summary>The difficulty a play-test switches enemies on by: every enemy the editor shows is on.</summary>
    public const int PlayTestDifficulty = 999;

    /// <summary>
    /// Plays the document as it stands (saved or not) once, as in the endless run: the tile is
    /// registered in memory under a test name, and the trial returns here, where the session kept
    /// the document, the selection and the view. A tile that cannot play says why instead.
    /// </summary>
    public void PlayTest()
    {
        var s = session!;
        s.editor.EndGesture();
        string name = TrialName(s);
        var copy = s.document.Clone();
        TileEditor.RenameTileIn(copy, name);
        var check = PlayerTileLibrary.For(runtime).Register(name, TileSerializer.Write(copy));
        if (!check.ok)
        {
            s.refusal = [.. check.reasons];
            s.Say($"the tile cannot be played: {check.reasons.Count} problem{(check.reasons.Count == 1 ? "" : "s")} (see the panel)", error: true);
            return;
        }
        s.refusal.Clear();
        string shown = s.document.name;
        TileTrial.Start(runtime, new TileTrialRequest
        {
            tileName = name,
            mirrored = s.mirrored,
            exitPlace = SelectedExitPlace(s),
            difficulty = PlayTestDifficulty,
            unlimitedRetries = false,
            returnScene = EditorScene.SceneName,
            onEnd = result => s.lastPlayTest = Describe(shown, result),
        });
    }

    /// <summary>The tile's play-test name: registered again at every play-test, so one name serves them all (another number only if the player saved a tile of that name).</summary>
    private string TrialName(EditorSession s)
    {
        var library = PlayerTileLibrary.For(runtime);
        string stem = new string(s.document.name.Where(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-').Take(30).ToArray()) + "_test";
        for (int n = 1; ; n++)
        {
            string name = n == 1 ? stem : stem + n.ToString(CultureInfo.InvariantCulture);
            if (!runtime.assets.Has<Engine.ObjectTemplate>(name) || library.IsTrialTile(name)) return name;
        }
    }

    /// <summary>The selected exit place's number among the tile's exit places; -1 (drawn at random, as in the run) when none is selected.</summary>
    private static int SelectedExitPlace(EditorSession s)
    {
        int index = 0;
        foreach (var (path, node) in s.document.AllNodes())
        {
            if (node.tag != TileCatalog.ExitPlaceTag) continue;
            if (path.Equals(s.editor.selection.node)) return index;
            index++;
        }
        return -1;
    }

    private static string Describe(string tile, TileTrialResult result)
    {
        string seconds = result.seconds.ToString("0.00", CultureInfo.InvariantCulture);
        return result.end switch
        {
            TileTrialEnd.Finished => $"Play-test of {tile}: finished in {seconds} s",
            TileTrialEnd.Died => $"Play-test of {tile}: the ball died after {seconds} s",
            TileTrialEnd.TimeUp => $"Play-test of {tile}: time ran out ({seconds} s)",
            _ => $"Play-test of {tile}: left before the end",
        };
    }
}
