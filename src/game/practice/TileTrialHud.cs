using System.Globalization;
using Riftball.Engine;
using Riftball.Engine.UI;
using Riftball.Presentation.Menu;

namespace Riftball.Practice;

/// <summary>
/// The labels of a tile played alone: which tile (and how it is turned), the attempt and the best
/// time so far, the keys, and the card with the end of an attempt. Texts change only when an
/// attempt starts or ends, never per frame.
/// </summary>
public sealed class TileTrialHud : Component
{
    public Text? tileLabel;
    public Text? attemptLabel;
    public PanelManager? resultPanel;
    public Text? resultLabel;
    public Text? resultDetail;
    public Text? hintLabel;

    public void ShowTile(TileTrialRequest request, int exitPlaces)
    {
        if (tileLabel != null)
        {
            string how = request.mirrored ? " · mirrored" : "";
            if (exitPlaces > 1) how += request.exitPlace < 0 ? " · any exit" : $" · exit {request.exitPlace + 1} of {exitPlaces}";
            tileLabel.text = request.tileName + how;
        }
        if (hintLabel != null)
            hintLabel.text = request.unlimitedRetries ? "Esc back · R start again" : "Esc back";
    }

    public void ShowAttempt(int attempt, float? best, bool unlimited)
    {
        if (attemptLabel == null) return;
        attempt = Math.Max(attempt, 1);
        string bestText = best is float b ? "best " + Seconds(b) : "no finish yet";
        attemptLabel.text = unlimited ? $"Try {attempt} · {bestText}" : "Play-test";
    }

    public void HideResult() => resultPanel?.ClosePanel();

    public void ShowResult(TileTrialResult result, bool newBest)
    {
        if (resultLabel != null)
            resultLabel.text = result.end switch
            {
                TileTrialEnd.Finished => Seconds(result.seconds),
                TileTrialEnd.TimeUp => "Out of time",
                _ => "Hit!",
            };
        if (resultDetail != null)
            resultDetail.text = result.end != TileTrialEnd.Finished
                ? (result.bestSeconds is float b ? "Best " + Seconds(b) : "Try again")
                : newBest ? "New best!" : result.bestSeconds is float best ? "Best " + Seconds(best) : "";
        resultPanel?.OpenPanel();
    }

    public static string Seconds(float seconds) => seconds.ToString("F2", CultureInfo.InvariantCulture) + " s";

    /// <summary>The back button (and Esc): leaves the tile.</summary>
    public void Back() => runtime.FindFirst<TileTrialSequencer>()?.Leave();
}
