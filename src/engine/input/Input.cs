using System.Numerics;
using Raylib_cs;

namespace Riftball.Engine.Input;

/// <summary>
/// The input state of one frame: keyboard (held, pressed this frame, released this frame, and
/// the key repeats of a held key), the characters typed this frame, one pointer (the mouse acts
/// as a finger) with the mouse's buttons and wheel, a gamepad stick, and the named axes
/// "Horizontal" and "Vertical". Hosts feed it before each frame; tests and the autoplayer set it
/// directly, so a headless run can type, click and drag like the window does.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyboardKey> _held = new();
    private readonly HashSet<KeyboardKey> _pressed = new();
    private readonly HashSet<KeyboardKey> _released = new();
    private readonly HashSet<KeyboardKey> _simulatedHeld = new();
    private readonly HashSet<KeyboardKey> _repeated = new();
    private readonly HashSet<MouseButton> _mouseHeld = new();
    private readonly HashSet<MouseButton> _mousePressed = new();
    private readonly HashSet<MouseButton> _mouseReleased = new();
    private readonly List<char> _typed = new();
    private readonly HashSet<GamepadButton> _padHeld = new();
    private readonly HashSet<GamepadButton> _padPressed = new();
    private readonly Dictionary<string, ActionBinding> _actions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string negative, string positive)> _axisActions = new(StringComparer.Ordinal);

    /// <summary>Pointer position in screen pixels (origin top-left of the game view).</summary>
    public Vector2 pointerPosition;
    public bool pointerHeld;
    public bool pointerPressed;
    public bool pointerReleased;
    /// <summary>Gamepad left stick, each axis in [-1, 1] (y up).</summary>
    public Vector2 gamepadStick;
    /// <summary>Axis values pushed by code (an on-screen joystick, the autoplayer); added to the keys and stick.</summary>
    public Vector2 virtualAxes;
    /// <summary>Mouse wheel movement this frame.</summary>
    public float wheel;

    /// <summary>The keys the device holds (not the ones code simulates), for recording a session without allocating.</summary>
    public HashSet<KeyboardKey>.Enumerator HeldDeviceKeys() => _held.GetEnumerator();

    public bool GetKey(KeyboardKey key) => _held.Contains(key) || _simulatedHeld.Contains(key);
    public bool GetKeyDown(KeyboardKey key) => _pressed.Contains(key);
    public bool GetKeyUp(KeyboardKey key) => _released.Contains(key);
    public bool anyKeyDown => _pressed.Count > 0 || pointerPressed;

    /// <summary>Pressed this frame, or held long enough that the system repeats it (text editing, nudging).</summary>
    public bool GetKeyDownOrRepeat(KeyboardKey key) => _pressed.Contains(key) || _repeated.Contains(key);

    public bool shiftHeld => GetKey(KeyboardKey.LeftShift) || GetKey(KeyboardKey.RightShift);
    /// <summary>Control, or the command key (Super) as macOS players expect.</summary>
    public bool controlHeld => GetKey(KeyboardKey.LeftControl) || GetKey(KeyboardKey.RightControl) || GetKey(KeyboardKey.LeftSuper) || GetKey(KeyboardKey.RightSuper);
    public bool altHeld => GetKey(KeyboardKey.LeftAlt) || GetKey(KeyboardKey.RightAlt);

    /// <summary>The characters typed this frame, in order (the system's keyboard layout applied).</summary>
    public IReadOnlyList<char> typedCharacters => _typed;

    /// <summary>A mouse button held (the left one is also the pointer's contact).</summary>
    public bool GetMouseButton(MouseButton button) => _mouseHeld.Contains(button);
    public bool GetMouseButtonDown(MouseButton button) => _mousePressed.Contains(button);
    public bool GetMouseButtonUp(MouseButton button) => _mouseReleased.Contains(button);

    /// <summary>
    /// "Horizontal" (left/right arrows, A/D, stick x) or "Vertical" (up/down arrows, W/S, stick y), clamped to [-1, 1].
    /// An axis tied to two actions (<see cref="BindAxis"/>) reads their keys instead of the fixed ones.
    /// </summary>
    public float GetAxis(string axis)
    {
        float v = axis switch
        {
            "Horizontal" => AxisKeys(axis, KeyboardKey.Right, KeyboardKey.D, KeyboardKey.Left, KeyboardKey.A) + Dead(gamepadStick.X) + virtualAxes.X,
            "Vertical" => AxisKeys(axis, KeyboardKey.Up, KeyboardKey.W, KeyboardKey.Down, KeyboardKey.S) + Dead(gamepadStick.Y) + virtualAxes.Y,
            _ => throw new ArgumentException($"no input axis named '{axis}' (there are \"Horizontal\" and \"Vertical\")", nameof(axis)),
        };
        return Math.Clamp(v, -1f, 1f);
    }

    private float AxisKeys(string axis, KeyboardKey plusA, KeyboardKey plusB, KeyboardKey minusA, KeyboardKey minusB)
    {
        if (_axisActions.TryGetValue(axis, out var bound))
            return (GetAction(bound.positive) ? 1f : 0f) - (GetAction(bound.negative) ? 1f : 0f);
        return Keys(plusA, plusB) - Keys(minusA, minusB);
    }

    // Actions: names the game gives to what a player does ("steer left", "pause"), each bound to
    // keys and gamepad buttons, so a player can rebind them without the game asking for keys.

    /// <summary>Binds an action to these keys and buttons, replacing what it had.</summary>
    public void BindAction(string action, IReadOnlyList<KeyboardKey> keys, IReadOnlyList<GamepadButton>? buttons = null)
    {
        _actions[action] = new ActionBinding(keys.ToArray(), buttons?.ToArray() ?? []);
    }

    /// <summary>Makes an axis follow two actions' keys (the stick and virtual axes still add to it).</summary>
    public void BindAxis(string axis, string negativeAction, string positiveAction) =>
        _axisActions[axis] = (negativeAction, positiveAction);

    public bool HasAction(string action) => _actions.ContainsKey(action);

    /// <summary>The keys bound to an action (empty when it has none).</summary>
    public IReadOnlyList<KeyboardKey> KeysOf(string action) =>
        _actions.TryGetValue(action, out var b) ? b.keys : [];

    /// <summary>Held: any of its keys (real or simulated) or buttons is down.</summary>
    public bool GetAction(string action)
    {
        if (!_actions.TryGetValue(action, out var b)) return false;
        foreach (var k in b.keys) if (GetKey(k)) return true;
        foreach (var g in b.buttons) if (_padHeld.Contains(g)) return true;
        return false;
    }

    /// <summary>Pressed this frame: any of its keys or buttons went down.</summary>
    public bool GetActionDown(string action)
    {
        if (!_actions.TryGetValue(action, out var b)) return false;
        foreach (var k in b.keys) if (_pressed.Contains(k)) return true;
        foreach (var g in b.buttons) if (_padPressed.Contains(g)) return true;
        return false;
    }

    public bool GetGamepadButton(GamepadButton button) => _padHeld.Contains(button);
    public bool GetGamepadButtonDown(GamepadButton button) => _padPressed.Contains(button);

    /// <summary>The first key pressed this frame (a "press a key" capture), if any.</summary>
    public bool TryGetPressedKey(out KeyboardKey key)
    {
        foreach (var k in _pressed) { key = k; return true; }
        key = KeyboardKey.Null;
        return false;
    }

    private readonly record struct ActionBinding(KeyboardKey[] keys, GamepadButton[] buttons);

    private float Keys(KeyboardKey a, KeyboardKey b) => GetKey(a) || GetKey(b) ? 1f : 0f;
    private static float Dead(float v) => MathF.Abs(v) < 0.2f ? 0f : v;

    /// <summary>Starts a frame: the pressed and released sets belong to one frame only.</summary>
    public void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _padPressed.Clear();
        _repeated.Clear();
        _mousePressed.Clear();
        _mouseReleased.Clear();
        _typed.Clear();
        pointerPressed = false;
        pointerReleased = false;
        wheel = 0;
    }

    /// <summary>Records a key's state as the host reads it; presses and releases are derived.</summary>
    public void SetKey(KeyboardKey key, bool down)
    {
        if (down) { if (_held.Add(key)) _pressed.Add(key); }
        else if (_held.Remove(key)) _released.Add(key);
    }

    /// <summary>The system repeated a held key this frame.</summary>
    public void RepeatKey(KeyboardKey key)
    {
        if (_held.Contains(key)) _repeated.Add(key);
    }

    /// <summary>A character typed this frame (after the keyboard layout); control characters are not text and are dropped.</summary>
    public void TypeCharacter(char c)
    {
        if (!char.IsControl(c)) _typed.Add(c);
    }

    public void TypeText(string text)
    {
        foreach (char c in text) TypeCharacter(c);
    }

    /// <summary>Records a mouse button's state as the host reads it. The left button is the pointer's contact: <see cref="SetPointer"/> keeps it in step.</summary>
    public void SetMouseButton(MouseButton button, bool down)
    {
        if (down) { if (_mouseHeld.Add(button)) _mousePressed.Add(button); }
        else if (_mouseHeld.Remove(button)) _mouseReleased.Add(button);
    }

    /// <summary>Holds a key on behalf of code (the autoplayer) without touching the real keyboard state.</summary>
    public void SetSimulatedKey(KeyboardKey key, bool down)
    {
        if (down) { if (_simulatedHeld.Add(key) && !_held.Contains(key)) _pressed.Add(key); }
        else if (_simulatedHeld.Remove(key) && !_held.Contains(key)) _released.Add(key);
    }

    /// <summary>Records a gamepad button's state as the host reads it.</summary>
    public void SetGamepadButton(GamepadButton button, bool down)
    {
        if (down) { if (_padHeld.Add(button)) _padPressed.Add(button); }
        else _padHeld.Remove(button);
    }

    public void SetPointer(Vector2 position, bool down)
    {
        pointerPosition = position;
        if (down && !pointerHeld) pointerPressed = true;
        if (!down && pointerHeld) pointerReleased = true;
        pointerHeld = down;
        SetMouseButton(MouseButton.Left, down);
    }

    /// <summary>Moves the pointer and sets one mouse button (the left one as the pointer's contact).</summary>
    public void SetMouse(Vector2 position, MouseButton button, bool down)
    {
        if (button == MouseButton.Left) { SetPointer(position, down); return; }
        pointerPosition = position;
        SetMouseButton(button, down);
    }

    /// <summary>Releases everything (focus lost): no key stays stuck down.</summary>
    public void ReleaseAll()
    {
        foreach (var k in _held) _released.Add(k);
        _held.Clear();
        if (pointerHeld) pointerReleased = true;
        pointerHeld = false;
        foreach (var b in _mouseHeld) _mouseReleased.Add(b);
        _mouseHeld.Clear();
        gamepadStick = Vector2.Zero;
        _padHeld.Clear();
    }
}
