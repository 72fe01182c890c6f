using Riftball.Audio;
using Riftball.Engine;

namespace Riftball.Presentation.Menu;

/// <summary>Puts a scene's music in place as the scene is built (menus share one track, so it goes on between them).</summary>
public sealed class SceneMusic : Component
{
    /// <summary>The scene whose music plays (the menus, the run and the mode scenes each have theirs).</summary>
    public string sceneName = "MainMenu";

    public override void Awake()
    {
        if (GameAudio.SetUpMusicFor(runtime, sceneName) == null)
            log.Warn($"{gameObject.path}: there is no music for a scene named \"{sceneName}\"");
    }
}
