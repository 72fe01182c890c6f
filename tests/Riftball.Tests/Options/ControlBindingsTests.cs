/*
 * Covers the key layout from the player's side: default keys, refused and accepted changes,
 * storage, recovery from bad stored values, and the hint texts. Most tests build a runtime with
 * Game, get its options, change keys through them and then look at the input, the bindings or the
 * settings store. A restart is played by building a second runtime on the first one's settings
 * store, so whatever survives must have gone through that store. Each steering or pause control
 * has two key slots, numbered 0 and 1.
 */
using Riftball.Engine.Persistence;
using Raylib_cs;
using Riftball.Audio;
using Riftball.Presentation.Options;

namespace Riftball.Tests.Options;

public sealed class ControlBindingsTests
{
    /// <summary>
    /// Passing the settings of an earlier runtime continues from what it stored; passing none
    /// starts with an empty store. The log is captured so that tests can read the warnings.
    /// </summary>
    private static Runtime Game(SettingsStore? settings = null)
    {
        var log = new Log(LogLevel.Info, capture: true) { writeToStandardError = false };
        var rt = new Runtime(log, settings ?? new SettingsStore(log), 1);
        GameAudio.Install(rt, warmUp: false);
        return rt;
    }

    [Fact]
    public void The_default_keys_steer_and_pause()
    {
        var rt = Game();
        // The returned options are not used; the call is made for its effect on the runtime before
        // the input is asked about actions.
        GameOptions.For(rt);
        var input = rt.input;
        input.SetKey(KeyboardKey.A, true);
        Assert.True(input.GetAction(nameof(GameControl.SteerLeft)));
        Assert.Equal(-1f, input.GetAxis("Horizontal"));
        input.SetKey(KeyboardKey.A, false);
        // Starts a new frame after A is released, so the press of P below belongs to this frame,
        // as GetActionDown requires.
        input.BeginFrame();
        input.SetKey(KeyboardKey.P, true);
        Assert.True(input.GetActionDown(nameof(GameControl.Pause)));
        input.SetGamepadButton(GamepadButton.MiddleRight, true);
        Assert.True(input.GetAction(nameof(GameControl.Pause)));
    }

    /// <summary>
    /// The rows cover a key of another control, the same control's other slot, a key of Pause, and
    /// a key no control may take. SetControlKey answers with the reason as text when it refuses,
    /// and with null when it accepts.
    /// </summary>
    [Theory]
    [InlineData(GameControl.SteerLeft, 0, KeyboardKey.D, "D already steers right")]
    [InlineData(GameControl.SteerLeft, 0, KeyboardKey.A, "A is already this control's other key")]
    [InlineData(GameControl.SteerRight, 1, KeyboardKey.Escape, "Esc already pauses")]
    [InlineData(GameControl.Pause, 0, KeyboardKey.F11, "F11 is kept for the game itself")]
    public void A_key_another_control_has_is_refused_and_nothing_changes(GameControl control, int slot, KeyboardKey key, string why)
    {
        var rt = Game();
        var o = GameOptions.For(rt);
        var before = o.controls.Get(control, slot);
        Assert.Equal(why, o.SetControlKey(control, slot, key));
        Assert.Equal(before, o.controls.Get(control, slot));
        // A refused key must not reach the store either, or it would come back at the next start.
        Assert.False(rt.settings.HasKey(ControlBindings.StoredKeys(control)[slot].name));
    }

    [Fact]
    public void A_remapped_key_steers_at_once_the_old_one_does_not_and_a_restart_keeps_it()
    {
        var rt = Game();
        var o = GameOptions.For(rt);
        Assert.Null(o.SetControlKey(GameControl.SteerLeft, 0, KeyboardKey.J));
        // Slot 1 still holds A by default, so it has to be emptied before A can stop steering.
        o.ClearControlKey(GameControl.SteerLeft, 1);
        var input = rt.input;
        input.SetKey(KeyboardKey.Left, true);
        input.SetKey(KeyboardKey.A, true);
        Assert.False(input.GetAction(nameof(GameControl.SteerLeft)));
        // Both former keys are held down here, so a zero axis shows that the axis follows the
        // mapping as well as the action does.
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        input.SetKey(KeyboardKey.J, true);
        Assert.True(input.GetAction(nameof(GameControl.SteerLeft)));
        Assert.Equal("J", o.controls.Hint(GameControl.SteerLeft));

        var restarted = GameOptions.For(Game(rt.settings));
        Assert.Equal(KeyboardKey.J, restarted.controls.Get(GameControl.SteerLeft, 0));
        // A cleared slot is remembered as empty; it must not fall back to its default A.
        Assert.Equal(KeyboardKey.Null, restarted.controls.Get(GameControl.SteerLeft, 1));

        restarted.ResetControls();
        Assert.Equal(KeyboardKey.Left, restarted.controls.Get(GameControl.SteerLeft, 0));
        Assert.Equal(KeyboardKey.A, restarted.controls.Get(GameControl.SteerLeft, 1));
    }

    [Fact]
    public void Swapped_keys_load_back_even_though_each_was_another_controls_default()
    {
        var rt = Game();
        var o = GameOptions.For(rt);
        // Through a spare key, as a player would: right's D goes, then left takes D and right takes A.
        Assert.Null(o.SetControlKey(GameControl.SteerRight, 1, KeyboardKey.K));
        // Accepted only because the step before moved right's slot 1 from D to K. The next line
        // depends in the same way on left having just given up A.
        Assert.Null(o.SetControlKey(GameControl.SteerLeft, 1, KeyboardKey.D));
        Assert.Null(o.SetControlKey(GameControl.SteerRight, 1, KeyboardKey.A));
        // On loading, left holds D and right holds A, each the other's default. The stored layout
        // must be judged as a whole, for checking one control against the defaults of the other
        // would reject it.
        var again = GameOptions.For(Game(rt.settings));
        Assert.Equal(KeyboardKey.D, again.controls.Get(GameControl.SteerLeft, 1));
        Assert.Equal(KeyboardKey.A, again.controls.Get(GameControl.SteerRight, 1));
    }

    [Theory]
    [InlineData("KeySteerLeft", 68)]     // D, which steers right too
    [InlineData("KeyPause", 12345)]      // not a key
    [InlineData("KeySteerRight", 0)]     // the first key cannot be none
    public void A_damaged_stored_layout_puts_every_control_back_on_its_defaults(string key, int code)
    {
        var log = new Log(LogLevel.Info, capture: true) { writeToStandardError = false };
        var settings = new SettingsStore(log);
        // Q is a valid choice stored beside the damaged one. It must be dropped too, which shows
        // that the layout is reset as a whole and not key by key.
        settings.SetInt("KeySteerLeft2", (int)KeyboardKey.Q);
        settings.SetInt(key, code);
        // The values have to be in the store before the options are first asked for, since they
        // are read from there.
        var rt = Game(settings);
        var o = GameOptions.For(rt);
        foreach (var control in ControlBindings.Controls)
            for (int slot = 0; slot < 2; slot++)
                Assert.Equal(ControlBindings.DefaultKey(control, slot), o.controls.Get(control, slot));
        // One warning for the whole layout, not one for each key put back.
        Assert.Single(rt.log.Captured, l => l.Contains("warning") && l.Contains("default keys"));
    }

    /// <summary>
    /// A control's bare name in braces lists its keys joined with "or". A digit after it picks one
    /// slot counted from 1, so {SteerLeft1} shows slot 0, which is J once it is set.
    /// </summary>
    [Fact]
    public void Key_hints_name_the_keys_as_mapped()
    {
        var controls = new ControlBindings();
        Assert.Equal("Esc or P to go on", KeyHintText.Format("{Pause} to go on", controls));
        controls.TrySet(GameControl.SteerLeft, 0, KeyboardKey.J);
        Assert.Equal("steer with J →", KeyHintText.Format("steer with {SteerLeft1} {SteerRight1}", controls));
    }
}
