using Riftball.Engine.UI;

namespace Riftball.Engine.Tests.UI;

public class RectLayoutTests
{
    [Theory]
    // game view, match, expected canvas size (reference 1080x1920)
    [InlineData(540, 960, 0f, 1080f, 1920f)]
    [InlineData(1080, 1080, 0f, 1080f, 1080f)]   // fits the width: the height shrinks
    [InlineData(1080, 1080, 1f, 1920f, 1920f)]   // fits the height: the width grows
    public void CanvasScalesTheReferenceResolution(int w, int h, float match, float expectW, float expectH)
    {
        var f = new UiFixture();
        f.runtime.screenWidth = w;
        f.runtime.screenHeight = h;
        f.canvas.matchWidthOrHeight = match;
        Assert.Equal(expectW, f.canvas.canvasSize.X, 2);
        Assert.Equal(expectH, f.canvas.canvasSize.Y, 2);
        // The canvas corners land on the corners of the game view.
        var half = f.canvas.canvasSize / 2;
        Assert.Equal(new Vector2(0, 0), Round(f.canvas.CanvasToScreen(new Vector2(-half.X, half.Y))));
        Assert.Equal(new Vector2(w, h), Round(f.canvas.CanvasToScreen(new Vector2(half.X, -half.Y))));
    }

    [Fact]
    public void OneCanvasFollowsEveryChangeOfTheViewAndItsSettings()
    {
        var f = new UiFixture();
        var changes = new (string what, Action<Runtime, Canvas> change)[]
        {
            ("wider view", (r, c) => r.screenWidth = 1280),
            ("taller view", (r, c) => r.screenHeight = 2000),
            ("match the height", (r, c) => c.matchWidthOrHeight = 1f),
            ("another reference", (r, c) => c.referenceResolution = new Vector2(720, 1280)),
            ("a constant scale", (r, c) => { c.scaleWithScreenSize = false; c.constantScaleFactor = 3f; }),
            ("scaled with the view again", (r, c) => c.scaleWithScreenSize = true),
            ("half way", (r, c) => c.matchWidthOrHeight = 0.5f),
        };
        foreach (var (what, change) in changes)
        {
            _ = f.canvas.scaleFactor;
            change(f.runtime, f.canvas);
            // A canvas asked for the first time under the same settings gives the same bits.
            var first = new UiFixture().canvas;
            first.runtime.screenWidth = f.runtime.screenWidth;
            first.runtime.screenHeight = f.runtime.screenHeight;
            first.referenceResolution = f.canvas.referenceResolution;
            first.matchWidthOrHeight = f.canvas.matchWidthOrHeight;
            first.scaleWithScreenSize = f.canvas.scaleWithScreenSize;
            first.constantScaleFactor = f.canvas.constantScaleFactor;
            Assert.True(first.scaleFactor == f.canvas.scaleFactor, $"{what}: {f.canvas.scaleFactor}, fresh {first.scaleFactor}");
            Assert.Equal(first.canvasSize, f.canvas.canvasSize);
        }
    }

    [Fact]
    public void AnchoredRectsFollowTheirParentWhenItResizes()
    {
        var f = new UiFixture();
        var panel = f.Box(f.canvas.transform, "Panel", Vector2.Zero, new Vector2(600, 400)).rectTransform;
        // Stretched with a 20-unit inset on every side.
        var fill = f.Box(panel.transform, "Fill", Vector2.Zero, Vector2.Zero).rectTransform;
        fill.Stretch(20);
        // Pinned to the upper-right corner, 10 units in, pivot at its own upper-right.
        var badge = f.Box(panel.transform, "Badge", new Vector2(-10, -10), new Vector2(50, 30), new Vector2(1, 1)).rectTransform;
        badge.pivot = new Vector2(1, 1);

        Assert.Equal(new Vector2(560, 360), fill.size);
        AssertCorners(fill, -280, -180, 280, 180);
        AssertCorners(badge, 240, 160, 290, 190);

        panel.sizeDelta = new Vector2(1000, 800);
        panel.anchoredPosition = new Vector2(100, 0);
        Assert.Equal(new Vector2(960, 760), fill.size);
        AssertCorners(fill, -380, -380, 580, 380);
        Assert.Equal(new Vector2(50, 30), badge.size); // a point anchor keeps the size
        AssertCorners(badge, 540, 360, 590, 390);

        // A game view of another shape changes the canvas; a stretched panel follows it too.
        panel.Stretch(0);
        f.runtime.screenWidth = 540;
        f.runtime.screenHeight = 540;
        f.canvas.matchWidthOrHeight = 0f;
        Assert.Equal(new Vector2(1080, 1080), panel.size);
        Assert.Equal(new Vector2(1040, 1040), fill.size);
        // And the layout pass keeps the transform on the laid-out pivot.
        f.runtime.RunFrames(1);
        Assert.Equal(new Vector2(540 - 10, 540 - 10), badge.transform.localPosition);
    }

    [Fact]
    public void ScreenPointsConvertIntoAScaledElement()
    {
        var f = new UiFixture();
        var img = f.Box(f.canvas.transform, "Knob", new Vector2(200, 100), new Vector2(100, 100));
        img.transform.localScale = new Vector2(2, 2);
        Assert.True(img.rectTransform.ScreenPointToLocal(f.Screen(new Vector2(290, 100)), out var local));
        Assert.Equal(45f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
        Assert.True(img.rectTransform.ContainsScreenPoint(f.Screen(new Vector2(290, 190))));
        Assert.False(img.rectTransform.ContainsScreenPoint(f.Screen(new Vector2(310, 100))));
    }

    [Fact]
    public void FramesWithoutAPointerLayOutWhatFramesWithOneDo()
    {
        // The same tree twice: one laid out in frames with no pointer, the other with the pointer
        // held over empty canvas, which hit-tests every element.
        var quiet = new UiFixture();
        var held = new UiFixture();
        var trees = new[] { Tree(quiet), Tree(held) };
        for (int frame = 0; frame < 3; frame++)
        {
            foreach (var (panel, _, _) in trees)
            {
                panel.sizeDelta = new Vector2(600 + 100 * frame, 400);
                panel.anchoredPosition = new Vector2(50 * frame, -20 * frame);
            }
            quiet.runtime.input.BeginFrame();
            quiet.runtime.Frame(1f / 60f);
            held.Pointer(new Vector2(-500, -900), down: true);

            var (quietPanel, quietBadge, quietHidden) = trees[0];
            var (heldPanel, heldBadge, heldHidden) = trees[1];
            Assert.Equal(new Vector2(50 * frame, -20 * frame), quietPanel.transform.localPosition);
            // Under an object with no rectangle of its own, laid out in the panel's rectangle.
            Assert.Equal(new Vector2(300 + 50 * frame - 10, 190), quietBadge.transform.localPosition);
            Assert.Equal(heldPanel.transform.localPosition, quietPanel.transform.localPosition);
            Assert.Equal(heldBadge.transform.localPosition, quietBadge.transform.localPosition);
            // An inactive branch is left where it was, in both.
            Assert.Equal(new Vector2(-7, -7), quietHidden.transform.localPosition);
            Assert.Equal(new Vector2(-7, -7), heldHidden.transform.localPosition);
        }

        static (RectTransform panel, RectTransform badge, RectTransform hidden) Tree(UiFixture f)
        {
            var panel = f.Box(f.canvas.transform, "Panel", Vector2.Zero, new Vector2(600, 400)).rectTransform;
            panel.transform.localScale = new Vector2(2, 2);
            panel.transform.localRotation = 30f;
            var holder = f.runtime.CreateObject("Holder", panel.transform);
            holder.transform.localPosition = new Vector2(30, 0);
            var badge = f.Box(holder.transform, "Badge", new Vector2(-10, -10), new Vector2(50, 30), new Vector2(1, 1)).rectTransform;
            badge.pivot = new Vector2(1, 1);
            var hidden = f.Box(panel.transform, "Hidden", Vector2.Zero, new Vector2(10, 10)).rectTransform;
            hidden.gameObject.SetActive(false);
            hidden.transform.localPosition = new Vector2(-7, -7);
            return (panel, badge, hidden);
        }
    }

    [Theory]
    // rotation of the bar's parent, a canvas point, whether the upright 400 x 50 bar covers it there
    [InlineData(0f, 150f, 0f, true)]
    [InlineData(0f, 0f, 150f, false)]
    [InlineData(90f, 150f, 0f, false)]
    [InlineData(90f, 0f, 150f, true)]
    [InlineData(-90f, 0f, -150f, true)]
    [InlineData(45f, 100f, 100f, true)]
    [InlineData(45f, 100f, -100f, false)]
    public void RotatedElementsAreHitWhereTheyAreTurned(float degrees, float x, float y, bool hit)
    {
        var f = new UiFixture();
        var turn = f.runtime.CreateObject("Turn", f.canvas.transform);
        turn.transform.localRotation = degrees;
        var bar = f.Box(turn.transform, "Bar", Vector2.Zero, new Vector2(400, 50));
        Assert.Equal(hit ? bar : null, UiSystem.For(f.runtime).Raycast(f.Screen(new Vector2(x, y))));
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));

    private static void AssertCorners(RectTransform rt, float x0, float y0, float x1, float y1)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetCanvasCorners(c);
        Assert.Equal(x0, c[0].X, 2);
        Assert.Equal(y0, c[0].Y, 2);
        Assert.Equal(x1, c[2].X, 2);
        Assert.Equal(y1, c[2].Y, 2);
    }
}
