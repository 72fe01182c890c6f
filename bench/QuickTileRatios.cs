using System.Diagnostics;
using nkast.Aether.Physics2D.Dynamics;
using Riftball.Proving;

namespace Riftball.Bench;

/// <summary>
/// A quick look at the tile frames without BenchmarkDotNet (`--quick-tiles [frames] [tile…]`):
/// each tile's frame and the bare steps timed in alternating blocks of the same run, medians of
/// the blocks. For finding where time goes (a profiler attaches to it easily; run it with
/// DOTNET_TieredCompilation=0 so the first thousands of frames are not timed unoptimised). The
/// held column is the same tile with its size pulses held still, so ×held is what pulsing adds; the
/// pulsed column is the moved bare world that also resizes the pulsing shapes as a bare program would. The
/// figures to quote come from <see cref="TileFrameBenchmarks"/>.
/// </summary>
internal static class QuickTileRatios
{
    private const int Block = 100;

    public static void Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 3000;
        var names = args.Skip(2).ToHashSet();
        // A name may be a whole group: "endless", "challenge" or a mode's name ("Fly" for its dimensions).
        var tiles = TileFrameBenchmarks.Tiles().Where(t => names.Count == 0 || names.Contains(t) || names.Contains(GroupOf(t))
            || (t.Contains(':') && names.Contains(t[..t.IndexOf(':')]))).ToList();
        Console.WriteLine($"{"tile",-30} {"frame µs",9} {"still µs",9} {"×still",7} {"moved µs",9} {"×moved",7} {"held µs",9} {"×held",7} {"pulsed µs",9} {"×pulsed",7} {"B/frame",8}");
        foreach (var name in tiles)
        {
            var bench = new TileFrameBenchmarks { tile = name };
            bench.Setup();
            var heldFrame = new List<double>();
            var frame = new List<double>();
            var still = new List<double>();
            var moved = new List<double>();
            var pulsed = new List<double>();
            // Only the game frame's own bytes are counted.
            long frameBytes = 0, framesTimed = 0;
            // Made once: a method group passed as an Action is a new delegate at every call, which
            // the byte count would take for the frame's.
            Action gameFrame = bench.Frame;
            for (int round = 0; round < Math.Max(1, frames / Block); round++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                frame.Add(Time(gameFrame));
                frameBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                framesTimed += Block;
                still.Add(Time(bench.RawAetherStep));
                moved.Add(Time(bench.RawAetherStepMoved));
                heldFrame.Add(Time(bench.FrameHeldPulses));
                pulsed.Add(Time(bench.RawAetherStepPulsed));
            }
            double f = Median(frame), s = Median(still), m = Median(moved), h = Median(heldFrame), p = Median(pulsed);
            double bytes = (double)frameBytes / framesTimed;
            Console.WriteLine($"{name,-30} {f,9:F2} {s,9:F2} {f / s,7:F1} {m,9:F2} {f / m,7:F2} {h,9:F2} {f / h,7:F2} {p,9:F2} {f / p,7:F2} {bytes,8:F0}");
        }
    }

    private static string GroupOf(string tile) => tile.Contains(':') ? "challenge" : "endless";

    private static double Time(Action step)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Block; i++) step();
        return (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / Block;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
