using System.Numerics;
using Raylib_cs;

namespace Riftball.Engine.Rendering;

/// <summary>
/// Draws the cameras of the loaded scenes and then the overlays (UI canvases) on top.
///
/// Headless (no window: tests, soak runs) every drawing call is a no-op, while everything the
/// game logic can ask (cameras' maths, sorting, captured pictures' sizes) still answers.
/// With a window the desktop host gives the system a game-view target of the letterboxed size;
/// each frame cameras draw into it in depth order, then each <see cref="IOverlayDrawer"/> draws
/// in game-view pixels (origin top-left), then the host scales it into the window.
/// </summary>
public sealed partial class RenderSystem
{
    public const string DefaultSortingLayer = "Default";

    private readonly Runtime _runtime;
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer2D> _renderers = new();
    private readonly List<IOverlayDrawer> _overlays = new();
    private readonly List<string> _sortingLayers = new() { DefaultSortingLayer };
    private readonly HashSet<string> _warnedLayers = new(StringComparer.Ordinal);
    private readonly WorldBatch _batch;
    private int _nextRendererSerial;
    private int _nextCameraSerial;
    private bool _overlaysUnsorted;

    internal RenderSystem(Runtime runtime)
    {
        _runtime = runtime;
        _batch = new WorldBatch(this);
    }

    /// <summary>True once the desktop host opened a window; false in headless runs and tests.</summary>
    public bool hasWindow { get; private set; }

    /// <summary>Frames drawn so far (stays 0 headless).</summary>
    public long framesDrawn { get; private set; }

    // --- sorting layers ---------------------------------------------------------------------

    /// <summary>Sorting layers from back to front; "Default" is always there.</summary>
    public IReadOnlyList<string> sortingLayers => _sortingLayers;
    internal int sortingLayerVersion { get; private set; }

    /// <summary>Adds a sorting layer in front of the existing ones (no-op if it exists). Returns its index.</summary>
    public int AddSortingLayer(string name)
    {
        int i = _sortingLayers.IndexOf(name);
        if (i >= 0) return i;
        _sortingLayers.Add(name);
        sortingLayerVersion++;
        return _sortingLayers.Count - 1;
    }

    /// <summary>Replaces the whole table, back to front; "Default" is kept (first unless named).</summary>
    public void SetSortingLayers(IEnumerable<string> backToFront)
    {
        _sortingLayers.Clear();
        foreach (var n in backToFront) if (!_sortingLayers.Contains(n)) _sortingLayers.Add(n);
        if (!_sortingLayers.Contains(DefaultSortingLayer)) _sortingLayers.Insert(0, DefaultSortingLayer);
        sortingLayerVersion++;
    }

    /// <summary>The index of a sorting layer, or -1.</summary>
    public int SortingLayerIndex(string name) => _sortingLayers.IndexOf(name);

    internal int ResolveSortingLayer(string name, Renderer2D who)
    {
        int i = _sortingLayers.IndexOf(name);
        if (i >= 0) return i;
        if (_warnedLayers.Add(name)) _runtime.log.Warn($"{who}: there is no sorting layer \"{name}\"; drawing it in \"{DefaultSortingLayer}\"");
        return _sortingLayers.IndexOf(DefaultSortingLayer);
    }

    // --- registries -------------------------------------------------------------------------

    internal void RegisterRenderer(Renderer2D r)
    {
        if (r.serial == 0) r.serial = ++_nextRendererSerial;
        _renderers.Add(r);
    }

    internal void UnregisterRenderer(Renderer2D r) => _renderers.Remove(r);

    internal void RegisterCamera(Camera c)
    {
        c.enableSerial = ++_nextCameraSerial;
        _cameras.Add(c);
    }

    internal void UnregisterCamera(Camera c) => _cameras.Remove(c);

    /// <summary>Enabled cameras, in the order they draw (depth, then the order they were enabled).</summary>
    public IReadOnlyList<Camera> cameras { get { SortCameras(); return _cameras; } }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public Camera? mainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.gameObject.CompareTag(Camera.MainCameraTag)) return c;
                if (first == null || c.enableSerial < first.enableSerial) first = c;
            }
            return first;
        }
    }

    /// <summary>Overlays draw after every camera, lowest <see cref="IOverlayDrawer.overlayOrder"/> first.</summary>
    public void RegisterOverlay(IOverlayDrawer drawer)
    {
        if (_overlays.Contains(drawer)) return;
        _overlays.Add(drawer);
        _overlaysUnsorted = true;
    }

    public void UnregisterOverlay(IOverlayDrawer drawer) => _overlays.Remove(drawer);

    /// <summary>Call when an overlay's order changed so the next frame re-sorts.</summary>
    public void OverlayOrderChanged() => _overlaysUnsorted = true;

    // --- draw order ---------------------------------------------------------------------------

    /// <summary>Negative when <paramref name="a"/> draws before (behind) <paramref name="b"/>: sorting layer, then order, then first enabled.</summary>
    public static int CompareDrawOrder(Renderer2D a, Renderer2D b)
    {
        int c = a.sortingLayer.CompareTo(b.sortingLayer);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        if (c != 0) return c;
        return a.serial.CompareTo(b.serial);
    }

    /// <summary>Sorts into drawing order in place, back to front. Insertion sort: the list is nearly sorted from the previous frame, and nothing is allocated.</summary>
    public static void SortForDrawing(List<Renderer2D> renderers) => StableSort.Sort(renderers, CompareDrawOrder);

    /// <summary>The registered renderers in drawing order (for tools and tests).</summary>
    public IReadOnlyList<Renderer2D> renderersInDrawOrder { get { SortForDrawing(_renderers); return _renderers; } }

    private void SortCameras()
    {
        // Depth is a plain field that may change at any time, so two or more cameras are sorted
        // every time they are asked for; there are only ever a few.
        if (_cameras.Count < 2) return;
        StableSort.Sort(_cameras, CompareCameras);
    }

    private static int CompareCameras(Camera a, Camera b)
    {
        int c = a.depth.CompareTo(b.depth);
        return c != 0 ? c : a.enableSerial.CompareTo(b.enableSerial);
    }

    private void SortOverlays()
    {
        if (!_overlaysUnsorted) return;
        StableSort.Sort(_overlays, static (a, b) => a.overlayOrder.CompareTo(b.overlayOrder));
        _overlaysUnsorted = false;
    }

    // --- the frame ------------------------------------------------------------------------------

    /// <summary>Draws one frame into the game view. Only the desktop host has one; headless this returns at once.</summary>
    internal void Draw()
    {
        if (!hasWindow || !_gameViewReady) return;
        framesDrawn++;
        SortForDrawing(_renderers);
        SortCameras();
        SortOverlays();

        // Cameras with their own texture draw there first, so the game view may show those pictures.
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.targetTexture is { onGpu: true, released: false } rt && cam.isActiveAndEnabled)
            {
                BeginTarget(rt.target);
                DrawCamera(cam, rt.width, rt.height);
                EndTarget();
            }
        }

        BeginTarget(_gameView);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.targetTexture == null && cam.isActiveAndEnabled) DrawCamera(cam, _gameViewWidth, _gameViewHeight);
        }
        DrawOverlays();
        EndTarget();
        EvictUnusedTextures();
    }

    private void DrawOverlays()
    {
        // Overlays draw in game-view pixels with the target's own projection (y down).
        _batch.view = Matrix3x2.Identity;
        _batch.pixelsPerUnit = 1f;
        for (int i = 0; i < _overlays.Count; i++)
        {
            try { _overlays[i].DrawOverlay(this); }
            catch (Exception e) { _runtime.log.Error($"overlay {_overlays[i]}: {e}"); }
        }
        while (_clipDepth > 0) PopClip();
    }

    internal void RenderCameraNow(Camera cam)
    {
        if (!hasWindow) return;
        if (cam.targetTexture != null)
        {
            if (!cam.targetTexture.onGpu || cam.targetTexture.released) return;
            BeginTarget(cam.targetTexture.target);
            DrawCamera(cam, cam.targetTexture.width, cam.targetTexture.height);
            EndTarget();
        }
        else if (_gameViewReady)
        {
            BeginTarget(_gameView);
            DrawCamera(cam, _gameViewWidth, _gameViewHeight);
            EndTarget();
        }
    }

    private void DrawCamera(Camera cam, int targetW, int targetH)
    {
        var r = cam.rect;
        int x = (int)(Math.Clamp(r.x, 0f, 1f) * targetW);
        int y = (int)(Math.Clamp(r.y, 0f, 1f) * targetH);
        int w = Math.Min((int)(r.width * targetW), targetW - x);
        int h = Math.Min((int)(r.height * targetH), targetH - y);
        if (w <= 0 || h <= 0 || cam.orthographicSize <= 0) return;

        FlushBatch();
        Rlgl.Viewport(x, y, w, h);
        if (cam.clearFlags == CameraClearFlags.SolidColor)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            Raylib.ClearBackground(WorldBatch.ToRaylib(cam.backgroundColor));
            Rlgl.DisableScissorTest();
        }

        float hh = cam.orthographicSize, hw = hh * w / h;
        SetCameraProjection(hw, hh);

        PrepareMasks(cam, x, y, w, h, targetW, targetH, hw, hh);
        _batch.view = cam.worldToCameraMatrix;
        _batch.pixelsPerUnit = h / (2f * hh);
        _batch.cameraWorldRect = cam.worldRect;
        int mask = cam.cullingMask;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var rend = _renderers[i];
            if (((mask >> rend.gameObject.layer) & 1) == 0 || !rend.isActiveAndEnabled) continue;
            try { rend.Draw(_batch); }
            catch (Exception e) { _runtime.log.Error($"{rend} draw: {e}"); rend.enabled = false; }
        }

        FlushBatch();
        _maskReadyForCamera = false;
        // Back to the target's own pixel projection (what BeginTextureMode sets), for overlays.
        Rlgl.Viewport(0, 0, targetW, targetH);
        SetProjection(0, targetW, targetH, 0, 0, 1);
        _batch.view = Matrix3x2.Identity;
        _batch.pixelsPerUnit = 1f;
    }

    /// <summary>A camera's projection: world units, centred, half-extents hw by hh.</summary>
    private static void SetCameraProjection(float hw, float hh) => SetProjection(-hw, hw, -hh, hh, -10, 10);

    private static void SetProjection(double left, double right, double bottom, double top, double near, double far)
    {
        // Set, not pushed: rlgl shares one stack between its matrix modes and turns pushed
        // model-view matrices into per-vertex CPU transforms.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(left, right, bottom, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    internal void FlushBatch()
    {
        if (hasWindow) Rlgl.DrawRenderBatchActive();
    }

    // --- targets ------------------------------------------------------------------------------

    private readonly Stack<RenderTexture2D> _targets = new();

    /// <summary>Binds a render target; targets nest (a capture made while the frame draws returns to the frame's target).</summary>
    private void BeginTarget(RenderTexture2D target)
    {
        FlushBatch();
        _targets.Push(target);
        Raylib.BeginTextureMode(target);
        ApplyBlending();
        // Mirrored sprites and y-up cameras turn the winding around; 2D has no back faces to cull.
        Rlgl.DisableBackfaceCulling();
    }

    private void EndTarget()
    {
        FlushBatch();
        _targets.Pop();
        if (_targets.Count > 0)
        {
            Raylib.BeginTextureMode(_targets.Peek());
            ApplyBlending();
        }
        else
        {
            Raylib.EndTextureMode();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void ApplyBlending()
    {
        // Colour blends "over"; alpha accumulates so a captured frame stays opaque where it was.
        const int srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, one = 1, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(srcAlpha, oneMinusSrcAlpha, one, oneMinusSrcAlpha, add, add);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    // --- window (desktop host) ----------------------------------------------------------------

    private RenderTexture2D _gameView;
    private bool _gameViewReady;
    private int _gameViewWidth, _gameViewHeight;

    /// <summary>The texture the frame was drawn into (the host scales it into the window).</summary>
    internal Texture2D gameViewTexture => _gameView.Texture;
    internal bool gameViewReady => _gameViewReady;

    internal void AttachWindow()
    {
        hasWindow = true;
    }

    /// <summary>(Re)creates the game view at the given size in pixels and tells the runtime the new screen size.</summary>
    internal void SetGameViewSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        _runtime.screenWidth = width;
        _runtime.screenHeight = height;
        if (!hasWindow) return;
        if (_gameViewReady && width == _gameViewWidth && height == _gameViewHeight) return;
        if (_gameViewReady) Raylib.UnloadRenderTexture(_gameView);
        _gameView = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_gameView.Texture, TextureFilter.Bilinear);
        _gameViewWidth = width;
        _gameViewHeight = height;
        _gameViewReady = _gameView.Id != 0;
    }

    /// <summary>Reads the last drawn frame back, top row first (the host's --screenshot).</summary>
    internal PixelImage? ReadGameView()
    {
        if (!hasWindow || !_gameViewReady) return null;
        var image = Raylib.LoadImageFromTexture(_gameView.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            return ToPixelImage(image);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Frees every GPU resource; the host calls it before closing the window.</summary>
    internal void Shutdown()
    {
        if (!hasWindow) return;
        ReleaseTextures();
        ReleaseEffects();
        ReleaseMasks();
        _fontCache?.Dispose();
        _fontCache = null;
        if (_gameViewReady) Raylib.UnloadRenderTexture(_gameView);
        _gameViewReady = false;
        hasWindow = false;
    }
}
