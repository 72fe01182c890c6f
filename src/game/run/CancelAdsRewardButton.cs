using Riftball.Engine;
using Riftball.Run;

namespace Riftball.Run;

/// <summary>Declines the second chance: the run manager goes on to the score screen.</summary>
public sealed class CancelAdsRewardButton : Component
{
    private bool _declined;

    public void ContinueToScoreScreen()
    {
        // A second press would start a second trip to the score screen (and report the run twice).
        if (_declined) return;
        _declined = true;
        var manager = GameManager.For(runtime);
        if (manager == null) { log.Warn("CancelAdsRewardButton: no run manager"); return; }
        manager.ShowScoreScreen();
    }
}
