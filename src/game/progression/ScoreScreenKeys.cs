using Raylib_cs;
using Riftball.Engine;
using Riftball.Engine.UI;

namespace Riftball.Progression;

/// <summary>The score screen's buttons from the keyboard: Enter or Space plays again, Esc or M goes to the menu.</summary>
public sealed class ScoreScreenKeys : Component
{
    public Button? replayButton;
    public Button? menuButton;

    private bool _pressed;

    public override void Update()
    {
        // Another screen holds the game still (a video card): the keys are its own.
        if (_pressed || runtime.time.timeScale == 0f) return;
        var input = runtime.input;
        if (replayButton != null && (input.GetKeyDown(KeyboardKey.Enter) || input.GetKeyDown(KeyboardKey.KpEnter) || input.GetKeyDown(KeyboardKey.Space)))
            _pressed = replayButton.Press();
        else if (menuButton != null && (input.GetKeyDown(KeyboardKey.Escape) || input.GetKeyDown(KeyboardKey.M)))
            _pressed = menuButton.Press();
    }
}
