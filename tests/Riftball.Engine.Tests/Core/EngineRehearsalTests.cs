namespace Riftball.Engine.Tests.Core;

/// <summary>
/// The rehearsal a game runs on a worker before its first contacts: it must really go through the
/// paths it is there to prepare (a world that never touches warms nothing), and a game playing on
/// another thread meanwhile must play exactly as it would alone.
/// </summary>
public class EngineRehearsalTests
{
    [Fact]
    public void The_rehearsal_goes_through_contacts_triggers_and_removals()
    {
        var played = EngineRehearsal.Run();

        Assert.True(played.contacts > 0, $"contacts: {played}");
        Assert.True(played.triggerEnters > 0, $"trigger enters: {played}");
        Assert.True(played.triggerExits > 0, $"trigger exits: {played}");
        Assert.Equal(25, played.destroyed);
    }

    [Fact]
    public async Task Rehearsals_on_workers_leave_a_world_playing_on_this_thread_as_it_plays_alone()
    {
        var alone = EngineRehearsal.Run(seed: 4);

        var workers = Enumerable.Range(0, 3).Select(i => Task.Run(() => EngineRehearsal.Run(seed: 10 + i))).ToArray();
        var beside = EngineRehearsal.Run(seed: 4);
        await Task.WhenAll(workers);

        Assert.Equal(alone, beside);
    }
}
