/*
 * Builds the options screen from code as a template that Register adds to the assets. Build
 * creates the shared menu frame, puts one OptionsMenu on its panel and walks the Rows table
 * downwards, making one tile per entry. BuildRow chooses the widgets by the kind of option and
 * stores them in an OptionRow, through which OptionsMenu later fills in values and colours. Clicks
 * and drags go back to that menu with the row's index.
 */
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Animation;
using Riftball.Engine.UI;
using Riftball.Presentation.Menu;
using static Riftball.Presentation.Menu.MenuScreenKit;

namespace Riftball.Presentation.Options;

/// <summary>
/// The options screen ("OptionsScreen"), over the main menu or the pause screen: sound, display,
/// comfort and controls, one row each, usable with the mouse, the keyboard or a gamepad.
/// </summary>
public static class OptionsScreen
{
    public const string TemplateName = "OptionsScreen";

    private const float RowWidth = 960f;
    private const float RowHeight = 70f;
    /// <summary>
    /// Distance from one row's centre to the next; with rows 70 high, 8 units stay free between
    /// them.
    /// </summary>
    private const float RowGap = 78f;
    private const float SectionGap = 58f;
    private const float Top = 560f;
    /// <summary>
    /// Horizontal base for the value widgets, measured from the middle of the row; each kind adds
    /// its own offset.
    /// </summary>
    private const float ValueX = 250f;

    /// <summary>The rows in order; a section title goes before the row it names.</summary>
    private static readonly (OptionId id, string label, string? section)[] Rows =
    [
        (OptionId.MusicVolume, "Music volume", "Sound"),
        (OptionId.EffectsVolume, "Effects volume", null),
        (OptionId.Fullscreen, "Window", "Display"),
        (OptionId.FrameRate, "Frame-rate cap", null),
        (OptionId.VerticalSync, "Vertical sync", null),
        (OptionId.ShowFrameRate, "Show frame rate", null),
        (OptionId.ScreenShake, "Screen shake", "Comfort"),
        (OptionId.ReducedFlashing, "Reduced flashing", null),
        (OptionId.ColorSafe, "Colour-vision-safe colours", null),
        (OptionId.SteerLeft, "Steer left", "Controls"),
        (OptionId.SteerRight, "Steer right", null),
        (OptionId.Pause, "Pause", null),
        (OptionId.ResetControls, "Default keys", null),
    ];


    /// <summary>
    /// Can be called repeatedly: the template is added only when the assets don't have it yet.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        if (!runtime.assets.Has<ObjectTemplate>(TemplateName))
            runtime.assets.Add<ObjectTemplate>(TemplateName, new CodeTemplate(TemplateName, Build));
    }

    private static GameObject Build(Runtime runtime, Transform? parent)
    {
        var root = Screen(runtime, parent, TemplateName, "Options", out var panel);
        // Opened from the pause screen too, where game time stands still.
        var anim = panel.GetComponent<OpenCloseAnimator>();
        if (anim != null) anim.useUnscaledTime = true;
        var screen = root.GetComponent<MenuScreen>()!;

        var menu = panel.AddComponent<OptionsMenu>();
        menu.screen = screen;
        menu.backKey = panel.transform.Find("Back")?.gameObject.GetComponent<KeyboardButton>();

        // Y falls as the rows go down. The Sound title sits at 554, its first row at 560 - 58 =
        // 502 and the next at 424. After 13 rows and 4 sections y is 560 - 1014 - 232 = -686, and
        // the two lines of text below are placed from there, so a new row pushes them down too.
        float y = Top;
        for (int i = 0; i < Rows.Length; i++)
        {
            var (id, label, section) = Rows[i];
            if (section != null)
            {
                Label(panel, section + "Title", section, 38f, new Vector2(-RowWidth / 2 + 150, y - 6), new Vector2(300, 50), Gold, bold: true, alignment: TextAnchor.MiddleLeft);
                y -= SectionGap;
            }
            // Rows are added in table order, so the index i given to the handlers equals the row's
            // place in menu.rows.
            menu.rows.Add(BuildRow(panel, menu, i, id, label, y));
            y -= RowGap;
        }

        Label(panel, "Gamepad", "Gamepad: stick or cross steers  ·  Start pauses  ·  A switches  ·  B goes back",
            32f, new Vector2(0, y - 20), new Vector2(1000, 50), Soft);
        var status = Label(panel, "Status", OptionsMenu.DefaultStatus, 36f, new Vector2(0, y - 90), new Vector2(1000, 60), Color.white);
        menu.status = status;
        return root;
    }

    private static OptionRow BuildRow(GameObject panel, OptionsMenu menu, int index, OptionId id, string text, float y)
    {
        var tile = Tile(panel, id.ToString(), new Vector2(0, y), new Vector2(RowWidth, RowHeight), OptionsMenu.RowColor, 26f);
        var row = tile.gameObject.AddComponent<OptionRow>();
        // Must be set before isSlider and isControl are read below, as both are worked out from
        // it; an unset option would be MusicVolume, a slider.
        row.option = id;
        row.highlight = tile;
        Label(tile.gameObject, "Label", text, 40f, new Vector2(-RowWidth / 2 + 260, 0), new Vector2(480, RowHeight), Color.white, alignment: TextAnchor.MiddleLeft);

        if (row.isSlider)
        {
            const float width = 300f;
            var track = Tile(tile.gameObject, "Track", new Vector2(ValueX - 40, 0), new Vector2(width, 22), Color.FromHex("#FFFFFF26"), 11f);
            // The track takes the pointer and the fill lying over it does not, so presses on the
            // filled part also reach SliderTrack, which measures the position against the track's
            // own rectangle.
            track.raycastTarget = true;
            var handler = track.gameObject.AddComponent<SliderTrack>();
            handler.menu = menu;
            handler.rowIndex = index;
            var fill = Tile(track.gameObject, "Fill", Vector2.Zero, new Vector2(width, 22), Gold, 11f);
            fill.raycastTarget = false;
            var fillRect = fill.GetComponent<RectTransform>()!;
            // Grows from the track's left end.
            fillRect.anchorMin = fillRect.anchorMax = new Vector2(0f, 0.5f);
            fillRect.pivot = new Vector2(0f, 0.5f);
            fillRect.anchoredPosition = Vector2.Zero;
            row.sliderFill = fillRect;
            // Has to match the track's width, because ShowSlider scales the fill from it and level
            // 100 should end at the track's right edge.
            row.sliderWidth = width;
            // Empty for now; OptionsMenu.Refresh writes the text when the screen opens.
            row.valueText = Label(tile.gameObject, "Value", "", 38f, new Vector2(ValueX + 180, 0), new Vector2(120, RowHeight), Color.white, bold: true, alignment: TextAnchor.MiddleRight);
        }
        else if (row.isControl)
        {
            // The centres are 220 apart and each tile is 200 wide, which leaves 20 between the two
            // keys.
            row.firstKeyTile = KeyButton(tile.gameObject, menu, index, 0, ValueX - 90, out row.firstKeyText);
            row.secondKeyTile = KeyButton(tile.gameObject, menu, index, 1, ValueX + 130, out row.secondKeyText);
        }
        else
        {
            var value = Tile(tile.gameObject, "Value", new Vector2(ValueX + 20, 0), new Vector2(400, RowHeight - 16), OptionsMenu.KeyColor, 34f);
            var press = TileButton(value);
            // The lambda captures this call's own index parameter. Capturing the loop variable in
            // Build would leave every button with its final value, one past the last row.
            press.onClick.AddListener(() => menu.Activate(index, 0));
            row.valueText = Label(value.gameObject, "Text", "", 38f, Vector2.Zero, new Vector2(380, RowHeight - 16), Color.white, bold: true);
        }
        return row;
    }

    /// <summary>
    /// Makes one key tile and hands back both parts that change later: the tile, which ShowFocus
    /// colours, and the label, which Refresh fills with the key's name.
    /// </summary>
    private static Image KeyButton(GameObject row, OptionsMenu menu, int index, int slot, float x, out Text? label)
    {
        var key = Tile(row, slot == 0 ? "FirstKey" : "SecondKey", new Vector2(x, 0), new Vector2(200, RowHeight - 16), OptionsMenu.KeyColor, 20f);
        var press = TileButton(key);
        press.onClick.AddListener(() =>
        {
            // Activate moves only the focused row, so the slot is set along with it to light the
            // clicked key.
            menu.keySlot = slot;
            menu.Activate(index, slot);
        });
        label = Label(key.gameObject, "Text", "", 38f, Vector2.Zero, new Vector2(190, RowHeight - 16), Color.white, bold: true);
        return key;
    }
}
