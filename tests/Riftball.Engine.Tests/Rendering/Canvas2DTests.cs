/*
 * Checks the software canvas by measuring its pixels: filled area against the exact geometric
 * area, single pixels at chosen spots, blended colours, and a PNG read back by another decoder.
 * Pixel (x, y) covers the square from x to x + 1 and y to y + 1 with y growing downwards, so its
 * middle lies half a pixel in, which is what the chosen radii and expected values rest on.
 */
using Riftball.Engine.Rendering;

namespace Riftball.Engine.Tests.Rendering;

public class Canvas2DTests
{
    /// <summary>
    /// Adds up the alpha bytes, every fourth from index 3, as fractions of 255, so a half-covered
    /// edge pixel counts as half and the sum is the painted area in pixels.
    /// </summary>
    private static float Coverage(PixelImage img)
    {
        float sum = 0;
        for (int i = 3; i < img.rgba.Length; i += 4) sum += img.rgba[i] / 255f;
        return sum;
    }

    [Fact]
    public void Shapes_cover_their_area_with_soft_edges_and_holes_stay_empty()
    {
        var disc = new Canvas2D(100, 100).Fill(Shape2D.Circle(new Vector2(50, 50), 30.5f), Color.white).image;
        Assert.Equal(MathF.PI * 30.5f * 30.5f, Coverage(disc), 900 * 0.01f * MathF.PI);
        // Pixel 80 has its middle at 80.5, which is 50 + 30.5, so about half of it is covered and
        // its alpha lies near 127.
        var edge = disc.Alpha(80, 50); // the rim passes through this pixel's middle
        Assert.InRange(edge, (byte)90, (byte)165);
        Assert.Equal(255, disc.Alpha(50, 50));
        Assert.Equal(0, disc.Alpha(5, 5));

        var ring = new Canvas2D(100, 100).Ring(new Vector2(50, 50), 20, 30, Color.white).image;
        Assert.Equal(MathF.PI * (900 - 400), Coverage(ring), 500 * 0.02f * MathF.PI);
        Assert.Equal(0, ring.Alpha(50, 50));

        var rounded = new Canvas2D(100, 60).Fill(Shape2D.RoundedRect(new Rect(0, 0, 100, 60), 20), Color.white).image;
        // Each rounded corner loses (1 - π/4) · 20² pixels, about 343 for all four, leaving about
        // 5657 of 6000.
        Assert.Equal(6000 - (4 - MathF.PI) * 400, Coverage(rounded), 30f);
        Assert.Equal(0, rounded.Alpha(1, 1));

        // A 5-point star: tips filled, the centre filled, the space between tips empty.
        var star = new Canvas2D(100, 100).Fill(Shape2D.Star(new Vector2(50, 50), 5, 45, 18), Color.white).image;
        Assert.Equal(255, star.Alpha(50, 50));
        Assert.Equal(255, star.Alpha(50, 10)); // the upper tip
        Assert.Equal(0, star.Alpha(50, 90));   // between the two lower tips
        var holed = new Canvas2D(100, 100).Fill(Shape2D.Circle(new Vector2(50, 50), 40).Subtract(Shape2D.Circle(new Vector2(50, 50), 10)), Color.white).image;
        Assert.Equal(0, holed.Alpha(50, 50));
        Assert.Equal(255, holed.Alpha(50, 25));
    }

    [Fact]
    public void Paint_blends_over_with_straight_alpha_and_gradients_run_end_to_end()
    {
        var c = new Canvas2D(100, 10);
        c.Fill(Shape2D.RoundedRect(new Rect(0, 0, 100, 10), 0), Paint.Linear(new Vector2(0, 0), new Vector2(100, 0), Color.black, Color.white));
        Assert.True(c.image.GetPixel(1, 5).r < 0.05f);
        Assert.True(c.image.GetPixel(98, 5).r > 0.95f);
        Assert.InRange(c.image.GetPixel(50, 5).r, 0.45f, 0.55f);

        // Half-transparent red over opaque blue keeps full alpha and mixes the colours.
        var o = new Canvas2D(4, 4).Clear(Color.blue);
        // Alpha becomes 0.5 + 1 · 0.5 = 1, while red and blue each end at one half.
        o.Fill(Shape2D.RoundedRect(new Rect(0, 0, 4, 4), 0), new Color(1, 0, 0, 0.5f));
        var p = o.image.GetPixel(2, 2);
        Assert.Equal(1f, p.a, 2);
        Assert.Equal(0.5f, p.r, 1);
        Assert.Equal(0.5f, p.b, 1);
        // Over nothing, an edge pixel keeps the shape's colour (no dark fringe once filtered).
        var edge = new Canvas2D(20, 20).Fill(Shape2D.Circle(new Vector2(10, 10), 6.5f), new Color(1, 0.5f, 0)).image;
        // The rim at 16.5 halves this pixel; colour stored multiplied by alpha would read about
        // 0.5 red instead of 1.
        var e = edge.GetPixel(16, 10);
        Assert.InRange(e.a, 0.2f, 0.8f);
        Assert.Equal(1f, e.r, 2);
        Assert.Equal(0.5f, e.g, 1);
    }

    [Fact]
    public void Png_files_hold_the_picture()
    {
        var img = new Canvas2D(7, 5).Clear(new Color(0.2f, 0.4f, 0.6f)).image;
        // Marking the far corner of an uneven 7 by 5 picture exposes flipped rows or swapped
        // sides; alpha 0.5 is 127.5 of 255 and is expected as 128.
        img.SetPixel(6, 4, new Color(1, 0, 0, 0.5f));
        string path = Path.Combine(Path.GetTempPath(), $"riftball-png-{Guid.NewGuid():N}.png");
        try
        {
            PngWriter.Write(path, img);
            var loaded = Raylib_cs.Raylib.LoadImage(path); // stb_image: needs no window
            // The loaded image is native memory that the garbage collector does not free, so it is
            // unloaded even when an assert throws.
            try
            {
                Assert.Equal((7, 5), (loaded.Width, loaded.Height));
                var last = Raylib_cs.Raylib.GetImageColor(loaded, 6, 4);
                Assert.Equal((255, 0, 0, 128), (last.R, last.G, last.B, last.A));
                var first = Raylib_cs.Raylib.GetImageColor(loaded, 0, 0);
                Assert.Equal((51, 102, 153), (first.R, first.G, first.B));
            }
            finally { Raylib_cs.Raylib.UnloadImage(loaded); }
        }
        finally { File.Delete(path); }
    }
}
