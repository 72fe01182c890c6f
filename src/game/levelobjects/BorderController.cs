using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;

namespace Riftball.LevelObjects;

/// <summary>
/// Keeps four walls just outside the camera's view, whatever the window's size and shape: each
/// border sits its own half thickness (plus its offset) beyond an edge of the view and is
/// stretched to 2.1 times the view's half length along it, so the corners stay closed.
/// Runs after the frame's updates, so it follows a camera that moved in this frame.
/// </summary>
public sealed class BorderController : Component
{
    public Camera? myCamera;
    public GameObject? topBorder;
    public GameObject? bottomBorder;
    public GameObject? leftBorder;
    public GameObject? rightBorder;
    public float topBorderYOffset;
    public float bottomBorderYOffset;
    public float leftBorderXOffset;
    public float rightBorderXOffset;
    /// <summary>Depth of the borders in front of the camera; kept for content written with it (the view is flat).</summary>
    public float zOffset;

    public override void LateUpdate() => PlaceBorders();

    /// <summary>Puts every set border in place for the camera as it stands now.</summary>
    public void PlaceBorders()
    {
        var camera = myCamera ?? runtime.render.mainCamera;
        if (camera == null) return;
        var c = camera.transform.position;
        // The view's top-right corner relative to the camera: its half width and half height.
        var corner = camera.ViewportToWorldPoint(Vector2.One) - c;
        float hw = corner.X, hh = corner.Y;

        if (topBorder != null)
        {
            var e = HalfExtents(topBorder);
            Place(topBorder, new Vector2(c.X, c.Y + (topBorderYOffset + (hh + e.Y))), new Vector2(hw * 2.1f, 1f));
        }
        if (bottomBorder != null)
        {
            var e = HalfExtents(bottomBorder);
            Place(bottomBorder, new Vector2(c.X, c.Y - (bottomBorderYOffset + (hh + e.Y))), new Vector2(hw * 2.1f, 1f));
        }
        if (leftBorder != null)
        {
            var e = HalfExtents(leftBorder);
            Place(leftBorder, new Vector2(c.X - (leftBorderXOffset + (hw + e.X)), c.Y), new Vector2(1f, hh * 2.1f));
        }
        if (rightBorder != null)
        {
            var e = HalfExtents(rightBorder);
            Place(rightBorder, new Vector2(c.X + (rightBorderXOffset + (hw + e.X)), c.Y), new Vector2(1f, hh * 2.1f));
        }
    }

    private static void Place(GameObject border, Vector2 position, Vector2 scale)
    {
        var t = border.transform;
        if (t.position != position) t.position = position;
        // Rebuilding a collider's shape costs a re-pair: only when the view's size really changed.
        if (t.localScale != scale) t.localScale = scale;
    }

    /// <summary>Half the size of the border's collider as it is now (after the last scaling).</summary>
    private static Vector2 HalfExtents(GameObject border)
    {
        var collider = border.GetComponent<Collider2D>();
        if (collider == null || !collider.isActiveAndEnabled) return Vector2.Zero;
        var b = collider.bounds;
        return (b.max - b.min) * 0.5f;
    }
}
