namespace Riftball.Run;

/// <summary>
/// What the run manager, the exit portal and the second-chance button need of a dimension
/// sequencer: the endless one (<see cref="DimensionManager"/>) and the challenge levels' twin.
/// </summary>
public interface IDimensionSequencer
{
    /// <summary>The run's one second chance is still available.</summary>
    bool playerHasSecondChance { get; }

    /// <summary>The ball has entered the exit portal.</summary>
    void SpawnNextDimension();

    /// <summary>Uses the second chance: the ball comes back through the current entry portal.</summary>
    void RespawnPlayer();

    /// <summary>Name of the dimension the ball is in (identifies its template).</summary>
    string GetCurrentDimensionName();
}
