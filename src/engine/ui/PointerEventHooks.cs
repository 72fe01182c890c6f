namespace Riftball.Engine.UI;

/// <summary>One entry of a <see cref="PointerEventHooks"/> list: what to run when an event of <see cref="eventType"/> arrives.</summary>
public sealed class PointerEventHook
{
    public PointerEventType eventType;
    /// <summary>Calls configured in content.</summary>
    public ActionList callback = new();
    /// <summary>Handlers added by code; they see the event.</summary>
    public readonly List<Action<PointerEventData>> handlers = new();

    public PointerEventHook() { }
    public PointerEventHook(PointerEventType eventType) { this.eventType = eventType; }
}

/// <summary>
/// The pointer-event hook list: a list of (event type, actions) entries on a UI element, run when
/// the element receives that pointer event. Components that want to react to an element's
/// pointer without being a handler themselves add hooks here. Entries run in list order.
/// </summary>
public sealed class PointerEventHooks : Component,
    IPressStartHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<PointerEventHook> hooks = new();

    /// <summary>Adds an entry that runs <paramref name="handler"/> on every event of the type.</summary>
    public PointerEventHook Add(PointerEventType type, Action<PointerEventData> handler)
    {
        var entry = new PointerEventHook(type);
        entry.handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));
        hooks.Add(entry);
        return entry;
    }

    public PointerEventHook Add(PointerEventType type, Action handler) => Add(type, _ => handler());

    public bool Handles(PointerEventType type)
    {
        foreach (var h in hooks) if (h.eventType == type) return true;
        return false;
    }

    private void Run(PointerEventType type, PointerEventData data)
    {
        if (!isActiveAndEnabled) return;
        // Entries added by a hook while the event is being delivered take effect from the next event.
        int count = hooks.Count;
        for (int i = 0; i < count && i < hooks.Count; i++)
        {
            var entry = hooks[i];
            if (entry.eventType != type) continue;
            entry.callback.Invoke(log);
            int n = entry.handlers.Count;
            for (int j = 0; j < n && j < entry.handlers.Count; j++)
            {
                try { entry.handlers[j](data); }
                catch (Exception e) { log.Error($"{this} {type} hook failed: {e}"); }
            }
        }
    }

    public void OnPressStart(PointerEventData eventData) => Run(PointerEventType.PressStart, eventData);
    public void OnPointerDown(PointerEventData eventData) => Run(PointerEventType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Run(PointerEventType.PointerUp, eventData);
    public void OnPointerEnter(PointerEventData eventData) => Run(PointerEventType.PointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Run(PointerEventType.PointerExit, eventData);
    public void OnPointerClick(PointerEventData eventData) => Run(PointerEventType.PointerClick, eventData);
    public void OnBeginDrag(PointerEventData eventData) => Run(PointerEventType.BeginDrag, eventData);
    public void OnDrag(PointerEventData eventData) => Run(PointerEventType.Drag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Run(PointerEventType.EndDrag, eventData);
}
