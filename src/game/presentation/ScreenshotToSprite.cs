using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Presentation;

/// <summary>
/// Freezes the view as a picture stretched over the whole camera: the old dimension stays on
/// screen while the next one is built behind it. A scene starts under a plain black picture.
/// Each picture replaces the previous one. A dimension change must not hitch, so nothing is made
/// at a change: the black picture is shared, two render targets (and their sprites) are made
/// ahead for the camera's size and taken in turn (a picture taken while the last one shows
/// draws that one from the other target), and a picture is copied out of the frame's own
/// drawing of the view instead of drawing the world again.
/// </summary>
public sealed class ScreenshotToSprite : Component
{
    public const string BlackSpriteName = "black_screenshot_sprite";
    public const string ScreenshotSpriteName = "screenshot_sprite";
    public const float PixelsPerUnit = 100f;

    public Camera? _camera;
    /// <summary>The latest picture.</summary>
    public Sprite? _screenShot;

    private SpriteRenderer? _renderer;
    private readonly RenderTexture?[] _targets = new RenderTexture?[2];
    private readonly Sprite?[] _pictures = new Sprite?[2];
    private int _nextTarget;

    public override void Start()
    {
        _camera = runtime.render.mainCamera;
        TakeBlackScreenshot();
        PrepareTargets();
    }

    /// <summary>The view changes size now and then (a banner shows, the window is resized): the targets follow then, not at a change.</summary>
    public override void LateUpdate() => PrepareTargets();

    private SpriteRenderer Renderer => _renderer ??= GetComponent<SpriteRenderer>() ?? gameObject.AddComponent<SpriteRenderer>();

    public void TakeBlackScreenshot()
    {
        var (width, height) = CameraPixels();
        Show(new Sprite(BlackSpriteName, runtime.render.SharedOpaqueBlack(width, height), PixelsPerUnit) { pivot = Vector2.Zero, opaque = true });
    }

    public void TakeScreenShot()
    {
        _camera ??= runtime.render.mainCamera;
        if (_camera == null)
        {
            TakeBlackScreenshot();
            return;
        }
        int i = _nextTarget;
        _nextTarget ^= 1;
        PrepareTarget(i);
        // Copied from this frame's drawing of the view, which still shows the old dimension (the
        // caller throws it away after the frame).
        runtime.render.CaptureCameraThisFrame(_camera, _targets[i]!);
        // A camera that clears to a solid colour leaves no see-through pixel in its picture.
        _pictures[i]!.opaque = _camera.clearFlags == CameraClearFlags.SolidColor && _camera.backgroundColor.a >= 1f;
        Show(_pictures[i]!);
    }

    /// <summary>Makes the targets not on screen again when the camera's size in pixels is not theirs.</summary>
    private void PrepareTargets()
    {
        for (int i = 0; i < _targets.Length; i++)
            if (!(ReferenceEquals(_screenShot, _pictures[i]) && Renderer.enabled)) PrepareTarget(i);
    }

    private void PrepareTarget(int i)
    {
        var cam = _camera;
        if (cam == null) return;
        int width = Math.Max(1, cam.pixelWidth), height = Math.Max(1, cam.pixelHeight);
        var target = _targets[i];
        if (target != null && !target.released && target.width == width && target.height == height) return;
        target?.Release();
        _targets[i] = target = runtime.render.CreateRenderTexture(width, height);
        _pictures[i] = target.AsSprite(ScreenshotSpriteName, Vector2.Zero, PixelsPerUnit);
        runtime.render.PrepareCapture(target);
    }

    public override void OnDestroy()
    {
        foreach (var target in _targets) target?.Release();
    }

    public void DisableSprite() => Renderer.enabled = false;

    private (int width, int height) CameraPixels()
    {
        var cam = _camera ?? runtime.render.mainCamera;
        if (cam == null) return (Math.Max(1, runtime.screenWidth), Math.Max(1, runtime.screenHeight));
        return (Math.Max(1, cam.pixelWidth), Math.Max(1, cam.pixelHeight));
    }

    private void Show(Sprite picture)
    {
        var renderer = Renderer;
        _screenShot = picture;
        renderer.sprite = picture;
        PlaceAndStretch();
        renderer.enabled = true;
    }

    /// <summary>Bottom-left corner on the view's corner, scaled to cover exactly what the camera shows.</summary>
    private void PlaceAndStretch()
    {
        var cam = _camera;
        if (cam == null || _screenShot == null) return;
        transform.position = cam.ViewportToWorldPoint(Vector2.Zero);
        transform.localScale = StretchScale(cam.orthographicSize, cam.pixelWidth, cam.pixelHeight, _screenShot.size);
    }

    /// <summary>The scale that makes a picture of <paramref name="spriteSize"/> units cover the view's width and height.</summary>
    internal static Vector2 StretchScale(float orthographicSize, int viewWidth, int viewHeight, Vector2 spriteSize)
    {
        float height = 2f * orthographicSize;
        float width = viewHeight <= 0 ? 0 : height / viewHeight * viewWidth;
        return new Vector2(spriteSize.X <= 0 ? 1 : width / spriteSize.X, spriteSize.Y <= 0 ? 1 : height / spriteSize.Y);
    }
}
