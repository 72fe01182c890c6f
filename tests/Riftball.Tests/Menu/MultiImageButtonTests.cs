/*
 * Checks that a MultiImageButton gives the same cross-fade tint to all active graphics under its
 * target. Fixture builds a small canvas with a face that holds an icon, a label and a hidden
 * badge, and puts a ProbeButton on the face or, for the case without a target, on the plain holder
 * above it. Most tests set a selection state directly through Show and compare crossFadeTint,
 * which starts white, on the visible graphics. The last test goes through pointer input instead.
 */
using Riftball.Engine.UI;
using Riftball.Presentation.Menu;

namespace Riftball.Tests.Menu;

/// <summary>A button made of a face, an icon and a label in different colours tints them as one.</summary>
public sealed class MultiImageButtonTests
{
    private sealed class ProbeButton : MultiImageButton
    {
        /// <summary>
        /// Opens the state change to the tests, so a state can be set without pointer, focus or
        /// interactable flags playing a part.
        /// </summary>
        public void Show(SelectionState state, bool instant) => DoStateTransition(state, instant);
    }

    private sealed class Fixture
    {
        public readonly Runtime runtime = Runtime.CreateForTests(3);
        public readonly Image face, icon;
        public readonly Text label;
        public readonly Image hiddenBadge;
        public readonly ProbeButton button;

        /// <summary>
        /// Builds holder, then face, then icon, label and badge as children of the face. The button
        /// comes last, when its pieces exist.
        /// </summary>
        public Fixture(bool withTarget = true, ButtonTransition transition = ButtonTransition.ColorTint)
        {
            using (runtime.BeginBuild())
            {
                var canvas = runtime.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                // Without a target, the button sits on a bare holder above its pieces.
                var holder = runtime.CreateObject("Holder", canvas.transform);
                holder.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 160);
                face = Box(holder.transform, "Face", new Vector2(400, 160), Color.FromHex("#3DDC97"));
                icon = Box(face.transform, "Icon", new Vector2(80, 80), Color.FromHex("#FF5D73"));
                var labelObject = runtime.CreateObject("Label", face.transform);
                labelObject.AddComponent<RectTransform>();
                label = labelObject.AddComponent<Text>();
                label.color = Color.FromHex("#2B2D42");
                hiddenBadge = Box(face.transform, "Badge", new Vector2(30, 30), Color.white);
                // Hidden before the button first gathers its graphics, which is what keeps the
                // badge out of the list.
                hiddenBadge.gameObject.SetActive(false);
                // No target is assigned here: on the face the button has a graphic on its own
                // object, while the holder carries only a RectTransform.
                button = (withTarget ? face.gameObject : holder).AddComponent<ProbeButton>();
                button.transition = transition;
                // 0.2 s is 12 frames at 60 frames per second, the measure for the frame counts in
                // the fade tests.
                button.colors.fadeDuration = 0.2f;
            }
        }

        private Image Box(Transform parent, string name, Vector2 size, Color color)
        {
            var go = runtime.CreateObject(name, parent);
            go.AddComponent<RectTransform>().sizeDelta = size;
            var image = go.AddComponent<Image>();
            image.color = color;
            return image;
        }

        /// <summary>
        /// The order matters, since one test compares this array with the button's list element by
        /// element: parent first, then the children as they were created.
        /// </summary>
        public Graphic[] visible => new Graphic[] { face, icon, label };
    }

    public static TheoryData<SelectionState> States => new()
    {
        SelectionState.Highlighted, SelectionState.Pressed, SelectionState.Selected, SelectionState.Disabled, SelectionState.Normal,
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Every_graphic_takes_the_same_tint_of_the_state(SelectionState state)
    {
        var f = new Fixture();
        f.button.colors.colorMultiplier = 1.2f;
        f.button.Show(state, instant: true);

        var c = f.button.colors.ColorOf(state);
        // The multiplier scales the colour channels and leaves alpha alone: with 1.2, a red of 0.5
        // becomes 0.6.
        var expected = new Color(c.r * 1.2f, c.g * 1.2f, c.b * 1.2f, c.a);
        foreach (var g in f.visible) Assert.Equal(expected, g.crossFadeTint);
        // The pieces keep their own colours beneath the tint.
        Assert.Equal(Color.FromHex("#FF5D73"), f.icon.color);
    }

    [Fact]
    public void The_tint_fades_in_real_time_over_the_fade_duration_even_while_the_game_is_paused()
    {
        var f = new Fixture();
        f.runtime.RunFrames(1);
        f.runtime.time.timeScale = 0f;
        f.button.Show(SelectionState.Pressed, instant: false);
        // Six frames are 0.1 s, half of the fade. With the time scale at 0, a fade on game time
        // would still be at white here.
        f.runtime.RunFrames(6);
        var pressed = f.button.colors.pressedColor;
        foreach (var g in f.visible)
        {
            // Strictly between the pressed red and the starting 1: the fade has begun and has not
            // ended.
            Assert.True(g.crossFadeTint.r > pressed.r + 0.01f && g.crossFadeTint.r < 1f, $"{g.gameObject.name} is half way");
            Assert.Equal(f.face.crossFadeTint, g.crossFadeTint);
        }
        // 18 frames in all make 0.3 s, past the end of the 0.2 s fade.
        f.runtime.RunFrames(12);
        foreach (var g in f.visible) Assert.Equal(pressed, g.crossFadeTint);
    }

    [Fact]
    public void The_graphics_are_collected_once_from_the_active_ones_under_the_target()
    {
        var f = new Fixture();
        f.runtime.RunFrames(1);
        var first = f.button.Graphics;
        Assert.Equal(f.visible, first);
        Assert.DoesNotContain(f.hiddenBadge, first);

        // Shown later, the badge is not tinted: the list was made on first use.
        f.hiddenBadge.gameObject.SetActive(true);
        f.button.Show(SelectionState.Disabled, instant: true);
        // The same list instance, not just equal contents, proves that the state change did not
        // gather the graphics again.
        Assert.Same(first, f.button.Graphics);
        Assert.Equal(Color.white, f.hiddenBadge.crossFadeTint);
        Assert.Equal(f.button.colors.disabledColor, f.label.crossFadeTint);
    }

    [Fact]
    public void Without_a_target_graphic_nothing_is_tinted()
    {
        var f = new Fixture(withTarget: false);
        f.button.Show(SelectionState.Pressed, instant: true);
        foreach (var g in f.visible) Assert.Equal(Color.white, g.crossFadeTint);
        // The list stays empty although the holder has active graphics below it; without a target
        // they are not gathered.
        Assert.Empty(f.button.Graphics);
    }

    [Theory]
    [InlineData(ButtonTransition.SpriteSwap)]
    [InlineData(ButtonTransition.None)]
    public void Other_transition_kinds_are_refused_with_an_error(ButtonTransition transition)
    {
        var f = new Fixture(transition: transition);
        f.button.Show(SelectionState.Pressed, instant: true);
        foreach (var g in f.visible) Assert.Equal(Color.white, g.crossFadeTint);
        // The refusal has to name the kind, as the enum value's name is part of the text searched
        // for.
        Assert.Contains(f.runtime.log.Captured, l => l.Contains("does not support the " + transition, StringComparison.Ordinal));
    }

    [Fact]
    public void An_inactive_button_changes_nothing()
    {
        var f = new Fixture();
        f.runtime.RunFrames(1);
        // The button sits on the face, so hiding the face makes the button itself inactive.
        f.face.gameObject.SetActive(false);
        f.button.Show(SelectionState.Pressed, instant: true);
        foreach (var g in f.visible) Assert.Equal(Color.white, g.crossFadeTint);
    }

    [Fact]
    public void A_real_press_on_the_face_tints_icon_and_label_with_it()
    {
        var f = new Fixture();
        f.runtime.RunFrames(1);
        // The canvas is centred on the game view; the face sits in its middle.
        var centre = new Vector2(f.runtime.screenWidth / 2f, f.runtime.screenHeight / 2f);
        f.runtime.input.SetPointer(centre, true);
        // 20 frames are a third of a second, enough for the 0.2 s fade to finish before the exact
        // comparison.
        f.runtime.RunFrames(20);
        foreach (var g in f.visible) Assert.Equal(f.button.colors.pressedColor, g.crossFadeTint);
        // Starts a new input frame before the release, the same order as in MenuWorld.Tap, so that
        // press and release do not share one.
        f.runtime.input.BeginFrame();
        f.runtime.input.SetPointer(centre, false);
        f.runtime.RunFrames(20);
        foreach (var g in f.visible) Assert.Equal(f.button.colors.normalColor, g.crossFadeTint);
    }
}
