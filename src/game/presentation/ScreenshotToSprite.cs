using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Presentation;

/// <summary>
/// Freezes the view as a picture stretched over the whole camera: the old dimension stays on
/// screen while the next one is built behind it. A scene starts under a plain black picture.
/// Each picture replaces the previous one. A dimension change must not hitch, so nothing here is
/// made per picture: the black picture is shared, and pictures are drawn into two render targets
/// kept for the scene's life, taken in turn (a picture taken while the last one shows draws that
/// one from the other target).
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
    private int _nextTarget;

    public override void Start()
    {
        _camera = runtime.render.mainCamera;
        TakeBlackScreenshot();
    }

    private SpriteRenderer Renderer => _renderer ??= GetComponent<SpriteRenderer>() ?? gameObject.AddComponent<SpriteRenderer>();

    public void TakeBlackScreenshot()
    {
        var (width, height) = CameraPixels();
        Show(new Sprite(BlackSpriteName, runtime.render.SharedOpaqueBlack(width, height), PixelsPerUnit) { pivot = Vector2.Zero });
    }

    public void TakeScreenShot()
    {
        _camera ??= runtime.render.mainCamera;
        if (_camera == null)
        {
            TakeBlackScreenshot();
            return;
        }
        // Drawn now, before the caller throws the old dimension away.
        var target = Target(Math.Max(1, _camera.pixelWidth), Math.Max(1, _camera.pixelHeight));
        runtime.render.RenderCamera(_camera, target);
        Show(target.AsSprite(ScreenshotSpriteName, Vector2.Zero, PixelsPerUnit));
    }

    /// <summary>The next of the two targets, made again only when the view's size changed.</summary>
    private RenderTexture Target(int width, int height)
    {
        int i = _nextTarget;
        _nextTarget ^= 1;
        var target = _targets[i];
        if (target != null && !target.released && target.width == width && target.height == height) return target;
        target?.Release();
        return _targets[i] = runtime.render.CreateRenderTexture(width, height);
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
