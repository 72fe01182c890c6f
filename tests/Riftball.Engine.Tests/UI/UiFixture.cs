using Riftball.Engine.UI;

namespace Riftball.Engine.Tests.UI;

/// <summary>A headless runtime with a 540x960 game view and a 1080x1920 canvas (half a pixel per unit).</summary>
internal sealed class UiFixture
{
    public readonly Runtime runtime = Runtime.CreateForTests();
    public readonly Canvas canvas;

    public UiFixture(string name = "Canvas", int sortOrder = 0)
    {
        runtime.screenWidth = 540;
        runtime.screenHeight = 960;
        canvas = AddCanvas(name, sortOrder);
    }

    public Canvas AddCanvas(string name, int sortOrder)
    {
        var go = runtime.CreateObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        return c;
    }

    /// <summary>An element anchored at a point of its parent, centred at <paramref name="position"/> from it, with an image.</summary>
    public Image Box(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var go = runtime.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go.AddComponent<Image>();
    }

    public Vector2 Screen(Vector2 canvasPoint) => canvas.CanvasToScreen(canvasPoint);

    /// <summary>One frame with the pointer at a canvas point, held or not.</summary>
    public void Pointer(Vector2 canvasPoint, bool down)
    {
        runtime.input.BeginFrame();
        runtime.input.SetPointer(Screen(canvasPoint), down);
        runtime.Frame(1f / 60f);
    }
}
