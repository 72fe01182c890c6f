using System.Numerics;
using Riftball.Audio;
using Riftball.Engine;
using Riftball.Engine.Audio;
using Riftball.Engine.Animation;
using Riftball.Engine.Rendering;
using Riftball.Engine.UI;
using Riftball.Services;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Riftball.Presentation.Menu;

/// <summary>
/// The building blocks of the screens over the main menu, so they share one look: a full-screen
/// card with a title, a back button (Esc) and the diamond balance, rounded tiles, labels and pills.
/// Positions are in the 1080 × 1920 reference canvas, measured from the parent's centre, y up.
/// </summary>
public static class MenuScreenKit
{
    public static readonly Color Ink = Color.FromHex("#2B2D42");
    public static readonly Color ScreenColor = Color.FromHex("#141A2E");
    public static readonly Color CardColor = Color.FromHex("#FFFFFF14");
    public static readonly Color Gold = Color.FromHex("#FFD23F");
    public static readonly Color Soft = Color.FromHex("#FFFFFFB3");

    /// <summary>
    /// A screen as its own canvas over the menu: returns the root (holding the <see cref="MenuScreen"/>)
    /// and the panel that opens and closes. Call inside a build scope.
    /// </summary>
    public static GameObject Screen(Runtime runtime, Transform? parent, string name, string title, out GameObject panel)
    {
        var root = runtime.CreateObject(name, parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortOrder = 30;
        root.AddComponent<RectTransform>().Stretch();

        panel = Element("Panel", root, out var panelRect);
        panelRect.Stretch();
        var back = panel.AddComponent<Image>();
        back.color = ScreenColor;
        back.raycastTarget = true;
        var anim = panel.AddComponent<OpenCloseAnimator>();
        anim.kind = OpenCloseKind.FadeScale;
        anim.openDuration = 0.3f;
        anim.closeDuration = 0.2f;
        var panelManager = panel.AddComponent<PanelManager>();
        panelManager.isOpenOnStart = false;

        var screen = root.AddComponent<MenuScreen>();
        screen.panel = panelManager;
        screen.sounds = root.AddComponent<AudioSource>();
        screen.sounds.outputAudioMixerGroup = GameAudio.EffectsGroup(runtime);

        var heading = Label(panel, "Title", title, 100f, new Vector2(0, 0), new Vector2(900, 140), Color.white, bold: true);
        Anchor(heading.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -265));
        var backButton = Pill(panel, "Back", "← Back", new Vector2(240, 110), Vector2.Zero, Color.FromHex("#FFFFFF26"), Color.white, 48f);
        Anchor(backButton.gameObject, new Vector2(0f, 1f), new Vector2(170, -95));
        backButton.onClick.AddListener(screen.Close);
        var key = backButton.gameObject.AddComponent<KeyboardButton>();
        key.key = KeyboardKey.Escape;
        key.alternateKey = KeyboardKey.Backspace;
        return root;
    }

    /// <summary>The balance pill of the game (the "DiamondBalance" template) at the screen's top right.</summary>
    public static void Balance(Runtime runtime, GameObject panel)
    {
        var template = runtime.assets.TryGet<ObjectTemplate>("DiamondBalance");
        if (template == null) return;
        var pill = runtime.Instantiate(template, panel.transform);
        var rect = pill.GetComponent<RectTransform>();
        if (rect == null) return;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(1f, 1f);
        rect.anchoredPosition = new Vector2(-40, -95);
    }

    public static GameObject Element(string name, GameObject parent, out RectTransform rect) => ServiceCard.Element(name, parent, out rect);

    /// <summary>Places an element by an anchor of its parent (its own centre at the offset).</summary>
    public static void Anchor(GameObject element, Vector2 anchor, Vector2 offset)
    {
        var rect = element.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = anchor;
        rect.anchoredPosition = offset;
    }

    public static Text Label(GameObject parent, string name, string text, float size, Vector2 position, Vector2 box, Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = ServiceCard.Label(parent, name, text, size, position, box, color, bold);
        label.alignment = alignment;
        return label;
    }

    public static Image Tile(GameObject parent, string name, Vector2 position, Vector2 size, Color color, float cornerRadius, Sprite? sprite = null)
    {
        var image = ServiceCard.RoundedImage(parent, name, position, size, color, cornerRadius);
        image.sprite = sprite;
        if (sprite != null) image.preserveAspect = true;
        return image;
    }

    /// <summary>A button on a rounded tile; the press dips it a little.</summary>
    public static Button TileButton(Image tile)
    {
        tile.raycastTarget = true;
        var button = tile.gameObject.AddComponent<Button>();
        button.targetGraphic = tile;
        button.pressedScale = 0.93f;
        button.colors.highlightedColor = Color.FromHex("#F4F4F4");
        button.colors.pressedColor = Color.FromHex("#CDCDCD");
        button.colors.fadeDuration = 0.12f;
        return button;
    }

    /// <summary>A fully rounded button with a bold label.</summary>
    public static Button Pill(GameObject parent, string name, string text, Vector2 size, Vector2 position, Color color, Color textColor, float fontSize = 56f)
    {
        var tile = Tile(parent, name, position, size, color, size.Y * 0.5f);
        var button = TileButton(tile);
        Label(tile.gameObject, "Label", text, fontSize, Vector2.Zero, size, textColor, bold: true);
        return button;
    }

    /// <summary>The diamond icon beside a price.</summary>
    public static Image Gem(Runtime runtime, GameObject parent, Vector2 position, float size)
    {
        var gem = Tile(parent, "Gem", position, new Vector2(size, size), Color.white, 0f, runtime.assets.TryGet<Sprite>("diamond"));
        gem.raycastTarget = false;
        return gem;
    }
}
