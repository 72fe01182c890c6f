/*
 * Checks how cameras adapt to the screen's shape. AdjustCameraSize enlarges the view until a
 * wanted world width fits, and AspectUtility narrows the camera's viewport to a wanted ratio while
 * a second camera paints the bars. CameraOn sets the screen size, then builds the camera together
 * with the component under test, so the fit can be checked as soon as it returns. Later changes of
 * shape are followed by SetCamera or by running a frame.
 */
using Riftball.Engine.Rendering;
using Riftball.Presentation;

namespace Riftball.Tests.Presentation;

/// <summary>Camera fitting: the fixed-aspect viewport with its black bars, and the pointer read inside it.</summary>
public class CameraFittingTests
{
    private static Camera CameraOn(Runtime rt, int width, int height, float size, Action<GameObject>? add = null)
    {
        rt.screenWidth = width;
        rt.screenHeight = height;
        var go = rt.CreateObject("Main Camera");
        go.tag = Camera.MainCameraTag;
        Camera cam;
        // The component's fields are set inside the build scope, and the first fit is already done
        // when the method returns, without a frame being run.
        using (rt.BeginBuild())
        {
            cam = go.AddComponent<Camera>();
            cam.orthographicSize = size;
            add?.Invoke(go);
        }
        return cam;
    }

    /// <summary>
    /// The orthographic size is half the visible height, so 20 units of width need 10 * height /
    /// width: 10 * 1920 / 1080 = 17.7778, and 10 * 1080 / 1920 = 5.625. A size of 20 already shows
    /// more than that and stays.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 10f, 17.7778f)]
    [InlineData(1080, 1920, 20f, 20f)]
    [InlineData(1920, 1080, 3f, 5.625f)]
    public void AdjustCameraSize_widens_to_the_wanted_width_and_never_zooms_in(int width, int height, float size, float expected)
    {
        var rt = Runtime.CreateForTests();
        var cam = CameraOn(rt, width, height, size, go => go.AddComponent<AdjustCameraSize>().worldWidthInUnits = 20f);
        Assert.Equal(expected, cam.orthographicSize, 3);
    }

    /// <summary>
    /// At 1920x1080 a 4:3 picture is 1440 wide, so the width is 1440 / 1920 = 0.75 and each side
    /// bar 0.125. At 1536x2048 it is 1152 high, which gives 0.5625 with bars of 0.21875. The ratio
    /// 1.3349 is close enough to 4:3 to get no bars.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.125f, 0f, 0.75f, 1f)]
    [InlineData(1536, 2048, 0f, 0.21875f, 1f, 0.5625f)]
    [InlineData(13349, 10000, 0f, 0f, 1f, 1f)]
    [InlineData(1024, 768, 0f, 0f, 1f, 1f)]
    public void AspectUtility_keeps_four_by_three_with_bars(int width, int height, float x, float y, float w, float h)
    {
        var rt = Runtime.CreateForTests();
        var cam = CameraOn(rt, width, height, 5f, go => go.AddComponent<AspectUtility>());
        Assert.Same(cam, AspectUtility.For(rt)!.cam);
        Assert.Equal(x, cam.rect.x, 1e-4f);
        Assert.Equal(y, cam.rect.y, 1e-4f);
        Assert.Equal(w, cam.rect.width, 1e-4f);
        Assert.Equal(h, cam.rect.height, 1e-4f);
        bool bars = w < 1 || h < 1;
        var background = rt.FindByName(AspectUtility.BackgroundCameraName);
        // The background camera exists only while there are bars to paint.
        Assert.Equal(bars, background != null);
        if (bars)
        {
            var bg = background!.GetComponent<Camera>()!;
            // The lowest possible depth draws it before the main camera, and the empty culling
            // mask leaves it nothing to draw but its black clear.
            Assert.Equal(int.MinValue, bg.depth);
            Assert.Equal(0, bg.cullingMask);
            Assert.Equal(Color.black, bg.backgroundColor);
            Assert.Equal(CameraClearFlags.SolidColor, bg.clearFlags);
        }
    }

    [Fact]
    public void AspectUtility_drops_the_bars_when_the_screen_comes_to_match_and_reports_the_pointer_in_the_viewport()
    {
        var rt = Runtime.CreateForTests();
        var cam = CameraOn(rt, 1920, 1080, 5f, go => go.AddComponent<AspectUtility>());
        // The left bar in pixels: 0.125 * 1920.
        Assert.Equal(240, AspectUtility.For(rt)!.xOffset);
        // Truncated, as the pixel counts are: the stored ratio 1.3333333 is a hair under 4:3.
        Assert.InRange(AspectUtility.For(rt)!.screenWidth, 1439, 1440);
        Assert.Equal(1080, AspectUtility.For(rt)!.screenHeight);
        // The pointer is given from the top left and lies in the left bar. Its height from the
        // bottom is 1080 - 80 = 1000.
        rt.input.SetPointer(new Vector2(100, 80), true);
        // Bottom-left origin, relative to the viewport's corner, and held inside it for interface events.
        Assert.Equal(new Vector2(100 - 240, 1000), AspectUtility.For(rt)!.mousePosition);
        // Unlike mousePosition, this one counts from the screen's edge: x is raised from 100 to
        // the viewport's left edge at 240.
        Assert.Equal(240f, AspectUtility.For(rt)!.guiMousePosition.X, 1e-3f);
        Assert.Equal(1000f, AspectUtility.For(rt)!.guiMousePosition.Y, 1e-3f);

        // 1440x1080 is exactly 4:3, so the viewport has to fill the screen again.
        rt.screenWidth = 1440;
        AspectUtility.For(rt)!.SetCamera();
        rt.RunFrames(1);
        Assert.Equal(new Rect(0, 0, 1, 1), cam.rect);
        Assert.Null(rt.FindByName(AspectUtility.BackgroundCameraName));
    }

    [Fact]
    public void AspectUtility_fits_again_when_the_view_changes_shape_on_its_own()
    {
        // A wide tool screen hands the window back to a portrait scene a frame after it loaded.
        var rt = Runtime.CreateForTests();
        // A ratio of 0.5625 on 1600x1000 gives a picture 562.5 pixels wide, about 0.35 of the
        // screen.
        var cam = CameraOn(rt, 1600, 1000, 5f, go => go.AddComponent<AspectUtility>()._wantedAspectRatio = 0.5625f);
        rt.RunFrames(1);
        Assert.True(cam.rect.width < 0.5f);
        rt.screenWidth = 540;
        rt.screenHeight = 960;
        // SetCamera is not called here: the component has to notice the new screen size by itself
        // during a frame. 540 / 960 is again 0.5625, so the bars go.
        rt.RunFrames(1);
        Assert.Equal(new Rect(0, 0, 1, 1), cam.rect);
    }

    [Fact]
    public void AspectUtility_without_any_camera_says_so_and_changes_nothing()
    {
        var rt = Runtime.CreateForTests();
        // The message is logged while the component is being added, with no frame run, and the
        // missing camera must not throw.
        rt.CreateObject("Lonely").AddComponent<AspectUtility>();
        Assert.Contains(rt.log.Captured, line => line.Contains("No camera available"));
    }
}
