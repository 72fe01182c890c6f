/*
 * Checks Animator, a state machine that tweens an object's transform between named states, and
 * OpenCloseAnimator, which shows and hides panels. Tests build objects in a test Runtime, set
 * flags or call Play, then step frames with RunFrames and read state, scale and recorded entries.
 * Nothing advances between RunFrames calls, so the frame counts are the clock: 60 frames stand for
 * one second, and each count is chosen to land just before or just after a duration or exit time.
 */
using Riftball.Engine.Animation;
using Riftball.Engine.UI;

namespace Riftball.Engine.Tests.Animation;

public class AnimatorTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A controller with "Closed" (scale 0) and "Open" (scale 2) states and an "isOpen" transition each way.</summary>
    private static (Runtime rt, Animator anim) Portal(float duration = 0.5f, bool unscaled = false)
    {
        var rt = Runtime.CreateForTests();
        var go = rt.CreateObject("Portal");
        var anim = go.AddComponent<Animator>();
        anim.useUnscaledTime = unscaled;
        anim.AddState("Closed").scale = Vector2.Zero;
        anim.AddState("Open").scale = new Vector2(2, 2);
        // One flag drives both directions: true leaves "Closed" and false leaves "Open". Linear
        // easing keeps the scale proportional to elapsed time, so a test can work out a
        // mid-transition value by hand.
        anim.AddTransition("Closed", "Open", "isOpen", true, duration, Ease.Linear);
        anim.AddTransition("Open", "Closed", "isOpen", false, duration, Ease.Linear);
        anim.defaultState = "Closed";
        // Runs one update so the controller is settled in its default state, with that state's
        // scale applied, before a test touches a flag.
        rt.RunFrames(1);
        return (rt, anim);
    }

    [Fact]
    public void AFlagTransitionReachesItsStateAfterItsDurationAndNotBefore()
    {
        var (rt, anim) = Portal(duration: 0.5f);
        Assert.Equal("Closed", anim.currentState);
        Assert.Equal(Vector2.Zero, anim.transform.localScale);

        anim.SetBool("isOpen", true);
        rt.RunFrames(1); // the transition starts
        Assert.True(anim.isInTransition);
        Assert.Equal("Open", anim.nextState);
        rt.RunFrames(27); // 0.45 s in
        Assert.Equal("Closed", anim.currentState);
        Assert.False(anim.IsInState("Open"));
        // Linear progress is 0.45 / 0.5 = 0.9, so the scale should be near 0.9 * 2 = 1.8. The
        // range leaves a frame or so of slack either side.
        Assert.InRange(anim.transform.localScale.X, 1.7f, 1.9f);

        rt.RunFrames(4); // past 0.5 s
        Assert.True(anim.IsInState("Open"));
        Assert.Equal(new Vector2(2, 2), anim.transform.localScale);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TimeScaleZeroFreezesOnlyAScaledAnimator(bool unscaled, bool expectOpen)
    {
        var (rt, anim) = Portal(duration: 0.25f, unscaled: unscaled);
        rt.time.timeScale = 0f;
        anim.SetBool("isOpen", true);
        // 60 frames are a full second of real time against a 0.25 s transition, so only a stopped
        // clock can keep the scaled animator from reaching "Open".
        rt.RunFrames(60);
        Assert.Equal(expectOpen, anim.IsInState("Open"));
        if (!expectOpen) Assert.Equal(Vector2.Zero, anim.transform.localScale);
        rt.time.timeScale = 1f;
        // 20 frames are about 0.33 s, enough for the transition held back by the zero time scale
        // to run in full. The unscaled animator is already open and must stay there.
        rt.RunFrames(20);
        Assert.True(anim.IsInState("Open"));
    }

    [Fact]
    public void PlayJumpsStraightToAState()
    {
        var (rt, anim) = Portal();
        // The flag has to agree with the state being played. Left false, it would satisfy the
        // "Open" to "Closed" transition, and the frames run below would move the animator away
        // again.
        anim.SetBool("isOpen", true);
        anim.Play("Open");
        Assert.True(anim.IsInState("Open"));
        Assert.Equal(new Vector2(2, 2), anim.transform.localScale);
        rt.RunFrames(5); // the flag agrees with the state: nothing moves
        Assert.True(anim.IsInState("Open"));
        Assert.Equal(new Vector2(2, 2), anim.transform.localScale);

        // An unknown name leaves the current state alone and is reported in the log instead of
        // being thrown.
        anim.Play("Nowhere");
        Assert.True(anim.IsInState("Open"));
        Assert.Contains(rt.log.Captured, l => l.Contains("Nowhere"));
    }

    /// <summary>
    /// Clears its flag from inside the entry callback, so the transition that led into the state
    /// cannot be triggered again by the same flag. The count shows whether the hook ran more than
    /// once.
    /// </summary>
    private sealed class ResetFlag : StateBehaviour
    {
        public string flag = "";
        public int entered;
        public override void OnStateEnter(Animator animator, string stateName)
        {
            entered++;
            animator.SetBool(flag, false);
        }
    }

    /// <summary>
    /// Sits on the same object as the Animator and records entries in order. The test never
    /// registers it, so the Animator has to find it through the interface.
    /// </summary>
    private sealed class EntryCounter : Component, IStateEntryHandler
    {
        public readonly List<string> entered = new();
        public void OnStateEnter(Animator animator, string stateName) => entered.Add(stateName);
    }

    [Fact]
    public void AStateEntryHookRunsOnceAndCanResetItsFlag()
    {
        // The reveal: "isOpen" plays it once; the state clears the flag on entry and then falls back on time.
        var rt = Runtime.CreateForTests();
        var go = rt.CreateObject("Mask");
        var counter = go.AddComponent<EntryCounter>();
        var anim = go.AddComponent<Animator>();
        anim.AddState("Hidden").scale = Vector2.Zero;
        var reveal = anim.AddState("Reveal");
        reveal.scale = new Vector2(10, 10);
        var reset = new ResetFlag { flag = "isOpen" };
        reveal.behaviours.Add(reset);
        anim.AddTransition("Hidden", "Reveal", "isOpen", true, 0.3f);
        // Carries no flag condition: the exit time alone sends "Reveal" back once the state has
        // lasted 0.2 s, and the zero duration makes that a jump.
        anim.transitions.Add(new AnimatorTransition { from = "Reveal", to = "Hidden", duration = 0f, exitTime = 0.2f });
        rt.RunFrames(1);
        Assert.Equal(new[] { "Hidden" }, counter.entered);

        anim.SetBool("isOpen", true);
        // Two frames are about 0.03 s, far short of the 0.3 s transition. The flag is already
        // cleared by then, so entry is reported when the transition starts, not when it ends.
        rt.RunFrames(2);
        Assert.False(anim.GetBool("isOpen"));
        Assert.Equal(1, reset.entered);
        // One second covers the 0.3 s reveal and the 0.2 s exit time. Had the flag stayed true,
        // "Hidden" would lead into "Reveal" again and the lists below would grow.
        rt.RunFrames(60);
        Assert.Equal(1, reset.entered);
        Assert.Equal(new[] { "Hidden", "Reveal", "Hidden" }, counter.entered);
        Assert.True(anim.IsInState("Hidden"));
    }

    [Fact]
    public void AFlagFlippedDuringATransitionIsActedOnAfterIt()
    {
        var (rt, anim) = Portal(duration: 0.2f);
        anim.SetBool("isOpen", true);
        // Three frames are about 0.05 s, so the flag flips while the 0.2 s opening is still
        // running. The 40 frames after it, about 0.67 s, leave room to finish opening and then
        // close.
        rt.RunFrames(3);
        anim.SetBool("isOpen", false);
        rt.RunFrames(40);
        Assert.True(anim.IsInState("Closed"));
        Assert.Equal(Vector2.Zero, anim.transform.localScale);
    }

    public static TheoryData<OpenCloseKind> Kinds => new() { OpenCloseKind.PopScale, OpenCloseKind.Fade, OpenCloseKind.FadeScale, OpenCloseKind.SlideFromBottom };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AnOpenCloseControllerShowsAndHidesAPanel(OpenCloseKind kind)
    {
        var rt = Runtime.CreateForTests();
        var canvas = rt.CreateObject("Canvas").AddComponent<Canvas>();
        GameObject panel;
        OpenCloseAnimator anim;
        // No frame runs between the end of this scope and the first checks, so the panel must
        // already be closed by then. It must also have a CanvasGroup, which the test itself does
        // not add.
        using (rt.BeginBuild())
        {
            panel = rt.CreateObject("Panel", canvas.transform);
            panel.AddComponent<RectTransform>().anchoredPosition = new Vector2(0, 50);
            panel.AddComponent<Image>();
            anim = panel.AddComponent<OpenCloseAnimator>();
            anim.kind = kind;
            anim.useUnscaledTime = true;
        }
        var group = panel.GetComponent<CanvasGroup>()!;
        var rect = panel.GetComponent<RectTransform>()!;
        // The kinds hide a panel by different means, so either a zero scale or a zero alpha counts
        // as hidden.
        bool Hidden() => panel.transform.localScale == Vector2.Zero || group.alpha == 0f;
        Assert.True(anim.IsInState("Closed"));
        Assert.True(Hidden());
        Assert.False(group.blocksRaycasts);

        rt.time.timeScale = 0f; // a pause panel opens while the game is frozen
        anim.Open();
        rt.RunFrames(30);
        Assert.True(anim.IsInState("Open"));
        Assert.Equal(Vector2.One, panel.transform.localScale);
        Assert.Equal(1f, group.alpha);
        // Whatever the kind moves on the way, an open panel must rest at the position it was built
        // with, here (0, 50).
        Assert.Equal(new Vector2(0, 50), rect.anchoredPosition);
        Assert.True(group.blocksRaycasts);

        anim.Close();
        rt.RunFrames(1);
        Assert.False(group.blocksRaycasts); // a closing panel stops catching presses at once
        rt.RunFrames(30);
        Assert.True(anim.IsInState("Closed"));
        Assert.True(Hidden());
    }

    [Fact]
    public void APopOvershootsSlightlyBeforeSettling()
    {
        var rt = Runtime.CreateForTests();
        var anim = rt.CreateObject("Portal").AddComponent<OpenCloseAnimator>();
        rt.RunFrames(1);
        anim.SetBool(OpenCloseAnimator.DefaultFlag, true);
        float peak = 0;
        for (int i = 0; i < 30; i++)
        {
            rt.RunFrames(1);
            // The peak falls somewhere inside the motion, so the scale is sampled after each
            // frame. The final scale must still be exactly 1.
            peak = MathF.Max(peak, anim.transform.localScale.X);
        }
        Assert.InRange(peak, 1.02f, 1.15f);
        Assert.Equal(1f, anim.transform.localScale.X);
    }

    [Fact]
    public void A_controller_left_idle_still_notices_flags_exit_times_added_transitions_and_replays()
    {
        var (rt, anim) = Portal(duration: 0f);
        rt.RunFrames(90); // long idle in "Closed"
        anim.SetBool("isOpen", true);
        rt.RunFrames(1);
        Assert.True(anim.IsInState("Open"), "a flag set after an idle stretch is acted on at the next update");

        // A timed way out, added while the controller idles, fires when the state has lasted 0.5 s.
        rt.RunFrames(10);
        var timed = anim.AddTransition("Open", "Closed", "", true, 0f);
        // Removes the condition that AddTransition created, which leaves the exit time as the only
        // trigger. "isOpen" is still true, so the controller's own way back to "Closed" cannot
        // fire in its place.
        timed.conditions.Clear();
        timed.exitTime = 0.5f;
        rt.RunFrames(16); // about 0.45 s in the state
        Assert.True(anim.IsInState("Open"));
        // Brings the count since opening to 10 + 16 + 4 = 30 frames, or 0.5 s. The check must
        // follow at once, because the flag is still true and can lead "Closed" back to "Open" on a
        // later update.
        rt.RunFrames(4);
        Assert.True(anim.IsInState("Closed"), "an exit time reached while idle starts its transition");

        // Played again into the state it is in, its clock starts over.
        var rt2 = Runtime.CreateForTests();
        var wait = rt2.CreateObject("Wait").AddComponent<Animator>();
        wait.AddState("A");
        wait.AddState("B");
        wait.transitions.Add(new AnimatorTransition { from = "A", to = "B", duration = 0f, exitTime = 0.5f });
        rt2.RunFrames(25);
        // Restarts the clock after about 0.42 s. The next 25 frames bring the total to about 0.83
        // s, past the exit time, so "A" can only still hold if its clock was reset. Eight more
        // frames make 33 since the replay, or 0.55 s.
        wait.Play("A");
        rt2.RunFrames(25);
        Assert.True(wait.IsInState("A"));
        rt2.RunFrames(8);
        Assert.True(wait.IsInState("B"));
    }
}
