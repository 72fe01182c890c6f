/*
 * Checks the work done ahead of a run: painting pictures early and playing a rehearsal on a worker
 * thread. Each test makes its own Runtime, turns the warm-up on with Enable where it is wanted,
 * hands over work through StartAhead or Adopt, and then calls Start, FinishAhead or
 * WaitForRehearsal, which return only once that work is over. The worker reports back through
 * captured locals, so a test reads them after the waiting call has returned. Events and gates fix
 * the order of the two threads where a test depends on it.
 */
using Riftball.Engine.Rendering;
using Riftball.Presentation;

namespace Riftball.Tests.Presentation;

public class RunWarmUpTests
{
    /// <summary>
    /// Registers two pictures whose painters count their calls in the caller's array. The lambdas
    /// run only when a picture is made, possibly on a worker, hence the interlocked increments.
    /// </summary>
    private static Runtime WithPictures(int[] painted)
    {
        var rt = Runtime.CreateForTests();
        rt.assets.Register("a", () => { Interlocked.Increment(ref painted[0]); return new Sprite("a", new PixelImage(2, 2)); });
        rt.assets.Register("b", () => { Interlocked.Increment(ref painted[1]); return new Sprite("b", new PixelImage(2, 2)); });
        return rt;
    }

    [Fact]
    public void Only_a_game_that_turned_it_on_paints_its_pictures_ahead_and_only_once()
    {
        var painted = new int[2];
        var plain = WithPictures(painted);
        RunWarmUp.Start(plain);
        // TryGetMade only looks. Get would paint the missing picture here and spoil the zero
        // counts checked next.
        Assert.Null(plain.assets.TryGetMade<Sprite>("a"));
        Assert.Equal([0, 0], painted);

        // The second game counts in the same array, so the final [1, 1] also shows that the plain
        // game painted nothing later.
        var game = WithPictures(painted);
        RunWarmUp.Enable(game);
        RunWarmUp.Start(game);
        RunWarmUp.Start(game);
        Assert.Equal("a", game.assets.Get<Sprite>("a").name);
        Assert.Equal("b", game.assets.Get<Sprite>("b").name);
        Assert.Equal([1, 1], painted);
    }

    [Fact]
    public void Pictures_painted_ahead_of_any_run_are_made_when_the_wait_ends_and_the_run_paints_none_again()
    {
        var painted = new int[2];
        var game = WithPictures(painted);
        RunWarmUp.Enable(game);
        RunWarmUp.StartAhead(game);
        RunWarmUp.FinishAhead(game);
        // Nothing has asked for a picture yet, so the counts can only come from the painting
        // ahead, which FinishAhead has waited for.
        Assert.Equal([1, 1], painted);

        RunWarmUp.Start(game);
        RunWarmUp.StartAhead(game);
        Assert.Equal("a", game.assets.Get<Sprite>("a").name);
        Assert.Equal([1, 1], painted);
    }

    /// <summary>
    /// There is nothing to assert: the test passes when the call returns without throwing.
    /// </summary>
    [Fact]
    public void Every_record_kind_round_trips_from_its_defaults() =>
        // It runs on a worker where nobody would see it fail.
        RunWarmUp.RoundTripRecords();
}

public class FirstRunRehearsalTests
{
    [Fact]
    public void The_rehearsal_plays_a_run_to_its_first_tile_a_pickup_and_then_every_tile_of_the_run()
    {
        // A rehearsal stopped by the tutorial or a popup would warm nothing and say nothing.
        var played = FirstRunRehearsal.Run();
        Assert.True(played.dimensionBuilt, $"{played}");
        Assert.True(played.pickedUp, $"{played}");

        // The expected number of tiles is taken from the installed content, so it follows when
        // tiles are added. Distinct is needed because a tile listed under two difficulties counts
        // once.
        var game = Runtime.CreateForTests();
        GameSetup.Install(game, Riftball.Tests.Run.RunContent.Root());
        game.LoadSceneImmediately("GameScene");
        var manager = game.FindFirst<Riftball.Run.DimensionManager>()!;
        var tiles = new[] { manager.noviceDimensions, manager.easyDimensions, manager.mediumDimensions, manager.hardDimensions, manager.toughDimensions }
            .SelectMany(t => t).Distinct().Count();
        Assert.Equal(tiles, played.tilesBuilt);
    }

    [Fact]
    public void The_player_finds_the_enemy_outlines_the_rehearsal_traced()
    {
        var game = Runtime.CreateForTests();
        GameSetup.Install(game, warmUpSounds: false);
        // The rehearsal plays in a world of its own but fills this game's outline cache, which is
        // handed to it here.
        Assert.True(FirstRunRehearsal.Run(outlines: game.assets.outlines).dimensionBuilt);

        // Counting must be on and a frame open before the lookups, or a trace made on the game
        // thread would not show in the report read after EndFrame.
        game.stats.Enable(1);
        game.stats.BeginFrame();
        foreach (string name in Riftball.LevelObjects.LevelObjectArt.EnemySprites.Concat(Riftball.LevelObjects.LevelObjectArt.EnemySpritesFreeArea))
            Assert.NotEmpty(game.physics.outlines.Get(game.assets.Get<Sprite>(name), game.stats).paths);
        game.stats.EndUpdate();
        game.stats.EndFrame();
        Assert.DoesNotContain(Riftball.Engine.Physics.SpriteOutlineCache.TracedOnGameThread, game.stats.Report());
    }

    [Fact]
    public void A_run_that_begins_stops_the_rehearsal_after_its_frame()
    {
        // A token cancelled beforehand ends the rehearsal before it has built, picked up or
        // counted anything.
        Assert.Equal(new FirstRunRehearsal.Played(false, false, 0), FirstRunRehearsal.Run(stop: new CancellationToken(true)));

        var game = Runtime.CreateForTests();
        RunWarmUp.Enable(game);
        using var playing = new ManualResetEventSlim();
        bool told = false;
        // A rehearsal nobody stopped would play on for a minute; the run's start must end it.
        RunWarmUp.StartAhead(game, stop => { playing.Set(); told = stop.WaitHandle.WaitOne(60_000); });
        // Start may only be called once the rehearsal is really under way; otherwise the test
        // would not show that a running one is stopped. WaitOne gives false on a timeout, so told
        // is true only if the token was cancelled.
        playing.Wait();
        RunWarmUp.Start(game);
        Assert.True(told);
    }

    [Fact]
    public async Task A_rehearsal_starts_only_before_the_first_run_and_the_run_waits_for_it()
    {
        var game = Runtime.CreateForTests();
        RunWarmUp.Enable(game);
        using var gate = new ManualResetEventSlim();
        bool over = false;
        RunWarmUp.StartAhead(game, _ => { gate.Wait(); over = true; });
        RunWarmUp.StartAhead(game, _ => throw new InvalidOperationException("a second rehearsal"));

        // Start blocks while the rehearsal is held, and this thread is the one that opens the
        // gate, so calling it directly here would deadlock.
        var opening = Task.Run(() => RunWarmUp.Start(game));
        // The delay finishing first shows that Start is still waiting; once the gate is open, the
        // opening task has to win the second race.
        Assert.NotSame(opening, await Task.WhenAny(opening, Task.Delay(100)));
        gate.Set();
        Assert.Same(opening, await Task.WhenAny(opening, Task.Delay(5000)));
        Assert.True(over);

        bool late = false;
        // After the first Start a rehearsal is turned down. The wait below gives one that was
        // wrongly accepted the time to set the flag.
        RunWarmUp.StartAhead(game, _ => late = true);
        RunWarmUp.WaitForRehearsal(game);
        Assert.False(late);
    }

    [Fact]
    public void A_rehearsal_begun_before_the_install_is_taken_over_stopped_by_the_run_and_never_played_twice()
    {
        var game = Runtime.CreateForTests();
        RunWarmUp.Enable(game);
        using var stop = new CancellationTokenSource();
        using var playing = new ManualResetEventSlim();
        bool told = false, second = false;
        var early = Task.Run(() => { playing.Set(); told = stop.Token.WaitHandle.WaitOne(60_000); });
        playing.Wait();
        // Adopt takes both the running task and its token source, so that Start can cancel a
        // rehearsal the game did not begin itself. It also fills the place of the rehearsal, so
        // the StartAhead that follows is ignored.
        RunWarmUp.Adopt(game, early, stop);
        RunWarmUp.StartAhead(game, _ => second = true);

        // The run's start stops it and waits until it is over: no world may step beside it.
        RunWarmUp.Start(game);
        Assert.True(told);
        Assert.True(early.IsCompleted);
        Assert.False(second);
    }

    [Fact]
    public void A_rehearsal_begun_for_a_game_without_the_warm_up_is_stopped_and_waited_for()
    {
        var plain = Runtime.CreateForTests();
        using var stop = new CancellationTokenSource();
        bool told = false;
        var early = Task.Run(() => told = stop.Token.WaitHandle.WaitOne(60_000));
        // Enable was not called, so no later Start would end this task. Adopt itself cancels it
        // and returns only when it is over.
        RunWarmUp.Adopt(plain, early, stop);
        Assert.True(early.IsCompleted);
        Assert.True(told);
    }

    [Fact]
    public void A_failed_rehearsal_is_logged_and_the_run_goes_on()
    {
        var game = Runtime.CreateForTests();
        RunWarmUp.Enable(game);
        RunWarmUp.StartAhead(game, _ => throw new InvalidOperationException("no content"));
        // The worker's exception must not come out of Start; only its message reaches the log.
        RunWarmUp.Start(game);
        Assert.Contains(game.log.Captured, line => line.Contains("the rehearsal of a run failed: no content"));
    }

    [Fact]
    public void A_game_that_did_not_turn_the_warm_up_on_never_rehearses()
    {
        var plain = Runtime.CreateForTests();
        bool ran = false;
        RunWarmUp.StartAhead(plain, _ => ran = true);
        RunWarmUp.WaitForRehearsal(plain);
        Assert.False(ran);
    }
}
