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
    public void Switched_off_it_records_nothing()
    {
        var rt = Runtime.CreateForTests();
        rt.stats.Note("level change");
        new HeadlessHost().Run(rt, 5);
        Assert.Equal(0, rt.stats.frameCount);
    }
}
