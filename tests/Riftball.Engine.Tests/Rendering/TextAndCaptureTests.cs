/*
 * Checks that text measuring and screen captures give usable answers without a window. Sizes of
 * text come from the real font, so they are held to ranges and ratios, while captures have exact
 * sizes and a known colour.
 */
using Riftball.Engine.Rendering;

namespace Riftball.Engine.Tests.Rendering;

public class TextAndCaptureTests
{
    [Fact]
    public void Text_measures_headless_grows_with_size_and_wraps_at_spaces()
    {
        var rt = Runtime.CreateForTests();
        var one = rt.render.MeasureText("Score 120", 20);
        var two = rt.render.MeasureText("Score 120", 40);
        Assert.True(one.X > 40 && one.X < 200, $"20 px text measured {one.X} px wide");
        Assert.Equal(RenderSystem.LineHeight(20), one.Y, 3);
        // Not exactly 2, since advances are rounded at each size.
        Assert.InRange(two.X / one.X, 1.8f, 2.2f);
        var bold = rt.render.MeasureText("Score 120", 20, FontStyle.Bold);
        Assert.True(bold.X > one.X);
        // The wrap width is that of "Score 120", too narrow for six words on two lines.
        var lines = rt.render.MeasureText("one two three four five six", 20, wrapWidth: one.X);
        Assert.True(lines.Y >= 3 * RenderSystem.LineHeight(20) - 0.01f);
        Assert.True(lines.X <= one.X + 0.01f);
        Assert.Equal(2 * RenderSystem.LineHeight(20), rt.render.MeasureText("a\nb", 20).Y, 3);
        // Empty text has no height either, not one line's.
        Assert.Equal(Vector2.Zero, rt.render.MeasureText("", 20));
    }

    [Fact]
    public void Headless_captures_are_opaque_black_pictures_of_the_view_size()
    {
        var rt = Runtime.CreateForTests();
        rt.screenWidth = 108;
        rt.screenHeight = 192;
        var cam = rt.CreateObject("cam").AddComponent<Camera>();
        var shot = rt.render.CaptureScreen("screenshot_sprite", Vector2.Zero);
        Assert.Equal((108, 192), (shot.pixelWidth, shot.pixelHeight));
        // Alpha is 1: the picture is opaque, not empty.
        Assert.Equal(new Color(0, 0, 0, 1), shot.image!.GetPixel(50, 100));
        var camShot = rt.render.CaptureCamera(cam, "cam", Vector2.Zero);
        Assert.Equal((108, 192), (camShot.pixelWidth, camShot.pixelHeight));
        var target = rt.render.CreateRenderTexture(32, 16);
        cam.targetTexture = target;
        cam.Render();
        var pixels = target.ReadPixels();
        Assert.Equal((32, 16), (pixels.width, pixels.height));
        // With a target texture the camera takes its size from it, 32 and no longer the screen's
        // 108.
        Assert.Equal(32, cam.pixelWidth);
    }
}
