/*
 * Checks that a tutorial freezes the game on its first visit, animates its picture meanwhile and
 * stays away once closed. Each Visit builds the tutorial's objects in a given runtime and runs one
 * frame, in which the manager either opens its panel or removes itself. The memory between visits
 * is a setting in the runtime under the tutorial's key, so visits that share a runtime share it
 * too.
 */
using Riftball.Engine.Rendering;
using Riftball.Engine.UI;
using Riftball.Presentation.Tutorial;

namespace Riftball.Tests.Presentation;

public sealed class TutorialTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// One entry into a scene with a tutorial. Building a second Visit on the same runtime stands
    /// for coming back later.
    /// </summary>
    private sealed class Visit
    {
        public readonly Runtime runtime;
        public readonly TutorialManager manager;
        public readonly GameObject panel;
        public readonly TutorialImageLeftRight picture;
        public readonly Sprite left = new("left", 4, 4), right = new("right", 4, 4);

        public Visit(Runtime runtime, string key = "TutorialDone")
        {
            this.runtime = runtime;
            using (runtime.BeginBuild())
            {
                var root = runtime.CreateObject("Tutorial");
                manager = root.AddComponent<TutorialManager>();
                manager.tutorialName = key;
                panel = runtime.CreateObject("Panel", root.transform);
                // The panel starts switched off, so finding it active later shows that the manager
                // opened it.
                panel.SetActive(false);
                var image = runtime.CreateObject("Picture", panel.transform);
                image.AddComponent<RectTransform>();
                image.AddComponent<Image>().sprite = left;
                picture = image.AddComponent<TutorialImageLeftRight>();
                picture.leftSprite = left;
                picture.rightSprite = right;
                // The key, the sprites and the panel are all set before the first frame below, in
                // which the manager needs them.
                manager.panelToActivate = panel;
            }
            runtime.RunFrames(1, Frame);
        }

        public Sprite? shown => picture.GetComponent<Image>()!.sprite;
    }

    private static Runtime NewRuntime()
    {
        var rt = Runtime.CreateForTests();
        rt.scenes.Register("Test", _ => { });
        rt.LoadSceneImmediately("Test");
        return rt;
    }

    [Fact]
    public void On_the_first_visit_the_game_stands_still_until_the_tutorial_is_closed()
    {
        var rt = NewRuntime();
        var visit = new Visit(rt);
        Assert.True(visit.panel.activeSelf);
        Assert.Equal(0f, rt.time.timeScale);

        bool fired = false;
        rt.Run(WaitThen(0.5f, () => fired = true));
        double gameTime = rt.time.time;
        // 300 frames are five seconds of real time, ten times the coroutine's wait. At a time
        // scale of 0 game time gains nothing, so the exact comparison holds.
        rt.RunFrames(300, Frame);
        Assert.False(fired);
        Assert.Equal(gameTime, rt.time.time);

        visit.manager.CloseTutorial();
        rt.RunFrames(1, Frame);
        Assert.Equal(1f, rt.time.timeScale);
        Assert.Equal(1, rt.settings.GetInt("TutorialDone", 0));
        Assert.True(visit.manager.gameObject.destroyed);
        // 40 frames are about 0.67 s, enough for the half second that could not begin to pass
        // while the game stood still.
        rt.RunFrames(40, Frame);
        Assert.True(fired);
    }

    private static System.Collections.IEnumerator WaitThen(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    [Fact]
    public void The_picture_flips_every_second_and_a_half_while_the_game_is_frozen()
    {
        var rt = NewRuntime();
        var visit = new Visit(rt);
        var seen = new List<(float at, Sprite? sprite)>();
        Sprite? last = visit.shown;
        // Five seconds hold the flips at 1.5, 3.0 and 4.5 s; the next would come at 6 s. Only
        // changes are recorded, so a picture that stands still adds nothing.
        for (int frame = 1; frame <= 60 * 5; frame++)
        {
            rt.RunFrames(1, Frame);
            if (visit.shown != last) { last = visit.shown; seen.Add((frame * Frame, last)); }
        }
        Assert.Equal(0f, rt.time.timeScale);
        Assert.Equal(3, seen.Count);
        Assert.Same(visit.right, seen[0].sprite);
        Assert.Same(visit.left, seen[1].sprite);
        Assert.Same(visit.right, seen[2].sprite);
        // One decimal of precision lets a flip come a frame late: 1.517 still rounds to 1.5.
        Assert.Equal(1.5f, seen[0].at, 1);
        Assert.Equal(3.0f, seen[1].at, 1);
        Assert.Equal(4.5f, seen[2].at, 1);
    }

    [Fact]
    public void Once_closed_a_tutorial_never_shows_again_and_each_key_is_its_own()
    {
        var rt = NewRuntime();
        new Visit(rt, "TutorialDone").manager.CloseTutorial();
        rt.RunFrames(1, Frame);

        var again = new Visit(rt, "TutorialDone");
        // The constructor has already run a frame, in which the manager found its key set and
        // removed itself without touching the time scale.
        Assert.True(again.manager.gameObject.destroyed);
        Assert.False(again.panel.activeInHierarchy);
        Assert.Equal(1f, rt.time.timeScale);

        // Closing one tutorial leaves other keys at 0, so this one still opens and freezes the
        // game.
        var other = new Visit(rt, "TutorialFly");
        Assert.True(other.panel.activeSelf);
        Assert.Equal(0f, rt.time.timeScale);
        Assert.Equal(0, rt.settings.GetInt("TutorialFly", 0));
    }
}
