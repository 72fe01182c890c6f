using Riftball.Engine;

namespace Riftball.Presentation.Menu;

/// <summary>Bound to the quit button: ends the application.</summary>
public sealed class ExitButton : Component
{
    public void ExitNow()
    {
        log.Info("quit requested from the menu");
        runtime.Quit();
    }
}
