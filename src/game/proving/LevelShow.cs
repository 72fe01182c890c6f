using System.Globalization;
using Riftball.Engine;
using Riftball.Engine.Hosting;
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

    public static int Play(List<LevelProof> cases, CommandLine cl)
    {
        if (cases.Count == 0)
        {
            Console.Error.WriteLine("riftball: --show: no route was found, so there is nothing to play");
            return 1;
        }
        if (!DesktopHost.CanOpenWindow(out string reason))
        {
            Console.Error.WriteLine($"riftball: cannot open a window: {reason}");
            return 2;
        }

        int index = 0;
        var host = new DesktopHost { fixedFrameSeconds = 1f / 60f, title = $"Riftball: routes through {cases[0].levelCase.name}" };
        host.windowOpened = rt =>
        {
            rt.audio.InitDevice();
            rt.time.targetFrameRate = 60;
            Begin(rt, cases[index], index, cases.Count);
        };
        host.nextRuntime = rt =>
        {
            var driver = rt.FindFirst<LevelPlayDriver>();
            if (driver is not { done: true } || driver.secondsSinceEnd < PauseBetweenCases) return null;
            index++;
            if (index >= cases.Count) { rt.Quit(); return null; }
            return Fresh(cases[index]);
        };
        return host.Run(Fresh(cases[0]), cl.frames, cl.screenshot);
    }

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
