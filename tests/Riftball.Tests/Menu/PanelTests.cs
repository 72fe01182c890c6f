/*
 * Tests the small menu components one at a time on a bare test runtime, without loading a scene.
 * Objects whose fields must be set before they wake are put together inside a BeginBuild scope;
 * the others are configured after AddComponent and get a frame to start. Results are read from
 * animator flags, the settings store and the captured log. The final class instead searches the
 * content files on disk for a component that must not be shipped.
 */
using Riftball.Engine.Animation;
using Riftball.Engine.UI;
using Riftball.Presentation;
using Riftball.Presentation.Menu;
using Riftball.Progression.Records;
using Riftball.Run;
using Riftball.Tests.Run;

namespace Riftball.Tests.Menu;

/// <summary>The menus' small interface components: panels, the one-time announcement and their helpers.</summary>
public sealed class PanelTests
{
    /// <summary>
    /// Builds a fading panel. isOpenOnStart is set after AddComponent, yet callers find the start
    /// state in place as soon as this returns, so the panel must not read the field before the
    /// build scope ends.
    /// </summary>
    private static PanelManager Panel(Runtime runtime, string name, bool isOpenOnStart)
    {
        using (runtime.BeginBuild())
        {
            var go = runtime.CreateObject(name);
            go.AddComponent<OpenCloseAnimator>().kind = OpenCloseKind.Fade;
            var panel = go.AddComponent<PanelManager>();
            panel.isOpenOnStart = isOpenOnStart;
            return panel;
        }
    }

    /// <summary>
    /// Counts the lines instead of looking for one, so a panel that announces itself twice is
    /// caught. Matching the end ignores whatever the log puts in front.
    /// </summary>
    private static int OpenLines(Runtime runtime, string name) =>
        runtime.log.Captured.Count(l => l.EndsWith("open panel: " + name, StringComparison.Ordinal));

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_panel_takes_its_start_state_on_activation_and_says_when_it_opens(bool isOpenOnStart, int lines)
    {
        var runtime = Runtime.CreateForTests();
        var panel = Panel(runtime, "ReplayPanel", isOpenOnStart);
        Assert.NotNull(panel._anim);
        // The flag is right before any frame has run; the animator needs the 40 frames below to
        // settle in the matching state.
        Assert.Equal(isOpenOnStart, panel._anim!.GetBool(AnimationFlags.IsOpen));
        Assert.Equal(lines, OpenLines(runtime, "ReplayPanel"));
        runtime.RunFrames(40);
        Assert.Equal(isOpenOnStart ? "Open" : "Closed", panel._anim.currentState);
    }

    [Fact]
    public void A_panel_without_a_controller_warns_instead_of_failing()
    {
        var runtime = Runtime.CreateForTests();
        var panel = runtime.CreateObject("Bare").AddComponent<PanelManager>();
        // The object has no animator to open, so the call must leave the panel closed and log the
        // reason without throwing.
        panel.OpenPanel();
        Assert.False(panel.isOpen);
        Assert.Contains(runtime.log.Captured, l => l.Contains("no animation controller", StringComparison.Ordinal));
    }

    [Fact]
    public void The_canvas_manager_opens_the_end_panel_and_hides_the_score_panel()
    {
        var runtime = Runtime.CreateForTests();
        var score = Panel(runtime, "ScorePanel", true);
        var end = Panel(runtime, "EndPanel", false);
        var manager = runtime.CreateObject("Canvas").AddComponent<CanvasManager>();
        manager.scorePanel = score;
        manager.endPanel = end;

        manager.HideScorePanel();
        manager.ShowEndPanel();
        Assert.False(score.isOpen);
        Assert.True(end.isOpen);
        // The end panel started closed and logged nothing, so the one line comes from
        // ShowEndPanel.
        Assert.Equal(1, OpenLines(runtime, "EndPanel"));
    }

    [Fact]
    public void The_announcement_shows_on_the_first_visit_only_until_the_settings_are_wiped()
    {
        var runtime = Runtime.CreateForTests();
        // Each visit makes a new card and a new announcer on the same runtime, so only the
        // settings carry over from one to the next. The frame run gives the announcer its start.
        GameObject Visit()
        {
            GameObject card;
            using (runtime.BeginBuild())
            {
                card = runtime.CreateObject("WhatsNew");
                card.SetActive(false);
                runtime.CreateObject("Announcer").AddComponent<UpdateShowCanvas>().canvasToActivate = card;
            }
            runtime.RunFrames(1);
            return card;
        }

        Assert.True(Visit().activeSelf);
        Assert.Equal(1, runtime.settings.GetInt(SettingsKeys.DefaultRewardPatchCode));
        Assert.False(Visit().activeSelf);

        // The component needs no call: one frame after it is added the key is gone, and the next
        // visit counts as the first again.
        runtime.CreateObject("Wiper").AddComponent<DebugDeleteSettings>();
        runtime.RunFrames(1);
        Assert.False(runtime.settings.HasKey(SettingsKeys.DefaultRewardPatchCode));
        Assert.True(Visit().activeSelf);
    }

    [Fact]
    public void Any_stored_value_of_the_key_counts_as_seen()
    {
        var runtime = Runtime.CreateForTests();
        // A stored 0 reads the same as a missing integer key with default 0, so the component has
        // to ask whether the key exists. The value must also stay 0, not be overwritten.
        runtime.settings.SetInt("PatchTwo", 0);
        var card = runtime.CreateObject("Card");
        card.SetActive(false);
        var show = runtime.CreateObject("Announcer").AddComponent<UpdateShowCanvas>();
        show.rewardPatchCode = "PatchTwo";
        show.canvasToActivate = card;
        runtime.RunFrames(1);
        Assert.False(card.activeSelf);
        Assert.Equal(0, runtime.settings.GetInt("PatchTwo"));
    }

    [Fact]
    public void Platform_text_frame_rate_and_quit_do_their_one_thing()
    {
        var runtime = Runtime.CreateForTests();
        var label = runtime.CreateObject("Hint");
        var text = label.AddComponent<Text>();
        var platform = label.AddComponent<UITextAndroidOrIOS>();
        platform.androidText = "Enter to play";
        platform.iOSText = "Tap to play";
        var rate = runtime.CreateObject("Rate").AddComponent<SetTargetFrameRate>();
        rate.rate = 30;
        // One frame is enough for both the label and the frame rate to take the values set after
        // AddComponent.
        runtime.RunFrames(1);
        Assert.Equal("Enter to play", text.text);
        Assert.Equal(30, runtime.time.targetFrameRate);

        Assert.False(runtime.quitRequested);
        runtime.CreateObject("Quit").AddComponent<ExitButton>().ExitNow();
        Assert.True(runtime.quitRequested);
    }

    [Fact]
    public void A_one_shot_flag_resets_itself_when_its_state_is_entered_so_it_can_fire_again()
    {
        var runtime = Runtime.CreateForTests();
        Animator animator;
        using (runtime.BeginBuild())
        {
            var go = runtime.CreateObject("Count");
            animator = go.AddComponent<Animator>();
            animator.AddState("Idle");
            animator.AddState("Pop").scale = new Vector2(1.3f, 1.3f);
            animator.AddTransition("Idle", "Pop", "Popup", true, 0.1f);
            // This way back names no flag, so Pop returns to Idle by itself.
            animator.transitions.Add(new AnimatorTransition { from = "Pop", to = "Idle", exitTime = 0f, duration = 0.1f });
            // Clears Popup as Pop is entered. If the flag stayed set, Idle would lead straight
            // back to Pop and the count at the end would exceed two.
            var hook = go.AddComponent<SetValueFalse>();
            hook.valueToSetFalse = "Popup";
            hook.stateName = "Pop";
        }
        var entered = new List<string>();
        animator.stateEntered += entered.Add;

        for (int round = 0; round < 2; round++)
        {
            animator.SetBool("Popup", true);
            runtime.RunFrames(1);
            Assert.False(animator.GetBool("Popup"));
            // Half a second covers the two 0.1 s transitions, so each round starts from Idle.
            runtime.RunFrames(30);
            Assert.True(animator.IsInState("Idle"));
        }
        Assert.Equal(2, entered.Count(s => s == "Pop"));
    }

    [Fact]
    public void The_reset_leaves_other_states_and_flags_alone()
    {
        var runtime = Runtime.CreateForTests();
        Animator animator;
        using (runtime.BeginBuild())
        {
            var go = runtime.CreateObject("Panel");
            animator = go.AddComponent<OpenCloseAnimator>();
            var hook = go.AddComponent<SetValueFalse>();
            hook.valueToSetFalse = "Popup";
            // The hook watches Closed only, so entering Open must leave Popup set.
            hook.stateName = "Closed";
        }
        animator.SetBool("Popup", true);
        animator.SetBool(AnimationFlags.IsOpen, true);
        runtime.RunFrames(30);
        Assert.True(animator.IsInState("Open"));
        Assert.True(animator.GetBool("Popup"));
        animator.SetBool(AnimationFlags.IsOpen, false);
        // A single frame after closing starts, the flag is already cleared: the reset comes on
        // entry to Closed, not when the fade has finished.
        runtime.RunFrames(1);
        Assert.False(animator.GetBool("Popup"));
    }
}

/// <summary>No shipped scene wipes the player's settings.</summary>
public sealed class ShippedScenesTests
{
    [Fact]
    public void No_content_file_holds_DebugDeleteSettings()
    {
        var root = RunContent.Root();
        var holders = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Where(f => File.ReadAllText(f).Contains(nameof(DebugDeleteSettings), StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(root, f))
            .ToList();
        Assert.Empty(holders);
    }
}
