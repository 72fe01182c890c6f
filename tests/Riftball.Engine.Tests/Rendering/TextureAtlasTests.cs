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
