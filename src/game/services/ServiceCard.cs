using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.UI;

namespace Riftball.Services;

/// <summary>
/// The pieces of the cards the device's own services draw over the game (the house video, the
/// leaderboard and achievement screens), so they share one look: a dimmed screen that takes the
/// pointer, a rounded dark card, labels and a rounded button.
/// </summary>
internal static class ServiceCard
{
    public static readonly Color CardColor = Color.FromHex("#1E2440");

    /// <summary>
    /// A canvas under <paramref name="owner"/> holding a dim over the whole screen and a card of
    /// <paramref name="cardSize"/> in the middle; returns the canvas object (destroy it to close).
    /// Call inside a build scope.
    /// </summary>
    public static GameObject Open(Transform owner, string name, int sortOrder, float dimAlpha, Vector2 cardSize, out GameObject card)
    {
        var root = owner.gameObject.runtime.CreateObject(name, owner);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;

        var dim = Element("Dim", root, out var dimRect);
        dimRect.Stretch();
        var dimImage = dim.AddComponent<Image>();
        dimImage.color = new Color(0.02f, 0.02f, 0.06f, dimAlpha);
        dimImage.raycastTarget = true;

        card = RoundedImage(root, "Card", Vector2.Zero, cardSize, CardColor, 48f).gameObject;
        return root;
    }

    public static GameObject Element(string name, GameObject parent, out RectTransform rect)
    {
        var go = parent.runtime.CreateObject(name, parent.transform);
        rect = go.AddComponent<RectTransform>();
        return go;
    }

    public static Text Label(GameObject parent, string name, string text, float size, Vector2 position, Vector2 box, Color color, bool bold)
    {
        var go = Element(name, parent, out var rect);
        rect.sizeDelta = box;
        rect.anchoredPosition = position;
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.bold = bold;
        return label;
    }

    /// <summary>A rounded rectangle of one colour, placed by its centre relative to its parent's.</summary>
    /// <summary>A left-aligned line on one row that shrinks (to 60 %) rather than run past its box.</summary>
    public static Text FittingLine(GameObject go, string text, float size, Color color, bool bold)
    {
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.bold = bold;
        label.wrap = false;
        label.autoSize = true;
        label.maxFontSize = size;
        label.minFontSize = size * 0.6f;
        label.alignment = TextAnchor.MiddleLeft;
        return label;
    }

    public static Image RoundedImage(GameObject parent, string name, Vector2 position, Vector2 size, Color color, float cornerRadius)
    {
        var go = Element(name, parent, out var rect);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        var image = go.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A fully rounded button with a bold label.</summary>
    public static Button PillButton(GameObject parent, string name, string text, Vector2 size, Vector2 position, Color color, Color textColor, Action onClick)
    {
        var image = RoundedImage(parent, name, position, size, color, size.Y * 0.5f);
        var go = image.gameObject;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        Label(go, "Label", text, 52f, Vector2.Zero, size, textColor, bold: true);
        return button;
    }
}
