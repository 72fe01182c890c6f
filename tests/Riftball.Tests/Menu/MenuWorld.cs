using Riftball.Engine.Animation;
using Riftball.Engine.UI;
using Riftball.Presentation;
using Riftball.Tests.Run;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Riftball.Tests.Menu;

/// <summary>"MainMenu" as the game loads it: the whole content set installed, the scene opened and settled.</summary>
internal sealed class MenuWorld
{
    public const string Canvas = "MainMenuCanvas";
    public const string PlayButton = "MenuPanel/PlayButton";
    public const string QuitButton = "MenuPanel/QuitButton";

    public readonly Runtime runtime;

    public MenuWorld(int seed = 7)
    {
        runtime = Runtime.CreateForTests(seed);
        GameSetup.Install(runtime, RunContent.Root());
        // The menu itself, without the start-up ad card or the first start's sign-in offer over it.
        global::Riftball.Progression.Records.SettingsKeys.Ads.Set(runtime.settings, 0);
        global::Riftball.Progression.Records.SettingsKeys.FirstSignIn.Set(runtime.settings, 0);
        RunContent.AsReturningPlayer(runtime);
    }

    public MenuWorld Load()
    {
        runtime.LoadSceneImmediately("MainMenu");
        // Past the panels' opening animations.
        Seconds(0.5f);
        return this;
    }

    public void Seconds(float s) => runtime.RunFrames((int)MathF.Round(s * 60f));

    public string sceneName => runtime.activeScene.name;
    public float now => (float)runtime.time.time;

    public GameObject Root(string name) => runtime.FindByName(name) ?? throw new InvalidOperationException($"no object named {name}");
    public GameObject InCanvas(string path) => Root(Canvas).transform.Find(path)?.gameObject ?? throw new InvalidOperationException($"no {path} under the menu canvas");
    public Button Button(string path) => InCanvas(path).GetComponent<Button>()!;

    public Animator entryPortal => Root("MenuEntryPortal").GetComponent<Animator>()!;
    public Animator exitPortal => Root("MenuExitPortal").GetComponent<Animator>()!;
    public ColorManager colors => ColorManager.For(runtime)!;
    public GameObject? ball => runtime.FindWithTag("Player");

    /// <summary>A key pressed for one frame and released the next, as the host reports it.</summary>
    public void Tap(KeyboardKey key)
    {
        var input = runtime.input;
        input.SetKey(key, true);
        runtime.RunFrames(1);
        input.BeginFrame();
        input.SetKey(key, false);
        runtime.RunFrames(1);
        input.BeginFrame();
    }

    /// <summary>Runs frames until the condition holds and returns the game time it took (fails after 10 s).</summary>
    public float SecondsUntil(Func<bool> condition)
    {
        float start = now;
        Assert.True(runtime.RunUntil(condition, maxFrames: 600), "the awaited state never came");
        return now - start;
    }
}
