/*
 * Turns a key code into the short text shown to the player, through one stateless lookup that
 * KeyHintText and OptionsMenu both use for the bound keys.
 */
using Raylib_cs;

namespace Riftball.Presentation.Options;

/// <summary>How a key is written on screen: short and recognisable, arrows as arrows.</summary>
public static class KeyNames
{
    /// <summary>
    /// Single keys are matched first, then the ranges. Letter and digit codes equal their ASCII
    /// characters, so a cast gives the text. Keypad and function keys are counted from the first of
    /// their run: Kp7 gives '0' + 7, shown as "Num 7", and F5 gives 1 + 4, shown as "F5". A key
    /// that no arm matches falls back to its enum name.
    /// </summary>
    public static string Of(KeyboardKey key) => key switch
    {
        KeyboardKey.Null => "—",
        KeyboardKey.Left => "←",
        KeyboardKey.Right => "→",
        KeyboardKey.Up => "↑",
        KeyboardKey.Down => "↓",
        KeyboardKey.Escape => "Esc",
        KeyboardKey.Space => "Space",
        KeyboardKey.Enter => "Enter",
        KeyboardKey.Tab => "Tab",
        KeyboardKey.Backspace => "Backspace",
        KeyboardKey.LeftShift => "Left Shift",
        KeyboardKey.RightShift => "Right Shift",
        KeyboardKey.LeftControl => "Left Ctrl",
        KeyboardKey.RightControl => "Right Ctrl",
        KeyboardKey.LeftAlt => "Left Alt",
        KeyboardKey.RightAlt => "Right Alt",
        KeyboardKey.Comma => ",",
        KeyboardKey.Period => ".",
        KeyboardKey.Slash => "/",
        KeyboardKey.Semicolon => ";",
        KeyboardKey.Apostrophe => "'",
        KeyboardKey.LeftBracket => "[",
        KeyboardKey.RightBracket => "]",
        KeyboardKey.Minus => "-",
        KeyboardKey.Equal => "=",
        KeyboardKey.Grave => "`",
        KeyboardKey.Backslash => "\\",
        >= KeyboardKey.A and <= KeyboardKey.Z => ((char)key).ToString(),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)key).ToString(),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => "Num " + (char)('0' + (key - KeyboardKey.Kp0)),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => "F" + (1 + (key - KeyboardKey.F1)),
        _ => key.ToString(),
    };
}
