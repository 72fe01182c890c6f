using Riftball.Engine;
using Riftball.Engine.Hosting;
using Riftball.Engine.Persistence;
using Riftball.Player;

namespace Riftball;

/// <summary>Builds the runtime, installs the game's content and runs it in the chosen host.</summary>
public static class GameLauncher
{
    public static int Run(CommandLine cl, DataFolder folder, Log log, SettingsStore settings)
    {
        // Ask before anything heavy: raylib kills the process when it cannot reach a display.
        if (!cl.headless && !DesktopHost.CanOpenWindow(out string reason))
        {
            Console.Error.WriteLine($"riftball: cannot open a window: {reason}");
            return 2;
        }

        int seed = cl.seed ?? Environment.TickCount;
        var runtime = new Runtime(log, settings, seed, folder);
        try
        {
            GameSetup.Install(runtime);
        }
        catch (BrokenContentException e)
        {
            Console.Error.WriteLine($"riftball: {e.Message}");
            return 2;
        }

        string startScene = cl.scene ?? GameSetup.StartScene(runtime);
        if (!runtime.scenes.Has(startScene))
        {
            Console.Error.WriteLine($"riftball: there is no scene named \"{startScene}\" (scenes: {string.Join(", ", runtime.scenes.Names)})");
            return 2;
        }
        runtime.LoadSceneImmediately(startScene);

        AutoPlayer? autoPlayer = cl.autoplay ? AutoPlayer.Attach(runtime) : null;
        int code = 0;
        if (cl.headless)
        {
            if (cl.screenshot != null) log.Warn("--screenshot needs a window: a headless run draws nothing, so no picture is written");
            new HeadlessHost().Run(runtime, cl.frames);
        }
        else
        {
            var host = new DesktopHost { windowOpened = rt => rt.audio.InitDevice() };
            code = host.Run(runtime, cl.frames, cl.screenshot);
        }
        // The autoplayer prints its summary line itself when the game quits.
        _ = autoPlayer;
        return code;
    }
}
