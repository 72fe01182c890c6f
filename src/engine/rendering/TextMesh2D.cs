using System.Numerics;

namespace Riftball.Engine.Rendering;

/// <summary>
/// Text in the world (labels over objects, floating scores). <see cref="fontSize"/> is the em
/// height in world units; the font is rasterised at the size it appears on screen, so it stays
/// sharp at every window size and zoom. The object's position is the anchor: horizontally by
/// <see cref="alignment"/>, vertically by <see cref="verticalAlignment"/>.
/// </summary>
public sealed class TextMesh2D : Renderer2D
{
    public string text = "";
    public float fontSize = 0.5f;
    public TextAlignment alignment = TextAlignment.Center;
    public VerticalAlignment verticalAlignment = VerticalAlignment.Middle;
    public FontStyle fontStyle = FontStyle.Regular;

    /// <summary>Size of the text in world units at scale 1 (the same with and without a window).</summary>
    public Vector2 size
    {
        get
        {
            // Measured at a reference size and scaled, so the answer does not depend on the zoom.
            const float reference = 64f;
            return runtime.render.MeasureText(text, reference, fontStyle) * (fontSize / reference);
        }
    }

    public override Rect bounds
    {
        get
        {
            var s = size * transform.lossyScale;
            s = Vector2.Abs(s);
            var p = transform.position;
            float x = alignment switch { TextAlignment.Left => p.X, TextAlignment.Center => p.X - s.X * 0.5f, _ => p.X - s.X };
            float y = verticalAlignment switch { VerticalAlignment.Top => p.Y - s.Y, VerticalAlignment.Middle => p.Y - s.Y * 0.5f, _ => p.Y };
            return new Rect(x, y, s.X, s.Y);
        }
    }

    internal override void Draw(WorldBatch batch)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0 || fontSize <= 0) return;
        float scaleY = MathF.Abs(transform.lossyScale.Y);
        float pixelSize = fontSize * batch.pixelsPerUnit * scaleY;
        if (pixelSize < 1f) return;
        var render = batch.render;
        // Text space is pixels at that size, y down; one pixel is 1/(ppu*scale) local units.
        float unit = 1f / (batch.pixelsPerUnit * scaleY);
        float height = render.MeasureText(text, pixelSize, fontStyle).Y;
        float top = verticalAlignment switch { VerticalAlignment.Top => 0, VerticalAlignment.Middle => height * 0.5f, _ => height };
        var textToLocal = Matrix3x2.CreateTranslation(0, -top) * Matrix3x2.CreateScale(unit, -unit);
        render.EmitText(text, pixelSize, fontStyle, color, alignment, textToLocal * transform.localToWorldMatrix, 0f, snap: false);
    }
}
