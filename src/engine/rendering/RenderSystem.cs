using System.Numerics;
using Raylib_cs;

namespace Riftball.Engine.Rendering;

/// <summary>
/// Draws the cameras of the loaded scenes and then the overlays (UI canvases) on top.
///
/// Headless (no window: tests, soak runs) every drawing call is a no-op, while everything the
/// game logic can ask (cameras' maths, sorting, captured pictures' sizes) still answers.
/// With a window the desktop host tells the system where the letterboxed game view sits in the
/// window; each frame cameras draw straight into that part of the window (viewport and scissor)
/// in depth order, then each <see cref="IOverlayDrawer"/> draws in game-view pixels (origin
/// top-left). Only a view of another size than its place (a replay of a session recorded at
/// another size) is drawn into a texture of its own, which the host scales into the window.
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
    private DrawCounts? _drawCounts;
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
        if (hasWindow) _arrived.Add(r);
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
        if (hasWindow) _overlaysToPrepare.Add(drawer);
        _overlaysUnsorted = true;
    }

    public void UnregisterOverlay(IOverlayDrawer drawer)
    {
        _overlays.Remove(drawer);
        _overlaysToPrepare.Remove(drawer);
    }

    private readonly List<IOverlayDrawer> _overlaysToPrepare = new();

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
        // Counted only while stats are recorded; otherwise the batch checks one null per quad.
        _batch.counts = _runtime.stats.enabled ? _drawCounts ??= new DrawCounts(_runtime.stats) : null;
        SortForDrawing(_renderers);
        SortCameras();
        SortOverlays();
        UploadKeptPictures();
        UploadArrivedPictures();
        if (_overlaysToPrepare.Count > 0)
        {
            // New overlays (a scene's canvases) start their fonts now, rasterised beside the cameras' drawing.
            for (int i = 0; i < _overlaysToPrepare.Count; i++) _overlaysToPrepare[i].PrepareOverlay(this);
            _overlaysToPrepare.Clear();
        }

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

        BeginTarget(GameViewTarget);
        _drawingFrame = true;
        ClearGameView();
        int covering = CoveringOverlay();
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.targetTexture != null || !cam.isActiveAndEnabled || covering >= 0) continue;
            DrawCamera(cam, _gameViewWidth, _gameViewHeight);
            if (_captureCamera != null) CopyCaptureAfterCamera(cam, _gameViewWidth, _gameViewHeight);
        }
        DrawOverlays(Math.Max(0, covering));
        if (_letterboxDirty)
        {
            // Nothing draws outside the view's viewport, so the bars can wait until the end.
            FlushBatch();
            ClearLetterbox();
            RestoreScissor();
            _letterboxDirty = false;
        }
        _drawingFrame = false;
        EndTarget();
        DrawPendingCapture();
        EvictUnusedTextures();
        _batch.counts?.EndFrame();
    }

    /// <summary>
    /// Black under the cameras. In the window the whole window is cleared, bars included (as the
    /// host does): a clear limited by the scissor would be a full-view draw for a software renderer.
    /// </summary>
    private void ClearGameView()
    {
        bool window = GameViewTarget.Id == WindowView.Id;
        if (window) Rlgl.DisableScissorTest();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        RestoreScissor();
        if (window) RememberViewFill(Raylib_cs.Color.Black);
        else _viewFillKnown = false;
    }

    private void DrawOverlays(int first)
    {
        // Overlays draw in game-view pixels with the target's own projection (y down).
        _batch.view = Matrix3x2.Identity;
        _batch.toPixels = Matrix3x2.Identity;
        _batch.pixelsPerUnit = 1f;
        _batch.countClip = new Rect(0, 0, _gameViewWidth, _gameViewHeight);
        for (int i = first; i < _overlays.Count; i++)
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
            BeginTarget(GameViewTarget);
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
        float hh = cam.orthographicSize, hw = hh * w / h;

        // A camera over its whole target draws in the target's own pixel projection, its world
        // placed by the batch's matrix: the quads join the batch of what came before and after
        // (other cameras, the overlays) instead of a draw of their own. A camera over part of the
        // target needs the viewport, which clips to its rectangle.
        bool wholeTarget = x == 0 && y == 0 && w == targetW && h == targetH;
        if (cam.clearFlags == CameraClearFlags.SolidColor) ClearCamera(x, y, w, h, targetW, targetH, WorldBatch.ToRaylib(cam.backgroundColor));
        if (!wholeTarget)
        {
            FlushBatch();
            Rlgl.Viewport(_originX + x, _originY + y, w, h);
            SetCameraProjection(hw, hh);
        }

        PrepareMasks(cam, x, y, w, h, targetW, targetH, hw, hh);
        float scale = h / (2f * hh);
        _batch.toPixels = cam.worldToCameraMatrix * new Matrix3x2(scale, 0, 0, -scale, w * 0.5f, h * 0.5f);
        if (wholeTarget)
        {
            // The masks were drawn with the camera's projection: back to the target's.
            if (_maskReadyForCamera) RestoreTargetProjection(targetW, targetH);
            _batch.view = _batch.toPixels;
        }
        else _batch.view = cam.worldToCameraMatrix;
        _batch.pixelsPerUnit = h / (2f * hh);
        _batch.cameraWorldRect = cam.worldRect;
        _batch.countClip = cam.worldRect;
        int mask = cam.cullingMask;
        for (int i = FirstVisibleRenderer(mask, _batch.toPixels, w, h); i < _renderers.Count; i++)
        {
            var rend = _renderers[i];
            if (((mask >> rend.gameObject.layer) & 1) == 0 || !rend.isActiveAndEnabled) continue;
            if (_captureTarget != null && ShowsPendingCapture(rend)) continue;
            try { rend.Draw(_batch); }
            catch (Exception e) { _runtime.log.Error($"{rend} draw: {e}"); rend.enabled = false; }
        }

        _maskReadyForCamera = false;
        if (!wholeTarget)
        {
            FlushBatch();
            RestoreTargetProjection(targetW, targetH);
        }
        _batch.view = _batch.toPixels = Matrix3x2.Identity;
        _batch.pixelsPerUnit = 1f;
    }

    /// <summary>Back to the target's own pixel projection (what BeginTextureMode sets), for overlays and whole-target cameras.</summary>
    private void RestoreTargetProjection(int targetW, int targetH)
    {
        Rlgl.Viewport(_originX, _originY, targetW, targetH);
        SetProjection(0, targetW, targetH, 0, 0, 1);
    }

    /// <summary>
    /// Fills a camera's rectangle with its background colour. A clear limited by the scissor is a
    /// full-screen draw for a software renderer; an opaque camera over the whole game view
    /// clears the whole window (nearly free) and the letterbox bars black again instead.
    /// </summary>
    private void ClearCamera(int x, int y, int w, int h, int targetW, int targetH, Raylib_cs.Color color)
    {
        // What is already in the batch lies under the clear.
        FlushBatch();
        bool window = _targets.Count > 0 && _targets.Peek().Id == WindowView.Id;
        bool whole = x == 0 && y == 0 && w == targetW && h == targetH;
        if (window && color.A == 255 && whole)
        {
            Rlgl.DisableScissorTest();
            Raylib.ClearBackground(color);
            LetterboxAfterClear();
            RememberViewFill(color);
        }
        else if (window && color.A == 255 && _viewFillKnown && _batch.emitted == _viewFillEmitted)
        {
            // Over a view that holds one colour and nothing else yet (a backdrop camera's clear):
            // the whole window takes this camera's colour, and the rest of the view gets the old
            // colour back as plain quads, first in the batch (the camera's viewport keeps its own
            // drawing off them).
            Rlgl.DisableScissorTest();
            Raylib.ClearBackground(color);
            LetterboxAfterClear();
            int top = targetH - (y + h);
            var keep = _viewFill;
            _batch.view = Matrix3x2.Identity;
            _batch.pixelsPerUnit = 1f;
            _batch.countClip = new Rect(0, 0, targetW, targetH);
            FillViewRect(0, 0, x, targetH, keep);
            FillViewRect(x + w, 0, targetW - (x + w), targetH, keep);
            FillViewRect(x, 0, w, top, keep);
            FillViewRect(x, top + h, w, targetH - (top + h), keep);
            _viewFillKnown = false;
        }
        else
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(_originX + x, _originY + y, w, h);
            Raylib.ClearBackground(color);
            _viewFillKnown = false;
        }
        RestoreScissor();
    }

    // The view held one colour and nothing drawn on it since (counted by the batch's primitives).
    private bool _viewFillKnown;
    private Raylib_cs.Color _viewFill;
    private long _viewFillEmitted;

    private void RememberViewFill(Raylib_cs.Color color)
    {
        _viewFillKnown = true;
        _viewFill = color;
        _viewFillEmitted = _batch.emitted;
    }

    private void FillViewRect(int x, int y, int w, int h, Raylib_cs.Color color)
    {
        if (w <= 0 || h <= 0) return;
        _batch.ColorQuad(new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h), color, color, color, color);
    }

    // A clear of the whole window colours the letterbox bars too; while a frame draws they are
    // made black once at its end, whatever number of cameras cleared.
    private bool _drawingFrame, _letterboxDirty;

    private void LetterboxAfterClear()
    {
        if (_drawingFrame) _letterboxDirty = true;
        else ClearLetterbox();
    }

    /// <summary>The window outside the game view, black (the view fills the rest).</summary>
    private void ClearLetterbox()
    {
        int right = _viewX + _gameViewWidth, bottomY = _windowHeight - _viewY - _gameViewHeight;
        if (_viewX > 0) ClearWindowArea(0, 0, _viewX, _windowHeight);
        if (_windowWidth > right) ClearWindowArea(right, 0, _windowWidth - right, _windowHeight);
        if (bottomY > 0) ClearWindowArea(_viewX, 0, _gameViewWidth, bottomY);
        int top = bottomY + _gameViewHeight;
        if (_windowHeight > top) ClearWindowArea(_viewX, top, _gameViewWidth, _windowHeight - top);
    }

    private static void ClearWindowArea(int x, int yFromBottom, int w, int h)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, yFromBottom, w, h);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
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

    /// <summary>Stands for the window's game view in the stack of targets (no texture has id 0).</summary>
    private static readonly RenderTexture2D WindowView = default;

    private readonly Stack<RenderTexture2D> _targets = new();
    /// <summary>Where pixel (0, 0) of the bound target lies in its framebuffer, bottom-left: 0 for textures, the view's corner in the window.</summary>
    private int _originX, _originY;

    /// <summary>Binds a render target; targets nest (a capture made while the frame draws returns to the frame's target).</summary>
    private void BeginTarget(RenderTexture2D target)
    {
        FlushBatch();
        _targets.Push(target);
        Bind(target);
    }

    private void EndTarget()
    {
        FlushBatch();
        _targets.Pop();
        if (_targets.Count > 0) Bind(_targets.Peek());
        else
        {
            // The window's own state again (its whole viewport and raylib's matrices), for the host.
            Rlgl.DisableScissorTest();
            Raylib.EndTextureMode();
            Rlgl.EnableBackfaceCulling();
            _originX = _originY = 0;
        }
    }

    private void Bind(RenderTexture2D target)
    {
        if (target.Id == WindowView.Id)
        {
            Raylib.EndTextureMode();
            _originX = _viewX;
            _originY = _windowHeight - _viewY - _gameViewHeight;
            Rlgl.Viewport(_originX, _originY, _gameViewWidth, _gameViewHeight);
            SetProjection(0, _gameViewWidth, _gameViewHeight, 0, 0, 1);
        }
        else
        {
            Raylib.BeginTextureMode(target);
            _originX = _originY = 0;
        }
        ApplyBlending();
        // Mirrored sprites and y-up cameras turn the winding around; 2D has no back faces to cull.
        Rlgl.DisableBackfaceCulling();
        RestoreScissor();
    }

    /// <summary>
    /// The game view clips to the overlay's clip rectangle when one is in force, and in the window
    /// nothing is drawn outside the view; other textures draw everywhere.
    /// </summary>
    private void RestoreScissor()
    {
        var target = _targets.Count > 0 ? _targets.Peek() : WindowView;
        bool window = _targets.Count > 0 && target.Id == WindowView.Id;
        bool gameView = window || (_scaledViewReady && target.Id == _scaledView.Id);
        if (gameView && _clips.Count > 0)
        {
            var (x, y, w, h) = _clips.Peek();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(_originX + x, _originY + _gameViewHeight - (y + h), w, h);
        }
        else if (window)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(_originX, _originY, _gameViewWidth, _gameViewHeight);
        }
        else Rlgl.DisableScissorTest();
    }

    private static void ApplyBlending()
    {
        // Colour blends "over"; alpha accumulates so a captured frame stays opaque where it was.
        const int srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, one = 1, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(srcAlpha, oneMinusSrcAlpha, one, oneMinusSrcAlpha, add, add);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    // --- window (desktop host) ----------------------------------------------------------------

    // The game view: its size (what the game sees) and where the host shows it in the window.
    private int _gameViewWidth, _gameViewHeight;
    private int _viewX, _viewY, _placedWidth, _placedHeight, _windowWidth, _windowHeight;
    private bool _gameViewReady;
    // Only for a view of another size than its place in the window: drawn here, scaled by the host.
    private RenderTexture2D _scaledView;
    private bool _scaledViewReady;

    /// <summary>The frame's target: the window itself, or the scaled view's texture.</summary>
    private RenderTexture2D GameViewTarget => _scaledViewReady ? _scaledView : WindowView;

    /// <summary>Whether the frame went into a texture of its own that the host scales into the window (<see cref="scaledViewTexture"/>).</summary>
    internal bool drawsScaledView => _gameViewReady && _scaledViewReady;
    internal Texture2D scaledViewTexture => _scaledView.Texture;
    internal bool gameViewReady => _gameViewReady;

    internal unsafe void AttachWindow()
    {
        hasWindow = true;
        // rlgl remembers the blend mode it last set, also across windows of one process, while a
        // new window's context starts from the default: going through another mode makes it set ours.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        ApplyBlending();
        // raylib's own batch has one vertex buffer: every draw of the batch after the first in a
        // frame writes the buffer the driver is still drawing from, and a software renderer then
        // finishes all it was given before it goes on. With a few buffers in turn it does not wait.
        if (_ownBatch == null)
        {
            _ownBatch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
            *_ownBatch = Rlgl.LoadRenderBatch(BatchBuffers, BatchQuads);
            Rlgl.SetRenderBatchActive(_ownBatch);
        }
    }

    private const int BatchBuffers = 4, BatchQuads = 8192;
    private unsafe RenderBatch* _ownBatch;

    private unsafe void ReleaseBatch()
    {
        if (_ownBatch == null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_ownBatch);
        System.Runtime.InteropServices.NativeMemory.Free(_ownBatch);
        _ownBatch = null;
    }

    /// <summary>Gives the game view a size in pixels and tells the runtime the new screen size.</summary>
    internal void SetGameViewSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        _runtime.screenWidth = width;
        _runtime.screenHeight = height;
        _gameViewWidth = width;
        _gameViewHeight = height;
        if (hasWindow) UpdateScaledView();
    }

    /// <summary>
    /// Where the host shows the game view: the letterboxed rectangle (top-left origin, pixels) in a
    /// window of <paramref name="windowWidth"/> x <paramref name="windowHeight"/> pixels. Of the view's own size the frame is drawn
    /// there directly; of another size (a replay) it goes through a texture the host scales.
    /// </summary>
    internal void PlaceGameView(int x, int y, int width, int height, int windowWidth, int windowHeight)
    {
        _windowWidth = windowWidth;
        _viewX = x;
        _viewY = y;
        _placedWidth = width;
        _placedHeight = height;
        _windowHeight = windowHeight;
        _gameViewReady = hasWindow;
        UpdateScaledView();
    }

    private void UpdateScaledView()
    {
        if (!_gameViewReady) return;
        bool needed = _gameViewWidth != _placedWidth || _gameViewHeight != _placedHeight;
        if (needed && _scaledViewReady && _scaledView.Texture.Width == _gameViewWidth && _scaledView.Texture.Height == _gameViewHeight) return;
        if (_scaledViewReady) Raylib.UnloadRenderTexture(_scaledView);
        _scaledViewReady = false;
        if (!needed) return;
        _scaledView = Raylib.LoadRenderTexture(_gameViewWidth, _gameViewHeight);
        Raylib.SetTextureFilter(_scaledView.Texture, TextureFilter.Bilinear);
        _scaledViewReady = _scaledView.Id != 0;
    }

    /// <summary>
    /// Reads the game view of the frame drawn last, top row first (the host's --screenshot). In the
    /// window that is the back buffer, so call it after the frame drew and before it is shown.
    /// </summary>
    internal PixelImage? ReadGameView()
    {
        if (!hasWindow || !_gameViewReady) return null;
        if (_scaledViewReady)
        {
            var picture = Raylib.LoadImageFromTexture(_scaledView.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref picture);
                return ToPixelImage(picture);
            }
            finally { Raylib.UnloadImage(picture); }
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int x = Math.Clamp(_viewX, 0, image.Width - 1), y = Math.Clamp(_viewY, 0, image.Height - 1);
            int w = Math.Min(_gameViewWidth, image.Width - x), h = Math.Min(_gameViewHeight, image.Height - y);
            Raylib.ImageCrop(ref image, new Rectangle(x, y, w, h));
            return ToPixelImage(image);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Frees every GPU resource; the host calls it before closing the window.</summary>
    internal void Shutdown()
    {
        if (!hasWindow) return;
        // Fonts first: their glyph pictures may lie on the atlas pages the textures release.
        _fontCache?.Dispose();
        _fontCache = null;
        ReleaseTextures();
        ReleaseEffects();
        ReleaseMasks();
        ReleaseBatch();
        if (_scaledViewReady) Raylib.UnloadRenderTexture(_scaledView);
        _scaledViewReady = false;
        _gameViewReady = false;
        hasWindow = false;
    }
}
