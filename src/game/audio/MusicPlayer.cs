using Riftball.Engine;
namespace Riftball.Audio;

/// <summary>Keeps one persistent music object alive across scenes: a singleton and nothing more.</summary>
public sealed class MusicPlayer : Component
{
    public static MusicPlayer? For(Runtime runtime) => runtime.TryGet<MusicPlayer>();

    public override void Start()
    {
        if (For(runtime) is { } kept && kept != this)
        {
            Destroy(gameObject);
            return;
        }
        runtime.Register(this);
        runtime.DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy()
    {
        runtime.Unregister(this);
    }
}
