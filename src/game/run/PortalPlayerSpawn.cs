using Riftball.Engine;
using Riftball.Engine.Audio;

namespace Riftball.Run;

/// <summary>Marks a dimension's entry portal for the sequencer and plays its sound when it opens.</summary>
public sealed class PortalPlayerSpawn : Component
{
    public void PlaySound() => GetComponent<AudioSource>()?.Play();
}
