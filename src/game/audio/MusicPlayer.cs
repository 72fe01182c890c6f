using Riftball.Engine;
namespace Riftball.Audio;

/// <summary>Keeps one persistent music object alive across scenes: a singleton and nothing more.</summary>
public sealed class MusicPlayer : Component
{
    /// <summary>The live keeper (of the runtime that made it last).</summary>
    public static MusicPlayer? instance;

    public static MusicPlayer? For(Runtime runtime) => LiveIn(instance, runtime);

    public override void Start()
    {
        if (For(runtime) != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        runtime.DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
