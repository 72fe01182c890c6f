/*
 * Checks the picture that covers the view during a change of scene, and the outline switch of a
 * sprite. Scene builds a main camera and a screenshot object and runs one frame, after which the
 * black cover is in place. The tests then take or hide pictures and compare size, scale and
 * position with the camera's view. The last two also measure allocations, because taking a picture
 * must reuse images that are already there.
 */
using Riftball.Engine.Rendering;
using Riftball.Presentation;

namespace Riftball.Tests.Presentation;

public class ScreenshotTests
{
    /// <summary>
    /// The screen size, camera tag and orthographic size are set before the frame runs, since the
    /// cover made in that frame depends on the view.
    /// </summary>
    private static (Runtime rt, Camera cam, ScreenshotToSprite shot) Scene(int width, int height, float size)
    {
        var rt = Runtime.CreateForTests();
        rt.screenWidth = width;
        rt.screenHeight = height;
        var camGo = rt.CreateObject("Main Camera");
        camGo.tag = Camera.MainCameraTag;
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = size;
        var go = rt.CreateObject("Screenshot");
        go.AddComponent<SpriteRenderer>();
        var shot = go.AddComponent<ScreenshotToSprite>();
        rt.RunFrames(1);
        return (rt, cam, shot);
    }

    [Fact]
    public void A_scene_starts_under_a_black_picture_that_covers_the_whole_view()
    {
        var (_, cam, shot) = Scene(1080, 1920, 16f);
        var renderer = shot.GetComponent<SpriteRenderer>()!;
        Assert.True(renderer.enabled);
        var picture = shot._screenShot!;
        Assert.Same(picture, renderer.sprite);
        Assert.Equal(ScreenshotToSprite.BlackSpriteName, picture.name);
        // 1080 x 1920 pixels at 100 pixels per unit give 10.8 x 19.2 units. The pivot in the lower
        // left corner lets the picture be placed at viewport point (0, 0).
        Assert.Equal(new Vector2(10.8f, 19.2f), picture.size);
        Assert.Equal(Vector2.Zero, picture.pivot);
        Assert.Equal(Color.black, picture.image!.GetPixel(540, 960));
        Assert.Equal(1f, picture.image.GetPixel(0, 0).a);
        // An orthographic size of 16 is half the height, so the view is 32 high and 32 * 1080 /
        // 1920 = 18 wide.
        Assert.Equal(18f / 10.8f, shot.transform.localScale.X, 3);
        Assert.Equal(32f / 19.2f, shot.transform.localScale.Y, 3);
        Assert.Equal(cam.ViewportToWorldPoint(Vector2.Zero), shot.transform.position);
    }

    [Fact]
    public void Disable_reveals_the_scene_and_a_new_screenshot_replaces_the_last_one()
    {
        var (rt, cam, shot) = Scene(540, 960, 16f);
        var renderer = shot.GetComponent<SpriteRenderer>()!;
        shot.DisableSprite();
        Assert.False(renderer.enabled);

        cam.transform.position = new Vector2(2, -3);
        shot.TakeScreenShot();
        var first = shot._screenShot;
        shot.TakeScreenShot();
        Assert.NotSame(first, shot._screenShot);
        Assert.Equal(ScreenshotToSprite.ScreenshotSpriteName, shot._screenShot!.name);
        Assert.Same(shot._screenShot, renderer.sprite);
        Assert.True(renderer.enabled);
        // The view is 18 x 32 around the camera at (2, -3), so its lower left corner lies 9 to the
        // left and 16 below.
        Assert.Equal(new Vector2(2 - 9, -3 - 16), shot.transform.position);
        _ = rt;
    }

    [Theory]
    [InlineData(16f, 1080, 1920, 10.8f, 19.2f, 1.6667f, 1.6667f)]
    [InlineData(16f, 540, 960, 5.4f, 9.6f, 3.3333f, 3.3333f)]
    [InlineData(5f, 1000, 1000, 10f, 10f, 1f, 1f)]
    public void The_stretch_covers_the_view(float ortho, int w, int h, float sw, float sh, float sx, float sy)
    {
        // The scale is the view's size over the sprite's. In the second case the view is 18 x 32
        // and the sprite 5.4 x 9.6, which gives 3.3333 both ways; in the third both are 10 x 10,
        // which gives 1.
        var s = ScreenshotToSprite.StretchScale(ortho, w, h, new Vector2(sw, sh));
        Assert.Equal(sx, s.X, 3);
        Assert.Equal(sy, s.Y, 3);
    }

    [Fact]
    public void SpriteOutline_is_on_while_active_and_off_when_switched_off()
    {
        var rt = Runtime.CreateForTests();
        var go = rt.CreateObject("Outlined");
        var renderer = go.AddComponent<SpriteRenderer>();
        var outline = go.AddComponent<SpriteOutline>();
        outline.color = Color.red;
        rt.RunFrames(1);
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(1f, block.GetFloat(MaterialPropertyBlock.Outline));
        Assert.Equal(Color.red, block.GetColor(MaterialPropertyBlock.OutlineColor));

        outline.enabled = false;
        renderer.GetPropertyBlock(block);
        // The fallback of -1 tells a stored 0 from a missing value. No frame runs in between, so
        // switching off has to write the block at once.
        Assert.Equal(0f, block.GetFloat(MaterialPropertyBlock.Outline, -1f));

        outline.enabled = true;
        rt.RunFrames(1);
        renderer.GetPropertyBlock(block);
        Assert.Equal(1f, block.GetFloat(MaterialPropertyBlock.Outline));
    }

    [Fact]
    public void Pictures_are_not_made_anew_at_each_change()
    {
        var (rt, _, shot) = Scene(540, 960, 16f);
        var black = shot._screenShot!.image;
        shot.TakeBlackScreenshot();
        // The image with the pixels is compared, as that is the costly part to make.
        Assert.Same(black, shot._screenShot!.image);

        // Two pictures are taken before measuring, so that what the first ones have to allocate is
        // not counted.
        shot.TakeScreenShot();
        shot.TakeScreenShot();
        long before = GC.GetAllocatedBytesForCurrentThread();
        shot.TakeScreenShot();
        shot.TakeBlackScreenshot();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The view is 540 x 960: a fresh picture would be two megabytes.
        Assert.True(bytes < 4096, $"a picture and a black picture allocated {bytes} bytes");
        _ = rt;
    }

    [Fact]
    public void A_view_that_changes_size_gets_its_pictures_made_before_the_next_change()
    {
        var (rt, cam, shot) = Scene(540, 960, 16f);
        // A banner takes the bottom of the screen: the camera's part of the view shrinks.
        cam.rect = new Rect(0, 0.1f, 1, 0.9f);
        // This frame lets the component see the new size and make its images; without it the
        // measured call would have to allocate them.
        rt.RunFrames(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        shot.TakeScreenShot();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes < 4096, $"the first picture after the view changed size allocated {bytes} bytes");
        // The camera keeps nine tenths of the height: 960 * 0.9 = 864.
        Assert.Equal((540, 864), (shot._screenShot!.image!.width, shot._screenShot.image.height));
    }
}
