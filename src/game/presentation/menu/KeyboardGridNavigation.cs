using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.UI;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Riftball.Presentation.Menu;

/// <summary>
/// Keyboard play for a grid of buttons (the children of this object that carry a button, in
/// order, <see cref="columns"/> to a row): the arrows or W A S D move the focus, Enter or Space
/// presses the focused button. The focused button stands out a little larger, with
/// <see cref="focusMarker"/> (if set) moved onto it. Nothing is focused until a key is used.
/// </summary>
public sealed class KeyboardGridNavigation : Component
{
    public int columns = 1;
    public GameObject? focusMarker;
    public float focusedScale = 1.08f;
    /// <summary>The child focused first when a key is used (for a list, the level to play next).</summary>
    public int firstFocus;

    private readonly List<Button> _buttons = new();
    private int _focus = -1;

    public int focusIndex => _focus;

    public override void OnDisable()
    {
        if (_focus >= 0 && _focus < _buttons.Count) _buttons[_focus].transform.localScale = Vector2.One;
        _focus = -1;
        focusMarker?.SetActive(false);
    }

    public override void Update()
    {
        var input = runtime.input;
        int dx = 0, dy = 0;
        if (input.GetKeyDown(KeyboardKey.Left) || input.GetKeyDown(KeyboardKey.A)) dx = -1;
        else if (input.GetKeyDown(KeyboardKey.Right) || input.GetKeyDown(KeyboardKey.D)) dx = 1;
        else if (input.GetKeyDown(KeyboardKey.Up) || input.GetKeyDown(KeyboardKey.W)) dy = -1;
        else if (input.GetKeyDown(KeyboardKey.Down) || input.GetKeyDown(KeyboardKey.S)) dy = 1;
        bool press = input.GetKeyDown(KeyboardKey.Enter) || input.GetKeyDown(KeyboardKey.KpEnter) || input.GetKeyDown(KeyboardKey.Space);
        if (dx == 0 && dy == 0 && !press) return;

        CollectButtons();
        if (_buttons.Count == 0) return;
        if (_focus < 0 || _focus >= _buttons.Count)
        {
            // The first key only shows where the focus is.
            Focus(Math.Clamp(firstFocus, 0, _buttons.Count - 1));
            return;
        }
        if (press)
        {
            _buttons[_focus].Press();
            return;
        }
        Focus(Move(_focus, dx, dy, _buttons.Count, Math.Max(1, columns)));
    }

    /// <summary>The index after a move in a grid of <paramref name="count"/> cells; moves off the grid stay put.</summary>
    public static int Move(int index, int dx, int dy, int count, int columns)
    {
        int next = index + dx + dy * columns;
        if (dx != 0 && next / columns != index / columns) return index;
        return next >= 0 && next < count ? next : index;
    }

    /// <summary>Focuses the button at <paramref name="index"/> among the grid's buttons.</summary>
    public void Focus(int index)
    {
        CollectButtons();
        if (index < 0 || index >= _buttons.Count) return;
        if (_focus >= 0 && _focus < _buttons.Count) _buttons[_focus].transform.localScale = Vector2.One;
        _focus = index;
        var button = _buttons[index];
        button.transform.localScale = new Vector2(focusedScale);
        if (focusMarker != null)
        {
            focusMarker.transform.SetParent(button.transform, worldPositionStays: false);
            focusMarker.SetActive(true);
        }
    }

    private void CollectButtons()
    {
        _buttons.Clear();
        foreach (var child in transform.children)
        {
            var button = child.gameObject.GetComponent<Button>();
            if (button != null && child.gameObject.activeSelf) _buttons.Add(button);
        }
    }
}
