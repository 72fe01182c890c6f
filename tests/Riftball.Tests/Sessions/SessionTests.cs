using Riftball.Autoplay;
using Riftball.Engine.Hosting;
using Riftball.Engine.Input;
using Riftball.Engine.Persistence;
using Riftball.TestSupport;

namespace Riftball.Tests.Sessions;

/// <summary>
/// Determinism you can hold: a recorded run of the real game played back gives the same state,
/// on either host, and a pinned hash of a long run shows any change of behaviour.
/// </summary>
[Collection(Riftball.Tests.Startup.WindowCollection.Name)]
public sealed class SessionTests : IDisposable
{
    private readonly List<string> _folders = new();

    public void Dispose()
    {
        foreach (string f in _folders)
            try { Directory.Delete(f, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The state hash (every transform, the scores) after <see cref="GoldenFrames"/> frames of the
    /// built-in player in the endless run with seed <see cref="GoldenSeed"/>, from a fresh data folder.
    /// <para>
    /// THIS VALUE PINS THE GAME'S BEHAVIOUR. A change to physics, the level tiles, the sequencer,
    /// the built-in player, content or anything else that moves an object changes it. When the
    /// change is intended, put the new value here and say in the commit message what changed
    /// and why the run now differs; when it is not, the test has found a fault.
    /// </para>
    /// </summary>
    private const ulong GoldenHash = 0x877f5eef69ec5ab3UL;
    private const int GoldenSeed = 20261224;
    private const int GoldenFrames = 3000;

    private (Runtime runtime, DataFolder folder) NewGame(int seed)
    {
        string dir = Directory.CreateTempSubdirectory("riftball-session-").FullName;
        _folders.Add(dir);
        var folder = new DataFolder(dir);
        var log = new Log(LogLevel.Warning, capture: true) { writeToStandardError = false };
        var runtime = new Runtime(log, new SettingsStore(folder.File("settings.json"), log, folder.io), seed, folder);
        GameSetup.Install(runtime);
        // A player who has closed the run's first-visit tutorial before: the run starts at once.
        Riftball.Progression.Records.SettingsKeys.TutorialDone(Riftball.Progression.Records.SettingsKeys.DefaultTutorialName).Set(runtime.settings, 1);
        AutoPlayer.Attach(runtime);
        return (runtime, folder);
    }

    private byte[] RecordHeadless(int seed, int frames, out ulong finalHash)
    {
        var (runtime, _) = NewGame(seed);
        var output = new MemoryStream();
        var start = new SessionStart { seed = seed, startScene = "GameScene", autoplay = true };
        using (var recorder = new InputRecorder(output, start, Riftball.Sessions.StateHash))
        {
            runtime.LoadSceneImmediately("GameScene");
            new HeadlessHost { recorder = recorder }.Run(runtime, frames);
            finalHash = Riftball.Sessions.StateHash(runtime);
            return output.ToArray();
        }
    }

    private InputReplay ReplayHeadless(byte[] recording)
    {
        var replay = InputReplay.Read(new MemoryStream(recording), Riftball.Sessions.StateHash);
        var (runtime, _) = NewGame(replay.start.seed);
        replay.PrepareFirstFrame(runtime);
        runtime.LoadSceneImmediately(replay.start.startScene);
        new HeadlessHost { replay = replay }.Run(runtime, 0);
        return replay;
    }

    [Fact]
    public void A_long_recorded_run_has_the_pinned_hash_and_replays_to_it()
    {
        byte[] recording = RecordHeadless(GoldenSeed, GoldenFrames, out ulong hash);

        Assert.True(GoldenHash == hash, $"the run's state hash is 0x{hash:x16}UL, the pinned one 0x{GoldenHash:x16}UL (see the comment on GoldenHash)");
        InputReplay replay = ReplayHeadless(recording);
        Assert.Null(replay.divergedAt);
        Assert.Equal(GoldenFrames / SessionStart.CheckpointFrames, replay.checkpointsMatched);
        Assert.Equal(hash, replay.actualHash);
        Assert.StartsWith("replay: matched the recording: 3000 frames", replay.Verdict());
    }

    [Fact]
    public void A_session_recorded_in_the_window_replays_headless_to_the_same_state()
    {
        if (!TestDisplay.Ensure(out string why))
        {
            Console.WriteLine($"window session test not run: {why}");
            return;
        }
        const int seed = 77, frames = 400;
        var (runtime, _) = NewGame(seed);
        var output = new MemoryStream();
        var start = new SessionStart { seed = seed, startScene = "GameScene", autoplay = true };
        ulong windowHash;
        using (var recorder = new InputRecorder(output, start, Riftball.Sessions.StateHash))
        {
            // Frames as fast as they draw: their lengths vary, and the fixed steps must follow them.
            var host = new DesktopHost { recorder = recorder, frameRateOverride = 0, windowOpened = rt => rt.LoadSceneImmediately("GameScene") };
            Assert.Equal(0, host.Run(runtime, frames, null));
            windowHash = Riftball.Sessions.StateHash(runtime);
        }

        InputReplay replay = ReplayHeadless(output.ToArray());

        Assert.True(replay.divergedAt == null, replay.Verdict());
        Assert.Equal(frames, replay.frameCount);
        Assert.Equal(windowHash, replay.actualHash);
    }

    [Fact]
    public void A_session_recorded_headless_replays_in_the_window_to_the_same_state()
    {
        if (!TestDisplay.Ensure(out string why))
        {
            Console.WriteLine($"window session test not run: {why}");
            return;
        }
        // Headless, nothing is drawn and the effects nobody sees are skipped; the window runs them
        // all, and the game must not notice.
        const int seed = 41, frames = 1500;
        byte[] recording = RecordHeadless(seed, frames, out ulong headlessHash);

        var replay = InputReplay.Read(new MemoryStream(recording), Riftball.Sessions.StateHash);
        var (runtime, _) = NewGame(seed);
        var host = new DesktopHost
        {
            replay = replay,
            frameRateOverride = 0,
            windowOpened = rt =>
            {
                replay.PrepareFirstFrame(rt);
                rt.LoadSceneImmediately(replay.start.startScene);
            },
        };
        Assert.Equal(0, host.Run(runtime, 0, null));

        Assert.True(replay.divergedAt == null, replay.Verdict());
        Assert.Equal(frames, replay.frameCount);
        Assert.Equal(headlessHash, replay.actualHash);
    }

    [Fact]
    public void The_windowed_game_records_a_session_that_replays_and_refuses_an_unknown_scene()
    {
        if (!TestDisplay.Ensure(out string why))
        {
            Console.WriteLine($"window session test not run: {why}");
            return;
        }
        // The whole command line: the windowed game reads its content while the window opens and
        // must still hand the recording its first frame and refuse a bad start before playing.
        string dir = Directory.CreateTempSubdirectory("riftball-session-").FullName;
        _folders.Add(dir);
        string session = Path.Combine(dir, "run.session");
        string data = Path.Combine(dir, "data");
        try
        {
            Assert.Equal(2, Program.Main(["--scene", "NoSuchScene", "--frames", "5", "--data-dir", data, "--record", session]));
            Assert.Equal(0, Program.Main(["--autoplay", "--scene", "GameScene", "--seed", "31", "--frames", "240", "--fps", "0", "--data-dir", data, "--record", session]));
        }
        finally { TestDisplay.Release(); }

        var replay = Riftball.Sessions.ReadReplay(session, out string? error);
        Assert.True(replay != null, error);
        Assert.Equal(240, replay.frameCount);
        Assert.Equal(0, Program.Main(["--headless", "--replay", session]));
    }

    [Fact]
    public void A_different_run_is_reported_with_the_frame_where_it_left_the_recording()
    {
        byte[] recording = RecordHeadless(5, 240, out _);
        // The same inputs from another seed: the run differs from the start.
        var replay = InputReplay.Read(new MemoryStream(recording), Riftball.Sessions.StateHash);
        var (runtime, _) = NewGame(6);
        runtime.LoadSceneImmediately("GameScene");
        new HeadlessHost { replay = replay }.Run(runtime, 0);

        Assert.Equal(SessionStart.CheckpointFrames, replay.divergedAt);
        Assert.StartsWith($"replay: DIFFERENT from the recording: the state after frame {SessionStart.CheckpointFrames}", replay.Verdict());
    }

    [Fact]
    public void A_recording_cut_short_plays_as_far_as_it_goes_and_garbage_is_refused()
    {
        byte[] recording = RecordHeadless(5, 200, out _);
        InputReplay cut = ReplayHeadless(recording[..(recording.Length * 2 / 3)]);
        Assert.Null(cut.divergedAt);
        Assert.False(cut.complete);
        Assert.InRange(cut.frameCount, 100, 199);

        Assert.Throws<InvalidDataException>(() => InputReplay.Read(new MemoryStream("not a session"u8.ToArray()), Riftball.Sessions.StateHash));
    }

    [Fact]
    public void A_frame_that_stalled_for_seconds_is_replayed_as_it_was()
    {
        // A busy machine once held a window frame for 11 s; the runtime drops what it cannot catch up.
        var (runtime, _) = NewGame(3);
        var output = new MemoryStream();
        using (var recorder = new InputRecorder(output, new SessionStart { seed = 3, startScene = "GameScene", autoplay = true }, Riftball.Sessions.StateHash))
        {
            runtime.LoadSceneImmediately("GameScene");
            var host = new HeadlessHost { recorder = recorder };
            int frame = 0;
            host.beforeFrame = _ => host.frameSeconds = ++frame == 30 ? 11.08f : 1f / 60f;
            host.Run(runtime, 120);
        }

        InputReplay replay = ReplayHeadless(output.ToArray());

        Assert.True(replay.divergedAt == null, replay.Verdict());
        Assert.Equal(120, replay.frameCount);
    }
}
