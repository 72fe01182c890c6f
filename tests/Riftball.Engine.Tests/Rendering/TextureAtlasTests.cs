using Riftball.Engine.Rendering;

namespace Riftball.Engine.Tests.Rendering;

public class TextureAtlasTests
{
    private readonly record struct Placed(int x, int y, int w, int h);

    [Fact]
    public void The_packer_places_rectangles_inside_the_page_without_overlap_until_it_is_full_and_starts_over_after_a_reset()
    {
        var packer = new SkylinePacker(256);
        var random = new Random(5);
        var placed = new List<Placed>();
        int refused = 0;
        // Mixed shapes as the game's pictures come: squares, long slabs, tall walls.
        for (int i = 0; i < 400; i++)
        {
            int w = random.Next(1, 5) switch { 1 => random.Next(4, 40), 2 => random.Next(60, 200), 3 => random.Next(2, 8), _ => random.Next(10, 30) };
            int h = random.Next(1, 4) switch { 1 => random.Next(4, 40), 2 => random.Next(2, 8), _ => random.Next(60, 180) };
            if (packer.TryPlace(w, h, out int x, out int y)) placed.Add(new Placed(x, y, w, h));
            else refused++;
        }
        Assert.NotEmpty(placed);
        Assert.True(refused > 0, "400 rectangles should not all fit on a 256 x 256 page");
        long area = 0;
        for (int i = 0; i < placed.Count; i++)
        {
            var a = placed[i];
            area += (long)a.w * a.h;
            Assert.True(a.x >= 0 && a.y >= 0 && a.x + a.w <= 256 && a.y + a.h <= 256, $"{a} leaves the page");
            for (int j = 0; j < i; j++)
            {
                var b = placed[j];
                bool apart = a.x + a.w <= b.x || b.x + b.w <= a.x || a.y + a.h <= b.y || b.y + b.h <= a.y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
        }
        Assert.True(area > 256 * 256 * 0.6, $"the page is only {area * 100 / (256 * 256)} % used when it refuses");

        Assert.False(packer.TryPlace(257, 1, out _, out _));
        Assert.False(packer.TryPlace(0, 10, out _, out _));
        packer.Reset();
        Assert.True(packer.TryPlace(256, 256, out int fx, out int fy));
        Assert.Equal((0, 0), (fx, fy));
    }

    [Fact]
    public void A_picture_on_a_page_is_framed_by_copies_of_its_own_edge_texels()
    {
        // 3 x 2 texels, each with its own value, so a copy from the wrong place shows.
        const int w = 3, h = 2, p = TextureAtlas.Padding;
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++) rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = rgba[i * 4 + 3] = (byte)(10 * (i + 1));
        int pw = w + 2 * p, ph = h + 2 * p;
        var padded = new byte[pw * ph * 4];
        TextureAtlas.Pad(rgba, w, h, padded);

        for (int py = 0; py < ph; py++)
            for (int px = 0; px < pw; px++)
            {
                int sx = Math.Clamp(px - p, 0, w - 1), sy = Math.Clamp(py - p, 0, h - 1);
                for (int c = 0; c < 4; c++)
                    Assert.Equal(rgba[(sy * w + sx) * 4 + c], padded[(py * pw + px) * 4 + c]);
            }
    }

    [Theory]
    [InlineData(512, 512, true)]
    [InlineData(40, 1360, true)]   // a wall: long and thin still fits
    [InlineData(513, 512, false)]  // bigger than a quarter of a page's side squared
    [InlineData(540, 960, false)]  // a full-screen picture keeps its own texture
    [InlineData(8, 2046, false)]   // no room for the frame of edge texels
    public void Which_pictures_go_on_a_page(int width, int height, bool taken) =>
        Assert.Equal(taken, TextureAtlas.Takes(width, height));
}

public class TextureAtlasVacatedSlotTests
{
    private readonly record struct Placed(int x, int y, int w, int h);

    private static bool Apart(Placed a, Placed b) =>
        a.x + a.w <= b.x || b.x + b.w <= a.x || a.y + a.h <= b.y || b.y + b.h <= a.y;

    /// <summary>A placed picture with the frame of edge texels it is written with.</summary>
    private static Placed Framed(int x, int y, int w, int h) =>
        new(x - TextureAtlas.Padding, y - TextureAtlas.Padding, w + 2 * TextureAtlas.Padding, h + 2 * TextureAtlas.Padding);

    [Fact]
    public void A_picture_given_back_leaves_its_place_to_the_next_that_fits_there()
    {
        var page = new TextureAtlas.Page();
        Assert.True(TextureAtlas.TryPlace(page, 512, 189, out int ax, out int ay, out bool aReused));
        Assert.True(TextureAtlas.TryPlace(page, 128, 128, out _, out _, out _));
        Assert.False(aReused);

        // A font size dropped and loaded again: the same size goes back where it was.
        TextureAtlas.Vacate(page, ax, ay, 512, 189);
        Assert.True(TextureAtlas.TryPlace(page, 512, 189, out int bx, out int by, out bool bReused));
        Assert.True(bReused);
        Assert.Equal((ax, ay), (bx, by));

        // Nothing vacated is left, so a bigger picture takes new room.
        Assert.True(TextureAtlas.TryPlace(page, 512, 200, out int cx, out int cy, out bool cReused));
        Assert.False(cReused);
        Assert.NotEqual((ax, ay), (cx, cy));

        // Smaller pictures share the slot: the first at its corner, the next in what it leaves.
        TextureAtlas.Vacate(page, ax, ay, 512, 189);
        Assert.True(TextureAtlas.TryPlace(page, 512, 90, out int dx, out int dy, out bool dReused));
        Assert.True(TextureAtlas.TryPlace(page, 512, 90, out int ex, out int ey, out bool eReused));
        Assert.True(dReused && eReused);
        Assert.Equal((ax, ay), (dx, dy));
        Assert.True(Apart(Framed(dx, dy, 512, 90), Framed(ex, ey, 512, 90)));
        Assert.True(Framed(ex, ey, 512, 90).y + Framed(ex, ey, 512, 90).h <= Framed(ax, ay, 512, 189).y + Framed(ax, ay, 512, 189).h);

        new TextureAtlas().Empty(page);
        Assert.Empty(page.vacated);
    }

    [Fact]
    public void Pictures_coming_and_going_never_overlap_one_still_on_the_page()
    {
        var page = new TextureAtlas.Page();
        var random = new Random(11);
        var live = new List<Placed>();
        int reused = 0;
        for (int i = 0; i < 3000; i++)
        {
            if (live.Count > 0 && random.Next(3) == 0)
            {
                int k = random.Next(live.Count);
                var gone = live[k];
                live.RemoveAt(k);
                TextureAtlas.Vacate(page, gone.x, gone.y, gone.w, gone.h);
                continue;
            }
            // Glyph pictures, icons and slabs, as they come and go between a menu and a run.
            int w = random.Next(3) switch { 0 => 512, 1 => random.Next(16, 200), _ => random.Next(30, 330) };
            int h = random.Next(3) switch { 0 => random.Next(120, 360), 1 => random.Next(16, 200), _ => 40 };
            if (!TextureAtlas.TryPlace(page, w, h, out int x, out int y, out bool intoVacated)) continue;
            if (intoVacated) reused++;
            var placed = new Placed(x, y, w, h);
            var framed = Framed(x, y, w, h);
            Assert.True(framed.x >= 0 && framed.y >= 0 && framed.x + framed.w <= TextureAtlas.PageSize && framed.y + framed.h <= TextureAtlas.PageSize, $"{placed} leaves the page");
            foreach (var other in live)
                Assert.True(Apart(framed, Framed(other.x, other.y, other.w, other.h)), $"{placed} overlaps {other}");
            live.Add(placed);
        }
        Assert.True(reused > 100, $"only {reused} pictures went into vacated places");
    }

    [Theory]
    [InlineData(512, 347f, 352)]  // raylib's power-of-two picture, a third of it empty rows
    [InlineData(256, 252f, 256)]  // glyphs reach the bottom: the whole picture
    [InlineData(512, 0f, 5)]      // no glyph drawn: only the padding
    [InlineData(512, 140.5f, 146)] // a glyph ending inside a row keeps that row
    public void A_glyph_picture_keeps_the_rows_its_glyphs_and_their_padding_use(int height, float lowestBottom, int rows)
    {
        var glyphs = new[] { new Raylib_cs.Rectangle(4, 4, 20, 30), new Raylib_cs.Rectangle(30, lowestBottom - 12, 18, 12) };
        if (lowestBottom == 0) glyphs = [new Raylib_cs.Rectangle(0, 0, 0, 0)];
        Assert.Equal(rows, RenderSystem.UsedGlyphRows(height, glyphs, padding: 4));
    }
}
