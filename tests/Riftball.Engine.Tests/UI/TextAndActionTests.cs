/*
 * Covers fitting text to its box, calls configured by name, and telling the world whether the UI
 * took a press. The fitting test asks the painter for a size and then measures the text itself to
 * confirm it. The action test invokes one list twice, first with a log and then without, to show
 * both ways a failing call is reported. The last test presses beside a button and then on it, and
 * reads the flags on the UI system.
 */
using Riftball.Engine.Rendering;
using Riftball.Engine.UI;

namespace Riftball.Engine.Tests.UI;

public class TextAndActionTests
{
    [Fact]
    public void AutoSizeShrinksALongLabelUntilItFits()
    {
        var f = new UiFixture();
        var go = f.runtime.CreateObject("Label", f.canvas.transform);
        var label = go.AddComponent<Text>();
        label.rectTransform.sizeDelta = new Vector2(400, 120);
        label.text = "Watch a video to continue your run";
        label.fontSize = 100;
        label.autoSize = true;
        label.minFontSize = 10;

        var painter = new UiPainter();
        // The size is asked for between Begin and End, with the box and the limits in screen
        // pixels: canvas units times the scale factor.
        painter.Begin(f.runtime.render);
        float scale = f.canvas.scaleFactor;
        var box = new Rect(0, 0, 400 * scale, 120 * scale);
        float size = painter.FitSize(label, box, scale, FontStyle.Regular);
        painter.End();

        // The upper bound sits one pixel below the full font size, so a label that was never
        // shrunk fails here.
        Assert.InRange(size, 10 * scale, 100 * scale - 1);
        var measured = f.runtime.render.MeasureText(label.text, size, FontStyle.Regular, box.width);
        Assert.True(measured.X <= box.width + 0.5f && measured.Y <= box.height + 0.5f, $"{measured} does not fit {box}");
        // One size up would not have fitted (the search is not just timid).
        var bigger = f.runtime.render.MeasureText(label.text, size + 2, FontStyle.Regular, box.width);
        Assert.True(bigger.X > box.width + 0.5f || bigger.Y > box.height + 0.5f);
    }

    /// <summary>
    /// Target for the configured calls; it records each call in order, with its argument, so that
    /// order and conversion can be checked together.
    /// </summary>
    private sealed class Panel : Component
    {
        public readonly List<string> calls = new();
        public void OpenPanel() => calls.Add("open");
        public void SetTitle(string title) => calls.Add("title " + title);
        public void Count(int n) => calls.Add("count " + n);
    }

    [Fact]
    public void ConfiguredCallsRunInOrderAndAFailureDoesNotStopTheRest()
    {
        var rt = Runtime.CreateForTests();
        var go = rt.CreateObject("Manager");
        var panel = go.AddComponent<Panel>();
        var other = rt.CreateObject("Other");
        var list = new ActionList();
        // The target is the object, not the component. A method may be named with its type in
        // front or on its own, and the text argument is converted to the parameter's type: "3"
        // arrives as the int 3, "false" as a bool.
        list.calls.Add(new BoundCall { target = go, method = "Panel.OpenPanel" });
        list.calls.Add(new BoundCall { target = go, method = "Missing" });
        list.calls.Add(new BoundCall { target = go, method = "SetTitle", argument = "Paused" });
        list.calls.Add(new BoundCall { target = go, method = "Count", argument = "3" });
        list.calls.Add(new BoundCall { target = other, method = "SetActive", argument = "false" });
        list.AddListener(() => panel.calls.Add("listener"));

        list.Invoke(rt.log);

        Assert.Equal(new[] { "open", "title Paused", "count 3", "listener" }, panel.calls);
        Assert.False(other.activeSelf);
        Assert.Contains(rt.log.Captured, l => l.Contains("'Missing'") && l.Contains("Manager"));
        // Without a log the failure is thrown, after the others ran.
        panel.calls.Clear();
        // The listener comes after the missing method, so a count of 4 shows that the exception
        // waited until the whole list had run.
        Assert.Throws<InvalidOperationException>(() => list.Invoke());
        Assert.Equal(4, panel.calls.Count);
    }

    [Fact]
    public void APressOnEmptySpaceIsLeftToTheWorld()
    {
        var f = new UiFixture();
        f.Box(f.canvas.transform, "Button", Vector2.Zero, new Vector2(300, 120)).gameObject.AddComponent<Button>();
        var ui = UiSystem.For(f.runtime);
        // The button reaches 60 units above the centre, so y = 600 is empty canvas.
        f.Pointer(new Vector2(0, 600), true);
        Assert.False(ui.pressTakenByUi);
        Assert.False(ui.pointerOverUi);
        // Let go first, so that the next call is a new press and not the old one sliding onto the
        // button.
        f.Pointer(new Vector2(0, 600), false);
        f.Pointer(Vector2.Zero, true);
        Assert.True(ui.pressTakenByUi);
        Assert.True(UiSystem.IsPointerOverUi(f.runtime));
    }
}
