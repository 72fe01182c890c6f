/*
 * Tests curve colliders built from Bezier segments, and the four walls that BorderController keeps
 * around the camera's view. The curve tests compare three things that have to agree: the sampled
 * points in pts, the edge collider's points in the object's own space, and the line's points in
 * world space. They also cover adding and removing segments, mirroring, and the teeth on a deadly
 * curve. The border tests set up a camera and walls through Borders, run frames so the controller
 * can place them, and measure the result with AssertJustOutside, which derives its numbers from
 * the camera's current view.
 */
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;
using Riftball.LevelObjects;

namespace Riftball.Tests.LevelObjects;

public class CurveAndBorderTests
{
    private static BezierCurveCollider2D DefaultCurve(LevelWorld world, Vector2 position = default)
    {
        var curve = world.Make<BezierCurveCollider2D>(position: position);
        // Called directly, so the points are ready without running a frame.
        curve.Init();
        return curve;
    }

    [Fact]
    public void The_default_curve_is_16_points_from_0_0_to_4_0_along_the_arch()
    {
        var curve = DefaultCurve(new LevelWorld());

        Assert.Equal(16, curve.pts.Count);
        Assert.Equal(new Vector2(0, 0), curve.pts[0]);
        Assert.Equal(new Vector2(4, 0), curve.pts[15]);
        // The end points are checked exactly above, so the loop covers the inner ones. Sixteen
        // points make 15 intervals, hence t = i / 15. With the handles at height 4 the cubic
        // reduces to x = 12(1-t)t² + 4t³ and y = 12t(1-t); for i = 3, t is 0.2, giving x = 0.384 +
        // 0.032 = 0.416 and y = 1.92.
        for (int i = 1; i < 15; i++)
        {
            float t = i / 15f;
            Assert.Equal(12f * (1 - t) * t * t + 4f * t * t * t, curve.pts[i].X, 4);
            Assert.Equal(12f * t * (1 - t), curve.pts[i].Y, 4);
        }
        Assert.Equal(0.416f, curve.pts[3].X, 4);
        Assert.Equal(1.92f, curve.pts[3].Y, 4);
        // The arch peaks at t = 0.5, which falls between samples 7 and 8, so these two share the
        // greatest height, 12 · 7/15 · 8/15 = 2.9867. The indices are sorted because rounding may
        // put either one first.
        var highest = curve.pts.OrderByDescending(p => p.Y).Take(2).Select(p => curve.pts.IndexOf(p)).Order().ToArray();
        Assert.Equal(new[] { 7, 8 }, highest);
        Assert.Equal(2.9867f, curve.pts[7].Y, 4);
        Assert.Equal(2.9867f, curve.pts[8].Y, 4);
        Assert.Equal(curve.pts, curve.edge!.points);
    }

    /// <summary>
    /// For t = 0.25, x is 12 · 0.75 · 0.0625 + 4 · 0.015625 = 0.625 and y is 12 · 0.25 · 0.75 =
    /// 2.25.
    /// </summary>
    public static TheoryData<float, float, float> BezierValues() => new()
    {
        // t, x, y of the default arch (0,0) (0,4) (4,4) (4,0).
        { 0f, 0f, 0f }, { 0.5f, 2f, 3f }, { 1f, 4f, 0f }, { 0.25f, 0.625f, 2.25f },
    };

    [Theory]
    [MemberData(nameof(BezierValues))]
    public void The_cubic_value_at_t(float t, float x, float y)
    {
        var p = BezierCurveCollider2D.CalculateBezierPoint(t, new Vector2(0, 0), new Vector2(0, 4), new Vector2(4, 4), new Vector2(4, 0));
        Assert.Equal(x, p.X, 5);
        Assert.Equal(y, p.Y, 5);
    }

    [Fact]
    public void Adding_a_segment_gives_32_points_with_the_middle_point_twice_and_removing_it_leaves_the_lists_as_they_were()
    {
        var curve = DefaultCurve(new LevelWorld());
        curve.addControlPoint();

        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(4, 0), new Vector2(8, 0) }, curve.controlPoints);
        // The last handle was above, so the new handles lie below the last control point.
        Assert.Equal(new[] { new Vector2(0, 4), new Vector2(4, 4), new Vector2(4, -4), new Vector2(8, -4) }, curve.handlerPoints);
        // Each segment adds its own 16 samples, so the end of the first (index 15) and the start
        // of the second (index 16) are the same point.
        Assert.Equal(32, curve.pts.Count);
        Assert.Equal(new Vector2(4, 0), curve.pts[15]);
        Assert.Equal(new Vector2(4, 0), curve.pts[16]);
        // Index 23 is sample 7 of the second segment, close to its lowest point at about -2.9867.
        Assert.True(curve.pts[23].Y < -2.9f);
        Assert.Equal(32, curve.line!.positionCount);

        // A third segment bends back up.
        curve.addControlPoint();
        Assert.Equal(new Vector2(12, 4), curve.handlerPoints[^1]);
        Assert.Equal(48, curve.pts.Count);

        // Two segments were added, so the first two removals bring four control points down to
        // two. The third finds only the first segment left and must take nothing, since a curve
        // needs two points and two handles.
        curve.removeControlPoint();
        curve.removeControlPoint();
        curve.removeControlPoint();
        Assert.Equal(2, curve.controlPoints.Count);
        Assert.Equal(2, curve.handlerPoints.Count);
    }

    [Fact]
    public void Init_runs_once_and_fewer_than_two_points_draw_nothing()
    {
        var world = new LevelWorld();
        var curve = DefaultCurve(world);
        // Moves a point away from its default, so a second Init that filled in the defaults again
        // would show.
        curve.controlPoints[1] = new Vector2(6, 0);
        curve.Init();
        Assert.Equal(new Vector2(6, 0), curve.controlPoints[1]);

        // One point is left, which makes no segment: redrawing has to clear the points, the
        // collider and the line rather than keep the previous curve.
        curve.controlPoints.RemoveAt(1);
        curve.drawCurve(false);
        Assert.Empty(curve.pts);
        Assert.Empty(curve.edge!.points);
        Assert.Equal(0, curve.line!.positionCount);
    }

    /// <summary>
    /// The object stands at x = 10 and the first point at local x = 3, so the line starts at 10 + 3
    /// = 13, or at 10 - 3 = 7 when mirrored. The edge point stays (3, 1) in both cases, because the
    /// flag affects only the drawing.
    /// </summary>
    [Theory]
    [InlineData(false, 13f)]
    [InlineData(true, 7f)]
    public void The_line_is_drawn_mirrored_about_the_object_while_the_collider_keeps_its_own_points(bool mirrored, float drawnX)
    {
        var world = new LevelWorld();
        var curve = world.Make<BezierCurveCollider2D>(c =>
        {
            c.controlPoints = new List<Vector2> { new(3, 1), new(5, 1) };
            c.handlerPoints = new List<Vector2> { new(3, 2), new(5, 2) };
        }, position: new Vector2(10, 0));

        curve.drawCurve(mirrored);

        Assert.Equal(new Vector2(drawnX, 1), curve.line!.GetPosition(0));
        Assert.True(curve.line.useWorldSpace);
        Assert.Equal(new Vector2(3, 1), curve.edge!.points[0]);
    }

    [Fact]
    public void In_a_tile_mirrored_by_its_scale_the_drawn_curve_lies_on_its_collider_and_the_ball_bounces_off_it()
    {
        var world = new LevelWorld();
        GameObject tile;
        using (world.runtime.BeginBuild()) tile = world.runtime.CreateObject("Tile");
        var curveObject = world.runtime.Instantiate(world.runtime.assets.Get<ObjectTemplate>(DeviceTemplates.SolidCurve), new Vector2(4, 40), 0f, tile.transform);
        // The mirroring comes from the parent's scale, not from drawCurve's flag: local x = 4
        // becomes world x = -4.
        tile.transform.localScale = new Vector2(-1, 1);
        var curve = curveObject.GetComponent<BezierCurveCollider2D>()!;
        world.Steps(1);

        Assert.Equal(new Vector2(-4, 40), curveObject.transform.position);
        var edge = curve.edge!;
        // Edge points are local and line points are in world space, so each edge point goes
        // through the object's transform before it is compared with the line point of the same
        // index.
        for (int i = 0; i < curve.pts.Count; i++)
            Assert.True(Vector2.Distance(curveObject.transform.TransformPoint(edge.points[i]), curve.line!.GetPosition(i)) < 1e-4f);

        // Dropped onto the curve's top, the ball stops on it rather than falling through.
        var ball = world.Ball(new Vector2(-4, 46), floating: false);
        world.runtime.RunFrames(40, 0.02f);
        Assert.True(ball.transform.position.Y > 40.5f, $"the ball fell through the curve to {ball.transform.position}");
    }

    [Fact]
    public void A_deadly_curve_wears_teeth_along_its_line_in_the_line_s_colour_mirrored_with_its_tile()
    {
        var world = new LevelWorld();
        GameObject tile;
        using (world.runtime.BeginBuild()) tile = world.runtime.CreateObject("Tile");
        var arc = world.runtime.Instantiate(world.runtime.assets.Get<ObjectTemplate>(DeviceTemplates.DeadlyCurve), new Vector2(3, 40), 0f, tile.transform);
        tile.transform.localScale = new Vector2(-1, 1);
        world.Steps(1);
        var line = arc.GetComponent<LineRenderer>()!;
        // Coloured after the first step, so the teeth have to follow a later change of the line
        // and not just the colour it had at the start.
        line.startColor = line.endColor = Color.FromHex("#FF2266");
        world.Steps(1);

        // Children without a sprite renderer are not teeth and are left out.
        var teeth = arc.transform.children.Select(c => c.gameObject.GetComponent<SpriteRenderer>()).Where(r => r != null).ToList();
        Assert.True(teeth.Count >= 8, $"{teeth.Count} teeth");
        foreach (var tooth in teeth)
        {
            Assert.Equal(line.startColor, tooth!.color);
            // Every tooth stands right by the drawn line (which lies on the collider).
            float nearest = Enumerable.Range(0, line.positionCount).Min(i => Vector2.Distance(line.GetPosition(i), tooth.transform.position));
            Assert.True(nearest < 0.6f, $"a tooth {nearest:F2} from the line");
        }
    }

    // --- borders ------------------------------------------------------------------------------

    private static (LevelWorld world, Camera camera, BorderController borders) Borders(int width, int height, Vector2 cameraAt)
    {
        var world = new LevelWorld();
        world.runtime.screenWidth = width;
        world.runtime.screenHeight = height;
        var camera = world.Make<Camera>(c => c.orthographicSize = 16f, name: "Camera", position: cameraAt);
        GameObject Wall(string name)
        {
            // A one-unit box makes the wall's local scale equal to its size in the world, which
            // the scale checks rely on.
            var go = world.Make<BoxCollider2D>(b => b.size = Vector2.One, name: name).gameObject;
            return go;
        }
        var borders = world.Make<BorderController>(b =>
        {
            b.myCamera = camera;
            b.topBorder = Wall("Top");
            b.bottomBorder = Wall("Bottom");
            b.leftBorder = Wall("Left");
            b.rightBorder = Wall("Right");
            // Only the top wall gets an extra gap; the other three are expected to touch the
            // view's edge.
            b.topBorderYOffset = 0.25f;
        });
        // Lets the controller place the walls before a caller measures them.
        world.runtime.RunFrames(2, 0.02f);
        return (world, camera, borders);
    }

    /// <summary>
    /// Expects each wall's inner edge on the view's edge, with the top one 0.25 further out, and
    /// its length at 2.1 half-views, which leaves 0.05 of a half-view over at either end. At 1920
    /// by 1080 with an orthographic size of 16 the half width is 28.44, so the top wall is about
    /// 59.73 long.
    /// </summary>
    private static void AssertJustOutside(Camera camera, BorderController b)
    {
        var view = camera.worldRect;
        float hw = view.width / 2, hh = view.height / 2;
        var c = camera.transform.position;
        // Measures the collider's bounds rather than the transform, so the test sees the wall
        // where physics has it.
        Bounds2D Of(GameObject? go) => go!.GetComponent<Collider2D>()!.bounds;

        Assert.Equal(view.yMax + 0.25f, Of(b.topBorder).min.Y, 3);
        Assert.Equal(view.yMin, Of(b.bottomBorder).max.Y, 3);
        Assert.Equal(view.xMin, Of(b.leftBorder).max.X, 3);
        Assert.Equal(view.xMax, Of(b.rightBorder).min.X, 3);
        Assert.Equal(hw * 2.1f, b.topBorder!.transform.localScale.X, 3);
        Assert.Equal(hw * 2.1f, b.bottomBorder!.transform.localScale.X, 3);
        Assert.Equal(hh * 2.1f, b.leftBorder!.transform.localScale.Y, 3);
        Assert.Equal(hh * 2.1f, b.rightBorder!.transform.localScale.Y, 3);
        Assert.Equal(c.X, b.topBorder.transform.position.X, 3);
        Assert.Equal(c.Y, b.leftBorder.transform.position.Y, 3);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(1024, 768)]
    [InlineData(768, 1024)]
    public void Borders_sit_just_outside_the_view_on_any_shape_of_screen(int width, int height)
    {
        // The camera stands off the origin on both axes, so walls placed around the origin instead
        // of the camera would fail.
        var (_, camera, borders) = Borders(width, height, new Vector2(3, -7));
        AssertJustOutside(camera, borders);
    }

    [Fact]
    public void Borders_follow_a_resized_window_and_a_moving_camera()
    {
        var (world, camera, borders) = Borders(540, 960, Vector2.Zero);
        AssertJustOutside(camera, borders);

        // The window turns from portrait to landscape and the camera moves after the walls were
        // first placed, so a controller that placed them only once would fail here.
        world.runtime.screenWidth = 1280;
        world.runtime.screenHeight = 720;
        camera.transform.position = new Vector2(-12, 30);
        world.runtime.RunFrames(2, 0.02f);
        AssertJustOutside(camera, borders);
    }

    [Fact]
    public void An_unset_border_is_skipped()
    {
        var world = new LevelWorld();
        var camera = world.Make<Camera>(name: "Camera");
        var top = world.Make<BoxCollider2D>(name: "Top").gameObject;
        // Left, right and bottom stay null, and the frames must run without failing on them.
        world.Make<BorderController>(b => { b.myCamera = camera; b.topBorder = top; });
        world.runtime.RunFrames(2, 0.02f);
        // The camera is at the origin, so the wall's centre lies at the view's half height plus
        // half of the one-unit wall, with no extra gap.
        Assert.Equal(camera.orthographicSize + 0.5f, top.transform.position.Y, 3);
    }
}
