/*
 * Moves the shared GameModeManager one level on and reloads the active scene, or loads the mode
 * menu when there is no manager or the last level is done, reporting to LocalAnalytics in that
 * last case.
 */
using Riftball.Engine;
using Riftball.Services;

namespace Riftball.Challenge;

/// <summary>The end-of-level panel's way on: the mode's next level, or the mode menu after its last.</summary>
public sealed class NextChallengeLevelButton : Component
{
    public const string ModesSceneName = "GameModesScene";

    public void PlayNextChallenge()
    {
        var manager = GameModeManager.For(runtime);
        if (manager == null)
        {
            log.Warn("NextChallengeLevelButton: no GameModeManager; back to the mode menu");
            runtime.LoadScene(ModesSceneName);
            return;
        }
        // Level indices start at 0: with maxLevelCount 10, index 8 moves on to 9, while 9 fails
        // the test and counts as finished.
        if (manager.selectedLevelIndex < manager.maxLevelCount - 1)
        {
            manager.selectedLevelIndex += 1;
            runtime.LoadScene(runtime.activeScene.name);
            return;
        }
        LocalAnalytics.FindOrCreate(runtime).CustomEvent("allLevelsCompleted", new Dictionary<string, object>
        {
            ["challengeType"] = GameModeManager.ModeName(manager.selectedGameMode),
            ["levelIndex"] = manager.selectedLevelIndex,
        });
        runtime.LoadScene(ModesSceneName);
    }
}
