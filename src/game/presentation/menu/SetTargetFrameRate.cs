using Riftball.Engine;
using Riftball.Presentation.Options;

namespace Riftball.Presentation.Menu;

/// <summary>Sets the frame rate the host aims for, on the scene's first frame, unless the player chose a cap in the options.</summary>
public sealed class SetTargetFrameRate : Component
{
    public int rate = 60;

    public override void Start()
    {
        if (!GameOptions.For(runtime).frameRateChosen) time.targetFrameRate = rate;
    }
}
