using Riftball.Engine;

namespace Riftball.Presentation.Menu;

/// <summary>The menu's entry portal: its particle swirl takes the gradient of the portal the player came through.</summary>
public sealed class MenuPortalOld : Component
{
    private readonly List<PortalParticleScript> _particles = new();

    public override void Start()
    {
        var colors = ColorManager.For(runtime);
        if (colors == null) { log.Warn($"{gameObject.path}: no ColorManager; the portal keeps its own particle colours"); return; }
        MenuPortalColors.ApplyGradient(gameObject, colors.GetOldPortalGradient(), _particles);
    }
}
