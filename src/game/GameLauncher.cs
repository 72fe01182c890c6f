using Riftball.Engine;
using Riftball.Engine.Hosting;
using Riftball.Engine.Persistence;

namespace Riftball;

/// <summary>Builds the runtime, installs the game's content and runs it in the chosen host.</summary>
public static class GameLauncher
{
    public static int Run(CommandLine cl, DataFolder folder, Log log, SettingsStore settings)
    {
        int seed = cl.seed ?? Environment.TickCount;
        var runtime = new Runtime(log, settings, seed, folder);
        GameSetup.Install(runtime);

        string startScene = cl.scene ?? GameSetup.StartScene(runtime);
        if (!runtime.scenes.Has(startScene))
        {
            Console.Error.WriteLine($"riftball: there is no scene named \"{startScene}\" (scenes: {string.Join(", ", runtime.scenes.Names)})");
            return 2;
        }
        runtime.LoadSceneImmediately(startScene);

        var host = new HeadlessHost();
        host.Run(runtime, cl.frames);
        return 0;
    }
}
