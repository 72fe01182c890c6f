using Riftball.Engine;
using Riftball.Engine.UI;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Riftball.Presentation.Menu;

/// <summary>
/// A keyboard shortcut for the button on the same object: the key presses it as a click would
/// (with the pressed flash), as long as the button is shown and interactable.
/// </summary>
public sealed class KeyboardButton : Component
{
    public KeyboardKey key = KeyboardKey.Null;
    /// <summary>A second key doing the same (the keypad's Enter beside the main one, say).</summary>
    public KeyboardKey alternateKey = KeyboardKey.Null;

    private Button? _button;

    public override void Awake()
    {
        _button = GetComponent<Button>();
        if (_button == null) log.Warn($"{gameObject.path}: KeyboardButton has no button on its object");
    }

    public override void Update()
    {
        if (_button == null) return;
        var input = runtime.input;
        bool down = (key != KeyboardKey.Null && input.GetKeyDown(key)) || (alternateKey != KeyboardKey.Null && input.GetKeyDown(alternateKey));
        if (down) _button.Press();
    }
}
