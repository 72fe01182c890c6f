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
        Assert.Equal(quads, rt.stats.Counter("drawn quads"));
        int never = rt.stats.Counter("never counted");
        int n = 0;
        var host = new HeadlessHost
        {
            // Frame n draws n quads, in two calls; the buffers grow at frames 4 and 8 meanwhile.
            beforeFrame = r =>
            {
                n++;
                r.stats.Add(quads, n / 2);
                r.stats.Add(quads, n - n / 2);
                r.stats.Add(-1, 5); // an unknown handle is ignored
            },
        };

        host.Run(rt, 9);
        string report = rt.stats.Report();

        Assert.Contains("drawn quads per frame: median 5, mean 5, most 9", report);
        Assert.DoesNotContain("never counted", report); // a counter that stayed 0 says nothing
        Assert.NotEqual(quads, never);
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
