using Riftball.Challenge;
using GameModeType = Riftball.Challenge.GameModeManager.GameModeType;

namespace Riftball.Proving;

/// <summary>
/// One way a challenge level is played: which mode and level (index among the mode's level
/// files), every dimension shown mirrored or none, and the seed of the random source.
/// </summary>
public sealed record LevelCase(GameModeType mode, int level, bool mirrored, int seed = 1)
{
    /// <summary>"Climbing_04": the level's file name.</summary>
    public string name => $"{GameModeManager.ModeName(mode)}_{level + 1:00}";

    /// <summary>"Climbing_04 mirrored", as reports print it.</summary>
    public override string ToString() => $"{name} {(mirrored ? "mirrored" : "plain")}";
}
