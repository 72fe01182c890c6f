/*
 * Takes a menu written only as JSON through its whole life: parsed to a template, instantiated,
 * laid out, clicked and animated. The pointer is fed in frame by frame, and the button's
 * data-defined click must open the sibling panel without any handler being wired in code. The
 * badge's state machine is then driven by its flag, so layout, events and both kinds of animation
 * are checked on a single object tree.
 */
using Riftball.Engine.Animation;
using Riftball.Engine.Content;
using Riftball.Engine.UI;

namespace Riftball.Engine.Tests.UI;

public class UiContentTests
{
    private const string MenuJson = """
        {
          "name": "Menu",
          "components": [ { "type": "Canvas", "referenceResolution": [1080, 1920], "sortOrder": 2 } ],
          "children": [
            { "name": "Play",
              "components": [
                { "type": "RectTransform", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "anchoredPosition": [0, 300], "sizeDelta": [500, 140] },
                { "type": "Image", "color": "#EF233C", "cornerRadius": 70 },
                { "type": "Button", "colors": { "pressedColor": "#808080", "fadeDuration": 0 },
                  "onClick": [ { "target": "@Menu/Panel", "method": "OpenCloseAnimator.Open" } ] }
              ],
              "children": [ { "name": "Label", "components": [
                { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                { "type": "Text", "text": "Play", "fontSize": 64, "bold": true } ] } ] },
            { "name": "Panel",
              "components": [
                { "type": "RectTransform", "sizeDelta": [800, 600] },
                { "type": "Image", "color": "#EDF2F4", "cornerRadius": 40 },
                { "type": "OpenCloseAnimator", "kind": "FadeScale", "openDuration": 0.2, "useUnscaledTime": true }
              ] },
            { "name": "Badge",
              "components": [
                { "type": "RectTransform", "anchorMin": [1, 1], "anchorMax": [1, 1], "sizeDelta": [100, 100] },
                { "type": "Image", "fillAmount": 0.25, "fillMethod": "Radial360", "fillOrigin": "Top" },
                { "type": "Animator", "defaultState": "Small",
                  "states": [ { "name": "Small", "scale": [0.5, 0.5] }, { "name": "Big", "scale": [1, 1], "color": "#FFD166" } ],
                  "transitions": [ { "from": "Small", "to": "Big", "conditions": [ { "flag": "pop" } ], "duration": 0.1, "ease": "OutBack" } ] }
              ] }
          ]
        }
        """;

    [Fact]
    public void AMenuWrittenAsDataLaysOutClicksAndAnimates()
    {
        var runtime = Runtime.CreateForTests();
        runtime.screenWidth = 540;
        runtime.screenHeight = 960;
        var template = new ContentLoader().ParseTemplate(MenuJson, "Menu.json");
        var menu = runtime.Instantiate(template);
        // One frame runs before anything is read, so the checks below see the menu after its first
        // update.
        runtime.RunFrames(1);

        var canvas = menu.GetComponent<Canvas>()!;
        var play = menu.transform.Find("Play")!.gameObject;
        var panel = menu.transform.Find("Panel")!.gameObject.GetComponent<OpenCloseAnimator>()!;
        var badge = menu.transform.Find("Badge")!.gameObject.GetComponent<Animator>()!;
        Assert.Equal(2, canvas.sortOrder);
        // The scale comes from the animator's default state "Small", as the badge's RectTransform
        // gives none.
        Assert.Equal(new Vector2(0.5f, 0.5f), badge.transform.localScale);
        Assert.True(panel.IsInState("Closed"));

        // The button sits 300 units above the bottom edge, in the middle.
        var onScreen = canvas.CanvasToScreen(new Vector2(0, -960 + 300));
        // Canvas points are measured from the centre, so the bottom edge is -960 and the button's
        // centre is -660. The screen is half the reference size, which puts it 330 pixels below
        // the middle.
        Assert.Same(play, UiSystem.For(runtime).Raycast(onScreen)?.gameObject);
        runtime.input.BeginFrame();
        runtime.input.SetPointer(onScreen, true);
        runtime.Frame(1f / 60f);
        // The fadeDuration of 0 lets the pressed tint be complete within the frame of the press.
        Assert.Equal(Color.FromHex("#808080"), play.GetComponent<Image>()!.crossFadeTint);
        // The click needs press and release in separate frames, and only after the release is the
        // panel expected to be open.
        runtime.input.BeginFrame();
        runtime.input.SetPointer(onScreen, false);
        runtime.Frame(1f / 60f);
        Assert.True(panel.isOpen);
        // At 60 frames a second this is about 0.33 s, enough to finish the 0.2 s opening; isOpen
        // was already true while it was still under way.
        runtime.RunFrames(20);
        Assert.True(panel.IsInState("Open"));

        badge.SetBool("pop", true);
        // About 0.17 s, longer than the 0.1 s transition, so the badge has settled and its image
        // holds the state's exact colour.
        runtime.RunFrames(10);
        Assert.True(badge.IsInState("Big"));
        Assert.Equal(Color.FromHex("#FFD166"), badge.GetComponent<Image>()!.color);
    }
}
