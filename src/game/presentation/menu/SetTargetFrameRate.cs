using Riftball.Engine;

namespace Riftball.Presentation.Menu;

/// <summary>Sets the frame rate the host aims for, on the scene's first frame.</summary>
public sealed class SetTargetFrameRate : Component
{
    public int rate = 60;

    public override void Start() => time.targetFrameRate = rate;
}
