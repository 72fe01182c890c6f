using Riftball.Engine;

namespace Riftball.Run;

/// <summary>
/// Pauses through the global time scale: physics, the countdown and every game-time wait stand
/// still at 0. Bound to the pause screen's buttons.
/// </summary>
public sealed class PauseButton : Component
{
    public void PauseGame() => runtime.time.timeScale = 0f;

    public void UnpauseGame() => runtime.time.timeScale = 1f;
}
