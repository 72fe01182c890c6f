using Riftball.Engine;

namespace Riftball.Presentation.Menu;

internal static class MenuPortalColors
{
    /// <summary>Gives every portal particle swirl under <paramref name="portal"/> the gradient.</summary>
    public static void ApplyGradient(GameObject portal, Gradient gradient, List<PortalParticleScript> scratch)
    {
        scratch.Clear();
        scratch.AddRange(portal.GetComponentsInChildren<PortalParticleScript>());
        foreach (var p in scratch) p.ApplyColorGradient(gradient);
        scratch.Clear();
    }
}
