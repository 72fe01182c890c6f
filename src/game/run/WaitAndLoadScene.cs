using System.Collections;
using Riftball.Engine;

namespace Riftball.Run;

/// <summary>Loads the configured scene half a second after its own scene starts (splash-like scenes).</summary>
public sealed class WaitAndLoadScene : Component
{
    public string sceneToLoad = "MainMenu";

    public override void Start() => StartSequence(WaitAndLoad());

    private IEnumerator WaitAndLoad()
    {
        yield return new WaitForSeconds(0.5f);
        runtime.LoadScene(sceneToLoad);
    }
}
