/*
 * Holds two faster ways of getting font data against what raylib's own loader gives. One test
 * walks the sizes from Buckets and compares the advances of GetLayout, mostly read from the font
 * tables, with those of an atlas that Get rasterises in a second cache. The other rasterises an
 * atlas on a worker thread and compares it with LoadFontFromMemory, glyph by glyph and byte by
 * byte. That second test works on native memory, which it has to free itself.
 */
using Riftball.Engine.Rendering;

namespace Riftball.Engine.Tests.Rendering;

public class FontLayoutTests
{
    /// <summary>Every size an atlas is ever rasterised at.</summary>
    private static IEnumerable<int> Buckets()
    {
        // Many pixel sizes fall into one bucket; the set keeps each bucket once, in ascending
        // order. Quarter steps are exact in a float, so the loop does reach 330.
        var sizes = new SortedSet<int>();
        for (float px = 1f; px <= 330f; px += 0.25f) sizes.Add(FontCache.BucketFor(px));
        return sizes;
    }

    [Theory]
    [InlineData(FontStyle.Regular)]
    [InlineData(FontStyle.Bold)]
    public void Advances_read_from_the_font_tables_match_the_rasterised_glyphs_at_every_size(FontStyle style)
    {
        using var log = new Log(LogLevel.Error);
        // Headless, so Get rasterises the glyphs (raylib's loader) without a texture.
        var layouts = new FontCache(() => false, log);
        // A cache of its own, so the glyphs rasterised here cannot answer the GetLayout calls on
        // the other one.
        var rasterised = new FontCache(() => false, log);
        int fromTables = 0;
        var bad = new List<string>();
        foreach (int size in Buckets())
        {
            var layout = layouts.GetLayout(style, size, out float layoutScale)!;
            var atlas = rasterised.Get(style, size, out float atlasScale)!;
            Assert.Equal(atlasScale, layoutScale);
            // A layout without glyph rectangles counts as one made from the tables alone.
            if (layout.recs.Length == 0) fromTables++;
            // Lazy: nothing is compared here until the failure message below joins it, and then at
            // most eight glyphs are listed.
            var differ = Enumerable.Range(0, atlas.advance.Length).Where(i => atlas.advance[i] != layout.advance[i]).Take(8).Select(i => $"#{i}: {atlas.advance[i]} vs {layout.advance[i]}");
            if (!atlas.advance.AsSpan().SequenceEqual(layout.advance)) bad.Add($"{style} {size} px: ({string.Join(", ", differ)})");
            foreach (int codepoint in new[] { 'W', ' ', '?', 0x2605, 0x4E00 })
                Assert.Equal(atlas.GlyphIndex(codepoint), layout.GlyphIndex(codepoint));
        }
        Assert.Empty(bad);
        // Only the smallest sizes, where a narrow glyph's advance rounds to nothing, need the rasteriser.
        Assert.True(fromTables >= Buckets().Count(s => s >= 12), $"{fromTables} sizes laid out from the tables");
    }

    [Theory]
    [InlineData(FontStyle.Regular, 16)]
    [InlineData(FontStyle.Bold, 33)]
    [InlineData(FontStyle.Bold, 112)]
    public unsafe void An_atlas_rasterised_ahead_on_a_worker_is_the_one_raylibs_loader_makes(FontStyle style, int size)
    {
        var data = FontCache.ReadEmbedded(style)!;
        var cps = FontCache.Codepoints;
        FontCache.Rasterised? rasterised = null;
        var worker = new Thread(() => rasterised = FontCache.Rasterise(data, size));
        worker.Start();
        // Join also makes the worker's write to the captured variable visible to this thread.
        worker.Join();
        var ahead = rasterised!;
        Raylib_cs.Font loaded;
        fixed (byte* p = data)
        fixed (int* c = cps)
        fixed (byte* type = ".ttf\0"u8)
            loaded = Raylib_cs.Raylib.LoadFontFromMemory((sbyte*)type, p, data.Length, size, c, cps.Length);
        try
        {
            var font = ahead.font;
            Assert.Equal((loaded.BaseSize, loaded.GlyphCount, loaded.GlyphPadding), (font.BaseSize, font.GlyphCount, font.GlyphPadding));
            for (int i = 0; i < cps.Length; i++)
            {
                var (mine, theirs) = (font.Glyphs[i], loaded.Glyphs[i]);
                Assert.Equal((theirs.Value, theirs.OffsetX, theirs.OffsetY, theirs.AdvanceX), (mine.Value, mine.OffsetX, mine.OffsetY, mine.AdvanceX));
                Assert.Equal(loaded.Recs[i], font.Recs[i]);
                Assert.Equal((theirs.Image.Width, theirs.Image.Height, theirs.Image.Format), (mine.Image.Width, mine.Image.Height, mine.Image.Format));
                // The size comes from one image but serves for both, since the line above has
                // shown width, height and format to be equal.
                int bytes = Raylib_cs.Raylib.GetPixelDataSize(mine.Image.Width, mine.Image.Height, mine.Image.Format);
                Assert.True(new ReadOnlySpan<byte>(mine.Image.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(theirs.Image.Data, bytes)), $"glyph {cps[i]} differs");
            }
        }
        finally
        {
            // UnloadFont frees the loaded font as a whole. The other one still has its atlas as a
            // plain image, so its pixels, glyphs and rectangles are freed one by one, even after a
            // failed assertion.
            Raylib_cs.Raylib.UnloadFont(loaded);
            Raylib_cs.Raylib.UnloadImage(ahead.atlas);
            Raylib_cs.Raylib.UnloadFontData(ahead.font.Glyphs, ahead.font.GlyphCount);
            Raylib_cs.Raylib.MemFree(ahead.font.Recs);
        }
    }
}
