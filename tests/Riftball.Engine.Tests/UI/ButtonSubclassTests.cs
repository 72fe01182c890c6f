using Riftball.Engine.UI;

namespace Riftball.Engine.Tests.UI;

public class ButtonSubclassTests
{
    /// <summary>A button that takes over its state display, as a button tinting several graphics does.</summary>
    private sealed class RecordingButton : Button
    {
        public readonly List<(SelectionState state, bool instant)> shown = new();
        protected override void DoStateTransition(SelectionState state, bool instant) => shown.Add((state, instant));
    }

    [Fact]
    public void ASubclassSeesEveryStateChangeOnceAndTheFirstOneInstantly()
    {
        var f = new UiFixture();
        var image = f.Box(f.canvas.transform, "Button", Vector2.Zero, new Vector2(300, 120));
        var button = image.gameObject.AddComponent<RecordingButton>();
        f.runtime.RunFrames(2);
        f.Pointer(Vector2.Zero, true);
        f.Pointer(Vector2.Zero, true);
        f.Pointer(Vector2.Zero, false);
        button.interactable = false;
        f.runtime.RunFrames(2);

        Assert.Equal(new[]
        {
            (SelectionState.Normal, true),
            (SelectionState.Pressed, false),
            (SelectionState.Normal, false),
            (SelectionState.Disabled, false),
        }, button.shown);
        // The base tint never ran: the override owns the display.
        Assert.Equal(Color.white, image.crossFadeTint);
    }
}
