/*
 * Plays small rooms in the trial scene without a player and checks how each attempt ends, what is
 * reported and where the game goes next. The nested Trial registers a tile, prepares a request and
 * loads the scene; time then moves only when a test calls Seconds. The request's callbacks fill
 * two lists: attempts gets every try, ends gets the one result with which the trial is left. With
 * unlimited retries the tile restarts after each attempt, otherwise the first attempt ends the
 * trial.
 */
using Riftball.Practice;
using Riftball.Run;

namespace Riftball.Tests.Practice;

/// <summary>
/// A tile played alone in its scene, headless, on the game's real pieces: small rooms whose ball,
/// thrown from the entry portal against the wall, bounces on the spot at about x = -5.5, so the
/// room decides how each attempt ends with nobody steering.
/// </summary>
public sealed class TileTrialTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private sealed class Trial : IDisposable
    {
        public readonly PracticeWorld world = new();
        public readonly List<TileTrialResult> attempts = new();
        public readonly List<TileTrialResult> ends = new();
        public Runtime runtime => world.runtime;
        /// <summary>
        /// Found in the active scene, so use it only while the trial is still running, not after
        /// the return to "Back".
        /// </summary>
        public TileTrialSequencer sequencer => runtime.FindFirst<TileTrialSequencer>()!;

        public Trial(string name, string json, bool unlimited, bool asPractice = false)
        {
            runtime.log.level = LogLevel.Warning;
            // The tile has to be registered before the scene loads, since the request carries only
            // its name.
            var check = PlayerTileLibrary.For(runtime).Register(name, json);
            Assert.True(check.ok, check.ToString());
            // An empty scene to return to, which keeps the main menu out of these tests.
            runtime.scenes.Register("Back", _ => { });
            // The practice request comes with its own onAttempt, which stores the best time; the
            // plain request stores nothing.
            var request = asPractice ? PracticeScreen.RequestFor(runtime, name) : new TileTrialRequest { tileName = name, difficulty = 999 };
            request.unlimitedRetries = unlimited;
            request.returnScene = "Back";
            var practiceAttempt = request.onAttempt;
            // The earlier handler is called first and then the list is filled. Simply replacing it
            // would stop practice times from being stored.
            request.onAttempt = a => { practiceAttempt?.Invoke(a); attempts.Add(a); };
            request.onEnd = ends.Add;
            // Prepare must come before the load, as the scene takes its tile and rules from the
            // prepared request.
            TileTrial.Prepare(runtime, request);
            runtime.LoadSceneImmediately(TileTrial.SceneName);
        }

        /// <summary>
        /// Whole frames at 60 a second with any fraction dropped: 14 s is 840 frames and 0.1 s is
        /// 6.
        /// </summary>
        public void Seconds(float seconds) => runtime.RunFrames((int)(seconds * 60), 1f / 60f);

        public void Dispose() => world.Dispose();
    }

    [Fact]
    public void Practice_plays_the_tile_again_after_every_finish_and_keeps_the_best()
    {
        using var trial = new Trial("Trial_Self", Rooms.SelfFinishing, unlimited: true);
        // Long enough for at least two attempts, which is what shows the tile being played again.
        trial.Seconds(14f);
        output.WriteLine(string.Join(", ", trial.attempts));

        Assert.Equal(TileTrial.SceneName, trial.runtime.activeScene.name);
        Assert.True(trial.attempts.Count >= 2, $"{trial.attempts.Count} attempts in 14 s");
        Assert.All(trial.attempts, a => Assert.Equal(TileTrialEnd.Finished, a.end));
        Assert.All(trial.attempts, a => Assert.InRange(a.seconds, 0.05f, 7f));
        Assert.Equal(trial.attempts.Min(a => a.seconds), trial.sequencer.bestSeconds);
        // Attempts are numbered from 1 without gaps across restarts.
        Assert.Equal(Enumerable.Range(1, trial.attempts.Count), trial.attempts.Select(a => a.attempt));
        // Unlimited practice reports no end while it is still being played, however many attempts
        // finish.
        Assert.Empty(trial.ends);
        // Practice earns nothing: no diamond and no bonus was ever placed.
        Assert.Null(trial.runtime.FindFirst<Riftball.Progression.CollectibleDiamond>());
    }

    [Fact]
    public void Practice_stores_the_fastest_finish_once_for_the_tile()
    {
        using var trial = new Trial("Trial_Self", Rooms.SelfFinishing, unlimited: true, asPractice: true);
        trial.Seconds(14f);

        Assert.True(trial.attempts.Count >= 2);
        var stored = new Riftball.Progression.Records.RecordStore(trial.runtime.dataFolder!, trial.runtime.log).LoadPracticeTimes().bestHundredths;
        Assert.Equal(["Trial_Self"], stored.Keys);
        // The store holds hundredths, so the fastest float time goes through the same conversion
        // before comparing.
        Assert.Equal(PracticeBestTimes.ToHundredths(trial.attempts.Min(a => a.seconds)), stored["Trial_Self"]);
    }

    [Fact]
    public void A_play_test_is_one_attempt_and_then_goes_back()
    {
        using var trial = new Trial("Trial_Self", Rooms.SelfFinishing, unlimited: false);
        trial.Seconds(9f);

        var end = Assert.Single(trial.ends);
        Assert.Equal(TileTrialEnd.Finished, end.end);
        Assert.Equal(end, Assert.Single(trial.attempts));
        Assert.Equal("Back", trial.runtime.activeScene.name);
        // The request is gone from the runtime once the trial is over, so a later scene cannot
        // pick it up.
        Assert.Null(trial.runtime.TryGet<TileTrialRequest>());
    }

    [Fact]
    public void An_enemy_ends_the_attempt_not_the_game_and_the_tile_comes_back()
    {
        using var trial = new Trial("Trial_Deadly", Rooms.Deadly, unlimited: true);
        trial.Seconds(12f);

        Assert.Equal(TileTrial.SceneName, trial.runtime.activeScene.name);
        Assert.True(trial.attempts.Count >= 2, $"{trial.attempts.Count} attempts in 12 s");
        Assert.All(trial.attempts, a => Assert.Equal(TileTrialEnd.Died, a.end));
        Assert.Null(GameManager.For(trial.runtime));
        // A death has a time too, but only finishes count towards the best.
        Assert.Null(trial.sequencer.bestSeconds);
    }

    [Fact]
    public void The_countdown_ends_an_attempt_as_time_up_and_a_one_attempt_trial_reports_it()
    {
        using var trial = new Trial("Trial_Far", Rooms.Unreachable, unlimited: false);
        // Covers the set-up, the full 7 s countdown and the way back to the other scene.
        trial.Seconds(13f);

        var end = Assert.Single(trial.ends);
        Assert.Equal(TileTrialEnd.TimeUp, end.end);
        // The tolerance of 0.05 s is three frames.
        Assert.Equal(7f, end.seconds, 0.05f);
        Assert.Equal("Back", trial.runtime.activeScene.name);
    }

    [Fact]
    public void Escape_leaves_at_once_and_says_nothing_was_finished()
    {
        using var trial = new Trial("Trial_Far", Rooms.Unreachable, unlimited: true);
        // The attempt is under way but the countdown cannot have run out, so Escape is the only
        // possible cause of the end.
        trial.Seconds(3f);
        trial.runtime.input.SetKey(Raylib_cs.KeyboardKey.Escape, true);
        trial.Seconds(0.1f);
        trial.runtime.input.SetKey(Raylib_cs.KeyboardKey.Escape, false);
        trial.Seconds(0.1f);

        var end = Assert.Single(trial.ends);
        Assert.Equal(TileTrialEnd.Left, end.end);
        Assert.False(end.finished);
        Assert.Equal("Back", trial.runtime.activeScene.name);
    }
}
