using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Riftball.Engine.Rendering;

public sealed partial class RenderSystem
{
    private FontCache? _fontCache;
    private FontCache _fonts => _fontCache ??= new FontCache(() => hasWindow, _runtime.log, this);

    /// <summary>
    /// Starts rasterising the font at the size text is about to be drawn at, on a worker thread, so
    /// several sizes are made at once; the drawing that needs it waits only for what is left.
    /// </summary>
    public void PrepareText(FontStyle style, float pixelSize)
    {
        if (hasWindow) _fonts.Prepare(style, pixelSize);
    }

    /// <summary>Distance between baselines of consecutive lines, for a font of <paramref name="pixelSize"/>.</summary>
    public static float LineHeight(float pixelSize) => pixelSize * 1.17f;

    /// <summary>
    /// Width of the widest line and height of all lines of <paramref name="text"/> at
    /// <paramref name="pixelSize"/> (lines split at '\n', and at spaces past <paramref name="wrapWidth"/> when above 0).
    /// The same with and without a window.
    /// </summary>
    public Vector2 MeasureText(string text, float pixelSize, FontStyle style = FontStyle.Regular, float wrapWidth = 0f)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, 0);
        var atlas = _fonts.GetLayout(style, pixelSize, out float scale);
        if (atlas == null) return Vector2.Zero;
        float widest = 0;
        int lines = 0;
        int pos = 0;
        while (true)
        {
            NextLine(text, pos, atlas, scale, wrapWidth, out int end, out int next, out float width);
            widest = MathF.Max(widest, width);
            lines++;
            if (next > text.Length || (end >= text.Length)) break;
            pos = next;
        }
        return new Vector2(widest, lines * LineHeight(pixelSize));
    }

    /// <summary>
    /// Draws text in game-view pixels (origin top-left) during an overlay. <paramref name="position"/>
    /// is the top of the first line: its left end, middle or right end by <paramref name="alignment"/>.
    /// </summary>
    public void DrawText(string text, Vector2 position, float pixelSize, Color color, TextAlignment alignment = TextAlignment.Left, FontStyle style = FontStyle.Regular)
    {
        if (!hasWindow || string.IsNullOrEmpty(text) || color.a <= 0) return;
        EmitText(text, pixelSize, style, color, alignment, Matrix3x2.CreateTranslation(position), 0f, snap: true);
    }

    /// <summary>Draws text laid out inside a box in game-view pixels: aligned both ways, wrapped at spaces when <paramref name="wrap"/> is set.</summary>
    public void DrawText(string text, Rect box, float pixelSize, Color color, TextAlignment alignment, VerticalAlignment verticalAlignment, FontStyle style = FontStyle.Regular, bool wrap = false)
    {
        if (!hasWindow || string.IsNullOrEmpty(text) || color.a <= 0) return;
        float wrapWidth = wrap ? box.width : 0f;
        float height = MeasureText(text, pixelSize, style, wrapWidth).Y;
        float x = alignment switch { TextAlignment.Left => box.x, TextAlignment.Center => box.x + box.width * 0.5f, _ => box.xMax };
        float y = verticalAlignment switch { VerticalAlignment.Top => box.y, VerticalAlignment.Middle => box.y + (box.height - height) * 0.5f, _ => box.yMax - height };
        EmitText(text, pixelSize, style, color, alignment, Matrix3x2.CreateTranslation(x, y), wrapWidth, snap: true);
    }

    /// <summary>
    /// Emits glyph quads. Text space: pixels of the font size, x right, y down, (0, 0) the top of
    /// the first line at the alignment point; <paramref name="textToDrawing"/> maps it to the batch's space.
    /// </summary>
    internal void EmitText(string text, float pixelSize, FontStyle style, Color color, TextAlignment alignment, Matrix3x2 textToDrawing, float wrapWidth, bool snap)
    {
        var atlas = _fonts.Get(style, pixelSize, out float scale);
        if (atlas == null || !atlas.hasTexture) return;
        var tint = WorldBatch.ToRaylib(color);
        var region = atlas.texture;
        float invW = 1f / atlas.pictureWidth, invH = 1f / atlas.pictureHeight;
        float lineHeight = LineHeight(pixelSize);
        bool pixelSnap = snap && MathF.Abs(scale - 1f) < 1e-4f && textToDrawing.M12 == 0 && textToDrawing.M21 == 0 && textToDrawing.M11 == 1 && textToDrawing.M22 == 1;
        if (pixelSnap) textToDrawing.Translation = new Vector2(MathF.Round(textToDrawing.M31), MathF.Round(textToDrawing.M32));
        float pad = atlas.padding;
        if (_batch.counts != null) _batch.counts.texts++;
        _batch.emittingText = true;
        int pos = 0;
        int line = 0;
        while (true)
        {
            NextLine(text, pos, atlas, scale, wrapWidth, out int end, out int next, out float width);
            float penX = alignment switch { TextAlignment.Left => 0, TextAlignment.Center => -width * 0.5f, _ => -width };
            if (pixelSnap) penX = MathF.Round(penX);
            float penY = line * lineHeight;
            if (pixelSnap) penY = MathF.Round(penY);
            var span = text.AsSpan(pos, end - pos);
            while (!span.IsEmpty)
            {
                Rune.DecodeFromUtf16(span, out var rune, out int used);
                span = span[used..];
                int gi = atlas.GlyphIndex(rune.Value);
                var rec = atlas.recs[gi];
                if (rec.Width > 0 && rec.Height > 0)
                {
                    float x0 = penX + (atlas.offsetX[gi] - pad) * scale;
                    float y0 = penY + (atlas.offsetY[gi] - pad) * scale;
                    float x1 = x0 + (rec.Width + 2 * pad) * scale;
                    float y1 = y0 + (rec.Height + 2 * pad) * scale;
                    float u0 = (rec.X - pad) * invW, v0 = (rec.Y - pad) * invH;
                    float u1 = (rec.X + rec.Width + pad) * invW, v1 = (rec.Y + rec.Height + pad) * invH;
                    _batch.Quad(region,
                        Vector2.Transform(new Vector2(x0, y0), textToDrawing), Vector2.Transform(new Vector2(x1, y0), textToDrawing),
                        Vector2.Transform(new Vector2(x1, y1), textToDrawing), Vector2.Transform(new Vector2(x0, y1), textToDrawing),
                        u0, v0, u1, v1, tint);
                }
                penX += atlas.advance[gi] * scale;
            }
            line++;
            if (end >= text.Length || next > text.Length) break;
            pos = next;
        }
        _batch.emittingText = false;
    }

    /// <summary>Finds the line starting at <paramref name="start"/>: its end (exclusive), where the next begins, and its width.</summary>
    private static void NextLine(string text, int start, FontAtlas atlas, float scale, float wrapWidth, out int end, out int next, out float width)
    {
        float w = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        int i = start;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n') { end = i; next = i + 1; width = w; return; }
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used);
            float adv = atlas.advance[atlas.GlyphIndex(rune.Value)] * scale;
            if (ch == ' ') { lastSpace = i; widthAtSpace = w; }
            else if (wrapWidth > 0 && w + adv > wrapWidth && lastSpace > start)
            {
                end = lastSpace; next = lastSpace + 1; width = widthAtSpace; return;
            }
            w += adv;
            i += used;
        }
        end = text.Length;
        next = text.Length + 1;
        width = w;
    }
}
