/*
 * Checks the ordering and the arithmetic that drawing rests on, with no window open.
 * DrawOrderTests adds renderers and cameras to a fresh runtime and reads back the sorted lists its
 * render system keeps. CameraMathTests sends points through a camera's conversions between world,
 * viewport and screen, then checks how WindowLayout.Fit places the game view in a window.
 */
using Riftball.Engine.Hosting;
using Riftball.Engine.Rendering;

namespace Riftball.Engine.Tests.Rendering;

public class DrawOrderTests
{
    /// <summary>
    /// The renderer is enabled as it is added, so the order of these calls settles ties. Layer and
    /// order change afterwards, and the draw list has to follow.
    /// </summary>
    private static SpriteRenderer Add(Runtime rt, string name, string layer, int order)
    {
        var sr = rt.CreateObject(name).AddComponent<SpriteRenderer>();
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    [Fact]
    public void Sorting_layer_decides_first_then_order_then_the_order_of_enabling()
    {
        var rt = Runtime.CreateForTests();
        rt.render.SetSortingLayers(new[] { "Background", "Default", "Foreground", "UI" });
        var fgLow = Add(rt, "fgLow", "Foreground", -100);
        var bgHigh = Add(rt, "bgHigh", "Background", 500);
        var defA = Add(rt, "defA", "Default", 3);
        var defB = Add(rt, "defB", "Default", 3);
        var defLow = Add(rt, "defLow", "Default", -2);
        var ui = Add(rt, "ui", "UI", 0);
        // A layer nobody registered sorts as Default and logs its name: with order 4 this one
        // lands behind defA and defB, yet before the Foreground.
        var unknown = Add(rt, "unknown", "NoSuchLayer", 4);

        var order = rt.render.renderersInDrawOrder.Select(r => r.name).ToArray();
        Assert.Equal(new[] { "bgHigh", "defLow", "defA", "defB", "unknown", "fgLow", "ui" }, order);
        Assert.Contains(rt.log.Captured, l => l.Contains("NoSuchLayer"));

        // Changing an order re-sorts; a disabled renderer leaves the list, and comes back at its old tie position.
        defA.sortingOrder = 10;
        defB.enabled = false;
        Assert.Equal(new[] { "bgHigh", "defLow", "unknown", "defA", "fgLow", "ui" }, rt.render.renderersInDrawOrder.Select(r => r.name));
        defB.enabled = true;
        // defA and defB tie again, now at 10, and the order of enabling puts defA first.
        defB.sortingOrder = 10;
        Assert.Equal(new[] { "bgHigh", "defLow", "unknown", "defA", "defB", "fgLow", "ui" }, rt.render.renderersInDrawOrder.Select(r => r.name));
        Assert.True(RenderSystem.CompareDrawOrder(bgHigh, fgLow) < 0);
        Assert.True(RenderSystem.CompareDrawOrder(ui, defLow) > 0);
        _ = unknown;
    }

    [Fact]
    public void Cameras_draw_by_depth_and_the_main_camera_is_the_tagged_one()
    {
        var rt = Runtime.CreateForTests();
        var a = rt.CreateObject("a").AddComponent<Camera>();
        var b = rt.CreateObject("b").AddComponent<Camera>();
        b.depth = -2147483648f;
        // Without a tagged camera the main one is a, not b, although b's depth makes it draw
        // first.
        Assert.Same(a, rt.render.mainCamera);
        var c = rt.CreateObject("c");
        c.tag = Camera.MainCameraTag;
        var main = c.AddComponent<Camera>();
        main.depth = 5;
        Assert.Same(main, rt.render.mainCamera);
        Assert.Equal(new[] { b, a, main }, rt.render.cameras);
        // An inactive object's camera drops out even when tagged, and the choice falls back to a.
        c.SetActive(false);
        Assert.Same(a, rt.render.mainCamera);
    }
}

public class CameraMathTests
{
    /// <summary>
    /// A full portrait screen, a 1440 x 1080 viewport with bars at the sides (aspect 4:3), and a
    /// 1536 x 1152 one with bars above and below, also 4:3, seen by a rotated camera.
    /// </summary>
    public static IEnumerable<object[]> Views() => new[]
    {
        // screen w, h, viewport, size, camera position, rotation
        new object[] { 540, 960, new Rect(0, 0, 1, 1), 5f, Vector2.Zero, 0f },
        new object[] { 1920, 1080, new Rect(0.125f, 0, 0.75f, 1), 7.5f, new Vector2(3, -2), 0f },
        new object[] { 1536, 2048, new Rect(0, 0.21875f, 1, 0.5625f), 16f, new Vector2(-10, 4), 30f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Screen_and_world_points_round_trip_through_a_viewport(int w, int h, Rect viewport, float size, Vector2 position, float rotation)
    {
        var rt = Runtime.CreateForTests();
        rt.screenWidth = w;
        rt.screenHeight = h;
        var go = rt.CreateObject("cam");
        go.transform.position = position;
        go.transform.rotation = rotation;
        var cam = go.AddComponent<Camera>();
        cam.rect = viewport;
        cam.orthographicSize = size;

        Assert.Equal(w * viewport.width / (h * viewport.height), cam.aspect, 4);
        // The last point lies outside all three views; the conversions must not clamp to the
        // screen.
        foreach (var world in new[] { position, position + new Vector2(1.5f, -2.25f), new Vector2(-40, 17) })
        {
            var screen = cam.WorldToScreenPoint(world);
            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector2.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");
        }
        // The camera's own position is the middle of its viewport on the screen (top-left origin).
        var middle = cam.WorldToScreenPoint(position);
        // Viewports count y from the bottom and the screen from the top, hence the h - y.
        Assert.Equal((viewport.x + viewport.width / 2) * w, middle.X, 2);
        Assert.Equal(h - (viewport.y + viewport.height / 2) * h, middle.Y, 2);
        // The viewport's bottom-left corner is size*aspect left and size below the centre (no rotation).
        if (rotation == 0)
        {
            // In the second view the corner is (3 - 7.5 x 4/3, -2 - 7.5) = (-7, -9.5), which is
            // (240, 1080) on the screen.
            var corner = cam.ViewportToWorldPoint(Vector2.Zero);
            Assert.Equal(position.X - size * cam.aspect, corner.X, 3);
            Assert.Equal(position.Y - size, corner.Y, 3);
            var screenCorner = cam.WorldToScreenPoint(corner);
            Assert.Equal(viewport.x * w, screenCorner.X, 2);
            Assert.Equal(h - viewport.y * h, screenCorner.Y, 2);
        }
    }

    /// <summary>
    /// The window's tighter side decides. 1920 x 1080 at 9:16 gives a width of 607.5, rounded to
    /// 608, and (1920 - 608) / 2 = 656 on the left. 600 x 2000 gives a height of 1067 and a top of
    /// 466, the half pixel dropped. An aspect of 0 fills the window.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 9f / 16f, 0, 0, 540, 960)]
    [InlineData(1920, 1080, 9f / 16f, 656, 0, 608, 1080)]
    [InlineData(600, 2000, 9f / 16f, 0, 466, 600, 1067)]
    [InlineData(800, 600, 0f, 0, 0, 800, 600)]
    public void The_game_view_is_letterboxed_into_the_window(int ww, int wh, float aspect, int x, int y, int w, int h)
    {
        Assert.Equal(new WindowLayout(x, y, w, h), WindowLayout.Fit(ww, wh, aspect));
    }
}
