using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Presentation;

/// <summary>On its first frame the camera on this object takes a background colour drawn from <see cref="colors"/>.</summary>
public sealed class RandomizeBackgroundColor : Component
{
    public List<Color> colors = new();

    public override void Start()
    {
        var camera = GetComponent<Camera>();
        if (camera == null) { log.Warn($"{gameObject.path}: RandomizeBackgroundColor needs a camera on its object"); return; }
        if (colors.Count == 0) { log.Warn($"{gameObject.path}: RandomizeBackgroundColor has no colours to choose from"); return; }
        camera.backgroundColor = colors[random.Range(0, colors.Count)];
    }
}
