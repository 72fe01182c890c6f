using System.Numerics;
using Riftball.Engine.Rendering;

namespace Riftball.Engine.UI;

/// <summary>
/// The root of a UI tree, drawn over the game view. Its rectangle is the reference resolution
/// scaled to the game view: the scale factor blends (in log space) between fitting the width and
/// fitting the height, so a 1080x1920 layout keeps its proportions at any window size. Canvases
/// draw in <see cref="sortOrder"/> (higher on top); inside one canvas later siblings draw on top.
/// </summary>
public sealed class Canvas : Component, IOverlayDrawer
{
    public Vector2 referenceResolution = new(1080f, 1920f);
    /// <summary>0 fits the reference width to the view, 1 the height, values between blend the two.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>When false the canvas uses <see cref="constantScaleFactor"/> (1 = one unit per pixel).</summary>
    public bool scaleWithScreenSize = true;
    public float constantScaleFactor = 1f;
    public int sortOrder;

    private RectTransform? _rect;
    internal int registrationIndex;

    public RectTransform rectTransform => _rect ??= EnsureRect();

    /// <summary>Game-view pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            if (!scaleWithScreenSize) return constantScaleFactor > 0 ? constantScaleFactor : 1f;
            float sw = Math.Max(1, runtime.screenWidth), sh = Math.Max(1, runtime.screenHeight);
            float rw = Math.Max(1f, referenceResolution.X), rh = Math.Max(1f, referenceResolution.Y);
            float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            // Asked several times a frame (every layout and hit test), and two logarithms and a power
            // are the dear part: the last answer stands while the view and the settings it came from do.
            if (_scaleKnown && sw == _scaleFor.X && sh == _scaleFor.Y && rw == _scaleForReference.X && rh == _scaleForReference.Y && match == _scaleForMatch)
                return _scale;
            float logScale = (1 - match) * MathF.Log2(sw / rw) + match * MathF.Log2(sh / rh);
            _scale = MathF.Pow(2f, logScale);
            _scaleFor = new Vector2(sw, sh);
            _scaleForReference = new Vector2(rw, rh);
            _scaleForMatch = match;
            _scaleKnown = true;
            return _scale;
        }
    }

    private float _scale, _scaleForMatch;
    private Vector2 _scaleFor, _scaleForReference;
    private bool _scaleKnown;

    /// <summary>The canvas size in canvas units: the game view divided by the scale factor.</summary>
    public Vector2 canvasSize
    {
        get
        {
            float s = scaleFactor;
            return new Vector2(Math.Max(1, runtime.screenWidth) / s, Math.Max(1, runtime.screenHeight) / s);
        }
    }

    /// <summary>Canvas space (origin at the view's centre, y up) to game-view pixels (origin top-left, y down).</summary>
    public Matrix3x2 canvasToScreenMatrix
    {
        get
        {
            float s = scaleFactor;
            return Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(runtime.screenWidth * 0.5f, runtime.screenHeight * 0.5f);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = scaleFactor;
        return new Vector2((screen.X - runtime.screenWidth * 0.5f) / s, (runtime.screenHeight * 0.5f - screen.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, canvasToScreenMatrix);

    /// <summary>
    /// A canvas under another UI element is part of that tree (drawn and hit with it); only a canvas
    /// at the top of a UI tree has its own rectangle and sort order.
    /// </summary>
    public bool isRootCanvas => transform.parent?.gameObject.GetComponent<RectTransform>() == null;

    private RectTransform EnsureRect()
    {
        var r = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
        if (isRootCanvas) r.rootCanvas = this;
        return r;
    }

    public override void Awake() => _ = rectTransform;

    private int _registeredOrder;

    int IOverlayDrawer.overlayOrder => sortOrder;

    void IOverlayDrawer.DrawOverlay(RenderSystem render) => UiSystem.For(runtime).DrawCanvas(this, render);

    void IOverlayDrawer.PrepareOverlay(RenderSystem render) => UiSystem.For(runtime).PrepareCanvas(this, render);

    bool IOverlayDrawer.CoversView(RenderSystem render) => UiSystem.For(runtime).CoversView(this, render);

    public override void OnEnable()
    {
        UiSystem.For(runtime).Register(this);
        if (!isRootCanvas) return;
        runtime.render.RegisterOverlay(this);
        _registeredOrder = sortOrder;
    }

    public override void OnDisable()
    {
        UiSystem.For(runtime).Unregister(this);
        runtime.render.UnregisterOverlay(this);
    }

    public override void Update()
    {
        if (_registeredOrder != sortOrder)
        {
            _registeredOrder = sortOrder;
            runtime.render.OverlayOrderChanged();
        }
        // Pointer events are handled once per frame, by whichever canvas updates first.
        UiSystem.For(runtime).ProcessPointer();
    }
}
