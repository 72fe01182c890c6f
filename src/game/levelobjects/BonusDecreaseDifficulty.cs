using Riftball.Engine;

namespace Riftball.LevelObjects;

/// <summary>Difficulty bonus: the run gets easier by three steps and up to three enemies burst.</summary>
public sealed class BonusDecreaseDifficulty : BonusPickup
{
    public const int DifficultyStep = 3;

    protected override bool ApplyEffect(GameObject ball)
    {
        var sequencer = FindSequencer(runtime);
        if (sequencer == null)
        {
            log.Warn($"{this}: no dimension sequencer that can lower the difficulty; the bonus stays");
            return false;
        }
        sequencer.DecreaseDifficulty(DifficultyStep);
        return true;
    }

    /// <summary>The endless run's sequencer when there is one, else the first other one (the challenge levels').</summary>
    internal static IDecreaseDifficulty? FindSequencer(Runtime runtime)
    {
        var all = new List<IDecreaseDifficulty>();
        runtime.FindAll(all);
        foreach (var candidate in all)
            if (candidate.isEndlessRun) return candidate;
        return all.Count > 0 ? all[0] : null;
    }
}
