using Riftball.Engine;

namespace Riftball.Services;

/// <summary>Hides the banner when its scene starts.</summary>
public sealed class HideBannerOnStart : Component
{
    public override void Start() => AdManager.Instance(runtime)?.HideBanner();
}
