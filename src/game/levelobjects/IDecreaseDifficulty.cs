namespace Riftball.LevelObjects;

/// <summary>
/// A dimension sequencer that the difficulty bonus can make easier: lower its difficulty by
/// <paramref name="value"/> (not below 0) and remove a few of the active enemies, each with its burst.
/// The endless run's sequencer and the challenge levels' twin both offer it.
/// </summary>
public interface IDecreaseDifficulty
{
    void DecreaseDifficulty(int value);

    /// <summary>The endless run's sequencer: preferred by the bonus when several are in the game.</summary>
    bool isEndlessRun => false;
}
