using System.Diagnostics;

namespace Riftball.Bench;

/// <summary>
/// One column of the quick look, run alone for a profiler (`--profile-tile TILE [frames] [frame|held|moved]`):
/// the quick look interleaves every column, so its samples mostly land in the slowest one.
/// </summary>
internal static class ProfileTile
{
    public static void Run(string[] args)
    {
        string tile = args.Length > 1 ? args[1] : "Medium_05";
        int frames = args.Length > 2 && int.TryParse(args[2], out var n) ? n : 200_000;
        string column = args.Length > 3 ? args[3] : "frame";
        var bench = new TileFrameBenchmarks { tile = tile };
        bench.Setup();
        Action step = column switch
        {
            "held" => bench.FrameHeldPulses,
            "moved" => bench.RawAetherStepMoved,
            "still" => bench.RawAetherStep,
            _ => bench.Frame,
        };
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) step();
        double us = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / frames;
        Console.WriteLine($"{tile} {column}: {us:F3} µs a frame over {frames} frames");
    }
}
