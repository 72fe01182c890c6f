using Riftball.Engine.Rendering;
using Riftball.Engine.UI;

namespace Riftball.Engine.Tests.UI;

public class GraphicFadeTests
{
    /// <summary>Starts a fade on a graphic from its own Update, once, on a chosen frame.</summary>
    private sealed class FadeStarter : Component
    {
        public Graphic? target;
        public int onFrame;
        public int framesSeen;
        public override void Update()
        {
            if (++framesSeen == onFrame) target!.CrossFadeColor(Color.black, 0.1f, ignoreTimeScale: true, useAlpha: true);
        }
    }

    [Theory]
    // Whether the starter updates before the image (it was added first), and the tint's red after the
    // starting frame: a graphic later in the order advances its new fade in the same frame.
    [InlineData(true, 5f / 6f)]
    [InlineData(false, 1f)]
    public void AFadeAdvancesFromItsPlaceInTheUpdateOrder(bool starterFirst, float redAfterStartFrame)
    {
        var f = new UiFixture();
        var go = f.runtime.CreateObject("Label", f.canvas.transform);
        go.AddComponent<RectTransform>();
        FadeStarter? starter = starterFirst ? go.AddComponent<FadeStarter>() : null;
        var image = go.AddComponent<Image>();
        starter ??= go.AddComponent<FadeStarter>();
        starter.target = image;
        starter.onFrame = 3;

        for (int frame = 1; frame <= 2; frame++) f.runtime.Frame(1f / 60f);
        Assert.Equal(Color.white, image.crossFadeTint);
        f.runtime.Frame(1f / 60f);
        Assert.Equal(redAfterStartFrame, image.crossFadeTint.r, 4);
        // Six frames of a 60th of a second later, every fade is over and the graphic rests at its target.
        for (int frame = 0; frame < 6; frame++) f.runtime.Frame(1f / 60f);
        Assert.Equal(Color.black, image.crossFadeTint);
        // A fade started again after resting runs again.
        image.CrossFadeColor(Color.white, 0.1f, ignoreTimeScale: true, useAlpha: true);
        f.runtime.Frame(1f / 60f);
        Assert.Equal(1f / 6f, image.crossFadeTint.r, 4);
    }
}
