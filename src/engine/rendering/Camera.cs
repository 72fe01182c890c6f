using System.Numerics;

namespace Riftball.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Fill the viewport with <see cref="Camera.backgroundColor"/> first.</summary>
    SolidColor,
    /// <summary>Draw over what is already there (2D has no depth buffer to clear).</summary>
    Depth,
    Nothing,
}

/// <summary>
/// An orthographic camera looking down the z axis from its object's position (rotation about z
/// honoured). Cameras draw in <see cref="depth"/> order, each into its <see cref="rect"/> of the
/// game view, or into <see cref="targetTexture"/> when one is set.
///
/// Spaces: world (units, y up); viewport (0..1 of the camera's rectangle, origin bottom-left);
/// screen (game-view pixels, origin top-left, y down: the same as <c>input.pointerPosition</c>).
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half of the visible height in world units.</summary>
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    /// <summary>Lower depths draw first; equal depths draw in the order the cameras were enabled.</summary>
    public float depth;
    /// <summary>Where on the target the camera draws, normalised, origin bottom-left.</summary>
    public Rect rect = new(0, 0, 1, 1);
    /// <summary>Bit i set: objects on layer i are drawn.</summary>
    public int cullingMask = -1;
    /// <summary>When set, the camera draws into this texture every frame instead of the game view.</summary>
    public RenderTexture? targetTexture;

    internal int enableSerial;

    public override void OnEnable() => runtime.render.RegisterCamera(this);
    public override void OnDisable() => runtime.render.UnregisterCamera(this);

    /// <summary>Width and height in pixels of what the camera draws into (the game view or its texture).</summary>
    public int targetWidth => targetTexture?.width ?? runtime.screenWidth;
    public int targetHeight => targetTexture?.height ?? runtime.screenHeight;

    /// <summary>The camera's rectangle in pixels, origin bottom-left, truncated like the viewport maths of the game's camera fitting.</summary>
    public Rect pixelRect => new(rect.x * targetWidth, rect.y * targetHeight, rect.width * targetWidth, rect.height * targetHeight);
    public int pixelWidth => (int)(targetWidth * rect.width);
    public int pixelHeight => (int)(targetHeight * rect.height);

    /// <summary>Width over height of the camera's rectangle in pixels.</summary>
    public float aspect
    {
        get
        {
            float h = targetHeight * rect.height;
            return h <= 0 ? 1f : targetWidth * rect.width / h;
        }
    }

    /// <summary>Half of the visible width in world units.</summary>
    public float orthographicHalfWidth => orthographicSize * aspect;

    /// <summary>The visible area in world units (rotation ignored).</summary>
    public Rect worldRect
    {
        get
        {
            var c = transform.position;
            float hw = orthographicHalfWidth, hh = orthographicSize;
            return new Rect(c.X - hw, c.Y - hh, 2 * hw, 2 * hh);
        }
    }

    /// <summary>World to camera-local: the camera's own position and rotation removed (scale ignored).</summary>
    public Matrix3x2 worldToCameraMatrix =>
        Matrix3x2.CreateTranslation(-transform.position) * Matrix3x2.CreateRotation(-transform.rotation * (MathF.PI / 180f));

    public Vector2 WorldToViewportPoint(Vector2 world)
    {
        var v = Vector2.Transform(world, worldToCameraMatrix);
        float hh = orthographicSize <= 0 ? 1e-6f : orthographicSize;
        float hw = hh * aspect;
        return new Vector2(0.5f + v.X / (2 * hw), 0.5f + v.Y / (2 * hh));
    }

    public Vector2 ViewportToWorldPoint(Vector2 viewport)
    {
        float hh = orthographicSize, hw = hh * aspect;
        var local = new Vector2((viewport.X - 0.5f) * 2 * hw, (viewport.Y - 0.5f) * 2 * hh);
        var rot = Matrix3x2.CreateRotation(transform.rotation * (MathF.PI / 180f));
        return Vector2.Transform(local, rot) + transform.position;
    }

    /// <summary>Screen pixels (top-left origin) to normalised viewport coordinates of this camera.</summary>
    public Vector2 ScreenToViewportPoint(Vector2 screen)
    {
        float w = targetWidth, h = targetHeight;
        float fromBottom = h - screen.Y;
        float vx = rect.width <= 0 ? 0 : (screen.X / w - rect.x) / rect.width;
        float vy = rect.height <= 0 ? 0 : (fromBottom / h - rect.y) / rect.height;
        return new Vector2(vx, vy);
    }

    public Vector2 ViewportToScreenPoint(Vector2 viewport)
    {
        float w = targetWidth, h = targetHeight;
        float x = (rect.x + viewport.X * rect.width) * w;
        float fromBottom = (rect.y + viewport.Y * rect.height) * h;
        return new Vector2(x, h - fromBottom);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector2 WorldToScreenPoint(Vector2 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>Draws this camera once, now, into its target texture (or the game view). Nothing happens without a window.</summary>
    public void Render() => runtime.render.RenderCameraNow(this);
}
