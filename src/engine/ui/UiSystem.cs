using System.Numerics;
using Riftball.Engine.Rendering;

namespace Riftball.Engine.UI;

/// <summary>
/// The UI of one runtime: its canvases, the pointer's path through them and their drawing.
/// Once per frame (at the first canvas update, or the first question asked) it hit-tests the
/// pointer and sends the pointer events to the elements under it.
///
/// The mouse acts as a finger: the pointer exists only while it is held (and on the frame it is
/// released). A press sends enter, press start and down to the element under it; moving while held
/// sends exits and enters as the pointer crosses elements, and drags to the pressed element; the
/// release sends up to the pressed element, a click if the pointer is still over it, then exits.
/// Events go to the first object up the parent chain that handles them (enter and exit go to every
/// object entered or left).
/// </summary>
public sealed class UiSystem
{
    /// <summary>The UI of a runtime, made on first use.</summary>
    public static UiSystem For(Runtime runtime) => runtime.uiSystem ??= runtime.GetOrAdd(static r => new UiSystem(r));

    /// <summary>True when the pointer is over a UI element that catches it (ask before handling a press in the world).</summary>
    public static bool IsPointerOverUi(Runtime runtime) => For(runtime).pointerOverUi;

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private int _registrations;
    private bool _sortDirty;
    private long _processedFrame = -1;
    private readonly PointerEventData _data = new();
    private readonly List<GameObject> _hoverChain = new();
    private readonly List<GameObject> _newChain = new();
    private readonly List<UiNode> _nodes = new();
    private readonly List<Button> _touchedButtons = new();
    private GameObject? _downTarget, _clickTarget, _dragTarget;
    private bool _dragging, _wasPresent;
    private Vector2 _lastPosition;
    private bool _pointerOverUi, _pressOnUi;
    private GameObject? _hit;
    internal readonly UiPainter painter;

    private UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        painter = new UiPainter();
    }

    /// <summary>The canvases being drawn, bottom first.</summary>
    public IReadOnlyList<Canvas> canvases { get { SortCanvases(); return _canvases; } }

    /// <summary>Whether the pointer is over a raycast target this frame.</summary>
    public bool pointerOverUi { get { ProcessPointer(); return _pointerOverUi; } }

    /// <summary>Whether the current (or just released) press began on the UI: the world should ignore it.</summary>
    public bool pressTakenByUi { get { ProcessPointer(); return _pressOnUi; } }

    /// <summary>The object under the pointer this frame (the topmost raycast target), or null.</summary>
    public GameObject? objectUnderPointer { get { ProcessPointer(); return _hit; } }

    /// <summary>The object the current press is delivered to.</summary>
    public GameObject? pressedObject => _downTarget ?? _clickTarget;

    internal void Register(Canvas canvas)
    {
        if (!canvas.isRootCanvas || _canvases.Contains(canvas)) return;
        canvas.registrationIndex = _registrations++;
        _canvases.Add(canvas);
        _sortDirty = true;
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private void SortCanvases()
    {
        // Sort orders may be changed at any time; an insertion sort on a nearly sorted short list is cheap.
        StableSort.Sort(_canvases, Compare);
        _sortDirty = false;
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.sortOrder != b.sortOrder ? a.sortOrder.CompareTo(b.sortOrder) : a.registrationIndex.CompareTo(b.registrationIndex);

    // --- layout walk ----------------------------------------------------------------------

    internal struct UiNode
    {
        public GameObject go;
        public Rect rect;
        public Matrix3x2 matrix;
        public float alpha;
        public bool raycastBlocked;
        public int canvas;
    }

    /// <summary>Lays out every active canvas into the flat node list, in drawing order.</summary>
    private void BuildNodes()
    {
        _nodes.Clear();
        if (_sortDirty || _canvases.Count > 1) SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.isActiveAndEnabled) continue;
            RectTransform.LayoutRoot(canvas, out var rect, out var matrix);
            AddNode(canvas.transform, rect, matrix, 1f, false, i);
        }
    }

    /// <summary>
    /// What <see cref="BuildNodes"/> leaves in the scene, for a frame whose hit test has nothing to
    /// test: every element's transform at its laid-out pivot (world-space readers rely on it), in
    /// the same order, without the node list, matrices and groups that only a hit test reads.
    /// </summary>
    private void LayOutOnly()
    {
        _nodes.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.isActiveAndEnabled) continue;
            LayOutChildren(canvas.transform, RectTransform.RootRect(canvas));
        }
    }

    private static void LayOutChildren(Transform t, in Rect rect)
    {
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.gameObject.activeInHierarchy) continue;
            var rt = RectTransformOf(child.gameObject);
            if (rt == null) LayOutChildren(child, rect);
            else LayOutChildren(child, RectTransform.Place(child, rt, rect, out _));
        }
    }

    private void AddNode(Transform t, Rect rect, Matrix3x2 matrix, float alpha, bool blocked, int canvasIndex) =>
        AddNodeTo(_nodes, t, rect, matrix, alpha, blocked, canvasIndex, drawing: false);

    private static void AddNodeTo(List<UiNode> nodes, Transform t, Rect rect, Matrix3x2 matrix, float alpha, bool blocked, int canvasIndex, bool drawing)
    {
        var go = t.gameObject;
        var group = CanvasGroup.On(go);
        if (group != null && group.enabled)
        {
            if (group.ignoreParentGroups) { alpha = 1f; blocked = false; }
            alpha *= Math.Clamp(group.alpha, 0f, 1f);
            blocked |= !group.blocksRaycasts;
        }
        nodes.Add(new UiNode { go = go, rect = rect, matrix = matrix, alpha = alpha, raycastBlocked = blocked, canvas = canvasIndex });
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.gameObject.activeInHierarchy) continue;
            RectTransform.LayoutChild(child, RectTransformOf(child.gameObject), rect, matrix, drawing, out var childRect, out var childMatrix);
            AddNodeTo(nodes, child, childRect, childMatrix, alpha, blocked, canvasIndex, drawing);
        }
    }

    // GetComponent's answer, written out for the type: the walk asks every node each frame, and a
    // generic lookup over classes is shared code that finds its type at run time.
    private static RectTransform? RectTransformOf(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is RectTransform found && !found.destroyed) return found;
        return null;
    }

    /// <summary>The opacity the draw walk gives an object's graphics (the product of its canvas groups), or -1 when it is not drawn.</summary>
    internal float DrawnAlphaOf(GameObject go)
    {
        BuildNodes();
        foreach (var node in _nodes) if (node.go == go) return node.alpha;
        return -1f;
    }

    // --- hit testing ----------------------------------------------------------------------

    /// <summary>The topmost graphic that catches the pointer at a game-view point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        BuildNodes();
        return RaycastNodes(screenPoint, null);
    }

    /// <summary>Every graphic that catches the pointer at the point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        BuildNodes();
        RaycastNodes(screenPoint, results);
    }

    private Graphic? RaycastNodes(Vector2 screenPoint, List<Graphic>? all)
    {
        // Nodes are in drawing order, so walking backwards meets the topmost first.
        int lastCanvas = -1;
        Vector2 canvasPoint = default;
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var node = _nodes[i];
            if (node.raycastBlocked) continue;
            if (node.canvas != lastCanvas)
            {
                lastCanvas = node.canvas;
                canvasPoint = _canvases[node.canvas].ScreenToCanvas(screenPoint);
            }
            var components = node.go.GetAllComponents();
            for (int c = components.Count - 1; c >= 0; c--)
            {
                if (components[c] is not Graphic g || !g.raycastTarget || !g.isActiveAndEnabled) continue;
                if (!Matrix3x2.Invert(node.matrix, out var inverse)) continue;
                var local = Vector2.Transform(canvasPoint, inverse);
                if (!RectTransform.ContainsInclusive(node.rect, local) || !g.HitsLocalPoint(local)) continue;
                if (all == null) return g;
                all.Add(g);
            }
        }
        return all != null && all.Count > 0 ? all[0] : null;
    }

    // --- pointer events -------------------------------------------------------------------

    /// <summary>Hit-tests the pointer and delivers this frame's pointer events; runs once per frame, later calls do nothing.</summary>
    public void ProcessPointer()
    {
        long frame = _runtime.time.frameCount;
        if (_processedFrame == frame) return;
        _processedFrame = frame;

        var input = _runtime.input;
        bool pressed = input.pointerPressed, released = input.pointerReleased, held = input.pointerHeld;
        bool present = held || pressed || released;
        var position = input.pointerPosition;

        if (present)
        {
            BuildNodes();
            _hit = RaycastNodes(position, null)?.gameObject;
        }
        else
        {
            LayOutOnly();
            _hit = null;
        }
        _pointerOverUi = _hit != null;

        _data.position = position;
        _data.delta = _wasPresent ? position - _lastPosition : Vector2.Zero;
        _data.pointerCurrentRaycast = _hit;
        _data.pressed = held;
        _data.used = false;

        if (pressed && released && held)
        {
            // Let go and pressed again within one frame: the old press ends before the new one starts.
            EndPress();
            BeginPress(position);
        }
        else
        {
            if (pressed) BeginPress(position);
            if (present && !pressed) UpdateHover(_hit);
            if (held && _dragTarget != null && _data.delta != Vector2.Zero) Drag();
            // A tap inside one frame (pressed and released, not held) ends here as well.
            if (released) EndPress();
        }

        // Buttons show the state all of this frame's events left them in.
        for (int i = 0; i < _touchedButtons.Count; i++)
            if (_touchedButtons[i].isActiveAndEnabled) _touchedButtons[i].RefreshState();
        _touchedButtons.Clear();

        _wasPresent = present && !released;
        _lastPosition = position;
    }

    private void BeginPress(Vector2 position)
    {
        UpdateHover(_hit);
        _pressOnUi = _hit != null;
        _data.pressPosition = position;
        _data.dragging = false;
        _dragging = false;
        _downTarget = FindHandler<IPointerDownHandler>(_hit);
        _clickTarget = FindHandler<IPointerClickHandler>(_hit);
        _dragTarget = FindHandler<IDragHandler>(_hit);
        _data.pointerPress = _downTarget ?? _clickTarget;
        Send<IPressStartHandler>(FindHandler<IPressStartHandler>(_hit), static (h, d) => h.OnPressStart(d));
        Send<IPointerDownHandler>(_downTarget, static (h, d) => h.OnPointerDown(d));
    }

    private void Drag()
    {
        if (!_dragging)
        {
            _dragging = true;
            _data.dragging = true;
            Send<IBeginDragHandler>(FindHandler<IBeginDragHandler>(_dragTarget), static (h, d) => h.OnBeginDrag(d));
        }
        Send<IDragHandler>(_dragTarget, static (h, d) => h.OnDrag(d));
    }

    private void EndPress()
    {
        UpdateHover(_hit);
        Send<IPointerUpHandler>(_downTarget, static (h, d) => h.OnPointerUp(d));
        if (_clickTarget != null && FindHandler<IPointerClickHandler>(_hit) == _clickTarget)
            Send<IPointerClickHandler>(_clickTarget, static (h, d) => h.OnPointerClick(d));
        if (_dragging)
        {
            _data.dragging = false;
            Send<IEndDragHandler>(FindHandler<IEndDragHandler>(_dragTarget), static (h, d) => h.OnEndDrag(d));
        }
        // The finger has lifted: it is over nothing any more.
        UpdateHover(null);
        _downTarget = _clickTarget = _dragTarget = null;
        _data.pointerPress = null;
        _dragging = false;
    }

    /// <summary>Sends exits to the objects the pointer left and enters to the ones it reached (the hit and its ancestors).</summary>
    private void UpdateHover(GameObject? hit)
    {
        _newChain.Clear();
        for (var t = hit?.transform; t != null; t = t.parent) _newChain.Add(t.gameObject);
        for (int i = 0; i < _hoverChain.Count; i++)
        {
            var go = _hoverChain[i];
            if (_newChain.Contains(go) || go.destroyed) continue;
            _data.pointerEnter = go;
            Send<IPointerExitHandler>(go, static (h, d) => h.OnPointerExit(d));
        }
        for (int i = 0; i < _newChain.Count; i++)
        {
            var go = _newChain[i];
            if (_hoverChain.Contains(go)) continue;
            _data.pointerEnter = go;
            Send<IPointerEnterHandler>(go, static (h, d) => h.OnPointerEnter(d));
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(_newChain);
        _data.pointerEnter = hit;
    }

    /// <summary>The first object from <paramref name="start"/> up the parent chain with a live handler of the kind.</summary>
    private static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.transform; t != null; t = t.parent)
        {
            var components = t.gameObject.GetAllComponents();
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    private void Send<T>(GameObject? target, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || target.destroyed) return;
        var components = target.GetAllComponents();
        // A handler may add components; those hear from the next event on.
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].isActiveAndEnabled) continue;
            if (components[i] is Button b && !_touchedButtons.Contains(b)) _touchedButtons.Add(b);
            try { call(handler, _data); }
            catch (Exception e) { _runtime.log.Error($"{components[i]} {typeof(T).Name}: {e}"); }
        }
    }

    // --- drawing --------------------------------------------------------------------------

    /// <summary>Draws one canvas tree (its overlay turn comes from the render system, by sort order).</summary>
    internal void DrawCanvas(Canvas canvas, RenderSystem render)
    {
        if (!canvas.isActiveAndEnabled) return;
        LayOutForDrawing(canvas);
        painter.Begin(render);
        try
        {
            for (int i = 0; i < _drawNodes.Count; i++)
            {
                var node = _drawNodes[i];
                var shadow = node.go.GetComponent<Shadow>();
                if (shadow != null && shadow.enabled)
                {
                    painter.colorOverride = shadow.effectColor;
                    DrawGraphics(canvas, node, Matrix3x2.CreateTranslation(shadow.effectDistance) * node.matrix);
                    painter.colorOverride = null;
                }
                DrawGraphics(canvas, node, node.matrix);
            }
        }
        finally
        {
            painter.colorOverride = null;
            painter.End();
        }
    }

    /// <summary>Starts rasterising the fonts at the sizes the canvas's texts are about to be drawn at (see <see cref="IOverlayDrawer.PrepareOverlay"/>).</summary>
    internal void PrepareCanvas(Canvas canvas, RenderSystem render)
    {
        if (!canvas.isActiveAndEnabled) return;
        LayOutForDrawing(canvas);
        painter.Begin(render);
        try
        {
            for (int i = 0; i < _drawNodes.Count; i++)
            {
                var node = _drawNodes[i];
                var components = node.go.GetAllComponents();
                for (int c = 0; c < components.Count; c++)
                {
                    if (components[c] is not Text label || !label.isActiveAndEnabled || string.IsNullOrEmpty(label.text)) continue;
                    painter.SetElement(canvas, node.rect, node.matrix);
                    painter.PrepareText(label);
                }
            }
        }
        finally { painter.End(); }
    }

    /// <summary>
    /// Whether the canvas paints the whole game view with one opaque colour at its top level (its
    /// own images or its children's, the screen panels over a menu), so nothing drawn before it
    /// shows. Only the top two levels are looked at: a full-screen panel sits there, and the walk
    /// stays a few nodes long on every frame.
    /// </summary>
    internal bool CoversView(Canvas canvas, RenderSystem render)
    {
        if (!canvas.isActiveAndEnabled) return false;
        RectTransform.LayoutRoot(canvas, out var rect, out var matrix);
        var root = canvas.transform;
        float alpha = GroupAlpha(root.gameObject, 1f);
        painter.Begin(render);
        try
        {
            if (PaintsOverView(canvas, root.gameObject, rect, matrix, alpha, render)) return true;
            var children = root.children;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (!child.gameObject.activeInHierarchy) continue;
                RectTransform.LayoutChild(child, RectTransformOf(child.gameObject), rect, matrix, drawing: true, out var childRect, out var childMatrix);
                if (PaintsOverView(canvas, child.gameObject, childRect, childMatrix, GroupAlpha(child.gameObject, alpha), render)) return true;
            }
            return false;
        }
        finally { painter.End(); }
    }

    private bool PaintsOverView(Canvas canvas, GameObject go, in Rect rect, in Matrix3x2 matrix, float alpha, RenderSystem render)
    {
        var components = go.GetAllComponents();
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is not Image image || !image.isActiveAndEnabled) continue;
            painter.SetElement(canvas, rect, matrix);
            // Pixel centres lie half a pixel in from the view's edges; a quarter pixel leaves room for rounding.
            const float inset = 0.25f;
            if (image.PaintsSolid(painter, alpha, out var box)
                && box.x <= inset && box.y <= inset && box.xMax >= render.viewWidth - inset && box.yMax >= render.viewHeight - inset) return true;
        }
        return false;
    }

    /// <summary>The opacity of the canvas groups down to <paramref name="go"/>, as the draw walk works it out.</summary>
    private static float GroupAlpha(GameObject go, float alpha)
    {
        var group = CanvasGroup.On(go);
        if (group == null || !group.enabled) return alpha;
        if (group.ignoreParentGroups) alpha = 1f;
        return alpha * Math.Clamp(group.alpha, 0f, 1f);
    }

    private void LayOutForDrawing(Canvas canvas)
    {
        // Its own node list, so a draw never disturbs this frame's hit test.
        _drawNodes.Clear();
        RectTransform.LayoutRoot(canvas, out var rect, out var matrix);
        AddNodeTo(_drawNodes, canvas.transform, rect, matrix, 1f, false, 0, drawing: true);
    }

    private void DrawGraphics(Canvas canvas, in UiNode node, in Matrix3x2 matrix)
    {
        var components = node.go.GetAllComponents();
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is not Graphic g || !g.isActiveAndEnabled) continue;
            painter.SetElement(canvas, node.rect, matrix);
            try { g.Draw(painter, node.alpha); }
            catch (Exception e) { _runtime.log.Error($"{g} draw: {e}"); }
        }
    }

    private readonly List<UiNode> _drawNodes = new();
}
