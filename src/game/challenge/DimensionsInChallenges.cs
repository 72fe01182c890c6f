using Riftball.Engine;

namespace Riftball.Challenge;

/// <summary>One challenge level: its dimensions, in playing order.</summary>
public sealed class DimensionsInChallenges
{
    public ObjectTemplate[] dimensionPrefabs = [];
    /// <summary>The level file it was read from, for messages ("" when set in a scene).</summary>
    public string file = "";
}

/// <summary>A game mode's levels in order, as read from its level files (registered under the mode's name).</summary>
public sealed class ChallengeLevelList
{
    public readonly GameModeManager.GameModeType mode;
    public readonly List<DimensionsInChallenges> levels = new();

    public ChallengeLevelList(GameModeManager.GameModeType mode) { this.mode = mode; }

    public int count => levels.Count;

    /// <summary>The mode's levels, or an empty list when the game has none for it.</summary>
    public static ChallengeLevelList Of(Runtime runtime, GameModeManager.GameModeType mode) =>
        runtime.assets.TryGet<ChallengeLevelList>(GameModeManager.ModeName(mode)) ?? new ChallengeLevelList(mode);
}
