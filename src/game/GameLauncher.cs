using Riftball.Audio;
using Riftball.Autoplay;
using Riftball.Branding;
using Riftball.Engine;
using Riftball.Engine.Content;
using Riftball.Engine.Hosting;
using Riftball.Engine.Input;
using Riftball.Engine.Persistence;
using Riftball.Engine.Rendering;
using Riftball.Player;

namespace Riftball;

/// <summary>Builds the runtime, installs the game's content and runs it in the chosen host.</summary>
public static class GameLauncher
{
    /// <summary>The window's frame after which the run's warm-up starts from the main menu (a second in at 60 Hz).</summary>
    private const int RunWarmUpFrame = 60;

    /// <summary>
    /// Runs a session in the files <paramref name="openFiles"/> opens (null: it has said why it
    /// cannot). A windowed session opens them, makes the runtime and reads the content on a worker
    /// while the window opens on this thread.
    /// </summary>
    public static int Run(CommandLine cl, Func<SessionFiles?> openFiles, InputReplay? replay = null)
    {
        // Ask before anything heavy: raylib kills the process when it cannot reach a display.
        if (!cl.headless && !DesktopHost.CanOpenWindow(out string reason))
        {
            Console.Error.WriteLine($"riftball: cannot open a window: {reason}");
            return 2;
        }

        int seed = cl.seed ?? Environment.TickCount;
        var content = GameSetup.StartReading();
        if (cl.headless)
        {
            using var files = openFiles();
            if (files == null) return 2;
            files.StartWritingBehind();
            var runtime = MakeRuntime(cl, files, seed, out var session);
            var game = Prepare(cl, runtime, session, content);
            using (game.recorder)
            {
                if (game.failed) return 2;
                if (cl.screenshot != null) runtime.log.Warn("--screenshot needs a window: a headless run draws nothing, so no picture is written");
                if (cl.fps != null) runtime.log.Warn("--fps caps the window: a headless run always steps 1/60 s frames as fast as it can");
                replay?.PrepareFirstFrame(runtime);
                // Frames here run faster than real time: what a window's game prepares on workers
                // while its menu shows would still be under way in this run's first frames.
                Presentation.RunWarmUp.StartAhead(runtime, stop => FirstRunRehearsal.Run(outlines: runtime.assets.outlines, stop: stop));
                if (IsLevelScene(game.startScene)) RehearseLevelsAhead(runtime);
                Presentation.RunWarmUp.FinishAhead(runtime);
                // What the rehearsal left is collected now, not by a full collection in some frame of the run.
                GC.Collect();
                runtime.LoadSceneImmediately(game.startScene);
                new HeadlessHost { recorder = game.recorder, replay = replay }.Run(runtime, cl.frames);
                PrintStats(cl, runtime);
                return Finish(cl, files.log, game.recorder, replay, 0);
            }
        }

        // Painted beside the rest; the window needs them only once it is open.
        var windowIcons = Task.Run<IReadOnlyList<PixelImage>>(() => [AppIcon.Paint(16), AppIcon.Paint(32), AppIcon.Paint(48), AppIcon.Paint(128)]);
        // The saves, the runtime and the content take longer to read than the window takes to open:
        // all of it on a worker meanwhile. Nothing touches the runtime on this thread until the host asks for it.
        var preparing = Task.Run(() =>
        {
            var files = openFiles();
            if (files == null) return new PreparedGame { failed = true };
            files.StartWritingBehind();
            var runtime = MakeRuntime(cl, files, seed, out var session);
            // A first scene other than the main menu (a run, a challenge, a practice tile, the
            // editor) steps tiles at once, with no menu to rehearse behind: the rehearsal plays
            // now, while the window opens, as a headless run plays it before its first frame. It
            // reads the content for itself, so it starts beside the game's install, not after it.
            var stopEarly = new CancellationTokenSource();
            var early = NamesFirstScene(cl) ? Task.Run(() => FirstRunRehearsal.Run(outlines: runtime.assets.outlines, stop: stopEarly.Token)) : null;
            // The first scene's sounds are made ahead with its pictures; the rest once it shows.
            var game = Prepare(cl, runtime, session, content, warmUpSounds: false);
            game.files = files;
            game.runtime = runtime;
            if (early != null)
            {
                if (game.failed) stopEarly.Cancel();
                else Presentation.RunWarmUp.Adopt(runtime, early, stopEarly);
            }
            if (!game.failed && game.startScene != GameSetup.StartScene(runtime))
            {
                Presentation.RunWarmUp.StartAhead(runtime, _ => FirstRunRehearsal.Run(outlines: runtime.assets.outlines));
                if (IsLevelScene(game.startScene)) RehearseLevelsAhead(runtime);
                Presentation.RunWarmUp.WaitForRehearsal(runtime);
                GC.Collect();
            }
            return game;
        });
        var host = new DesktopHost
        {
            replay = replay,
            // The first scene is built once the window exists, so it sees the real view size.
            windowOpened = rt =>
            {
                rt.audio.InitDevice();
                replay?.PrepareFirstFrame(rt);
                rt.LoadSceneImmediately(preparing.Result.startScene);
            },
            frameRateOverride = cl.fps,
        };
        // Making every other sound (about a second of synthesis) and painting the skins and enemies
        // wait until the first frame is on screen, so they never compete with the way there; the
        // run's warm-up and rehearsal wait a second more, so the three do not land in one frame.
        bool levelsAsked = false;
        host.beforeFrame = rt =>
        {
            if (host.framesRun == 1)
            {
                rt.assets.TryGetMade<GameSounds>(nameof(GameSounds))?.StartWarmUp();
                GameSetup.StartBackgroundPaintings();
            }
            // Only from a menu, which steps no tiles (the main menu, or the modes' menu a session
            // may start in): a first scene that does (a run, a level, the editor, a practice tile)
            // has had its rehearsal before its first frame.
            else if (host.framesRun == RunWarmUpFrame && (rt.activeScene.name == GameSetup.StartScene(rt) || rt.activeScene.name == Challenge.NextChallengeLevelButton.ModesSceneName))
                Presentation.RunWarmUp.StartAhead(rt, stop => FirstRunRehearsal.Run(outlines: rt.assets.outlines, stop: stop));
            // The levels are rehearsed while the player looks at the modes' menu, which steps no tiles either.
            else if (!levelsAsked && rt.activeScene.name == Challenge.NextChallengeLevelButton.ModesSceneName)
            {
                levelsAsked = true;
                RehearseLevelsAhead(rt);
            }
        };
        int code;
        try
        {
            code = host.Run(() =>
            {
                var game = preparing.GetAwaiter().GetResult();
                if (game.failed) return null;
                host.recorder = game.recorder;
                host.icons = windowIcons.Result;
                // Only the windowed game hands web addresses (the store page) to the desktop's browser.
                if (game.runtime!.FindFirst<Services.IWebAddressOpener>() is Services.WebAddressOpener opener) opener.launchesBrowser = true;
                return game.runtime;
            }, cl.frames, cl.screenshot);
            // Waited for here too, for a window that never opened and so never asked for the runtime.
            var prepared = preparing.GetAwaiter().GetResult();
            if (prepared.failed) return 2;
            PrintStats(cl, prepared.runtime!);
            return Finish(cl, prepared.files!.log, prepared.recorder, replay, code);
        }
        finally
        {
            var prepared = preparing.GetAwaiter().GetResult();
            prepared.recorder?.Dispose();
            prepared.files?.Dispose();
        }
    }

    /// <summary>A challenge level's scene, or the modes' menu that leads to one.</summary>
    private static bool IsLevelScene(string scene) =>
        scene == Challenge.NextChallengeLevelButton.ModesSceneName || Array.Exists(Challenge.GameModeManager.AllModes, m => Challenge.GameModeManager.ModeName(m) == scene);

    private static void RehearseLevelsAhead(Runtime runtime) =>
        Presentation.RunWarmUp.StartLevelsAhead(runtime, stop => LevelRehearsal.Run(outlines: runtime.assets.outlines, stop: stop));

    /// <summary>Whether the command line may start the game elsewhere than the main menu.</summary>
    private static bool NamesFirstScene(CommandLine cl) => cl.scene != null || cl.practice != null || cl.edit != null;

    private static Runtime MakeRuntime(CommandLine cl, SessionFiles files, int seed, out SessionStart? session)
    {
        // The saves as the session found them, before anything could change them.
        session = cl.record == null ? null : new SessionStart { seed = seed, autoplay = cl.autoplay, dataFiles = Sessions.SnapshotData(files.folder) };
        return new Runtime(files.log, files.settings, seed, files.folder);
    }

    /// <summary>What a session needs before its first frame, made on whichever thread reads the content.</summary>
    private sealed class PreparedGame
    {
        public bool failed;
        public SessionFiles? files;
        public Runtime? runtime;
        public string startScene = "";
        public InputRecorder? recorder;
    }

    /// <summary>
    /// Installs the content, checks the start scene and starts the recording. A refusal is said on
    /// standard error and comes back as a failed game.
    /// </summary>
    private static PreparedGame Prepare(CommandLine cl, Runtime runtime, SessionStart? session, Task<ContentSet> content, bool warmUpSounds = true)
    {
        var failed = new PreparedGame { failed = true };
        try
        {
            GameSetup.Install(runtime, warmUpSounds: warmUpSounds, reading: content);
        }
        catch (BrokenContentException e)
        {
            Console.Error.WriteLine($"riftball: {e.Message}");
            return failed;
        }

        string startScene = cl.scene ?? GameSetup.StartScene(runtime);
        if (cl.practice != null)
        {
            var library = Practice.PlayerTileLibrary.For(runtime);
            if (!library.IsShipped(cl.practice) && !library.IsPlayerTile(cl.practice))
            {
                Console.Error.WriteLine($"riftball: --practice: there is no tile named \"{LogText.Escape(cl.practice)}\" (the endless tiles: {string.Join(", ", library.ShippedNames)}{(library.PlayerNames.Count > 0 ? "; yours: " + string.Join(", ", library.PlayerNames) : "")})");
                return failed;
            }
            Practice.TileTrial.Prepare(runtime, Practice.PracticeScreen.RequestFor(runtime, cl.practice));
            startScene = Practice.TileTrial.SceneName;
        }
        if (cl.edit != null)
        {
            if (Editing.EditorScene.Open(runtime, cl.edit) is string editProblem)
            {
                Console.Error.WriteLine($"riftball: --edit: {editProblem}");
                return failed;
            }
            startScene = Editing.EditorScene.SceneName;
        }
        if (!runtime.scenes.Has(startScene))
        {
            Console.Error.WriteLine($"riftball: there is no scene named \"{startScene}\" (scenes: {string.Join(", ", runtime.scenes.Names)})");
            return failed;
        }
        GameSetup.MakeSceneAssetsAhead(runtime, startScene);
        Presentation.RunWarmUp.Enable(runtime);
        InputRecorder? recorder = null;
        if (session != null)
        {
            session.startScene = startScene;
            try { recorder = Sessions.StartRecording(cl.record!, session); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"riftball: --record: cannot write {cl.record}: {e.Message}");
                return failed;
            }
        }

        if (cl.now is DateTime now) Progression.LocalClock.For(runtime).Set(now);
        // The autoplayer survives scene loads and prints its summary line itself when the game quits.
        if (cl.autoplay)
        {
            AutoPlayer.Attach(runtime);
            ChallengeAutoPlayer.Attach(runtime);
        }
        if (cl.stats) runtime.stats.Enable(cl.frames);
        return new PreparedGame { startScene = startScene, recorder = recorder };
    }

    private static int Finish(CommandLine cl, Log log, InputRecorder? recorder, InputReplay? replay, int code)
    {
        if (recorder != null) log.Info($"session of {recorder.frames} frames recorded to {cl.record}");
        if (replay == null) return code;
        Console.WriteLine(replay.Verdict());
        return code != 0 ? code : replay.divergedAt == null ? 0 : 1;
    }

    private static void PrintStats(CommandLine cl, Runtime runtime)
    {
        if (cl.stats) Console.Out.Write(runtime.stats.Report());
    }
}
