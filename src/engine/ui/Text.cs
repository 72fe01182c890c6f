namespace Riftball.Engine.UI;

/// <summary>Where a label's text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text label. <see cref="fontSize"/> is in canvas units; the label is rasterised at its final
/// pixel size every time it is drawn, so it stays sharp at any window size. With
/// <see cref="autoSize"/> the size shrinks (down to <see cref="minFontSize"/>) until the text fits.
/// Labels do not catch the pointer unless asked (<see cref="Graphic.raycastTarget"/>), so a score
/// over the playfield never swallows a press meant for the game.
/// </summary>
public class Text : Graphic
{
    public string text = "";
    public float fontSize = 48f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Breaks lines at spaces to fit the width.</summary>
    public bool wrap = true;
    public bool autoSize;
    public float minFontSize = 10f;
    public float maxFontSize = 200f;
    public bool bold;

    public Text() { raycastTarget = false; }

    protected internal override void Draw(UiPainter painter, float groupAlpha)
    {
        if (string.IsNullOrEmpty(text)) return;
        var c = painter.Resolve(FinalColor(groupAlpha));
        if (c.a <= 0f) return;
        painter.DrawText(this, c);
    }
}
