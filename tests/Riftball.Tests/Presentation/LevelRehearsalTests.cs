using Riftball.Challenge;
using Riftball.Presentation;

namespace Riftball.Tests.Presentation;

public class LevelRehearsalTests
{
    [Fact]
    public void The_rehearsal_builds_every_dimension_of_every_mode_and_reaches_a_goal()
    {
        var played = LevelRehearsal.Run();

        var game = Runtime.CreateForTests();
        GameSetup.Install(game, warmUpSounds: false);
        var modes = GameModeManager.AllModes.Where(m => ChallengeLevelList.Of(game, m).count > 0).ToList();
        int dimensions = modes.Sum(m => ChallengeLevelList.Of(game, m).levels.SelectMany(l => l.dimensionPrefabs).Distinct().Count());
        // A rehearsal stopped by a tutorial, a missing sequencer or a goal that never opens its panel would warm little and say nothing.
        Assert.Equal(new LevelRehearsal.Played(modes.Count, dimensions, goalReached: true), played);
    }

    [Fact]
    public void A_stopped_rehearsal_plays_nothing()
    {
        Assert.Equal(new LevelRehearsal.Played(0, 0, false), LevelRehearsal.Run(stop: new CancellationToken(true)));
    }

    [Fact]
    public void The_levels_rehearsal_waits_for_the_runs_and_a_level_begun_after_the_first_run_stops_it()
    {
        var game = Runtime.CreateForTests();
        RunWarmUp.Enable(game);
        using var gate = new ManualResetEventSlim();
        using var levelsPlaying = new ManualResetEventSlim();
        bool runOver = false, runOverBeforeLevels = false, told = false;
        // Two rehearsals stepping at once would share the physics library's scratch state.
        RunWarmUp.StartAhead(game, _ => { gate.Wait(); runOver = true; });
        RunWarmUp.StartLevelsAhead(game, stop =>
        {
            runOverBeforeLevels = runOver;
            levelsPlaying.Set();
            told = stop.WaitHandle.WaitOne(60_000);
        });
        gate.Set();
        // Generous: a busy test run may be slow to give the rehearsals their pool threads.
        Assert.True(levelsPlaying.Wait(60_000));
        Assert.True(runOverBeforeLevels);

        // The first run began before (the player played the endless run, then opened the modes); the level stops it all the same.
        RunWarmUp.Start(game);
        Assert.True(told);

        bool again = false;
        RunWarmUp.StartLevelsAhead(game, _ => again = true);
        RunWarmUp.WaitForRehearsal(game);
        Assert.False(again);
    }
}
