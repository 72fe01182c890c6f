using Riftball.Engine;
using Riftball.Engine.UI;

namespace Riftball.Presentation.Options;

/// <summary>The track of a volume slider: pressing or dragging on it sets the level under the pointer.</summary>
public sealed class SliderTrack : Component, IPointerDownHandler, IDragHandler
{
    public OptionsMenu? menu;
    public int rowIndex;

    public void OnPointerDown(PointerEventData eventData) => SetFrom(eventData);

    public void OnDrag(PointerEventData eventData) => SetFrom(eventData);

    private void SetFrom(PointerEventData eventData)
    {
        var rect = GetComponent<RectTransform>();
        if (menu == null || rect == null || !rect.ScreenPointToLocal(eventData.position, out var local)) return;
        var r = rect.rect;
        if (r.width <= 0) return;
        menu.SetSlider(rowIndex, (local.X - r.x) / r.width);
    }
}
