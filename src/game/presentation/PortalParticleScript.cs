using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Presentation;

/// <summary>A portal's particle swirl: takes the colour gradient chosen for entry or exit portals.</summary>
public sealed class PortalParticleScript : Component
{
    public ParticleSystem? myParticles;
    public bool isNextPortal;

    public override void Awake() => myParticles = GetComponent<ParticleSystem>();

    /// <summary>Each particle takes its start colour from a random point of <paramref name="gradient"/>.</summary>
    public void ApplyColorGradient(Gradient gradient)
    {
        myParticles ??= GetComponent<ParticleSystem>();
        if (myParticles == null) return;
        myParticles.startColorGradient = gradient;
        myParticles.startColorMode = ParticleStartColorMode.RandomInGradient;
    }
}
