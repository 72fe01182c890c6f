/*
 * Checks that a frame of pointer handling on a pressed button, inside a panel that is still
 * opening, allocates no managed memory on the calling thread. The test sets the scene up through
 * whole frames, then drives the UI pieces by hand, first unmeasured and then between two readings
 * of the thread's allocation counter.
 */
using Riftball.Engine.Animation;
using Riftball.Engine.UI;

namespace Riftball.Engine.Tests.UI;

public class UiAllocationTests
{
    [Fact]
    public void HitTestingEventsAndAnimationAllocateNothingFrameToFrame()
    {
        var f = new UiFixture();
        OpenCloseAnimator anim;
        Image panel;
        using (f.runtime.BeginBuild())
        {
            panel = f.Box(f.canvas.transform, "Panel", Vector2.Zero, new Vector2(800, 800));
            anim = panel.gameObject.AddComponent<OpenCloseAnimator>();
            anim.kind = OpenCloseKind.FadeScale;
            anim.openDuration = 1000f; // stays mid-transition for the whole measurement
            anim.useUnscaledTime = true;
        }
        var image = f.Box(panel.transform, "Button", Vector2.Zero, new Vector2(300, 120));
        var button = image.gameObject.AddComponent<Button>();
        int drags = 0;
        image.gameObject.AddComponent<PointerEventHooks>().Add(PointerEventType.Drag, _ => drags++);
        f.runtime.RunFrames(2);
        anim.Open();
        f.runtime.RunFrames(2);
        f.Pointer(Vector2.Zero, true);
        var ui = UiSystem.For(f.runtime);
        var at = f.Screen(Vector2.Zero);

        void Step(int i)
        {
            // One frame's UI work without the rest of the frame (other subsystems measure their own).
            f.runtime.time.frameCount++;
            f.runtime.input.BeginFrame();
            // The x offset alternates 0, 1, 0, 1, so from the second step on the held pointer has
            // always moved, which keeps drag events coming.
            f.runtime.input.SetPointer(at + new Vector2(i % 2, 0), true);
            ui.ProcessPointer();
            anim.Update();
            button.Update();
            image.Update();
        }

        // Warm-up, so that one-time allocations of the first passes fall outside the measurement.
        for (int i = 0; i < 20; i++) Step(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Step(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Zero bytes would prove nothing if the UI had been idle, so these asserts confirm that
        // the transition, press and drags were live.
        Assert.True(anim.isInTransition);
        Assert.True(button.IsPressed());
        Assert.True(drags >= 200);
    }
}
