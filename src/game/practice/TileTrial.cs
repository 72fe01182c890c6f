using Riftball.Engine;

namespace Riftball.Practice;

/// <summary>
/// One tile played alone in the window, as in the endless run (scene "TileTrial"): practice plays
/// it with unlimited retries, the editor's play-test once. The request waits in the runtime for the
/// scene's sequencer; the scene itself is content ("content/scenes/TileTrial.json").
/// </summary>
public static class TileTrial
{
    public const string SceneName = "TileTrial";

    /// <summary>Loads the trial scene at the end of this frame, playing <paramref name="request"/> (a copy is kept).</summary>
    public static void Start(Runtime runtime, TileTrialRequest request)
    {
        Prepare(runtime, request);
        runtime.LoadScene(SceneName);
    }

    /// <summary>Hands the request to the next load of the trial scene (start-up and tests load it themselves).</summary>
    public static void Prepare(Runtime runtime, TileTrialRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!runtime.assets.Has<ObjectTemplate>(request.tileName))
            throw new ArgumentException($"there is no tile named \"{request.tileName}\"", nameof(request));
        runtime.Register(request.Copy());
    }
}
