/*
 * Checks the frame statistics: the text report, named counters, the time spent presenting, and the
 * state before Enable is called. Two tests let HeadlessHost drive the frames and add their data in
 * beforeFrame, while the presenting test calls the timing methods by hand. Recording starts only
 * with Enable, so each test that expects figures calls it before its first frame.
 */
using Riftball.Engine;
using Riftball.Engine.Hosting;

namespace Riftball.Engine.Tests.Core;

public class FrameStatsTests
{
    [Fact]
    public void The_report_names_what_the_worst_frame_did_and_counts_every_frame()
    {
        var rt = Runtime.CreateForTests();
        rt.stats.Enable(expectedFrames: 4); // fewer than the run, so the buffers must grow
        var host = new HeadlessHost
        {
            beforeFrame = r =>
            {
                // The hook runs ahead of the frame, when frameCount still reads 20; the report
                // numbers from one and calls this frame #21.
                if (r.time.frameCount != 20) return;
                r.stats.Note("level change");
                Thread.Sleep(30); // the one slow frame
            },
        };

        host.Run(rt, 40);
        string report = rt.stats.Report();

        Assert.Equal(40, rt.stats.frameCount);
        Assert.Contains("stats: 40 frames", report);
        Assert.Contains("worst frame: #21", report);
        Assert.Contains("level change", report);
        Assert.Contains("level change: 1 frames", report);
        Assert.Contains("GC collections", report);
    }

    [Fact]
    public void Counters_add_up_within_a_frame_and_survive_the_buffers_growing()
    {
        var rt = Runtime.CreateForTests();
        rt.stats.Enable(expectedFrames: 4);
        int quads = rt.stats.Counter("drawn quads");
        // Asking again under the same name returns the same handle, so callers need not share it.
        Assert.Equal(quads, rt.stats.Counter("drawn quads"));
        int never = rt.stats.Counter("never counted");
        int n = 0;
        var host = new HeadlessHost
        {
            // Frame n draws n quads, in two calls; the buffers grow at frames 4 and 8 meanwhile.
            beforeFrame = r =>
            {
                n++;
                // The two halves always add up to n, odd numbers included: for n = 5 they are 2
                // and 3.
                r.stats.Add(quads, n / 2);
                r.stats.Add(quads, n - n / 2);
                r.stats.Add(-1, 5); // an unknown handle is ignored
            },
        };

        host.Run(rt, 9);
        string report = rt.stats.Report();

        // Nine frames drew 1 to 9 quads, 45 in all, hence a mean of 5, a median of 5 and a maximum
        // of 9. Had each Add counted as a frame or replaced the last value, these would differ.
        Assert.Contains("drawn quads per frame: median 5, mean 5, most 9", report);
        Assert.DoesNotContain("never counted", report); // a counter that stayed 0 says nothing
        Assert.NotEqual(quads, never);
    }

    [Fact]
    public void Presenting_is_what_a_frame_spent_after_its_update_and_headless_runs_have_none()
    {
        var rt = Runtime.CreateForTests();
        rt.stats.Enable(expectedFrames: 8);
        for (int i = 0; i < 3; i++)
        {
            // The order matters: the time between EndUpdate and EndFrame is what the report calls
            // presenting, so the sleep must fall between them.
            rt.stats.BeginFrame();
            rt.stats.EndUpdate();
            Thread.Sleep(20); // the window showing the frame
            rt.stats.EndFrame();
        }
        var present = System.Text.RegularExpressions.Regex.Match(rt.stats.Report(), @"present ms: median ([0-9.]+), p99 [0-9.]+, worst ([0-9.]+)");
        Assert.True(present.Success);
        // The lower bound sits just under the 20 ms sleep to allow for timer rounding, and the
        // upper one is loose because a busy machine can oversleep.
        Assert.InRange(double.Parse(present.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 19.0, 1000.0);

        var headless = Runtime.CreateForTests();
        headless.stats.Enable(expectedFrames: 8);
        new HeadlessHost().Run(headless, 5);
        Assert.DoesNotContain("present ms", headless.stats.Report());
    }

    [Fact]
    public void Switched_off_it_records_nothing()
    {
        var rt = Runtime.CreateForTests();
        rt.stats.Note("level change");
        new HeadlessHost().Run(rt, 5);
        Assert.Equal(0, rt.stats.frameCount);
    }
}
