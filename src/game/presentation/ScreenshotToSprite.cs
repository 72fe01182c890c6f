using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Presentation;

/// <summary>
/// Freezes the view as a picture stretched over the whole camera: the old dimension stays on
/// screen while the next one is built behind it. A scene starts under a plain black picture.
/// Each picture replaces (and releases) the previous one.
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

    public override void Start()
    {
        _camera = runtime.render.mainCamera;
        TakeBlackScreenshot();
    }

    private SpriteRenderer Renderer => _renderer ??= GetComponent<SpriteRenderer>() ?? gameObject.AddComponent<SpriteRenderer>();

    public void TakeBlackScreenshot()
    {
        var (width, height) = CameraPixels();
        var image = new PixelImage(width, height);
        var black = Color.black;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                image.SetPixel(x, y, black);
        Show(new Sprite(BlackSpriteName, image, PixelsPerUnit) { pivot = Vector2.Zero });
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
        Show(runtime.render.CaptureCamera(_camera, ScreenshotSpriteName, Vector2.Zero, PixelsPerUnit));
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
        var old = _screenShot;
        _screenShot = picture;
        renderer.sprite = picture;
        if (old != null && old != picture) runtime.render.ReleaseSprite(old);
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
