using System.Numerics;
using Riftball.Engine.Rendering;

namespace Riftball.Engine.UI;

/// <summary>
/// The rectangle of a UI element (a <see cref="Rect"/> in canvas units, y up: (x, y) is its lower-left corner), laid out inside its parent's rectangle. Anchors are fractions of
/// the parent rectangle (0,0 lower-left, 1,1 upper-right); when the two anchors differ the element
/// stretches with the parent. <see cref="anchoredPosition"/> moves the pivot away from the point
/// between the anchors, and <see cref="sizeDelta"/> is the size beyond the anchors' span.
/// Canvas units have y up. The object's <see cref="Transform"/> supplies rotation and scale about
/// the pivot (animations scale panels through it); its local position is driven by the layout.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Extra drawn scale about the pivot (a button dips while pressed); hit testing and layout ignore it.</summary>
    internal float pressScale = 1f;

    /// <summary>Set by <see cref="Canvas"/> on its own object: the root rectangle is the whole canvas.</summary>
    internal Canvas? rootCanvas;

    /// <summary>The rectangle in the element's own space, relative to its pivot (scale not applied).</summary>
    public Rect rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 size => ComputeSize();

    /// <summary>The rectangle holding this one (the parent element's, or the canvas's).</summary>
    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The lower-left corner relative to the lower-left anchor; setting it keeps the upper-right corner.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var delta = value - offsetMin;
            sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor; setting it keeps the lower-left corner.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var delta = value - offsetMax;
            sizeDelta += delta;
            anchoredPosition += delta * pivot;
        }
    }

    /// <summary>Fills the parent rectangle, with optional insets on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
    }

    private Vector2 ComputeSize()
    {
        if (rootCanvas != null && !rootCanvas.destroyed) return rootCanvas.canvasSize;
        var parent = parentRect;
        var parentSize = parent?.ComputeSize() ?? Vector2.Zero;
        return (anchorMax - anchorMin) * parentSize + sizeDelta;
    }

    /// <summary>Where this element's pivot sits in the parent's space (relative to the parent's pivot).</summary>
    public Vector2 pivotInParent
    {
        get
        {
            if (rootCanvas != null && !rootCanvas.destroyed) return Vector2.Zero;
            var parent = parentRect;
            if (parent == null) return anchoredPosition;
            var p = parent.rect;
            var anchorLow = PointAt(p, anchorMin);
            var anchorHigh = PointAt(p, anchorMax);
            return anchorLow + (anchorHigh - anchorLow) * pivot + anchoredPosition;
        }
    }

    /// <summary>From this element's pivot space to canvas space (rotation and scale of the chain included).</summary>
    public Matrix3x2 localToCanvasMatrix
    {
        get
        {
            var t = transform;
            var local = Matrix3x2.CreateScale(t.localScale) * Matrix3x2.CreateRotation(t.localRotation * (MathF.PI / 180f));
            if (rootCanvas != null && !rootCanvas.destroyed) return local;
            local *= Matrix3x2.CreateTranslation(pivotInParent);
            var parent = parentRect;
            return parent == null ? local : local * parent.localToCanvasMatrix;
        }
    }

    /// <summary>The canvas this element is drawn on (the nearest one up the chain).</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.isRootCanvas) return c;
            }
            return null;
        }
    }

    /// <summary>The four corners in canvas space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = rect;
        var m = localToCanvasMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>
    /// Converts a point of the game view (pixels, origin top-left) into this element's pivot space.
    /// Fails when the element is on no canvas or is scaled flat.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        var c = canvas;
        if (c == null) return false;
        var canvasPoint = c.ScreenToCanvas(screenPoint);
        if (!Matrix3x2.Invert(localToCanvasMatrix, out var inverse)) return false;
        local = Vector2.Transform(canvasPoint, inverse);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenPointToLocal(screenPoint, out var local) && ContainsInclusive(rect, local);

    /// <summary>Keeps the transform's local position equal to the laid-out pivot, so world-space readers agree with the layout.</summary>
    internal void SyncTransform()
    {
        var p = pivotInParent;
        if (transform.localPosition != p) transform.localPosition = p;
    }

    public override void Awake() => SyncTransform();

    /// <summary>
    /// Lays out one element inside its parent's rectangle and matrix (the walk down a canvas tree uses
    /// this, so each element costs one step). An object with no rectangle of its own is laid over its
    /// parent's rectangle, moved by its transform.
    /// </summary>
    internal static void LayoutChild(Transform t, RectTransform? rt, in Rect parentRect, in Matrix3x2 parentMatrix, bool drawing, out Rect rect, out Matrix3x2 matrix)
    {
        var scale = drawing && rt != null ? t.localScale * rt.pressScale : t.localScale;
        var local = ScaleAndRotation(scale, t.localRotation);
        if (rt == null)
        {
            rect = parentRect;
            // The translation written in: the same matrix as multiplying one in.
            local.Translation = t.localPosition;
            matrix = local * parentMatrix;
            return;
        }
        rect = Place(t, rt, parentRect, out var pivotPos);
        local.Translation = pivotPos;
        matrix = local * parentMatrix;
    }

    /// <summary>
    /// The element's rectangle inside its parent's, and where its pivot sits there; moves the
    /// transform's local position to the pivot.
    /// </summary>
    internal static Rect Place(Transform t, RectTransform rt, in Rect parentRect, out Vector2 pivotPos)
    {
        var anchorLow = PointAt(parentRect, rt.anchorMin);
        var anchorHigh = PointAt(parentRect, rt.anchorMax);
        var size = anchorHigh - anchorLow + rt.sizeDelta;
        pivotPos = anchorLow + (anchorHigh - anchorLow) * rt.pivot + rt.anchoredPosition;
        if (t.localPosition != pivotPos) t.localPosition = pivotPos;
        return new Rect(-rt.pivot.X * size.X, -rt.pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>
    /// Scale then rotation. Nearly every element is unrotated, and a rotation of 0 is the
    /// identity, so the rotation (a remainder, a sine and a cosine, and a multiply) is skipped.
    /// </summary>
    private static Matrix3x2 ScaleAndRotation(Vector2 scale, float degrees) =>
        degrees == 0f ? Matrix3x2.CreateScale(scale) : Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(degrees * (MathF.PI / 180f));

    /// <summary>The point at a fraction of a rectangle ((0,0) its lower-left in canvas space, (1,1) its upper-right).</summary>
    public static Vector2 PointAt(Rect r, Vector2 fraction) => new(r.x + r.width * fraction.X, r.y + r.height * fraction.Y);

    /// <summary>Inside or on the edge (touching buttons share their border; one of them takes it).</summary>
    public static bool ContainsInclusive(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;

    internal static void LayoutRoot(Canvas canvas, out Rect rect, out Matrix3x2 matrix)
    {
        var t = canvas.transform;
        rect = RootRect(canvas);
        matrix = ScaleAndRotation(t.localScale, t.localRotation);
    }

    internal static Rect RootRect(Canvas canvas)
    {
        var size = canvas.canvasSize;
        return new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y);
    }
}

/// <summary>Static helpers with the names UI code usually reaches for.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// Converts a game-view point into the rectangle's pivot space. The camera is accepted for the
    /// familiar signature; canvases are drawn over the game view, so it is not needed.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector2 localPoint)
    {
        _ = camera;
        return rect.ScreenPointToLocal(screenPoint, out localPoint);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => rect.ContainsScreenPoint(screenPoint);
}
