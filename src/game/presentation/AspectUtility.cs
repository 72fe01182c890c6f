using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;
using Riftball.Services;

namespace Riftball.Presentation;

/// <summary>
/// Keeps a fixed aspect ratio for the scene's camera by shrinking its viewport; a background
/// camera that draws nothing paints the rest of the screen black. The one activated last is the
/// runtime's (<see cref="For"/>): its fitted camera and ratio are what the pointer queries read.
/// A banner along the bottom of the view takes its strip away first: the world is fitted into
/// what is left above it.
/// </summary>
public sealed class AspectUtility : Component
{
    public const string BackgroundCameraName = "BackgroundCam";

    public float _wantedAspectRatio = 1.3333333f;

    public float wantedAspectRatio;
    public Camera? cam;
    public Camera? backgroundCam;

    /// <summary>The fitter of this runtime's camera, or null: one per runtime, kept in the runtime.</summary>
    public static AspectUtility? For(Runtime runtime) => runtime.TryGet<AspectUtility>();

    public override void Awake()
    {
        cam = GetComponent<Camera>() ?? runtime.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        if (cam == null)
        {
            log.Error("No camera available");
            return;
        }
        wantedAspectRatio = _wantedAspectRatio;
        runtime.Register(this);
        _adSpace = runtime.FindFirst<IAdScreenSpace>();
        _appliedReserve = Reserve();
        SetCamera();
    }

    private IAdScreenSpace? _adSpace;
    private float _appliedReserve;
    private int _appliedWidth, _appliedHeight;

    private float Reserve() => _adSpace?.bottomFraction ?? 0f;

    public override void Update()
    {
        float reserve = Reserve();
        // A window that changes shape (resized, or going back from a wide tool screen) is fitted again.
        if (reserve == _appliedReserve && runtime.screenWidth == _appliedWidth && runtime.screenHeight == _appliedHeight) return;
        _appliedReserve = reserve;
        SetCamera();
    }

    public override void OnDestroy() => runtime.Unregister(this);

    public void SetCamera()
    {
        if (cam == null || cam.destroyed) return;
        if (backgroundCam != null && backgroundCam.destroyed) backgroundCam = null;
        _appliedWidth = runtime.screenWidth;
        _appliedHeight = runtime.screenHeight;
        float reserve = Reserve();
        float current = (float)runtime.screenWidth / (runtime.screenHeight * (1f - reserve));
        if (reserve <= 0f && Truncated(current) == Truncated(wantedAspectRatio))
        {
            cam.rect = new Rect(0, 0, 1, 1);
            if (backgroundCam != null)
            {
                runtime.Destroy(backgroundCam.gameObject);
                backgroundCam = null;
            }
            return;
        }
        var fitted = Truncated(current) == Truncated(wantedAspectRatio) ? new Rect(0, 0, 1, 1) : Viewport(current, wantedAspectRatio);
        cam.rect = new Rect(fitted.x, reserve + fitted.y * (1f - reserve), fitted.width, fitted.height * (1f - reserve));
        if (backgroundCam == null)
        {
            var go = runtime.CreateObject(BackgroundCameraName);
            backgroundCam = go.AddComponent<Camera>();
            backgroundCam.depth = int.MinValue;
            backgroundCam.clearFlags = CameraClearFlags.SolidColor;
            backgroundCam.backgroundColor = Color.black;
            backgroundCam.cullingMask = 0;
        }
    }

    /// <summary>Ratios that agree to two decimals count as equal (the truncation is deliberate: 1.3349 is 4:3).</summary>
    internal static float Truncated(float ratio) => (int)(ratio * 100f) / 100f;

    /// <summary>The centred viewport that keeps the wanted ratio: bars left and right on a wider screen, above and below on a taller one.</summary>
    internal static Rect Viewport(float current, float wanted)
    {
        if (current > wanted)
        {
            float inset = 1f - wanted / current;
            return new Rect(inset / 2f, 0, 1f - inset, 1);
        }
        else
        {
            float inset = 1f - current / wanted;
            return new Rect(0, inset / 2f, 1, 1f - inset);
        }
    }

    private Runtime? Owner => cam == null ? null : runtime;

    public int screenWidth => Owner == null ? 0 : (int)(Owner.screenWidth * cam!.rect.width);
    public int screenHeight => Owner == null ? 0 : (int)(Owner.screenHeight * cam!.rect.height);
    public int xOffset => Owner == null ? 0 : (int)(Owner.screenWidth * cam!.rect.x);
    public int yOffset => Owner == null ? 0 : (int)(Owner.screenHeight * cam!.rect.y);

    public Rect screenRect
    {
        get
        {
            if (Owner == null) return default;
            var r = cam!.rect;
            return new Rect(r.x * Owner.screenWidth, r.y * Owner.screenHeight, r.width * Owner.screenWidth, r.height * Owner.screenHeight);
        }
    }

    /// <summary>The pointer, bottom-left origin, relative to the viewport's corner.</summary>
    public Vector2 mousePosition
    {
        get
        {
            if (Owner == null) return Vector2.Zero;
            var p = PointerFromBottomLeft(Owner);
            return new Vector2(p.X - xOffset, p.Y - yOffset);
        }
    }

    /// <summary>The pointer, bottom-left origin, held inside the viewport.</summary>
    public Vector2 guiMousePosition
    {
        get
        {
            if (Owner == null) return Vector2.Zero;
            var p = PointerFromBottomLeft(Owner);
            var r = screenRect;
            return new Vector2(Math.Clamp(p.X, r.xMin, r.xMax), Math.Clamp(p.Y, r.yMin, r.yMax));
        }
    }

    // The input reports top-left pixels; the viewport maths here counts from the bottom.
    private static Vector2 PointerFromBottomLeft(Runtime runtime) =>
        new(runtime.input.pointerPosition.X, runtime.screenHeight - runtime.input.pointerPosition.Y);
}
