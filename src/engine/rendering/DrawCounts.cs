namespace Riftball.Engine.Rendering;

/// <summary>
/// What a frame drew, for <c>--stats</c>: textured quads (sprites, particles, pictures in the UI),
/// glyph quads of text, untextured shapes, the pixels each covers, and how often the texture
/// changed (each change starts a new draw in raylib's batch). Only there while stats are on.
/// </summary>
internal sealed class DrawCounts
{
    public long spriteQuads, spritePixels, texts, glyphQuads, glyphPixels, shapeQuads, shapePixels, textureChanges;
    public uint lastTexture;

    private readonly FrameStats _stats;
    private readonly int _sprites, _spritePixels, _texts, _glyphs, _glyphPixels, _shapes, _shapePixels, _textureChanges;

    public DrawCounts(FrameStats stats)
    {
        _stats = stats;
        _sprites = stats.Counter("drawn sprite quads");
        _spritePixels = stats.Counter("drawn sprite pixels");
        _texts = stats.Counter("drawn texts");
        _glyphs = stats.Counter("drawn glyph quads");
        _glyphPixels = stats.Counter("drawn glyph pixels");
        _shapes = stats.Counter("drawn shape quads");
        _shapePixels = stats.Counter("drawn shape pixels");
        _textureChanges = stats.Counter("texture changes");
    }

    /// <summary>Hands the frame's counts to the stats and starts the next frame at zero.</summary>
    public void EndFrame()
    {
        _stats.Add(_sprites, spriteQuads);
        _stats.Add(_spritePixels, spritePixels);
        _stats.Add(_texts, texts);
        _stats.Add(_glyphs, glyphQuads);
        _stats.Add(_glyphPixels, glyphPixels);
        _stats.Add(_shapes, shapeQuads);
        _stats.Add(_shapePixels, shapePixels);
        _stats.Add(_textureChanges, textureChanges);
        spriteQuads = spritePixels = texts = glyphQuads = glyphPixels = shapeQuads = shapePixels = textureChanges = 0;
    }
}
