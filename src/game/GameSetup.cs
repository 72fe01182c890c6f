using Riftball.Engine;

namespace Riftball;

/// <summary>Registers the game's scenes, templates and generated assets with a runtime.</summary>
public static class GameSetup
{
    public static void Install(Runtime runtime)
    {
        _ = runtime;
    }

    /// <summary>The scene the game opens with when no --scene is given.</summary>
    public static string StartScene(Runtime runtime) => runtime.scenes.Has("MainMenu") ? "MainMenu" : "Demo";
}
