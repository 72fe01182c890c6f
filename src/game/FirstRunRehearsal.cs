using System.Numerics;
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

    /// <summary>Frames each rehearsed tile is played: its first frame starts its parts, the next ones run them.</summary>
    private const int FramesPerTile = 3;

    /// <summary>
    /// What the rehearsal went through: a run that never started or never picked up warms nothing,
    /// and a tile it did not build costs its first appearance in a run the same again.
    /// </summary>
    public readonly record struct Played(bool dimensionBuilt, bool pickedUp, int tilesBuilt);

    /// <param name="outlines">
    /// The player's traced outlines: the pictures both runtimes take from one painting (the
    /// enemies) are traced once, here, and the player's run finds them ready.
    /// </param>
    /// <param name="stop">Cancelled when the player's run begins: the rehearsal ends after the frame it is playing.</param>
    public static Played Run(string? contentFolder = null, int seed = 1, SpriteOutlineCache? outlines = null, CancellationToken stop = default)
    {
        var rt = NewRuntime(contentFolder, seed, outlines);
        if (stop.IsCancellationRequested) return new Played(false, false, 0);
        // The autoplayer takes the first run's tutorial and popups as a player would.
        Autoplay.AutoPlayer.Attach(rt);
        rt.LoadSceneImmediately(Presentation.Menu.MenuPortalsScript.GameSceneName);
        // The ball is made just before the run's first dimension.
        int left = MaxFrames, afterBall = FramesAfterBall;
        while (left-- > 0 && afterBall > 0 && !rt.quitRequested && !stop.IsCancellationRequested)
        {
            PlayFrame(rt);
            if (rt.FindFirst<Player.PlayerMovement>(includeInactive: true) != null) afterBall--;
        }
        bool built = afterBall == 0;
        if (stop.IsCancellationRequested) return new Played(built, false, 0);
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
        int tiles = built ? BuildEveryTile(rt, stop) : 0;
        FinishEnemyOutlines(rt, stop);
        // Dropped without the quit notices: the autoplayer would print its summary, and there is nothing to save.
        return new Played(built, picked, tiles);
    }

    /// <summary>
    /// Builds, dresses and plays each tile the endless run can draw, once. A later tile's first
    /// build in a run otherwise pays for what the first tile did not use: its parts' types, the
    /// generic code that fills their lists from the content (compiled on first use, as no
    /// precompiled copy can exist for a type made by reflection), their first frames. Half of the
    /// tiles are mirrored, as a run mirrors them. The run's own sequence is stopped and the ball put
    /// away first, so nothing here ends the run or changes tile by itself.
    /// </summary>
    private static int BuildEveryTile(Runtime rt, CancellationToken stop)
    {
        var manager = rt.FindFirst<Run.DimensionManager>();
        if (manager == null) return 0;
        manager.StopAllSequences();
        manager.playerObj?.SetActive(false);
        manager.diamondCollector?.SetActive(false);
        // Far and hard enough that every enemy stays and every kind of bonus can be drawn.
        manager.dimensionsCompleted = 20;
        manager.currentDifficulty = 1000;
        var palettes = rt.FindFirst<Presentation.IPaletteSequence>();
        var seen = new HashSet<ObjectTemplate>();
        int built = 0;
        ObjectTemplate[][] tiers = [manager.noviceDimensions, manager.easyDimensions, manager.mediumDimensions, manager.hardDimensions, manager.toughDimensions];
        foreach (var tier in tiers)
            foreach (var template in tier)
            {
                if (stop.IsCancellationRequested) return built;
                if (!seen.Add(template)) continue;
                // As in a run, the old tile is gone (at the end of a frame) before the next is made.
                rt.Destroy(manager.currentDimension);
                palettes?.SelectNextPalette();
                PlayFrame(rt);
                var tile = rt.Instantiate(template, Vector2.Zero);
                if (built % 2 == 1) tile.transform.localScale *= new Vector2(-1f, 1f);
                manager.currentDimension = tile;
                manager.SpawnBonusObject();
                manager.SelectAndEnableEnemies();
                manager.SpawnCollectibleDiamonds();
                manager.ApplyCurrentColors();
                for (int f = 0; f < FramesPerTile; f++) PlayFrame(rt);
                built++;
            }
        return built;
    }

    /// <summary>
    /// The enemy outlines the run's start began tracing on workers are finished here, on this
    /// worker: with the player's outlines, the player's run then finds them made.
    /// </summary>
    private static void FinishEnemyOutlines(Runtime rt, CancellationToken stop)
    {
        var colors = rt.FindFirst<Presentation.ColorManager>(includeInactive: true);
        if (colors == null) return;
        foreach (var sprite in colors.availableEnemySprites.Concat(colors.availableEnemySpritesFreeArea))
        {
            if (stop.IsCancellationRequested) return;
            rt.physics.outlines.Get(sprite);
        }
    }

    /// <summary>A rehearsal's runtime: its own seed, a quiet log, settings in memory, no data folder, the game's content, and the player's traced outlines.</summary>
    internal static Runtime NewRuntime(string? contentFolder, int seed, SpriteOutlineCache? outlines)
    {
        var log = new Log(LogLevel.Warning, capture: true) { writeToStandardError = false };
        var rt = new Runtime(log, new SettingsStore(log), seed, assets: new AssetRegistry(outlines));
        GameSetup.Install(rt, contentFolder, warmUpSounds: false);
        return rt;
    }

    internal static void PlayFrame(Runtime rt)
    {
        rt.input.BeginFrame();
        rt.Frame(1f / 60f);
    }
}
