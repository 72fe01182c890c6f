using Riftball.Engine;
using Riftball.Engine.Rendering;
using Riftball.Progression.Records;

namespace Riftball.Presentation;

/// <summary>
/// Once the first run starts, makes on workers what its frames would otherwise make the first
/// time they need it: every picture the game registers (a tile built in code names its doors,
/// keys and teleporters only as it is built; a door's picture alone takes tens of milliseconds)
/// and the code that writes and reads the record files (the first diamond pickup saves the
/// balance, the first score screen reads it back: each paid several milliseconds of compiling),
/// and a rehearsal of the engine's contacts and triggers in a private world (the first pickup and
/// the first build of a run compiled the contact bookkeeping and loaded its types).
/// Not at start-up, where the work would compete with the first frame. Only the running game
/// turns it on (<see cref="Enable"/>); tests and tools make what they use.
/// </summary>
public sealed class RunWarmUp
{
    /// <summary>
    /// Pictures painted at once: one task each filled every core, and the menu's frames, drawn
    /// meanwhile, waited for a core (tens of milliseconds). A run that needs one sooner paints it itself.
    /// </summary>
    private const int PaintingWorkers = 2;

    private bool _started, _madeAhead, _runRehearsed, _levelsRehearsed;
    /// <summary>The rehearsals in the order they were asked for, each waiting for the one before: two worlds must never step at once.</summary>
    private Task? _rehearsal;
    private readonly CancellationTokenSource _runBegins = new();
    private CancellationTokenSource? _levelBegins;
    private readonly List<Task> _working = new();

    public static void Enable(Runtime runtime)
    {
        if (runtime.TryGet<RunWarmUp>() == null) runtime.Register(new RunWarmUp());
    }

    /// <summary>
    /// The first run begins: a rehearsal still playing is told to stop at its next frame (what it
    /// has not warmed yet is cheaper than the player waiting for it) and waited for, and the work
    /// starts unless it was started ahead. Once per game; a no-op where the game did not turn it on.
    /// </summary>
    public static void Start(Runtime runtime)
    {
        var warmUp = runtime.TryGet<RunWarmUp>();
        if (warmUp == null) return;
        // The levels' rehearsal may begin after the first run (in the modes' menu): every run and level stops it.
        warmUp._levelBegins?.Cancel();
        if (warmUp._started)
        {
            if (warmUp._levelBegins != null) WaitForRehearsal(runtime);
            return;
        }
        warmUp._started = true;
        warmUp._runBegins.Cancel();
        WaitForRehearsal(runtime);
        warmUp.MakeAhead(runtime);
    }

    /// <summary>
    /// Starts the work before any run, from a screen that steps no tiles (the main menu), so its
    /// painting and collections happen there and not in the first run's first frames; with
    /// <paramref name="rehearse"/> (the start of a run in a runtime of its own) played on a worker
    /// too, once, and only while no run has begun: its worth is the first run's first build and
    /// pickup. Its token is cancelled when the first run begins. A no-op where the game did not
    /// turn the warm-up on.
    /// </summary>
    public static void StartAhead(Runtime runtime, Action<CancellationToken>? rehearse = null)
    {
        var warmUp = runtime.TryGet<RunWarmUp>();
        if (warmUp == null) return;
        if (rehearse != null && !warmUp._started && !warmUp._runRehearsed)
        {
            warmUp._runRehearsed = true;
            warmUp.Rehearse(rehearse, warmUp._runBegins.Token);
        }
        warmUp.MakeAhead(runtime);
    }

    /// <summary>
    /// Takes over a run's rehearsal that began before the game was installed (a first scene that
    /// steps tiles at once rehearses beside the install, not after it): runs and later rehearsals
    /// wait for it as for one <see cref="StartAhead"/> began, the first run stops it, and none is
    /// played again. Without the warm-up the rehearsal is stopped.
    /// </summary>
    public static void Adopt(Runtime runtime, Task rehearsal, CancellationTokenSource stop)
    {
        var warmUp = runtime.TryGet<RunWarmUp>();
        if (warmUp == null || warmUp._started || warmUp._runRehearsed)
        {
            stop.Cancel();
            rehearsal.Wait();
            return;
        }
        warmUp._runRehearsed = true;
        warmUp._runBegins.Token.Register(stop.Cancel);
        warmUp.Rehearse(_ => rehearsal.GetAwaiter().GetResult(), warmUp._runBegins.Token);
    }

    /// <summary>
    /// Plays the challenge levels' rehearsal on a worker, once per game (from the modes' menu, or
    /// ahead of a first scene that is a level), after any rehearsal before it. Its token is
    /// cancelled when the next run or level begins. A no-op where the game did not turn the warm-up on.
    /// </summary>
    public static void StartLevelsAhead(Runtime runtime, Action<CancellationToken> rehearse)
    {
        var warmUp = runtime.TryGet<RunWarmUp>();
        if (warmUp == null || warmUp._levelsRehearsed) return;
        warmUp._levelsRehearsed = true;
        warmUp._levelBegins = new CancellationTokenSource();
        warmUp.Rehearse(rehearse, warmUp._levelBegins.Token);
    }

    /// <summary>
    /// A rehearsal plays for a good part of a second: on a thread of its own, so a pool kept busy
    /// by paintings and sounds does not hold it back, and after the one before it has ended.
    /// </summary>
    private void Rehearse(Action<CancellationToken> rehearse, CancellationToken stop)
    {
        var before = _rehearsal;
        _rehearsal = before == null
            ? Task.Factory.StartNew(() => rehearse(stop), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)
            : before.ContinueWith(previous =>
            {
                rehearse(stop);
                // This one plays even after a failure of the one before, whose failure is then still reported.
                previous.GetAwaiter().GetResult();
            }, CancellationToken.None, TaskContinuationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Waits for everything <see cref="StartAhead"/> started: the rehearsal, the pictures and the compiling.</summary>
    public static void FinishAhead(Runtime runtime)
    {
        var warmUp = runtime.TryGet<RunWarmUp>();
        if (warmUp == null) return;
        WaitForRehearsal(runtime);
        foreach (var work in warmUp._working) ((IAsyncResult)work).AsyncWaitHandle.WaitOne();
        runtime.assets.WaitForAhead();
    }

    private void MakeAhead(Runtime runtime)
    {
        if (_madeAhead) return;
        _madeAhead = true;
        runtime.assets.MakeAhead<Sprite>(runtime.assets.Names<Sprite>(), PaintingWorkers);
        // And on the card as they are painted, so a tile's first showing uploads nothing.
        runtime.render.KeepOnCard(runtime.assets.Names<Sprite>());
        runtime.render.KeepViewBlackOnCard();
        _working.Add(Task.Run(RoundTripRecords));
        _working.Add(Task.Run(() => EngineRehearsal.Run()));
    }

    /// <summary>
    /// Waits until the rehearsal, if one plays, is over. A run must never step beside it: the
    /// physics library evaluates every curved collider's contacts through one scratch edge that all
    /// worlds share. It is normally long over (it takes a fraction of a second; a player spends
    /// longer in the menu), and one told to stop ends after the frame it is playing. A rehearsal
    /// that failed is logged and costs the game nothing else.
    /// </summary>
    public static void WaitForRehearsal(Runtime runtime)
    {
        var rehearsal = runtime.TryGet<RunWarmUp>()?._rehearsal;
        if (rehearsal == null) return;
        try { rehearsal.GetAwaiter().GetResult(); }
        catch (Exception e) { runtime.log.Warn($"the rehearsal of a run failed: {e.Message}"); }
    }

    /// <summary>One record of each kind through the writer and the reader, in memory only (no file is touched).</summary>
    internal static void RoundTripRecords()
    {
        RecordReader.ReadScore(new MemoryStream(RecordWriter.Encode(new PlayerDataScore())));
        RecordReader.ReadDiamonds(new MemoryStream(RecordWriter.Encode(new PlayerDataDiamonds())));
        RecordReader.ReadAbility(new MemoryStream(RecordWriter.Encode(new AbilityData())));
        RecordReader.ReadLevels(new MemoryStream(RecordWriter.EncodeLevels([1])));
    }
}
