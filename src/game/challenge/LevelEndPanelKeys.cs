using Raylib_cs;
using Riftball.Engine;
using Riftball.Presentation;
using Riftball.Engine.UI;
using Riftball.Run;

namespace Riftball.Challenge;

/// <summary>
/// The keyboard for an end-of-level panel, only while it is open: Enter or Space takes its main
/// button, R replays the level, B or Backspace goes back to the mode menu.
/// </summary>
public sealed class LevelEndPanelKeys : Component
{
    public Button? mainButton;
    public Button? replayButton;
    public Button? modesButton;

    private bool _pressed;

    public override void Update()
    {
        var input = runtime.input;
        // Most frames press no key: asked first, that spares the panel's animator lookup.
        // A paused game or a video card holds the keys.
        if (!input.anyKeyDown || _pressed || runtime.time.timeScale == 0f || !AnimationFlags.IsOpenOn(gameObject)) return;
        if (mainButton != null && (input.GetKeyDown(KeyboardKey.Enter) || input.GetKeyDown(KeyboardKey.KpEnter) || input.GetKeyDown(KeyboardKey.Space)))
            _pressed = mainButton.Press();
        else if (replayButton != null && input.GetKeyDown(KeyboardKey.R))
            _pressed = replayButton.Press();
        else if (modesButton != null && (input.GetKeyDown(KeyboardKey.B) || input.GetKeyDown(KeyboardKey.Backspace)))
            _pressed = modesButton.Press();
    }
}
