using Riftball.Audio;
using Riftball.Engine;
using Riftball.Engine.Audio;
using Riftball.Engine.Content;
using Riftball.Engine.Rendering;
using Riftball.Player;
using Riftball.Run;

namespace Riftball;

/// <summary>A content set that failed its start-up check; every message names file, object path and field.</summary>
public sealed class BrokenContentException : Exception
{
    public readonly IReadOnlyList<ContentException> errors;

    public BrokenContentException(IReadOnlyList<ContentException> errors)
        : base($"the game's content has {errors.Count} mistake(s):" + Environment.NewLine + string.Join(Environment.NewLine, errors.Select(e => "  " + e.Message)))
    {
        this.errors = errors;
    }
}

/// <summary>Registers the game's generated assets, templates and scenes with a runtime.</summary>
public static class GameSetup
{
    /// <summary>The content folder beside the game's binaries (copied there by the build).</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Generated art and sounds first (content files refer to them by name), then every data file,
    /// checked as a whole: a broken set is refused with all its mistakes.
    /// </summary>
    /// <param name="warmUpSounds">
    /// Start making every sound and piece of music, and painting the skins' and enemies' pictures,
    /// on workers at once (the headless game does); the windowed game says no and starts them after
    /// its first frame (<see cref="StartBackgroundPaintings"/>), and tools that build many
    /// short-lived runtimes say no and get each sound and picture when it is first used.
    /// </param>
    /// <param name="reading">The content files, read already (<see cref="StartReading"/>) from <paramref name="contentFolder"/>.</param>
    public static void Install(Runtime runtime, string? contentFolder = null, bool warmUpSounds = true, Task<ContentSet>? reading = null)
    {
        contentFolder ??= DefaultContentFolder;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Back to front: shadows behind everything, the screen pictures and the reveal mask over the whole dimension.
        runtime.render.SetSortingLayers(new[] { "Background", RenderSystem.DefaultSortingLayer, "Overlay" });
        RegisterGeneratedAssets(runtime, contentFolder, warmUpSounds);
        DemoScene.Register(runtime);
        Editing.EditorScene.Register(runtime);
        long assetsMs = clock.ElapsedMilliseconds;

        var set = (reading ?? Task.FromResult(Read(contentFolder))).GetAwaiter().GetResult();
        // The modes' level lists are assets the scenes name, so they are read before the check.
        var levelErrors = Challenge.ChallengeLevelFiles.Load(runtime, contentFolder, set);
        long loadMs = clock.ElapsedMilliseconds;
        var errors = set.Validate(runtime);
        if (errors.Count > 0 || levelErrors.Count > 0) throw new BrokenContentException([.. errors, .. levelErrors]);
        set.Register(runtime);
        // The player's own tiles join the content (a broken one is listed, never fatal).
        Practice.PlayerTileLibrary.Install(runtime, contentFolder);
        // The offline stand-ins for analytics and game services live for the whole session.
        Services.LocalServices.Install(runtime);
        // One clock for every rule that reads the date: the timed rewards and the ads' first days.
        Progression.LocalClock.For(runtime);
        // The player's options reach the mixer, the window and the controls before the first scene.
        Presentation.Options.GameOptions.For(runtime);
        runtime.log.Info($"start-up: assets registered in {assetsMs} ms, content read in {loadMs - assetsMs} ms, checked and registered in {clock.ElapsedMilliseconds - loadMs} ms");
    }

    /// <summary>
    /// Starts reading the content files on workers: the files need nothing of a runtime, so they can
    /// be read while the saves are opened and the runtime is made; <see cref="Install"/> checks them.
    /// </summary>
    public static Task<ContentSet> StartReading(string? contentFolder = null) => Task.Run(() => Read(contentFolder ?? DefaultContentFolder));

    private static ContentSet Read(string contentFolder)
    {
        var set = new ContentSet(CreateLoader());
        if (Directory.Exists(contentFolder)) set.LoadFolder(contentFolder);
        return set;
    }

    public static ContentLoader CreateLoader()
    {
        var loader = new ContentLoader();
        loader.RegisterAssembly(typeof(Runtime).Assembly);
        loader.RegisterAssembly(typeof(GameSetup).Assembly);
        loader.RegisterAssetKind<Sprite>();
        loader.RegisterAssetKind<AudioClip>();
        loader.RegisterAssetKind<Challenge.ChallengeLevelList>();
        loader.RegisterLayer("IgnoreRaycast", BallSetup.IgnoreRaycastLayer);
        loader.RegisterLayer("Ball", BallSetup.BallLayer);
        loader.RegisterLayer("OpenedDoor", BallSetup.OpenedDoorLayer);
        return loader;
    }

    /// <summary>A plain white disc for round UI pieces, such as radial fills that must stay inside their circle.</summary>
    public const string UiDisc = "ui_disc";

    private static void RegisterGeneratedAssets(Runtime runtime, string contentFolder, bool warmUpSounds)
    {
        runtime.assets.Register(UiDisc, () => new Sprite(UiDisc, Canvas2D.Disc(256), 256f));
        GameAudio.Install(runtime, contentFolder, warmUpSounds);
        if (warmUpSounds) StartBackgroundPaintings();
        PortalArt.Register(runtime.assets);
        DimensionArt.Register(runtime.assets);
        BallArt.Register(runtime);
        BallTemplate.Register(runtime);
        ControlArt.Register(runtime);
        Presentation.BackgroundArt.Register(runtime.assets);
        LevelObjects.LevelObjectArt.Register(runtime);
        Presentation.Menu.MenuArt.Register(runtime.assets);
        Menu.AbilityShopScreen.Register(runtime);
        Menu.SkinScreen.Register(runtime);
        Services.ServiceArt.Register(runtime.assets);
        Presentation.Options.OptionsScreen.Register(runtime);
        Menu.DailyRewardScreen.Register(runtime);
        Practice.PracticeScreen.Register(runtime);
        Presentation.Tutorial.TutorialArt.Register(runtime);
        Challenge.ChallengeArt.Register(runtime.assets);
        Challenge.ChallengeBalls.Register(runtime);
    }

    /// <summary>
    /// Starts painting, on workers, the pictures no first screen shows but the menus and runs soon
    /// do (every skin, every enemy); until then their sprites wait for their pixels when first read.
    /// </summary>
    public static void StartBackgroundPaintings()
    {
        Player.BallSkinArt.StartPaintings();
        LevelObjects.LevelObjectArt.StartPaintings();
    }

    /// <summary>
    /// Starts painting the pictures and making the sounds a content scene names on worker threads,
    /// so building it finds them made. Every picture and sound the game registers is made by a pure
    /// function of its name (painting and synthesis touch no runtime and draw no random numbers).
    /// </summary>
    public static void MakeSceneAssetsAhead(Runtime runtime, string sceneName)
    {
        var named = runtime.scenes.AssetsNamedBy(sceneName, runtime.assets).ToList();
        runtime.assets.MakeAhead<Sprite>(named.Where(a => a.kind == typeof(Sprite)).Select(a => a.name));
        runtime.assets.MakeAhead<AudioClip>(named.Where(a => a.kind == typeof(AudioClip)).Select(a => a.name));
    }

    /// <summary>The scene the game opens with when no --scene is given.</summary>
    public static string StartScene(Runtime runtime) => runtime.scenes.Has("MainMenu") ? "MainMenu" : "Demo";
}
