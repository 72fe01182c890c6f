using Riftball.Engine;

namespace Riftball.Presentation;

/// <summary>Bound to a button: loads the configured scene.</summary>
public sealed class LoadScene : Component
{
    public string sceneToLoad = "MainMenu";

    public void LoadSceneNow() => runtime.LoadScene(sceneToLoad);
}
