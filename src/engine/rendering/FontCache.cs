using System.Reflection;
using Raylib_cs;

namespace Riftball.Engine.Rendering;

public enum FontStyle { Regular, Bold }

public enum TextAlignment { Left, Center, Right }

public enum VerticalAlignment { Top, Middle, Bottom }

/// <summary>
/// One font rasterised at one pixel size: glyph metrics always (they also serve headless layout,
/// so measured text is the same with and without a window) and an atlas texture with a window.
/// </summary>
internal sealed class FontAtlas
{
    public readonly int pixelSize;
    /// <summary>raylib's font: the glyphs, their rectangles and (when the glyph picture has a texture of its own) the texture.</summary>
    public Font font;
    public bool hasTexture;
    /// <summary>Where the glyph picture lies: a region of an atlas page, or the font's own texture.</summary>
    public TextureRegion texture;
    /// <summary>Size of the glyph picture in texels, which the glyph rectangles are measured in.</summary>
    public int pictureWidth, pictureHeight;
    public TextureAtlas.Page? page;
    /// <summary>The glyph picture's top-left texel on <see cref="page"/>.</summary>
    public int pageX, pageY;
    public readonly int[] advance;
    public readonly int[] offsetX;
    public readonly int[] offsetY;
    public readonly Rectangle[] recs;
    public int padding;
    private readonly int[] _byteIndex = new int[256];
    private readonly Dictionary<int, int> _otherIndex = new();
    public readonly int fallbackIndex;
    public long lastUsedFrame;

    public unsafe FontAtlas(int pixelSize, GlyphInfo* glyphs, int count, Rectangle* recs, int padding)
    {
        this.pixelSize = pixelSize;
        this.padding = padding;
        advance = new int[count];
        offsetX = new int[count];
        offsetY = new int[count];
        this.recs = new Rectangle[count];
        Array.Fill(_byteIndex, -1);
        for (int i = 0; i < count; i++)
        {
            var g = glyphs[i];
            offsetX[i] = g.OffsetX;
            offsetY[i] = g.OffsetY;
            this.recs[i] = recs != null ? recs[i] : new Rectangle(0, 0, g.Image.Width, g.Image.Height);
            advance[i] = g.AdvanceX != 0 ? g.AdvanceX : (int)this.recs[i].Width;
            if (g.Value >= 0 && g.Value < 256) _byteIndex[g.Value] = i;
            else _otherIndex[g.Value] = i;
        }
        fallbackIndex = _byteIndex['?'] >= 0 ? _byteIndex['?'] : 0;
    }

    /// <summary>Advances only (no glyph pictures, no texture): enough to lay text out.</summary>
    public FontAtlas(int pixelSize, ReadOnlySpan<int> codepoints, int[] advance)
    {
        this.pixelSize = pixelSize;
        this.advance = advance;
        offsetX = offsetY = [];
        recs = [];
        Array.Fill(_byteIndex, -1);
        for (int i = 0; i < codepoints.Length; i++)
        {
            if (codepoints[i] >= 0 && codepoints[i] < 256) _byteIndex[codepoints[i]] = i;
            else _otherIndex[codepoints[i]] = i;
        }
        fallbackIndex = _byteIndex['?'] >= 0 ? _byteIndex['?'] : 0;
    }

    public int GlyphIndex(int codepoint)
    {
        if (codepoint >= 0 && codepoint < 256)
        {
            int i = _byteIndex[codepoint];
            return i >= 0 ? i : fallbackIndex;
        }
        return _otherIndex.TryGetValue(codepoint, out int j) ? j : fallbackIndex;
    }
}

/// <summary>
/// The engine's sans-serif (DejaVu Sans, regular and bold, embedded) rasterised at the pixel
/// sizes text is drawn at, so text stays sharp at every window size. Sizes are kept in steps of
/// about 8 % above 28 px (a text that grows in an animation then loads a handful of sizes, drawn
/// slightly scaled down) and the least recently used sizes are dropped beyond a limit.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int MaxCached = 24;
    private const int MaxPixelSize = 320;
    internal static readonly int[] Codepoints = BuildCodepoints();
    private readonly Func<bool> _hasWindow;
    private readonly Log _log;
    private readonly RenderSystem? _render;
    private readonly byte[]?[] _data = new byte[2][];
    private readonly Dictionary<int, FontAtlas> _atlases = new();
    // Advances per style and size for laying text out, read from the font's tables: measuring at
    // a size (an auto-sized label tries several) then never rasterises a whole atlas.
    private readonly Dictionary<int, FontAtlas?> _layouts = new();
    private readonly TrueTypeAdvances?[] _tables = new TrueTypeAdvances?[2];
    // Atlases being rasterised on workers (Prepare); the texture is made when Get takes one over.
    private readonly Dictionary<int, Task<Rasterised?>> _rasterising = new();
    private long _clock;

    /// <param name="render">Puts the glyph pictures on the graphics card (on its atlas where they fit).</param>
    public FontCache(Func<bool> hasWindow, Log log, RenderSystem? render = null)
    {
        _hasWindow = hasWindow;
        _log = log;
        _render = render;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // A few Latin Extended-A letters for names; the accented capitals stb finds too tall are left out.
        list.AddRange(new[] { 0x0152, 0x0153, 0x0160, 0x0161, 0x017D, 0x017E, 0x0178, 0x0141, 0x0142, 0x0131 });
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x266A });
        return list.ToArray();
    }

    /// <summary>The size the atlas is rasterised at for a requested size (at least the request, up to the limit).</summary>
    internal static int BucketFor(float pixelSize)
    {
        if (pixelSize <= 28f) return Math.Max(4, (int)MathF.Ceiling(pixelSize - 0.01f));
        float b = 28f;
        while (b < pixelSize - 0.01f && b < MaxPixelSize) b *= 1.08f;
        return Math.Min(MaxPixelSize, (int)MathF.Ceiling(b));
    }

    /// <summary>The atlas to draw <paramref name="pixelSize"/> with, and the scale to apply to its metrics.</summary>
    public FontAtlas? Get(FontStyle style, float pixelSize, out float scale)
    {
        scale = 1f;
        if (!(pixelSize > 0.5f)) return null;
        int size = BucketFor(pixelSize);
        scale = pixelSize / size;
        int key = (int)style * 1000 + size;
        bool window = _hasWindow();
        if (_atlases.TryGetValue(key, out var atlas) && (atlas.hasTexture || !window))
        {
            atlas.lastUsedFrame = ++_clock;
            return atlas;
        }
        if (atlas != null) Unload(key, atlas);
        atlas = window && _rasterising.Remove(key, out var rasterising) ? Finish(rasterising.GetAwaiter().GetResult(), size) : Load(style, size, window);
        if (atlas == null) return null;
        atlas.lastUsedFrame = ++_clock;
        _atlases[key] = atlas;
        if (_atlases.Count > MaxCached) EvictOldest();
        return atlas;
    }

    /// <summary>
    /// Glyph advances to lay text out at <paramref name="pixelSize"/> with, and the scale to apply:
    /// an atlas already loaded at that size, else advances read from the font's tables, else (a
    /// size too small for them to tell) the atlas itself.
    /// </summary>
    public FontAtlas? GetLayout(FontStyle style, float pixelSize, out float scale)
    {
        scale = 1f;
        if (!(pixelSize > 0.5f)) return null;
        int size = BucketFor(pixelSize);
        int key = (int)style * 1000 + size;
        if (_atlases.TryGetValue(key, out var atlas))
        {
            scale = pixelSize / size;
            return atlas;
        }
        if (!_layouts.TryGetValue(key, out var layout))
        {
            layout = MakeLayout(style, size);
            _layouts[key] = layout;
        }
        if (layout == null) return Get(style, pixelSize, out scale);
        scale = pixelSize / size;
        return layout;
    }

    private FontAtlas? MakeLayout(FontStyle style, int size)
    {
        ref var tables = ref _tables[(int)style];
        if (tables == null)
        {
            var data = Data(style);
            if (data == null) return null;
            tables = TrueTypeAdvances.Read(data);
            if (tables == null) return null;
        }
        var advances = tables.Advances(size, Codepoints);
        return advances == null ? null : new FontAtlas(size, Codepoints, advances);
    }

    private byte[]? Data(FontStyle style)
    {
        ref var data = ref _data[(int)style];
        if (data != null) return data;
        data = ReadEmbedded(style);
        if (data == null) _log.Error($"the font {FileName(style)} is missing from the engine assembly; text will not show");
        return data;
    }

    private static string FileName(FontStyle style) => style == FontStyle.Bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf";

    /// <summary>The font file embedded in the engine; null when it is missing.</summary>
    internal static byte[]? ReadEmbedded(FontStyle style)
    {
        using var stream = typeof(FontCache).Assembly.GetManifestResourceStream("Riftball.Engine.fonts." + FileName(style));
        if (stream == null) return null;
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        return data;
    }

    /// <summary>
    /// Starts rasterising the atlas for <paramref name="pixelSize"/> on a worker (a window's atlas:
    /// its texture is made on the drawing thread when <see cref="Get"/> takes it over).
    /// </summary>
    public void Prepare(FontStyle style, float pixelSize)
    {
        if (!(pixelSize > 0.5f) || !_hasWindow()) return;
        int size = BucketFor(pixelSize);
        int key = (int)style * 1000 + size;
        if (_rasterising.ContainsKey(key) || (_atlases.TryGetValue(key, out var atlas) && atlas.hasTexture)) return;
        var data = Data(style);
        if (data == null) return;
        _rasterising[key] = Task.Run(() => Rasterise(data, size));
    }

    /// <summary>Glyphs and their atlas picture, made off the drawing thread: only the texture needs the window.</summary>
    internal sealed class Rasterised
    {
        public Font font;
        public Image atlas;
    }

    /// <summary>What raylib's font loader does before it makes the texture, in the same steps (the same glyphs, padding and packing).</summary>
    internal static unsafe Rasterised? Rasterise(byte[] data, int size)
    {
        GlyphInfo* glyphs;
        fixed (byte* p = data)
        fixed (int* cps = Codepoints)
            glyphs = Raylib.LoadFontData(p, data.Length, size, cps, Codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        var font = new Font { BaseSize = size, GlyphCount = Codepoints.Length, GlyphPadding = AtlasPadding, Glyphs = glyphs };
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, AtlasPadding, 0);
        font.Recs = recs;
        // As the loader leaves them: each glyph's picture cut from the atlas.
        for (int i = 0; i < Codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new Rasterised { font = font, atlas = atlas };
    }

    /// <summary>raylib's padding round each glyph of a TrueType atlas.</summary>
    private const int AtlasPadding = 4;

    private unsafe FontAtlas? Finish(Rasterised? rasterised, int size)
    {
        if (rasterised == null)
        {
            _log.Error($"could not load the font at {size} px");
            return null;
        }
        var atlas = new FontAtlas(size, rasterised.font.Glyphs, rasterised.font.GlyphCount, rasterised.font.Recs, rasterised.font.GlyphPadding) { font = rasterised.font };
        // The render system puts the picture on its atlas, so text shares the draw of the sprites around it.
        bool uploaded = _render != null ? _render.UploadGlyphs(rasterised.atlas, atlas) : UploadOwn(rasterised.atlas, atlas);
        Raylib.UnloadImage(rasterised.atlas);
        if (!uploaded)
        {
            Raylib.UnloadFont(atlas.font);
            _log.Error($"could not load the font at {size} px");
            return null;
        }
        atlas.hasTexture = true;
        return atlas;
    }

    /// <summary>The glyph picture on a texture of its own.</summary>
    internal static bool UploadOwn(Image picture, FontAtlas atlas)
    {
        var texture = Raylib.LoadTextureFromImage(picture);
        if (texture.Id == 0) return false;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        atlas.font.Texture = texture;
        atlas.texture = TextureRegion.Whole(texture.Id);
        atlas.pictureWidth = picture.Width;
        atlas.pictureHeight = picture.Height;
        return true;
    }

    private unsafe FontAtlas? Load(FontStyle style, int size, bool window)
    {
        var data = Data(style);
        if (data == null) return null;
        if (window) return Finish(Rasterise(data, size), size);
        GlyphInfo* glyphs;
        fixed (byte* p = data)
        fixed (int* cps = Codepoints)
            glyphs = Raylib.LoadFontData(p, data.Length, size, cps, Codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        try { return new FontAtlas(size, glyphs, Codepoints.Length, null, 0); }
        finally { Raylib.UnloadFontData(glyphs, Codepoints.Length); }
    }

    private void EvictOldest()
    {
        int oldestKey = -1;
        long oldest = long.MaxValue;
        foreach (var (key, a) in _atlases)
            if (a.lastUsedFrame < oldest) { oldest = a.lastUsedFrame; oldestKey = key; }
        if (oldestKey >= 0) Unload(oldestKey, _atlases[oldestKey]);
    }

    private void Unload(int key, FontAtlas atlas)
    {
        if (atlas.hasTexture && Raylib.IsWindowReady())
        {
            _render?.ReleaseGlyphs(atlas);
            Raylib.UnloadFont(atlas.font);
        }
        _atlases.Remove(key);
    }

    /// <summary>The atlas page is being emptied: the sizes on it are loaded again when next drawn.</summary>
    internal void Drop(TextureAtlas.Page page)
    {
        foreach (var (key, a) in _atlases)
        {
            if (a.page != page) continue;
            a.page = null;
            a.hasTexture = false;
            Raylib.UnloadFont(a.font); // the glyphs; the picture had no texture of its own
            _dropping.Add(key);
        }
        foreach (int key in _dropping) _atlases.Remove(key);
        _dropping.Clear();
    }

    private readonly List<int> _dropping = new();

    public unsafe void Dispose()
    {
        foreach (var (key, a) in _atlases.ToArray()) Unload(key, a);
        foreach (var rasterising in _rasterising.Values)
        {
            // Never taken over: free the glyphs and the picture (no texture was made).
            if (rasterising.GetAwaiter().GetResult() is not { } left) continue;
            Raylib.UnloadImage(left.atlas);
            Raylib.UnloadFontData(left.font.Glyphs, left.font.GlyphCount);
            Raylib.MemFree(left.font.Recs);
        }
        _rasterising.Clear();
    }
}
