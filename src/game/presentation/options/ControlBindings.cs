using Raylib_cs;
using Riftball.Engine;
using Riftball.Engine.Input;
using Riftball.Engine.Persistence;
using Riftball.Progression.Records;

namespace Riftball.Presentation.Options;

/// <summary>
/// The keys of the steering and pause controls, two per control, as the player set them (stored
/// in the settings) or the defaults (← A, → D, Esc P). They are handed to the input as actions
/// named after <see cref="GameControl"/>, and the "Horizontal" axis follows the steering keys; a
/// gamepad steers with its stick or cross and pauses with Start.
/// </summary>
public sealed class ControlBindings
{
    public const int SlotsPerControl = 2;
    public static readonly GameControl[] Controls = [GameControl.SteerLeft, GameControl.SteerRight, GameControl.Pause];

    /// <summary>Keys the game keeps for itself: fullscreen.</summary>
    public static readonly KeyboardKey[] Reserved = [KeyboardKey.Null, KeyboardKey.F11];

    private readonly KeyboardKey[,] _keys = new KeyboardKey[Controls.Length, SlotsPerControl];

    public ControlBindings() => ResetToDefaults();

    private ControlBindings(bool empty) { } // every key Null: filled in by Load

    public static IntSettingKey[] StoredKeys(GameControl control) => control switch
    {
        GameControl.SteerLeft => SettingsKeys.KeySteerLeft,
        GameControl.SteerRight => SettingsKeys.KeySteerRight,
        _ => SettingsKeys.KeyPause,
    };

    public static KeyboardKey DefaultKey(GameControl control, int slot) => (KeyboardKey)StoredKeys(control)[slot].absent;

    public KeyboardKey Get(GameControl control, int slot) => _keys[(int)control, slot];

    public void ResetToDefaults()
    {
        foreach (var c in Controls)
            for (int slot = 0; slot < SlotsPerControl; slot++) _keys[(int)c, slot] = DefaultKey(c, slot);
    }

    /// <summary>
    /// Puts <paramref name="key"/> on a control's slot. Returns null when done, or why it was
    /// refused: a key the game keeps, or one another control (or the other slot) already has.
    /// </summary>
    public string? TrySet(GameControl control, int slot, KeyboardKey key)
    {
        if (Array.IndexOf(Reserved, key) >= 0) return $"{KeyNames.Of(key)} is kept for the game itself";
        foreach (var c in Controls)
            for (int s = 0; s < SlotsPerControl; s++)
                if ((c != control || s != slot) && _keys[(int)c, s] == key)
                    return c == control ? $"{KeyNames.Of(key)} is already this control's other key" : $"{KeyNames.Of(key)} already {Describe(c)}";
        _keys[(int)control, slot] = key;
        return null;
    }

    /// <summary>Takes a second key off a control (the first one always stays).</summary>
    public void Clear(GameControl control, int slot)
    {
        if (slot > 0) _keys[(int)control, slot] = KeyboardKey.Null;
    }

    /// <summary>What a control does, as a sentence fragment ("steers left").</summary>
    public static string Describe(GameControl control) => control switch
    {
        GameControl.SteerLeft => "steers left",
        GameControl.SteerRight => "steers right",
        _ => "pauses",
    };

    /// <summary>The control's keys as shown in hints: "← or A".</summary>
    public string Hint(GameControl control)
    {
        var first = Get(control, 0);
        var second = Get(control, 1);
        return second == KeyboardKey.Null ? KeyNames.Of(first) : $"{KeyNames.Of(first)} or {KeyNames.Of(second)}";
    }

    public void ApplyTo(InputState input)
    {
        foreach (var c in Controls)
        {
            var keys = new List<KeyboardKey>(SlotsPerControl);
            for (int slot = 0; slot < SlotsPerControl; slot++)
                if (_keys[(int)c, slot] != KeyboardKey.Null) keys.Add(_keys[(int)c, slot]);
            input.BindAction(c.ToString(), keys, c == GameControl.Pause ? [GamepadButton.MiddleRight] : null);
        }
        input.BindAxis("Horizontal", nameof(GameControl.SteerLeft), nameof(GameControl.SteerRight));
    }

    /// <summary>
    /// Reads the stored keys. A key that is not a key, is kept by the game or clashes with another
    /// puts every control back on its defaults, with one warning: half a layout helps nobody.
    /// </summary>
    public void Load(SettingsStore settings, Log log)
    {
        ResetToDefaults();
        var loaded = new ControlBindings(empty: true);
        string? problem = null;
        foreach (var c in Controls)
            for (int slot = 0; slot < SlotsPerControl && problem == null; slot++)
            {
                var stored = StoredKeys(c)[slot];
                int code = stored.Get(settings);
                if (slot > 0 && code == 0) { loaded._keys[(int)c, slot] = KeyboardKey.Null; continue; }
                if (!Enum.IsDefined(typeof(KeyboardKey), code) || code == 0)
                    problem = $"the stored setting {stored.name} = {code} is not a key";
                else if (loaded.TrySet(c, slot, (KeyboardKey)code) is string refusal)
                    problem = $"the stored setting {stored.name}: {refusal}";
            }
        if (problem != null)
        {
            log.Warn($"{problem}; the controls are back on their default keys");
            return;
        }
        Array.Copy(loaded._keys, _keys, _keys.Length);
    }

    public void Store(SettingsStore settings)
    {
        foreach (var c in Controls)
            for (int slot = 0; slot < SlotsPerControl; slot++)
                StoredKeys(c)[slot].Set(settings, (int)_keys[(int)c, slot]);
    }
}
