using System.Globalization;
using Riftball.Engine;
using Riftball.Engine.Hosting;
using Riftball.Engine.Rendering;
using Riftball.Engine.UI;

namespace Riftball.Proving;

/// <summary>
/// Plays found routes in the window, one case after another, each in a runtime of its own with
/// the case's seed and fixed 1/60 s frames: the very play the solver made, now drawn. A caption
/// names the case and its route's time; the countdown runs above it as in the game.
/// </summary>
public static class TileShow
{
    /// <summary>Seconds the end of each play stays on screen before the next one.</summary>
    public const float PauseBetweenCases = 1.5f;

    public static int Play(List<CaseProof> cases, CommandLine cl, float countdown) =>
        InWindow(cases.Count, $"Riftball: routes through {cases.FirstOrDefault()?.tileCase.tile}", cl,
            index => Make(cases[index], index, cases.Count, countdown),
            (rt, _) => rt.LoadSceneImmediately(TilePlayScene.SceneName),
            rt => rt.FindFirst<TilePlayDriver>() is { outcome: not null } driver && driver.secondsSinceEnd >= PauseBetweenCases);

    /// <summary>
    /// Plays <paramref name="count"/> runtimes one after another in one window with fixed 1/60 s
    /// frames: each made by <paramref name="fresh"/>, started by <paramref name="begin"/> once it has
    /// the window, and given up for the next when <paramref name="over"/> says so.
    /// </summary>
    internal static int InWindow(int count, string title, CommandLine cl, Func<int, Runtime> fresh, Action<Runtime, int> begin, Func<Runtime, bool> over)
    {
        if (count == 0)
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
        var host = new DesktopHost { fixedFrameSeconds = 1f / 60f, title = title };
        host.windowOpened = rt =>
        {
            rt.audio.InitDevice();
            rt.time.targetFrameRate = 60;
            begin(rt, index);
        };
        host.nextRuntime = rt =>
        {
            if (!over(rt)) return null;
            index++;
            if (index >= count) { rt.Quit(); return null; }
            return fresh(index);
        };
        return host.Run(fresh(0), cl.frames, cl.screenshot);
    }

    /// <summary>A full runtime (its own art, so the window can free it) set up to play one case.</summary>
    private static Runtime Make(CaseProof proof, int index, int count, float countdown)
    {
        var runtime = Runtime.CreateForTests(proof.tileCase.seed);
        runtime.log.level = LogLevel.Warning;
        GameSetup.Install(runtime);
        TilePlayScene.Register(runtime, proof.tileCase, proof.plan!, countdown, driver =>
        {
            var r = driver.runtime;
            var canvas = r.CreateObject("ShowCanvas");
            canvas.AddComponent<Canvas>().sortOrder = 10;
            var overlay = canvas.AddComponent<TileShowOverlay>();
            overlay.driver = driver;
            overlay.countdownLabel = Label(r, canvas, -135f, 112f, bold: true);
            overlay.captionLabel = Label(r, canvas, -250f, 40f, bold: false);
            overlay.captionLabel.text = string.Format(CultureInfo.InvariantCulture, "{0} · {1:F2} s, {2:F2} s to spare · {3}/{4}",
                proof.tileCase, proof.best.seconds, proof.best.margin, index + 1, count);
        });
        return runtime;
    }

    internal static Text Label(Runtime runtime, GameObject canvas, float y, float size, bool bold)
    {
        var go = runtime.CreateObject("Label", canvas.transform);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = new System.Numerics.Vector2(0.5f, 1f);
        rect.anchorMax = new System.Numerics.Vector2(0.5f, 1f);
        rect.anchoredPosition = new System.Numerics.Vector2(0f, y);
        rect.sizeDelta = new System.Numerics.Vector2(1040f, size * 1.6f);
        var text = go.AddComponent<Text>();
        text.fontSize = size;
        text.bold = bold;
        text.color = Color.white;
        go.AddComponent<Shadow>().effectColor = new Color(0f, 0f, 0f, 0.35f);
        return text;
    }
}

/// <summary>The replay's countdown label: the seconds left, as the game shows them, and the end of the play.</summary>
public sealed class TileShowOverlay : Component
{
    public TilePlayDriver? driver;
    public Text? countdownLabel;
    public Text? captionLabel;
    private int _shownHundredths = -1;

    public override void Update()
    {
        if (driver == null || countdownLabel == null) return;
        float left = driver.countdown - (driver.outcome?.seconds ?? driver.framesSinceRelease / 60f);
        if (!driver.released) left = driver.countdown;
        int hundredths = (int)MathF.Round(MathF.Max(0f, left) * 100f);
        if (hundredths == _shownHundredths) return;
        _shownHundredths = hundredths;
        // The label changes at most once a frame, and only while the number moves.
        countdownLabel.text = Run.Timer.FormatTime(hundredths / 100f);
    }
}
