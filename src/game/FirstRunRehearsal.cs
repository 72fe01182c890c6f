using Riftball.Engine;
using Riftball.Engine.Persistence;
using Riftball.Engine.Physics;
using Riftball.Progression;

namespace Riftball;

/// <summary>
/// Plays the start of a run in a runtime of its own, so the first build of the player's run and
/// the first pickup find the game's code ready. The first time the ball, a tile, its shadows and
/// colours and a pickup are made, most of the cost is the runtime loading the types involved and
/// binding their precompiled code, and some is compiling generic code (several milliseconds in
/// one frame). All of that is done once per process, so doing it once here, on a worker, spares the
/// player's frames. The rehearsal has its own seed, log, settings, pictures and sounds, and no
/// data folder, so nothing the player's game draws, stores or shows changes.
/// </summary>
public static class FirstRunRehearsal
{
    /// <summary>Frames played at most: the first dimension of a run comes within two seconds of play.</summary>
    private const int MaxFrames = 600;
    /// <summary>Frames played on once the ball exists, so the dimension's own first frames run too.</summary>
    private const int FramesAfterBall = 30;

    /// <summary>What the rehearsal went through: a run that never started or never picked up warms nothing.</summary>
    public readonly record struct Played(bool dimensionBuilt, bool pickedUp);

    public static Played Run(string? contentFolder = null, int seed = 1)
    {
        var log = new Log(LogLevel.Warning, capture: true) { writeToStandardError = false };
        var rt = new Runtime(log, new SettingsStore(log), seed);
        GameSetup.Install(rt, contentFolder, warmUpSounds: false);
        // The autoplayer takes the first run's tutorial and popups as a player would.
        Autoplay.AutoPlayer.Attach(rt);
        rt.LoadSceneImmediately(Presentation.Menu.MenuPortalsScript.GameSceneName);
        // The ball is made just before the run's first dimension.
        int left = MaxFrames, afterBall = FramesAfterBall;
        while (left-- > 0 && afterBall > 0 && !rt.quitRequested)
        {
            rt.input.BeginFrame();
            rt.Frame(1f / 60f);
            if (rt.FindFirst<Player.PlayerMovement>(includeInactive: true) != null) afterBall--;
        }
        bool built = afterBall == 0;
        // A pickup as the ball's collector makes it (the contact itself is the engine's rehearsal).
        var diamond = rt.FindFirst<CollectibleDiamond>();
        var collector = rt.FindFirst<DiamondCollector>(includeInactive: true);
        var area = collector?.GetComponent<Collider2D>();
        bool picked = false;
        if (diamond != null && area != null)
        {
            diamond.OnTriggerEnter2D(area);
            rt.Frame(1f / 60f);
            picked = collector!.diamondsCollected > 0;
        }
        // Dropped without the quit notices: the autoplayer would print its summary, and there is nothing to save.
        return new Played(built, picked);
    }
}
