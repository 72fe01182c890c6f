using Riftball.Challenge;
using Riftball.Engine;
using Riftball.Player;
using Riftball.Run;
using GameModeType = Riftball.Challenge.GameModeManager.GameModeType;

namespace Riftball.Proving;

/// <summary>
/// A dimension template the challenge levels play, once however many levels use it: its mode, and
/// its latest place in any level (the difficulty grows by a step with every dimension played, so
/// that is where it is met hardest).
/// </summary>
public sealed record ChallengeDimension(GameModeType mode, string template, int latestIndex)
{
    /// <summary>"Fly:Fly_Gates_1": the mode and template, as the benchmarks name it.</summary>
    public string name => $"{GameModeManager.ModeName(mode)}:{template}";
}

/// <summary>
/// The challenge levels' distinct dimensions, and one of them built in its mode's scene as its
/// level builds it (the mode's sequencer, camera, ball, countdown, dressing), held before the
/// ball's release so every frame does the same work.
/// </summary>
public static class ChallengeDimensions
{
    /// <summary>Every distinct dimension of every mode's levels, in menu order (mode, then first appearance).</summary>
    public static List<ChallengeDimension> List(Runtime runtime)
    {
        var found = new List<ChallengeDimension>();
        foreach (var mode in GameModeManager.AllModes)
        {
            var list = ChallengeLevelList.Of(runtime, mode);
            if (list.count == 0) continue;
            var hardest = new Dictionary<string, int>();
            var order = new List<string>();
            foreach (var level in list.levels)
                for (int i = 0; i < level.dimensionPrefabs.Length; i++)
                {
                    string name = level.dimensionPrefabs[i].name;
                    if (!hardest.TryGetValue(name, out int seen)) order.Add(name);
                    hardest[name] = Math.Max(seen, i);
                }
            foreach (var name in order) found.Add(new ChallengeDimension(mode, name, hardest[name]));
        }
        return found;
    }

    /// <summary>
    /// Loads the dimension's mode scene in <paramref name="runtime"/> with a level of that one
    /// dimension and then itself again (so it keeps its exit portal), at the difficulty of its
    /// latest place in a level, plays until it is built and dressed, then stops the sequence and puts the ball away. Returns the scene's sequencer.
    /// </summary>
    public static DimensionManagerChallengeMode Load(Runtime runtime, ChallengeDimension dimension, bool mirrored = false)
    {
        var sequencer = LevelPlayer.LoadModeScene(runtime, dimension.mode, 0);
        var template = runtime.assets.Get<ObjectTemplate>(dimension.template);
        sequencer.dimensionsToRunThrough = [new DimensionsInChallenges { dimensionPrefabs = [template, template] }];
        sequencer.currentLevelIndex = 0;
        sequencer.currentDifficulty += dimension.latestIndex * sequencer.difficultyIncreasement;
        sequencer.mirroring = mirrored ? MirrorChoice.Always : MirrorChoice.Never;
        runtime.RunUntil(() => sequencer.currentDimension != null, maxFrames: 60);
        if (sequencer.currentDimension == null) throw new InvalidOperationException($"{dimension.name} was not built");
        // The frame that built it dressed it. The scene's parts that look for the ball (the
        // steering buttons, the camera) find it while it waits out of sight, as in a level; then
        // the sequence is stopped before the ball's release.
        runtime.RunUntil(() => runtime.FindFirst<PlayerMoveButton>() is not { player: null }, maxFrames: 30);
        sequencer.StopAllSequences();
        sequencer.playerObj?.SetActive(false);
        sequencer.diamondCollector?.SetActive(false);
        return sequencer;
    }
}
