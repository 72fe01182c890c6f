using Riftball.Engine.Rendering;

namespace Riftball.Engine.Tests.Rendering;

public class FontLayoutTests
{
    /// <summary>Every size an atlas is ever rasterised at.</summary>
    private static IEnumerable<int> Buckets()
    {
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
        var rasterised = new FontCache(() => false, log);
        int fromTables = 0;
        var bad = new List<string>();
        foreach (int size in Buckets())
        {
            var layout = layouts.GetLayout(style, size, out float layoutScale)!;
            var atlas = rasterised.Get(style, size, out float atlasScale)!;
            Assert.Equal(atlasScale, layoutScale);
            if (layout.recs.Length == 0) fromTables++;
            var differ = Enumerable.Range(0, atlas.advance.Length).Where(i => atlas.advance[i] != layout.advance[i]).Take(8).Select(i => $"#{i}: {atlas.advance[i]} vs {layout.advance[i]}");
            if (!atlas.advance.AsSpan().SequenceEqual(layout.advance)) bad.Add($"{style} {size} px: ({string.Join(", ", differ)})");
            foreach (int codepoint in new[] { 'W', ' ', '?', 0x2605, 0x4E00 })
                Assert.Equal(atlas.GlyphIndex(codepoint), layout.GlyphIndex(codepoint));
        }
        Assert.Empty(bad);
        // Only the smallest sizes, where a narrow glyph's advance rounds to nothing, need the rasteriser.
        Assert.True(fromTables >= Buckets().Count(s => s >= 12), $"{fromTables} sizes laid out from the tables");
    }
}
