using Riftball.Engine.Audio;
using Riftball.Engine;

namespace Riftball.Audio;

/// <summary>
/// A scene's music: a list of clips that takes over the music manager when the scene starts, and
/// stays across scene loads until a scene brings a playlist of another name.
/// </summary>
public sealed class MusicPlaylist : Component
{
    /// <summary>Hand this playlist to the manager when it is activated.</summary>
    public bool ActivateOnAwake = true;
    public List<AudioClip?> MusicList = new();

    private readonly List<MusicPlaylist> _others = new();

    public override void Awake()
    {
        // In the first scene the manager has not had its first frame yet, so there is no
        // Instance here and the manager plays the playlist it was configured with.
        if (ActivateOnAwake) MusicManager.For(runtime)?.ChangePlaylist(this);
    }

    public override void Start()
    {
        runtime.DontDestroyOnLoad(gameObject);
        _others.Clear();
        runtime.FindAll(_others, includeInactive: true);
        var playing = MusicManager.For(runtime)?.Playlist;
        foreach (var other in _others)
        {
            if (other == this) continue;
            // An older playlist of the same name is left alone while the manager still plays it;
            // otherwise it would only pile up, one more each time its scene is loaded again.
            if (other.gameObject.name != gameObject.name || other != playing) Destroy(other.gameObject);
        }
        _others.Clear();
    }
}
