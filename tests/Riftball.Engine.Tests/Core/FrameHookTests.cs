/*
 * Checks that the fixed, update and late loops hold just the components whose type overrides the
 * matching hook, and that they call them in creation order. Small component types, each with a
 * different set of overrides, write "object.hook" into a shared Calls log. The tests compare that
 * log and frameLoopSizes, which counts the fixed, update and late loops in that order.
 */
namespace Riftball.Engine.Tests.Core;

/// <summary>The frame loops walk only the components whose type fills in the hook.</summary>
public class FrameHookTests
{
    /// <summary>
    /// Overrides a hook that is not a frame hook, so the fifty of these must add nothing to the
    /// loop sizes.
    /// </summary>
    private sealed class Reactive : Component
    {
        public override void OnPointerDown() { }
    }

    private sealed class Calls
    {
        public readonly List<string> log = new();
    }

    private abstract class Logged : Component
    {
        /// <summary>
        /// Assigned after AddComponent returns, which is early enough because the hooks that write
        /// to it run only inside a frame.
        /// </summary>
        public Calls calls = null!;
        protected void Note(string what) => calls.log.Add($"{gameObject.name}.{what}");
    }

    private sealed class Steps : Logged { public override void FixedUpdate() => Note("FixedUpdate"); }
    private sealed class Frames : Logged { public override void Update() => Note("Update"); }
    private sealed class Late : Logged { public override void LateUpdate() => Note("LateUpdate"); }
    private sealed class Everything : Logged
    {
        public override void FixedUpdate() => Note("FixedUpdate");
        public override void Update() => Note("Update");
        public override void LateUpdate() => Note("LateUpdate");
    }

    /// <summary>Inherits an override from its base: still called.</summary>
    private class FramesBase : Logged { public override void Update() => Note("Update"); }
    /// <summary>
    /// Declares no Update of its own, so a check of only the methods declared on the type itself
    /// would miss it.
    /// </summary>
    private sealed class FramesDerived : FramesBase { }

    [Fact]
    public void Each_loop_holds_only_the_components_that_override_its_hook_and_keeps_their_order()
    {
        var rt = Runtime.CreateForTests();
        var calls = new Calls();
        for (int i = 0; i < 50; i++) rt.CreateObject($"quiet{i}").AddComponent<Reactive>();
        void Add<T>(string name) where T : Logged, new() => rt.CreateObject(name).AddComponent<T>().calls = calls;
        Add<Frames>("a");
        Add<Everything>("b");
        Add<Steps>("c");
        Add<FramesDerived>("d");
        Add<Late>("e");

        // The fixed loop holds b and c, the update loop a, b and d, the late loop b and e.
        Assert.Equal((2, 3, 2), rt.frameLoopSizes);
        // Two frames run first and their entries are cleared, so the log below is that of one
        // settled frame, which is just long enough for a single physics step.
        rt.RunFrames(2, 0.02f);
        calls.log.Clear();
        rt.Frame(0.02f);
        Assert.Equal(new[] { "b.FixedUpdate", "c.FixedUpdate", "a.Update", "b.Update", "d.Update", "b.LateUpdate", "e.LateUpdate" }, calls.log);
    }

    [Fact]
    public void Destroyed_components_leave_the_loops()
    {
        var rt = Runtime.CreateForTests();
        var calls = new Calls();
        var go = rt.CreateObject("x");
        go.AddComponent<Everything>().calls = calls;
        rt.RunFrames(1);
        Assert.Equal((1, 1, 1), rt.frameLoopSizes);
        rt.Destroy(go);
        rt.RunFrames(1);
        Assert.Equal((0, 0, 0), rt.frameLoopSizes);
    }
}
