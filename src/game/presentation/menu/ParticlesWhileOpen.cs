using Riftball.Engine;
using Riftball.Engine.Animation;
using Riftball.Engine.Rendering;

namespace Riftball.Presentation.Menu;

/// <summary>
/// Lets a portal's particle effects under it emit only while the portal is open: a closed portal
/// shrunk to a speck would otherwise go on sparkling where nothing is to be seen.
/// </summary>
public sealed class ParticlesWhileOpen : Component, IStateEntryHandler
{
    public string openStateName = "Portal_Opened";
    public string closedStateName = "Portal_Closed";

    private readonly List<ParticleSystem> _effects = new();

    public void OnStateEnter(Animator animator, string stateName)
    {
        bool open = stateName == openStateName;
        if (!open && stateName != closedStateName) return;
        _effects.Clear();
        _effects.AddRange(gameObject.GetComponentsInChildren<ParticleSystem>());
        foreach (var effect in _effects)
        {
            if (open) effect.Play();
            else effect.Stop();
        }
        _effects.Clear();
    }
}
