using Riftball.Engine;
using Riftball.Engine.UI;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Riftball.Presentation.Menu;

/// <summary>
/// A keyboard shortcut for the button on the same object: the key presses it as a click would
/// (with the pressed flash), as long as the button is shown and interactable and nothing drawn
/// over it (a card, a dimmed overlay) takes the pointer where the button is.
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
        if (down && !IsCovered()) _button.Press();
    }

    private bool IsCovered()
    {
        var rect = _button!.GetComponent<RectTransform>();
        var canvas = rect?.canvas;
        if (rect == null || canvas == null) return false;
        var r = rect.rect;
        var centre = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f), rect.localToCanvasMatrix);
        var top = UiSystem.For(runtime).Raycast(canvas.CanvasToScreen(centre));
        if (top == null) return false;
        for (var t = top.transform; t != null; t = t.parent)
            if (t == _button.transform) return false;
        return true;
    }
}
