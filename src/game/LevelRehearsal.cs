using System.Numerics;
using Riftball.Challenge;
using Riftball.Engine;
using Riftball.Engine.Physics;

namespace Riftball;

/// <summary>
/// The challenge levels' side of <see cref="FirstRunRehearsal"/>, in a runtime of its own: every
/// game mode's scene loaded, each dimension its levels use built, dressed and played for a few
/// frames in it, and one level's goal reached (the ball into the bubble, the end panel, the
/// next-level panel). A level's first dimension of a kind and its first goal otherwise pay, in the
/// player's frame, for the types and code nothing else in the game had used yet: the goal's first
/// frame took 3-5 ms and its end panel's 2-3 ms, against under 1 ms later. Like the run's
/// rehearsal it has its own seed, log, settings and pictures and no data folder, so nothing the
/// player's game draws, stores or shows changes.
/// </summary>
public static class LevelRehearsal
{
    /// <summary>Frames each rehearsed dimension is played: its first frame starts its parts, the next ones run them.</summary>
    private const int FramesPerDimension = 3;
    /// <summary>Frames played at most waiting for a mode's first dimension (it comes 0.1 s after the scene starts).</summary>
    private const int FramesToFirstDimension = 60;
    /// <summary>Frames from the goal to the next-level panel: a second for the ball to reach the centre, one more for the panel.</summary>
    private const int FramesThroughGoal = 150;

    /// <summary>What the rehearsal went through: the dimensions it built and whether a goal opened its next-level panel.</summary>
    public readonly record struct Played(int modes, int dimensionsBuilt, bool goalReached);

    /// <param name="outlines">The player's traced outlines, shared as the run's rehearsal shares them.</param>
    /// <param name="stop">Cancelled when the player's level (or run) begins: the rehearsal ends after the frame it is playing.</param>
    public static Played Run(string? contentFolder = null, int seed = 1, SpriteOutlineCache? outlines = null, CancellationToken stop = default)
    {
        var rt = FirstRunRehearsal.NewRuntime(contentFolder, seed, outlines);
        int modes = 0, built = 0;
        bool goal = false;
        foreach (var mode in GameModeManager.AllModes)
        {
            if (stop.IsCancellationRequested) break;
            var levels = ChallengeLevelList.Of(rt, mode);
            if (levels.count == 0) continue;
            var sequencer = LoadMode(rt, mode, stop);
            if (sequencer == null) continue;
            modes++;
            built += BuildEveryDimension(rt, sequencer, levels, stop);
            if (!goal && !stop.IsCancellationRequested) goal = ReachGoal(rt, sequencer, stop);
            else PlaceGoalBubble(rt, sequencer);
        }
        return new Played(modes, built, goal);
    }

    /// <summary>The mode's scene, its first dimension built; the sequence is then stopped and the ball put away.</summary>
    private static DimensionManagerChallengeMode? LoadMode(Runtime rt, GameModeManager.GameModeType mode, CancellationToken stop)
    {
        var sequencer = Proving.LevelPlayer.LoadModeScene(rt, mode, 0);
        for (int f = 0; f < FramesToFirstDimension && sequencer.currentDimension == null && !stop.IsCancellationRequested; f++) PlayFrame(rt);
        if (sequencer.currentDimension == null) return null;
        sequencer.StopAllSequences();
        sequencer.playerObj?.SetActive(false);
        sequencer.diamondCollector?.SetActive(false);
        // Far and hard enough that every enemy stays and every kind of bonus can be drawn.
        sequencer.dimensionsCompleted = 20;
        sequencer.currentDifficulty = 1000;
        return sequencer;
    }

    /// <summary>
    /// Builds, dresses and plays each distinct dimension of the mode's levels once, half of them
    /// mirrored, every enemy on.
    /// </summary>
    private static int BuildEveryDimension(Runtime rt, DimensionManagerChallengeMode sequencer, ChallengeLevelList levels, CancellationToken stop)
    {
        var seen = new HashSet<ObjectTemplate>();
        int built = 0;
        foreach (var level in levels.levels)
            foreach (var template in level.dimensionPrefabs)
            {
                if (stop.IsCancellationRequested) return built;
                if (!seen.Add(template)) continue;
                // As in a level, the old dimension is gone (at the end of a frame) before the next is made.
                rt.Destroy(sequencer.currentDimension);
                PlayFrame(rt);
                var dimension = rt.Instantiate(template, Vector2.Zero);
                dimension.name = template.name;
                if (built % 2 == 1) dimension.transform.localScale *= new Vector2(-1f, 1f);
                sequencer.currentDimension = dimension;
                sequencer.dimensionIsMirrored = built % 2 == 1;
                sequencer.SpawnBonusObject();
                sequencer.SelectAndEnableEnemies();
                sequencer.SpawnCollectibleDiamonds();
                sequencer.ApplyCurrentColors();
                for (int f = 0; f < FramesPerDimension; f++) PlayFrame(rt);
                built++;
            }
        return built;
    }

    /// <summary>The goal bubble takes the last built dimension's exit, as in a level's last dimension (at the end of the next frame).</summary>
    private static void PlaceGoalBubble(Runtime rt, DimensionManagerChallengeMode sequencer)
    {
        sequencer.lastDimensionIndex = sequencer.currentLevelDimensions.Length - 1;
        sequencer.CheckIfGoalBubbleShouldBeSpawned();
        PlayFrame(rt);
    }

    /// <summary>
    /// The ball into the goal bubble put in the dimension last built, then the frames to the
    /// next-level panel: the level recorded (in memory here), the end panel and its panel opened.
    /// </summary>
    private static bool ReachGoal(Runtime rt, DimensionManagerChallengeMode sequencer, CancellationToken stop)
    {
        PlaceGoalBubble(rt, sequencer);
        var bubble = rt.FindFirst<GoalBubble>();
        var ball = sequencer.playerObj;
        var area = ball?.GetComponent<Collider2D>();
        if (bubble == null || ball == null || area == null) return false;
        ball.transform.position = bubble.transform.position + new Vector2(0f, 2f);
        ball.SetActive(true);
        bubble.OnTriggerEnter2D(area);
        var panel = rt.FindByName("NextChallengePanel", includeInactive: true);
        for (int f = 0; f < FramesThroughGoal && !stop.IsCancellationRequested; f++)
        {
            PlayFrame(rt);
            if (panel != null && Presentation.AnimationFlags.IsOpenOn(panel)) return true;
        }
        return false;
    }

    private static void PlayFrame(Runtime rt) => FirstRunRehearsal.PlayFrame(rt);
}
