namespace Riftball.Engine.Audio;

/// <summary>The audio device, the listener volume and the mixer of a runtime.</summary>
public sealed partial class AudioSystem
{
    private readonly Runtime _runtime;
    internal AudioSystem(Runtime runtime) { _runtime = runtime; }

    /// <summary>Called once per frame after the updates, to stream music and retire finished sounds.</summary>
    internal void Update() { _ = _runtime; }

    internal void Shutdown() { }
}
