using Raylib_cs;
using Riftball.Engine.Input;

namespace Riftball.Engine.Tests.Input;

/// <summary>
/// The input a tool screen needs beside the game's: mouse buttons with their presses and releases,
/// key repeats, modifier keys and typed text, each belonging to one frame as a key press does, and
/// all of it set the same way by the window's host and by a headless test.
/// </summary>
public sealed class InputStateTests
{
    [Fact]
    public void Mouse_buttons_press_and_release_once_and_the_left_one_is_the_pointer()
    {
        var input = new InputState();
        input.SetMouse(new Vector2(10, 20), MouseButton.Right, true);
        Assert.True(input.GetMouseButtonDown(MouseButton.Right));
        Assert.True(input.GetMouseButton(MouseButton.Right));
        Assert.False(input.pointerHeld);
        Assert.Equal(new Vector2(10, 20), input.pointerPosition);

        input.BeginFrame();
        input.SetMouse(new Vector2(12, 20), MouseButton.Right, true);
        Assert.False(input.GetMouseButtonDown(MouseButton.Right));
        Assert.True(input.GetMouseButton(MouseButton.Right));

        input.BeginFrame();
        input.SetMouse(new Vector2(12, 20), MouseButton.Right, false);
        Assert.True(input.GetMouseButtonUp(MouseButton.Right));
        Assert.False(input.GetMouseButton(MouseButton.Right));

        input.BeginFrame();
        input.SetPointer(new Vector2(1, 1), true);
        Assert.True(input.pointerPressed);
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        // Focus lost: nothing stays held.
        input.SetMouseButton(MouseButton.Middle, true);
        input.ReleaseAll();
        Assert.False(input.GetMouseButton(MouseButton.Left) || input.GetMouseButton(MouseButton.Middle) || input.pointerHeld);
        Assert.True(input.GetMouseButtonUp(MouseButton.Middle));
    }

    [Fact]
    public void Typed_text_and_key_repeats_last_one_frame_and_control_characters_are_not_text()
    {
        var input = new InputState();
        input.TypeText("a\bé\n1");
        Assert.Equal("aé1", new string(input.typedCharacters.ToArray()));
        input.BeginFrame();
        Assert.Empty(input.typedCharacters);

        // A repeat counts only for a key that is held.
        input.RepeatKey(KeyboardKey.Backspace);
        Assert.False(input.GetKeyDownOrRepeat(KeyboardKey.Backspace));
        input.SetKey(KeyboardKey.Backspace, true);
        Assert.True(input.GetKeyDownOrRepeat(KeyboardKey.Backspace));
        input.BeginFrame();
        Assert.False(input.GetKeyDownOrRepeat(KeyboardKey.Backspace));
        input.RepeatKey(KeyboardKey.Backspace);
        Assert.True(input.GetKeyDownOrRepeat(KeyboardKey.Backspace));
        Assert.False(input.GetKeyDown(KeyboardKey.Backspace));
    }

    [Theory]
    [InlineData(KeyboardKey.LeftShift, true, false, false)]
    [InlineData(KeyboardKey.RightShift, true, false, false)]
    [InlineData(KeyboardKey.LeftControl, false, true, false)]
    [InlineData(KeyboardKey.RightSuper, false, true, false)]
    [InlineData(KeyboardKey.LeftAlt, false, false, true)]
    [InlineData(KeyboardKey.A, false, false, false)]
    public void Modifier_keys_are_read_from_either_side(KeyboardKey key, bool shift, bool control, bool alt)
    {
        var input = new InputState();
        input.SetKey(key, true);
        Assert.Equal((shift, control, alt), (input.shiftHeld, input.controlHeld, input.altHeld));
    }
}
