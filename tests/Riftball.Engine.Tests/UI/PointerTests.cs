/*
 * Drives the UI with simulated pointer input and checks what buttons, raycasts, canvas groups and
 * event hooks make of it. Tests build boxes on the fixture's canvas, then feed canvas points
 * through the fixture's pointer helper, each call giving one pointer state. The two tests about
 * changes inside a single frame go to the input object directly: they begin the frame, set the
 * pointer twice and then run the frame. Boxes are centred on the canvas unless given an offset, so
 * a point is inside when it lies within half the size on both axes.
 */
using Riftball.Engine.UI;

namespace Riftball.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// The button used with these points is 300 x 120 around the centre, so it ends at x = 150:
    /// NearEdge is 2 units inside it and Outside is well clear on both axes.
    /// </summary>
    private static readonly Vector2 Inside = new(0, 0), Outside = new(400, 400), NearEdge = new(148, 0);

    public static TheoryData<Vector2[], bool> ClickPaths => new()
    {
        // pointer path: first point pressed, middle points held, last point released
        { new[] { Inside, Inside }, true },
        { new[] { Inside, Outside }, false },
        { new[] { Outside, Inside }, false },
        { new[] { Inside, Outside, Inside }, true },        // slid off and back before letting go
        { new[] { Outside, Inside, Inside }, false },
        // Held near the edge while the button dips under the finger: still a click.
        { new[] { NearEdge, NearEdge, NearEdge, NearEdge, NearEdge, NearEdge, NearEdge }, true },
    };

    [Theory]
    [MemberData(nameof(ClickPaths))]
    public void AButtonClicksOnlyWhenPressAndReleaseAreBothOnIt(Vector2[] path, bool clicks)
    {
        var f = new UiFixture();
        var button = f.Box(f.canvas.transform, "Button", Vector2.Zero, new Vector2(300, 120)).gameObject.AddComponent<Button>();
        int clicked = 0;
        button.onClick.AddListener(() => clicked++);
        // Every point but the last is sent with the pointer down, so a path of two is one press
        // and one release. In Inside, Outside the release lands off the button and the count stays
        // 0.
        for (int i = 0; i < path.Length; i++) f.Pointer(path[i], down: i < path.Length - 1);
        Assert.Equal(clicks ? 1 : 0, clicked);
    }

    public enum Block { Button, Group }

    /// <summary>
    /// The button can be blocked by its own flag or by a group on an ancestor, and both must give
    /// the same result.
    /// </summary>
    [Theory]
    [InlineData(Block.Button)]
    [InlineData(Block.Group)]
    public void ANonInteractableButtonIgnoresPressesAndCode(Block block)
    {
        var f = new UiFixture();
        var button = f.Box(f.canvas.transform, "Button", Vector2.Zero, new Vector2(300, 120)).gameObject.AddComponent<Button>();
        int clicked = 0;
        button.onClick.AddListener(() => clicked++);
        if (block == Block.Button) button.interactable = false;
        else f.canvas.gameObject.AddComponent<CanvasGroup>().interactable = false;

        f.Pointer(Inside, true);
        f.Pointer(Inside, false);
        // Calls from code go through the same check as the pointer: they report false and leave
        // the listener uncalled.
        Assert.False(button.Click());
        Assert.False(button.Press());
        Assert.Equal(0, clicked);
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
        // The press still landed on the UI, so the world must not take it.
        Assert.True(UiSystem.For(f.runtime).pressTakenByUi);
    }

    [Fact]
    public void ButtonTintFollowsItsStates()
    {
        var f = new UiFixture();
        var image = f.Box(f.canvas.transform, "Button", Vector2.Zero, new Vector2(300, 120));
        var button = image.gameObject.AddComponent<Button>();
        // With no fade the tint reaches its target in the frame that changes the state; otherwise
        // the assertions would read a colour part of the way there.
        button.colors.fadeDuration = 0f;
        button.colors.pressedColor = Color.red;
        f.runtime.RunFrames(1);
        Assert.Equal(Color.white, image.crossFadeTint);
        f.Pointer(Inside, true);
        Assert.Equal(Color.red, image.crossFadeTint);
        f.Pointer(Outside, true);   // still held, slid off: no longer pressed
        Assert.Equal(button.colors.normalColor, image.crossFadeTint);
        f.Pointer(Outside, false);
        button.interactable = false;
        f.runtime.RunFrames(1);
        Assert.Equal(button.colors.disabledColor, image.crossFadeTint);
    }

    [Fact]
    public void TheTopmostTargetWinsAndNonBlockingGroupsLetThePointerThrough()
    {
        var f = new UiFixture();
        var back = f.Box(f.canvas.transform, "Back", Vector2.Zero, new Vector2(500, 500));
        var front = f.Box(f.canvas.transform, "Front", Vector2.Zero, new Vector2(200, 200));
        var label = f.runtime.CreateObject("Label", front.transform).AddComponent<Text>(); // not a target by default
        // The label is as large as the front box and lies over it, so the first raycast would
        // return the label if it were a target.
        label.rectTransform.sizeDelta = new Vector2(200, 200);
        var ui = UiSystem.For(f.runtime);
        var centre = f.Screen(Vector2.Zero);

        Assert.Same(front, ui.Raycast(centre));
        // At (200, 200) the point is outside the front box, which reaches 100, but inside the back
        // one, which reaches 250. At x = 300 it is outside both.
        Assert.Same(back, ui.Raycast(f.Screen(new Vector2(200, 200))));
        Assert.Null(ui.Raycast(f.Screen(new Vector2(300, 0))));

        // The canvas with the higher sort order is on top, whichever came first.
        var overlay = f.AddCanvas("Overlay", sortOrder: 5);
        var cover = f.Box(overlay.transform, "Cover", Vector2.Zero, new Vector2(100, 100));
        Assert.Same(cover, ui.Raycast(centre));
        overlay.sortOrder = -1;
        Assert.Same(front, ui.Raycast(centre));
        overlay.sortOrder = 5;

        // A group that does not block raycasts passes the pointer to what lies beneath.
        overlay.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Assert.Same(front, ui.Raycast(centre));
        front.raycastTarget = false;
        Assert.Same(back, ui.Raycast(centre));
        // An inactive object is no target; with the front box already opted out, nothing is left
        // to hit.
        back.gameObject.SetActive(false);
        Assert.Null(ui.Raycast(centre));

        var all = new List<Graphic>();
        back.gameObject.SetActive(true);
        front.raycastTarget = true;
        // The list comes topmost first. The overlay's cover is missing from it because its group
        // still lets the pointer through.
        ui.RaycastAll(centre, all);
        Assert.Equal(new Graphic[] { front, back }, all);
    }

    [Fact]
    public void CanvasGroupAlphasMultiplyDownTheTree()
    {
        var f = new UiFixture();
        var panel = f.Box(f.canvas.transform, "Panel", Vector2.Zero, new Vector2(500, 500));
        var inner = f.Box(panel.transform, "Inner", Vector2.Zero, new Vector2(200, 200));
        var icon = f.Box(inner.transform, "Icon", Vector2.Zero, new Vector2(50, 50));
        var outerGroup = panel.gameObject.AddComponent<CanvasGroup>();
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        outerGroup.alpha = 0.5f;
        innerGroup.alpha = 0.4f;
        icon.color = new Color(1, 1, 1, 0.5f);
        var ui = UiSystem.For(f.runtime);

        Assert.Equal(0.5f, ui.DrawnAlphaOf(panel.gameObject), 4);
        Assert.Equal(0.2f, ui.DrawnAlphaOf(icon.gameObject), 4);
        // The graphic's own alpha multiplies in last: 0.5 * 0.4 from the groups is 0.2, and times
        // the icon's 0.5 that gives 0.1.
        Assert.Equal(0.1f, icon.FinalColor(ui.DrawnAlphaOf(icon.gameObject)).a, 4);
        Assert.Equal(0.2f, CanvasGroup.GroupAlpha(icon.gameObject), 4);

        // Ignoring the parents drops the outer 0.5 and leaves 0.4. Once the inner group is
        // disabled, neither its alpha nor its ignore flag counts, so the outer 0.5 applies again.
        innerGroup.ignoreParentGroups = true;
        Assert.Equal(0.4f, ui.DrawnAlphaOf(icon.gameObject), 4);
        innerGroup.enabled = false;
        Assert.Equal(0.5f, ui.DrawnAlphaOf(icon.gameObject), 4);
    }

    [Fact]
    public void AFingerSlidingBetweenTwoButtonsSendsTheEventsInOrder()
    {
        var f = new UiFixture();
        var events = new List<string>();
        // Hooks every event type, so an event that should not fire shows up as an extra entry and
        // fails the comparison.
        PointerEventHooks Side(string name, float x)
        {
            var hooks = f.Box(f.canvas.transform, name, new Vector2(x, 0), new Vector2(200, 200)).gameObject.AddComponent<PointerEventHooks>();
            foreach (var type in Enum.GetValues<PointerEventType>()) hooks.Add(type, () => events.Add($"{name} {type}"));
            return hooks;
        }
        Side("Left", -200);
        Side("Right", 200);

        // Left spans x from -300 to -100 and Right from 100 to 300. The drag and the release stay
        // with Left, where the press began, while Right, under the finger at the end, gets just an
        // enter and an exit.
        f.Pointer(new Vector2(-200, 0), true);
        f.Pointer(new Vector2(200, 0), true);
        f.Pointer(new Vector2(200, 0), false);

        Assert.Equal(new[]
        {
            "Left PointerEnter", "Left PressStart", "Left PointerDown",
            "Left PointerExit", "Right PointerEnter", "Left BeginDrag", "Left Drag",
            "Left PointerUp", "Left EndDrag", "Right PointerExit",
        }, events);
    }

    [Fact]
    public void AQuickTapWithinOneFrameStillPressesAndClicks()
    {
        var f = new UiFixture();
        var button = f.Box(f.canvas.transform, "Button", Vector2.Zero, new Vector2(300, 120)).gameObject.AddComponent<Button>();
        int clicked = 0;
        button.onClick.AddListener(() => clicked++);
        f.runtime.input.BeginFrame();
        // The pointer is already up again when the frame runs, so looking at its final state alone
        // would miss the tap.
        f.runtime.input.SetPointer(f.Screen(Inside), true);
        f.runtime.input.SetPointer(f.Screen(Inside), false);
        f.runtime.Frame(1f / 60f);
        Assert.Equal(1, clicked);
        // The release also ends the hover, even though the last position is still over the button.
        Assert.False(button.isPointerDown);
        Assert.False(button.isPointerInside);
    }

    [Fact]
    public void ReleasedAndPressedAgainWithinOneFrameEndsTheOldPressFirst()
    {
        var f = new UiFixture();
        var button = f.Box(f.canvas.transform, "Button", Vector2.Zero, new Vector2(300, 120)).gameObject.AddComponent<Button>();
        int clicked = 0;
        button.onClick.AddListener(() => clicked++);
        f.Pointer(Inside, true);
        // The pointer is down before and after this frame, so only the release recorded in between
        // can complete the first click.
        f.runtime.input.BeginFrame();
        f.runtime.input.SetPointer(f.Screen(Inside), false);
        f.runtime.input.SetPointer(f.Screen(Inside), true);
        f.runtime.Frame(1f / 60f);
        Assert.Equal(1, clicked);
        Assert.True(button.IsPressed()); // the second press is still down
        f.Pointer(Inside, false);
        // The second press gives its own click when released, which brings the count from 1 to 2.
        Assert.Equal(2, clicked);
    }
}
