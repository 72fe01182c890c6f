using System.Numerics;
using Raylib_cs;

namespace Riftball.Engine.Input;

/// <summary>
/// The input state of one frame: keyboard (held, pressed this frame, released this frame), one
/// pointer (the mouse acts as a finger), a gamepad stick, and the named axes "Horizontal" and
/// "Vertical". Hosts feed it before each frame; tests and the autoplayer set it directly.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyboardKey> _held = new();
    private readonly HashSet<KeyboardKey> _pressed = new();
    private readonly HashSet<KeyboardKey> _released = new();
    private readonly HashSet<KeyboardKey> _simulatedHeld = new();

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

    /// <summary>"Horizontal" (left/right arrows, A/D, stick x) or "Vertical" (up/down arrows, W/S, stick y), clamped to [-1, 1].</summary>
    public float GetAxis(string axis)
    {
        float v = axis switch
        {
            "Horizontal" => Keys(KeyboardKey.Right, KeyboardKey.D) - Keys(KeyboardKey.Left, KeyboardKey.A) + Dead(gamepadStick.X) + virtualAxes.X,
            "Vertical" => Keys(KeyboardKey.Up, KeyboardKey.W) - Keys(KeyboardKey.Down, KeyboardKey.S) + Dead(gamepadStick.Y) + virtualAxes.Y,
            _ => throw new ArgumentException($"no input axis named '{axis}' (there are \"Horizontal\" and \"Vertical\")", nameof(axis)),
        };
        return Math.Clamp(v, -1f, 1f);
    }

    private float Keys(KeyboardKey a, KeyboardKey b) => GetKey(a) || GetKey(b) ? 1f : 0f;
    private static float Dead(float v) => MathF.Abs(v) < 0.2f ? 0f : v;

    /// <summary>Starts a frame: the pressed and released sets belong to one frame only.</summary>
    public void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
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

    /// <summary>Holds a key on behalf of code (the autoplayer) without touching the real keyboard state.</summary>
    public void SetSimulatedKey(KeyboardKey key, bool down)
    {
        if (down) { if (_simulatedHeld.Add(key) && !_held.Contains(key)) _pressed.Add(key); }
        else if (_simulatedHeld.Remove(key) && !_held.Contains(key)) _released.Add(key);
    }

    public void SetPointer(Vector2 position, bool down)
    {
        pointerPosition = position;
        if (down && !pointerHeld) pointerPressed = true;
        if (!down && pointerHeld) pointerReleased = true;
        pointerHeld = down;
    }

    /// <summary>Releases everything (focus lost): no key stays stuck down.</summary>
    public void ReleaseAll()
    {
        foreach (var k in _held) _released.Add(k);
        _held.Clear();
        if (pointerHeld) pointerReleased = true;
        pointerHeld = false;
        gamepadStick = Vector2.Zero;
    }
}
