using System.Globalization;
using Riftball.Engine;
using Riftball.Engine.UI;

namespace Riftball.Proving;

/// <summary>
/// Plays a level's found routes in the window, each mirroring in a runtime of its own with the
/// case's seed and fixed 1/60 s frames: the level's own scene, countdown and goal bubble, driven
/// by the very inputs the solver found. A caption names the case and its times.
/// </summary>
public static class LevelShow
{
    /// <summary>Seconds the goal bubble stays on screen before the next case.</summary>
    public const float PauseBetweenCases = 2.5f;

    public static int Play(List<LevelProof> cases, CommandLine cl) =>
        TileShow.InWindow(cases.Count, $"Riftball: routes through {cases.FirstOrDefault()?.levelCase.name}", cl,
            index => Fresh(cases[index]),
            (rt, index) => Begin(rt, cases[index], index, cases.Count),
            rt => rt.FindFirst<LevelPlayDriver>() is { done: true } driver && driver.secondsSinceEnd >= PauseBetweenCases);

    /// <summary>A full runtime (its own art and sounds, so the window can free it) for one case.</summary>
    private static Runtime Fresh(LevelProof proof)
    {
        var runtime = Runtime.CreateForTests(proof.levelCase.seed);
        runtime.log.level = LogLevel.Warning;
        GameSetup.Install(runtime);
        return runtime;
    }

    private static void Begin(Runtime runtime, LevelProof proof, int index, int count)
    {
        var plans = proof.dimensions.Select(d => d.plan!).ToArray();
        LevelPlayer.Begin(runtime, proof.levelCase, plans, plans.Length - 1);
        var canvas = runtime.CreateObject("ShowCanvas");
        canvas.AddComponent<Canvas>().sortOrder = 10;
        var caption = TileShow.Label(runtime, canvas, -270f, 32f, bold: false);
        caption.text = string.Format(CultureInfo.InvariantCulture, "{0} · {1:F2} s · {2:F2} s to spare · {3}/{4}",
            proof.levelCase, proof.seconds, proof.margin, index + 1, count);
    }
}
