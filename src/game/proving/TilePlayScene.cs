using Riftball.Engine;
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;
using Riftball.LevelObjects;
using Riftball.Player;
using Riftball.Run;

namespace Riftball.Proving;

/// <summary>
/// The scene in which one tile is played on its own: the run manager (an enemy's touch goes
/// through it as in the run), the run's camera, the driver, the ball and the tile, mirrored and
/// dressed as the run dresses it (its enemies switched on by difficulty, in one enemy picture,
/// the platforms' shadows). No bonus and no diamond are placed: a play proves the bare tile.
/// </summary>
public static class TilePlayScene
{
    public const string SceneName = "TilePlay";

    /// <summary>Seconds from a new dimension being built to the ball coming out of it (0.5 + 0.8 + 1 s).</summary>
    public const float DimensionChangeSeconds = 2.3f;
    /// <summary>The countdown of a dimension with no bought time bonus, when the content says nothing else.</summary>
    public const float DefaultCountdown = 7f;

    /// <summary>Registers the scene for one case and plan; loading it starts the play. Returns nothing: find the driver after the load.</summary>
    public static void Register(Runtime runtime, TileCase tileCase, InputPlan plan, float countdown, Action<TilePlayDriver>? configure = null) =>
        runtime.scenes.Register(SceneName, r => Build(r, tileCase, plan, countdown, configure));

    private static void Build(Runtime runtime, TileCase tileCase, InputPlan plan, float countdown, Action<TilePlayDriver>? configure)
    {
        var driver = runtime.CreateObject("TilePlay").AddComponent<TilePlayDriver>();
        driver.plan = plan;
        driver.mirrored = tileCase.mirrored;
        driver.exitPlace = tileCase.exitPlace;
        driver.countdown = countdown;

        runtime.CreateObject("GameManager").AddComponent<GameManager>().isChallengeMode = false;
        if (runtime.assets.Has<ObjectTemplate>("Main Camera")) runtime.Instantiate(runtime.assets.Get<ObjectTemplate>("Main Camera"));

        // The ball exists before the tile, as in the run, and wakes once before it is hidden.
        var ball = runtime.Instantiate(runtime.assets.Get<ObjectTemplate>(BallTemplate.TemplateName), DimensionManager.OutOfSight);
        driver.ball = ball.GetComponent<PlayerMovement>();

        var template = runtime.assets.TryGet<ObjectTemplate>(tileCase.tile)
            ?? throw new ArgumentException($"there is no tile named \"{tileCase.tile}\"");
        var tile = runtime.Instantiate(template, System.Numerics.Vector2.Zero);
        tile.name = tileCase.tile;
        if (tileCase.mirrored)
        {
            var s = tile.transform.localScale;
            tile.transform.localScale = new System.Numerics.Vector2(-s.X, s.Y);
        }

        EnemySelection.SelectAndEnableEnemies(runtime, tileCase.difficulty);
        if (tileCase.enemySprite != null)
        {
            var sprite = runtime.assets.Get<Sprite>(tileCase.enemySprite);
            foreach (var enemy in runtime.FindGameObjectsWithTag(EnemyScript.EnemyTag))
                if (enemy.GetComponent<SpriteRenderer>() is { } renderer) renderer.sprite = sprite;
        }
        PlatformShadows.SpawnShadows(runtime);

        driver.goal = tile.GetComponentInChildren<PortalTrigger>(includeInactive: true)?.GetComponent<Collider2D>();
        configure?.Invoke(driver);
    }

    /// <summary>The countdown the content gives a dimension (the run canvas's timer), with no bought bonus.</summary>
    public static float ContentCountdown(Runtime runtime)
    {
        var canvas = runtime.assets.TryGet<ObjectTemplate>("RunCanvas");
        if (canvas == null) return DefaultCountdown;
        GameObject go;
        // Built but never woken: only the configured number is read.
        using (runtime.BeginBuild()) go = runtime.Instantiate(canvas);
        float seconds = go.GetComponentInChildren<Run.Timer>(includeInactive: true)?.currentTimer ?? DefaultCountdown;
        runtime.Destroy(go);
        return seconds;
    }
}
