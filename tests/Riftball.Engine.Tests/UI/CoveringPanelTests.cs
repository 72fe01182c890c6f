/*
 * Checks when a canvas counts as hiding what was drawn before it. Each case starts from one
 * stretched opaque panel with a translucent label over it, applies a single change, and compares
 * the answer of CoversView with the expected one. The cases live in a dictionary keyed by name;
 * the theory receives just the name and looks up the expectation and the change. No frame is run
 * between the change and the question, so the answer has to reflect the state as it stands at that
 * moment.
 */
using Riftball.Engine.Rendering;
using Riftball.Engine.UI;

namespace Riftball.Engine.Tests.UI;

/// <summary>
/// Which canvases hide everything drawn before them: only those that paint every pixel of the
/// view one opaque colour. Anything that lets a pixel of what is under show must keep it drawn.
/// </summary>
public class CoveringPanelTests
{
    /// <summary>
    /// The indexer form assigns, so a repeated name would silently replace the earlier case instead
    /// of failing.
    /// </summary>
    private static readonly Dictionary<string, (bool covers, Action<UiFixture, Image> change)> Cases = new()
    {
        ["a stretched opaque panel"] = (true, (_, _) => { }),
        ["a panel larger than the view"] = (true, (_, p) => p.rectTransform.Stretch(-30)),
        ["a panel drawn by the canvas itself"] = (true, (f, p) =>
        {
            // The panel is switched off first, so the opaque colour can come only from the image
            // on the canvas object itself.
            p.enabled = false;
            var own = f.canvas.gameObject.AddComponent<Image>();
            own.color = p.color;
        }),
        ["a panel two units short of the right edge"] = (false, (_, p) => p.rectTransform.offsetMax = new Vector2(-2, 0)),
        ["an almost opaque panel"] = (false, (_, p) => p.color = p.color.WithAlpha(0.99f)),
        ["a panel under a group fading it"] = (false, (_, p) => p.gameObject.AddComponent<CanvasGroup>().alpha = 0.95f),
        ["a canvas faded as a whole"] = (false, (f, _) => f.canvas.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f),
        ["a panel still growing as it opens"] = (false, (_, p) => p.transform.localScale = new Vector2(0.98f, 0.98f)),
        ["a panel turned a little"] = (false, (_, p) => p.transform.localRotation = 2f),
        ["a panel with rounded corners"] = (false, (_, p) => p.cornerRadius = 24f),
        ["a picture"] = (false, (_, p) => p.sprite = new Sprite("picture", new PixelImage(4, 4))),
        ["a bar not quite full"] = (false, (_, p) => p.fillAmount = 0.99f),
        ["a switched-off panel"] = (false, (_, p) => p.enabled = false),
        ["a hidden panel"] = (false, (_, p) => p.gameObject.SetActive(false)),
        ["a switched-off canvas"] = (false, (f, _) => f.canvas.enabled = false),
        ["a full panel inside a small one"] = (false, (f, p) =>
        {
            // A negative inset pushes every edge outwards, so inside the 200 unit frame the panel
            // measures 200 + 2 * 2000 = 4200 units a side. Its size alone must not make the canvas
            // count as covering.
            var frame = f.Box(f.canvas.transform, "Frame", Vector2.Zero, new Vector2(200, 200));
            frame.color = Color.clear;
            p.transform.SetParent(frame.transform, false);
            p.rectTransform.Stretch(-2000);
        }),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_canvas_covers_the_view_only_when_it_paints_every_pixel_opaque(string name)
    {
        var f = new UiFixture();
        var panel = f.Box(f.canvas.transform, "Panel", Vector2.Zero, Vector2.Zero);
        panel.rectTransform.Stretch();
        panel.color = Color.FromHex("#141A2E");
        // Something on top of the panel changes nothing: it is drawn over the panel's colour.
        f.Box(f.canvas.transform, "Label", Vector2.Zero, new Vector2(300, 80)).color = Color.white.WithAlpha(0.5f);
        var (covers, change) = Cases[name];
        // Runs last, because the changes expect the panel to be stretched and coloured already; a
        // later Stretch or colour would undo several of them.
        change(f, panel);
        Assert.Equal(covers, UiSystem.For(f.runtime).CoversView(f.canvas, f.runtime.render));
    }
}
