/*
 * Turns input on the options screen into calls on the GameOptions setters; the values live there
 * and the rows only display them. Each frame Update either navigates or waits for a key to bind,
 * then repaints if the options' version, the focused row or the key slot differs from what was
 * last shown. The mouse handlers built into the rows call Activate and SetSlider with a row index,
 * and the same comparison paints their effects. A capture keeps the back key disabled from
 * StartCapture until the frame after a key ends it.
 */
using System.Collections;
using Raylib_cs;
using Riftball.Engine;
using Riftball.Engine.UI;
using Riftball.Presentation.Menu;
using Color = Riftball.Engine.Color;

namespace Riftball.Presentation.Options;

/// <summary>
/// Runs the options screen: the rows show the options as they stand, the mouse sets them
/// directly, and the keyboard or a gamepad walks the rows (↑ ↓ or the cross), changes a value
/// (← →), switches or chooses (Enter, Space or A) and goes back (Esc or B). A control's key is
/// changed by a "press a key" capture; a key another control has is refused and said so.
/// </summary>
public sealed class OptionsMenu : Component
{
    public const int SliderStep = 5;
    private const float RepeatDelay = 0.4f;
    private const float RepeatInterval = 0.06f;

    /// <summary>
    /// A row's position is its identity: the click handlers and SliderTrack hold that index, so
    /// reordering the list after the screen is built would make them act on another row.
    /// </summary>
    public List<OptionRow> rows = new();
    public Text? status;
    public MenuScreen? screen;
    /// <summary>The back button's key, rested while a key is being captured (Esc cancels the capture instead).</summary>
    public KeyboardButton? backKey;

    public int focus;
    /// <summary>Which of a control's two keys the keyboard is on.</summary>
    public int keySlot;

    public bool capturing { get; private set; }
    private GameControl _captureControl;
    private int _captureSlot;
    private int _shownVersion = -1;
    /// <summary>
    /// Unscaled seconds until a held direction moves the slider again.
    /// </summary>
    private float _repeatTimer;
    /// <summary>
    /// What ShowFocus last painted; -1 matches no row or slot, so nothing counts as shown at first.
    /// </summary>
    private int _shownFocus = -1, _shownSlot = -1;
    private bool _wasOpen;

    public static readonly Color RowColor = Color.FromHex("#FFFFFF0D");
    public static readonly Color FocusColor = Color.FromHex("#FFFFFF2E");
    public static readonly Color KeyColor = Color.FromHex("#FFFFFF1F");
    public static readonly Color KeyFocusColor = Color.FromHex("#FFD23F");
    public const string DefaultStatus = "↑ ↓ choose  ·  ← → change  ·  Enter switch  ·  Esc back";

    public bool isOpen => screen != null && screen.isOpen;

    private GameOptions options => GameOptions.For(runtime);

    public override void Update()
    {
        bool open = isOpen;
        // Only the step from closed to open resets focus and status; without _wasOpen the focus
        // would jump back to the first row every frame.
        if (open && !_wasOpen) OnOpened();
        _wasOpen = open;
        if (!open) return;
        var o = options;
        // Only one of the two runs per frame. The Enter press that starts a capture inside
        // Navigate is therefore not examined by Capture in the same Update, and arrows, Enter or B
        // do not navigate while a key is awaited.
        if (capturing) Capture(o);
        else Navigate();
        // Painting comes after the input, so a change made above is visible in the same frame.
        if (o.version != _shownVersion) Refresh(o);
        if (focus != _shownFocus || keySlot != _shownSlot) ShowFocus();
    }

    private void OnOpened()
    {
        focus = 0;
        keySlot = 0;
        SetStatus(DefaultStatus);
        Refresh(options);
        ShowFocus();
    }

    private void Navigate()
    {
        var input = runtime.input;
        // The code below indexes rows[focus] and takes a remainder by rows.Count, so an empty list
        // must stop here.
        if (rows.Count == 0) return;
        if (input.GetKeyDown(KeyboardKey.Down) || input.GetGamepadButtonDown(GamepadButton.LeftFaceDown)) MoveFocus(1);
        if (input.GetKeyDown(KeyboardKey.Up) || input.GetGamepadButtonDown(GamepadButton.LeftFaceUp)) MoveFocus(-1);

        int dir = 0;
        bool left = input.GetKey(KeyboardKey.Left) || input.GetGamepadButton(GamepadButton.LeftFaceLeft);
        bool right = input.GetKey(KeyboardKey.Right) || input.GetGamepadButton(GamepadButton.LeftFaceRight);
        bool leftDown = input.GetKeyDown(KeyboardKey.Left) || input.GetGamepadButtonDown(GamepadButton.LeftFaceLeft);
        bool rightDown = input.GetKeyDown(KeyboardKey.Right) || input.GetGamepadButtonDown(GamepadButton.LeftFaceRight);
        // A fresh press moves one step at once and restarts the wait. Left is tested first, so it
        // wins when both directions are pressed together.
        if (leftDown) { dir = -1; _repeatTimer = RepeatDelay; }
        else if (rightDown) { dir = 1; _repeatTimer = RepeatDelay; }
        else if ((left || right) && rows[focus].isSlider)
        {
            // Held on a slider: after a short wait it keeps moving.
            _repeatTimer -= time.unscaledDeltaTime;
            // The timer is set anew rather than accumulated, so a slow frame gives one step at
            // most. Going from 50 to 100 takes ten steps: one on the press, one after 0.4 s and
            // eight more at 0.06 s or slightly longer.
            if (_repeatTimer <= 0) { dir = left ? -1 : 1; _repeatTimer = RepeatInterval; }
        }
        if (dir != 0) Adjust(focus, dir);

        if (input.GetKeyDown(KeyboardKey.Enter) || input.GetKeyDown(KeyboardKey.KpEnter) || input.GetKeyDown(KeyboardKey.Space)
            || input.GetGamepadButtonDown(GamepadButton.RightFaceDown))
            Activate(focus, keySlot);
        if (input.GetKeyDown(KeyboardKey.Delete) && rows[focus].isControl) ClearKey(focus, keySlot);
        if (input.GetGamepadButtonDown(GamepadButton.RightFaceRight)) screen?.Close();
    }

    private void MoveFocus(int by)
    {
        // Adding rows.Count keeps the remainder from going negative: with 13 rows, up from row 0
        // gives (0 - 1 + 13) % 13 = 12, the last row.
        focus = (focus + by + rows.Count) % rows.Count;
        // The slot survives a move between two control rows, so the second-key column can be
        // walked, and returns to 0 on other rows.
        if (!rows[focus].isControl) keySlot = 0;
    }

    /// <summary>← or → on a row: a slider moves a step, a switch flips, a choice moves on, a control picks its key.</summary>
    public void Adjust(int rowIndex, int dir)
    {
        var row = rows[rowIndex];
        var o = options;
        switch (row.option)
        {
            case OptionId.MusicVolume: o.SetMusicLevel(o.musicLevel + dir * SliderStep); break;
            case OptionId.EffectsVolume: o.SetEffectsLevel(o.effectsLevel + dir * SliderStep); break;
            case OptionId.FrameRate: StepFrameRate(o, dir); break;
            case OptionId.SteerLeft or OptionId.SteerRight or OptionId.Pause: keySlot = dir < 0 ? 0 : 1; break;
            // Needs its own empty case: through the default below, an arrow key would reset the
            // controls.
            case OptionId.ResetControls: break;
            // The remaining rows are switches, so left and right both flip them.
            default: Activate(rowIndex, 0); break;
        }
    }

    /// <summary>Enter, a click or A on a row.</summary>
    public void Activate(int rowIndex, int slot)
    {
        // A click arrives with its own row index, so the highlight has to follow it here.
        focus = rowIndex;
        var row = rows[rowIndex];
        var o = options;
        switch (row.option)
        {
            case OptionId.Fullscreen: o.SetFullscreen(!o.fullscreen); break;
            case OptionId.VerticalSync: o.SetVerticalSync(!o.verticalSync); break;
            case OptionId.ShowFrameRate: o.SetShowFrameRate(!o.showFrameRate); break;
            case OptionId.ScreenShake: o.SetScreenShake(!o.screenShake); break;
            case OptionId.ReducedFlashing: o.SetReducedFlashing(!o.reducedFlashing); break;
            case OptionId.ColorSafe: o.SetColorSafePalettes(!o.colorSafePalettes); break;
            case OptionId.FrameRate: StepFrameRate(o, 1); break;
            // Works as a mute switch without memory: 35 goes to 0, and the next press gives 100,
            // not 35.
            case OptionId.MusicVolume: o.SetMusicLevel(o.musicLevel > 0 ? 0 : 100); break;
            case OptionId.EffectsVolume: o.SetEffectsLevel(o.effectsLevel > 0 ? 0 : 100); break;
            case OptionId.ResetControls:
                o.ResetControls();
                SetStatus("Controls are back on their default keys");
                break;
            // Reached by the three control rows. A new OptionId without a case above would also
            // land here, and OptionRow.control would give Pause for it.
            default: StartCapture(row.control, slot); break;
        }
    }

    /// <summary>Sets a slider from where the pointer is on its track (0 to 1).</summary>
    public void SetSlider(int rowIndex, float fraction)
    {
        focus = rowIndex;
        // Rounds to whole slider steps: 0.43 becomes 43 / 5 = 8.6, rounds to 9 and gives level 45.
        // The clamp keeps a drag beyond either end of the track at 0 or 100.
        int level = (int)MathF.Round(Math.Clamp(fraction, 0f, 1f) * 100f / SliderStep) * SliderStep;
        // Every row but MusicVolume sets the effects level, so this must be called for slider rows
        // only.
        if (rows[rowIndex].option == OptionId.MusicVolume) options.SetMusicLevel(level);
        else options.SetEffectsLevel(level);
    }

    /// <summary>
    /// Only the second key can be cleared; slot 0 is answered with a status message and left as it
    /// is.
    /// </summary>
    public void ClearKey(int rowIndex, int slot)
    {
        if (slot == 0) { SetStatus("The first key stays; press Enter to change it"); return; }
        options.ClearControlKey(rows[rowIndex].control, slot);
    }

    /// <summary>
    /// Steps through the choices and wraps at both ends. A cap that is not in the list counts as
    /// index 0, so a step right from it selects the second choice.
    /// </summary>
    private static void StepFrameRate(GameOptions o, int dir)
    {
        var choices = GameOptions.FrameRateChoices;
        int i = Array.IndexOf(choices, o.frameRateCap);
        o.SetFrameRateCap(choices[((i < 0 ? 0 : i) + dir + choices.Length) % choices.Length]);
    }

    /// <summary>
    /// Begins waiting for a key; Capture picks it up in a later Update. Calling this during a
    /// capture simply retargets it to the new control and slot.
    /// </summary>
    public void StartCapture(GameControl control, int slot)
    {
        capturing = true;
        _captureControl = control;
        _captureSlot = slot;
        keySlot = slot;
        if (backKey != null) backKey.enabled = false;
        SetStatus($"Press a key for {Title(control)} ({(slot == 0 ? "first" : "second")} key)  ·  Esc cancels");
    }

    /// <summary>
    /// Polls until some key is pressed. Escape is tested before the setter, so it cancels and can't
    /// be bound here. SetControlKey returns a text when it refuses the key, and a refusal ends the
    /// capture just as success does.
    /// </summary>
    private void Capture(GameOptions o)
    {
        if (!runtime.input.TryGetPressedKey(out var key)) return;
        if (key == KeyboardKey.Escape) SetStatus("Nothing changed");
        else if (o.SetControlKey(_captureControl, _captureSlot, key) is string refusal) SetStatus($"Refused: {refusal}");
        else SetStatus($"{Title(_captureControl)}: {o.controls.Hint(_captureControl)}");
        capturing = false;
        // The key that ended the capture must not also reach the back button this frame.
        StartSequence(WakeBackKeyNextFrame());
    }

    /// <summary>
    /// Waits one frame with the null yield, then enables the back key whether the capture was
    /// cancelled, refused or accepted.
    /// </summary>
    private IEnumerator WakeBackKeyNextFrame()
    {
        yield return null;
        if (backKey != null) backKey.enabled = true;
    }

    public static string Title(GameControl control) => control switch
    {
        GameControl.SteerLeft => "Steer left",
        GameControl.SteerRight => "Steer right",
        _ => "Pause",
    };

    /// <summary>
    /// A negative cap and 0 are special modes, not rates; 60 gives "60 fps".
    /// </summary>
    public static string FrameRateText(int cap) => cap switch
    {
        < 0 => "Display rate",
        0 => "Uncapped",
        _ => $"{cap} fps",
    };

    private static string OnOff(bool on) => on ? "On" : "Off";

    /// <summary>
    /// Copies all options into the rows and records the version it painted, so Update stays idle
    /// until that number changes.
    /// </summary>
    private void Refresh(GameOptions o)
    {
        _shownVersion = o.version;
        foreach (var row in rows)
        {
            switch (row.option)
            {
                case OptionId.MusicVolume: ShowSlider(row, o.musicLevel); break;
                case OptionId.EffectsVolume: ShowSlider(row, o.effectsLevel); break;
                case OptionId.Fullscreen: SetValue(row, o.fullscreen ? "Fullscreen" : "Window"); break;
                case OptionId.FrameRate: SetValue(row, FrameRateText(o.frameRateCap)); break;
                case OptionId.VerticalSync: SetValue(row, OnOff(o.verticalSync)); break;
                case OptionId.ShowFrameRate: SetValue(row, OnOff(o.showFrameRate)); break;
                case OptionId.ScreenShake: SetValue(row, OnOff(o.screenShake)); break;
                case OptionId.ReducedFlashing: SetValue(row, OnOff(o.reducedFlashing)); break;
                case OptionId.ColorSafe: SetValue(row, OnOff(o.colorSafePalettes)); break;
                case OptionId.ResetControls: SetValue(row, "Reset"); break;
                // Control rows have two key labels instead of one value; slot 0 is the first and
                // slot 1 the second.
                default:
                    if (row.firstKeyText != null) row.firstKeyText.text = KeyNames.Of(o.controls.Get(row.control, 0));
                    if (row.secondKeyText != null) row.secondKeyText.text = KeyNames.Of(o.controls.Get(row.control, 1));
                    break;
            }
        }
    }

    private static void SetValue(OptionRow row, string text)
    {
        if (row.valueText != null) row.valueText.text = text;
    }

    private static void ShowSlider(OptionRow row, int level)
    {
        SetValue(row, $"{level} %");
        if (row.sliderFill != null)
        {
            var size = row.sliderFill.sizeDelta;
            // The fill is never narrower than it is high, which leaves room for its rounded ends.
            // With a 300 wide track and a 22 high fill, level 5 would be 15 wide and is drawn at
            // 22, while level 50 is 150. Level 0 is hidden below instead, or it would still show a
            // 22 wide stub.
            row.sliderFill.sizeDelta = new System.Numerics.Vector2(MathF.Max(size.Y, row.sliderWidth * level / 100f), size.Y);
            row.sliderFill.gameObject.SetActive(level > 0);
        }
    }

    /// <summary>
    /// Repaints every row rather than just the old and new one, so no highlight is left behind. A
    /// key tile lights up only when both its row and its slot are focused; rows without key tiles
    /// skip those parts.
    /// </summary>
    private void ShowFocus()
    {
        _shownFocus = focus;
        _shownSlot = keySlot;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            bool focused = i == focus;
            if (row.highlight != null) row.highlight.color = focused ? FocusColor : RowColor;
            if (row.firstKeyTile != null) row.firstKeyTile.color = focused && keySlot == 0 ? KeyFocusColor : KeyColor;
            if (row.secondKeyTile != null) row.secondKeyTile.color = focused && keySlot == 1 ? KeyFocusColor : KeyColor;
            // The label of the lit key tile switches from white to Ink, since its tile turns from
            // a faint white to yellow.
            var keyInk = focused ? MenuScreenKit.Ink : Color.white;
            if (row.firstKeyText != null) row.firstKeyText.color = focused && keySlot == 0 ? keyInk : Color.white;
            if (row.secondKeyText != null) row.secondKeyText.color = focused && keySlot == 1 ? keyInk : Color.white;
        }
    }

    private void SetStatus(string text)
    {
        if (status != null) status.text = text;
    }
}
