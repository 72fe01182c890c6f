using Riftball.Audio;
using Riftball.Engine;
using Riftball.Progression.Records;

namespace Riftball.Presentation.Options;

/// <summary>
/// The player's options: volumes, display, controls and comfort. One per game, read from the
/// stored settings when first asked for (a stored value out of its range falls back to its
/// default with a warning) and applied at once whenever one changes; every change is stored.
/// </summary>
public sealed class GameOptions
{
    /// <summary>The frame-rate caps offered: the display's rate, 60, 120, 144, none.</summary>
    public static readonly int[] FrameRateChoices = [-1, 60, 120, 144, 0];

    /// <summary>The music slider, 0 to 100; read through, since the music switch may also set it.</summary>
    public int musicLevel => InRange(SettingsKeys.MusicLevel.Get(_runtime.settings), 0, 100) ?? SettingsKeys.MusicLevel.absent;
    public int effectsLevel => InRange(SettingsKeys.EffectsLevel.Get(_runtime.settings), 0, 100) ?? SettingsKeys.EffectsLevel.absent;
    public bool fullscreen;
    public int frameRateCap = -1;
    public bool verticalSync = true;
    public bool showFrameRate;
    public bool screenShake = true;
    public bool reducedFlashing;
    public bool colorSafePalettes;
    public readonly ControlBindings controls = new();

    /// <summary>Goes up with every change, so screens showing an option know to refresh.</summary>
    public int version { get; private set; }

    private readonly Runtime _runtime;

    private GameOptions(Runtime runtime) { _runtime = runtime; }

    /// <summary>The game's options, read and applied on first use.</summary>
    public static GameOptions For(Runtime runtime) => runtime.GetOrAdd(static r => Load(r));

    private static GameOptions Load(Runtime runtime)
    {
        var o = new GameOptions(runtime);
        var s = runtime.settings;
        var log = runtime.log;
        // The levels are read through (the music switch writes one too); a damaged one is said once here.
        WarnIfOutside(s, log, SettingsKeys.MusicLevel, 0, 100);
        WarnIfOutside(s, log, SettingsKeys.EffectsLevel, 0, 100);
        o.fullscreen = ReadFlag(s, log, SettingsKeys.Fullscreen);
        o.frameRateCap = ReadChoice(s, log, SettingsKeys.FrameRateCap, FrameRateChoices);
        o.verticalSync = ReadFlag(s, log, SettingsKeys.VerticalSync);
        o.showFrameRate = ReadFlag(s, log, SettingsKeys.ShowFrameRate);
        o.screenShake = ReadFlag(s, log, SettingsKeys.ScreenShake);
        o.reducedFlashing = ReadFlag(s, log, SettingsKeys.ReducedFlashing);
        o.colorSafePalettes = ReadFlag(s, log, SettingsKeys.ColorSafePalettes);
        o.controls.Load(s, log);
        runtime.display.fullscreenToggledByKey = display =>
        {
            o.fullscreen = display.borderlessFullscreen;
            SettingsKeys.Fullscreen.Set(runtime.settings, o.fullscreen ? 1 : 0);
            o.version++;
        };
        o.ApplyAll();
        o.ApplyFrameRate();
        return o;
    }

    public void SetMusicLevel(int level)
    {
        level = Math.Clamp(level, 0, 100);
        SettingsKeys.MusicLevel.Set(_runtime.settings, level);
        // The music switch follows the slider: silent means off, any sound means on.
        VolumeLevels.SetMusicSwitch(_runtime.settings, level > 0);
        Changed();
    }

    public void SetEffectsLevel(int level)
    {
        SettingsKeys.EffectsLevel.Set(_runtime.settings, Math.Clamp(level, 0, 100));
        Changed();
    }

    public void SetFullscreen(bool on) { fullscreen = on; StoreFlag(SettingsKeys.Fullscreen, on); }
    public void SetVerticalSync(bool on) { verticalSync = on; StoreFlag(SettingsKeys.VerticalSync, on); }
    public void SetShowFrameRate(bool on) { showFrameRate = on; StoreFlag(SettingsKeys.ShowFrameRate, on); }
    public void SetScreenShake(bool on) { screenShake = on; StoreFlag(SettingsKeys.ScreenShake, on); }
    public void SetReducedFlashing(bool on) { reducedFlashing = on; StoreFlag(SettingsKeys.ReducedFlashing, on); }
    public void SetColorSafePalettes(bool on)
    {
        colorSafePalettes = on;
        StoreFlag(SettingsKeys.ColorSafePalettes, on);
        ColorManager.For(_runtime)?.RedrawPalettes();
    }

    public void SetFrameRateCap(int cap)
    {
        if (Array.IndexOf(FrameRateChoices, cap) < 0) throw new ArgumentOutOfRangeException(nameof(cap), cap, "not one of the offered caps");
        frameRateCap = cap;
        SettingsKeys.FrameRateCap.Set(_runtime.settings, cap);
        ApplyFrameRate();
        Changed();
    }

    /// <summary>Puts a key on a control; null when done, otherwise why it was refused (nothing changes).</summary>
    public string? SetControlKey(GameControl control, int slot, Raylib_cs.KeyboardKey key)
    {
        string? refusal = controls.TrySet(control, slot, key);
        if (refusal == null) ControlsChanged();
        return refusal;
    }

    public void ClearControlKey(GameControl control, int slot)
    {
        controls.Clear(control, slot);
        ControlsChanged();
    }

    public void ResetControls()
    {
        controls.ResetToDefaults();
        ControlsChanged();
    }

    private void ControlsChanged()
    {
        controls.Store(_runtime.settings);
        Changed();
    }

    private void StoreFlag(IntSettingKey key, bool on)
    {
        key.Set(_runtime.settings, on ? 1 : 0);
        Changed();
    }

    private void Changed()
    {
        version++;
        ApplyAll();
    }

    /// <summary>Hands every option to the parts that act on it: mixer, window, frame pacing, input.</summary>
    private void ApplyAll()
    {
        VolumeLevels.Apply(_runtime);
        var display = _runtime.display;
        display.borderlessFullscreen = fullscreen;
        display.verticalSync = verticalSync;
        display.showFrameRate = showFrameRate;
        controls.ApplyTo(_runtime.input);
    }

    /// <summary>
    /// The cap goes to the host only once the player has chosen one; until then the scenes' own
    /// rate (the menu asks for 60) stands.
    /// </summary>
    public bool frameRateChosen => _runtime.settings.HasKey(SettingsKeys.FrameRateCap.name);

    private void ApplyFrameRate()
    {
        if (frameRateChosen) _runtime.time.targetFrameRate = frameRateCap;
    }

    private static int? InRange(int v, int min, int max) => v >= min && v <= max ? v : null;

    private static void WarnIfOutside(Engine.Persistence.SettingsStore s, Log log, IntSettingKey key, int min, int max)
    {
        int v = key.Get(s);
        if (InRange(v, min, max) == null)
            log.Warn($"the stored setting {key.name} = {v} is outside {min} to {max}; using {key.absent}");
    }

    private static bool ReadFlag(Engine.Persistence.SettingsStore s, Log log, IntSettingKey key) =>
        ReadChoice(s, log, key, [0, 1]) == 1;

    private static int ReadChoice(Engine.Persistence.SettingsStore s, Log log, IntSettingKey key, int[] choices)
    {
        int v = key.Get(s);
        if (Array.IndexOf(choices, v) >= 0) return v;
        log.Warn($"the stored setting {key.name} = {v} is not one of {string.Join(", ", choices)}; using {key.absent}");
        return key.absent;
    }
}
