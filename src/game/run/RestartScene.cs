using Riftball.Engine;

namespace Riftball.Run;

/// <summary>Bound to a button: plays the active scene again from its start.</summary>
public sealed class RestartScene : Component
{
    public void RestartNow() => runtime.LoadScene(runtime.activeScene.name);
}
