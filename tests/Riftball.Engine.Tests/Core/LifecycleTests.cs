/*
 * Checks when the runtime calls component hooks and when deferred work takes effect: coroutines,
 * build scopes, activation, destruction and scene loads. Most tests attach a Recorder, run frames
 * and compare its journal with the expected calls. The rule behind many of them is that Destroy
 * and LoadScene only file a request, which is carried out at the end of a frame, so state is
 * checked both before and after running one.
 */
using System.Collections;

namespace Riftball.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Frame_runs_hooks_in_the_documented_order()
    {
        var rt = Runtime.CreateForTests();
        var journal = new List<string>();
        var go = rt.CreateObject("a");
        // The journal is set before AddComponent because Awake and OnEnable run inside that call;
        // assigned later, it would miss both entries.
        var r = new Recorder { journal = journal };
        go.AddComponent(r);
        rt.Run(LateSequence(journal));

        rt.Frame(0.02f);

        // Awake and OnEnable run on creation, before any frame.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "seq", "r.LateUpdate", "eof" }, journal);

        // One iterator marks two resume points: after a plain yield it continues between Update
        // and LateUpdate, and after WaitForEndOfFrame it continues behind LateUpdate.
        static IEnumerator LateSequence(List<string> j)
        {
            yield return null;
            j.Add("seq");
            yield return WaitForEndOfFrame.instance;
            j.Add("eof");
        }
    }

    [Fact]
    public void Fields_set_inside_a_build_scope_are_visible_in_Awake()
    {
        var rt = Runtime.CreateForTests();
        var seen = new List<string>();
        // The scope holds Awake back until it is disposed. Without it, Awake would run inside
        // AddComponent with the label still "r" and write to the recorder's own list, leaving seen
        // empty.
        using (rt.BeginBuild())
        {
            var go = rt.CreateObject("a");
            var r = go.AddComponent<Recorder>();
            r.journal = seen;
            r.label = "configured";
        }
        Assert.Equal("configured.Awake", seen[0]);
    }

    [Fact]
    public void Start_runs_once_even_after_reactivation_and_disable_enable_pairs()
    {
        var rt = Runtime.CreateForTests();
        var journal = new List<string>();
        var go = rt.CreateObject("a");
        go.AddComponent(new Recorder { journal = journal });
        rt.RunFrames(2);
        go.SetActive(false);
        rt.RunFrames(1);
        go.SetActive(true);
        rt.RunFrames(2);

        Assert.Equal(1, journal.Count(e => e == "r.Start"));
        Assert.Equal(1, journal.Count(e => e == "r.Awake"));
        Assert.Equal(2, journal.Count(e => e == "r.OnEnable"));
        Assert.Equal(1, journal.Count(e => e == "r.OnDisable"));
        // Two frames before the pause and two after it; the frame run while the object was
        // inactive adds none.
        Assert.Equal(4, journal.Count(e => e == "r.Update"));
    }

    [Fact]
    public void Awake_waits_until_an_inactive_object_is_first_activated()
    {
        var rt = Runtime.CreateForTests();
        var journal = new List<string>();
        var parent = rt.CreateObject("parent");
        parent.SetActive(false);
        // The child is active itself and only its parent is off, which must be enough to hold
        // Awake back.
        var child = rt.CreateObject("child", parent.transform);
        child.AddComponent(new Recorder { journal = journal });
        rt.RunFrames(1);
        Assert.Empty(journal);
        parent.SetActive(true);
        // Activation calls both hooks at once, without a frame. Start is absent because it waits
        // for the next one.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_children_included()
    {
        var rt = Runtime.CreateForTests();
        var journal = new List<string>();
        var parent = rt.CreateObject("parent");
        parent.tag = "Thing";
        var child = rt.CreateObject("child", parent.transform);
        child.AddComponent(new Recorder { journal = journal, label = "child" });
        var killer = rt.CreateObject("killer");
        killer.AddComponent(new DestroyInUpdate { target = parent, journal = journal });
        rt.RunFrames(1);

        // Still findable and updated in the frame of the destroy call; gone afterwards.
        Assert.Contains("child.Update", journal);
        Assert.True(parent.destroyed);
        Assert.True(child.destroyed);
        Assert.Null(rt.FindWithTag("Thing"));
        Assert.Null(rt.FindByName("child"));
        // The filter drops OnEnable from the creation of the child and leaves the teardown, where
        // OnDisable must come before OnDestroy.
        Assert.Equal(new[] { "child.OnDisable", "child.OnDestroy" }, journal.Where(e => e.StartsWith("child.On") && e != "child.OnEnable"));
        journal.Clear();
        rt.RunFrames(1);
        Assert.DoesNotContain("child.Update", journal);
    }

    /// <summary>
    /// Asks for the destruction from inside a frame, so the test can tell the moment of the request
    /// from the moment it takes effect.
    /// </summary>
    private sealed class DestroyInUpdate : Component
    {
        public GameObject? target;
        public List<string> journal = new();
        public override void Update()
        {
            // Stops a second request while the first is still pending.
            if (target == null || target.destroyPending) return;
            runtime.Destroy(target);
            journal.Add($"destroy requested, alive={!target.destroyed}, found={runtime.FindWithTag("Thing") != null}");
        }
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        var rt = Runtime.CreateForTests();
        var go = rt.CreateObject("temp");
        rt.Destroy(go, 0.5f);
        // Twenty-nine default frames stay short of half a second and thirty-one reach it. Frame
        // thirty is left unchecked, since summed floating-point time could fall on either side of
        // the limit.
        rt.RunFrames(29);
        Assert.False(go.destroyed);
        rt.RunFrames(2);
        Assert.True(go.destroyed);
    }

    [Fact]
    public void Scene_load_happens_at_frame_end_and_survivors_stay()
    {
        var rt = Runtime.CreateForTests();
        rt.scenes.Register("A", r => r.CreateObject("inA").tag = "Marker");
        rt.scenes.Register("B", r => r.CreateObject("inB"));
        // This variant switches at once, so the test starts inside scene A without running a
        // frame.
        rt.LoadSceneImmediately("A");
        var keeper = rt.CreateObject("keeper");
        rt.DontDestroyOnLoad(keeper);

        rt.LoadScene("B");
        // LoadScene has only filed the request: the old scene and its objects stay usable until
        // the frame ends.
        Assert.Equal("A", rt.activeScene.name);
        Assert.NotNull(rt.FindWithTag("Marker"));
        rt.RunFrames(1);

        Assert.Equal("B", rt.activeScene.name);
        Assert.Null(rt.FindWithTag("Marker"));
        Assert.NotNull(rt.FindByName("inB"));
        Assert.False(keeper.destroyed);
        Assert.Same(keeper, rt.FindByName("keeper"));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_logged_and_ignored()
    {
        var rt = Runtime.CreateForTests();
        rt.LoadScene("Nowhere");
        rt.RunFrames(1);
        Assert.Contains(rt.log.Captured, l => l.Contains("Nowhere"));
        // The failed request is cleared as well, so it is not tried again in later frames.
        Assert.Null(rt.pendingSceneLoad);
    }

    [Fact]
    public void An_exception_in_one_component_does_not_stop_the_others()
    {
        var rt = Runtime.CreateForTests();
        rt.CreateObject("bad").AddComponent<Throws>();
        var ok = rt.CreateObject("good").AddComponent<Recorder>();
        rt.RunFrames(3);
        // The throwing component was created first and fails in each of the three frames, yet the
        // one behind it gets all its updates.
        Assert.Equal(3, ok.updates);
        Assert.Contains(rt.log.Captured, l => l.StartsWith("error:") && l.Contains("boom"));
    }

    private sealed class Throws : Component
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }
}
