/*
 * Drives DimensionManagerChallengeMode and its camera through dimension changes and respawns at
 * exact times. The nested Level class installs the content, loads the Challenge scene and swaps in
 * a made-up level; tests then alternate Run, which steps frames, with EnterExitPortal, which
 * stands for the ball reaching the exit. The times in the assertions count from the first Run or
 * from the last such call, so the order and length of the steps matter.
 */
using Riftball.Challenge;
using Riftball.Presentation;
using Riftball.Run;
using Riftball.Tests.Run;
using GameModeType = Riftball.Challenge.GameModeManager.GameModeType;

namespace Riftball.Tests.Challenge;

/// <summary>The challenge sequencer in the game's Challenge scene, on levels made up for each case from the mode's tiles.</summary>
[Collection(ChallengeContentCollection.Name)]
public sealed class ChallengeSequencerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The constructor steps no frames, so a test's clock starts with its first Run.
    /// </summary>
    private sealed class Level
    {
        public readonly Runtime runtime = Runtime.CreateForTests(5);
        public readonly DimensionManagerChallengeMode sequencer;
        public readonly CameraChallengeMode camera;

        public Level(string[] dimensions, Action<DimensionManagerChallengeMode>? configure = null)
        {
            Assert.Empty(RunContent.Install(runtime));
            var modes = GameModeManager.FindOrCreate(runtime);
            modes.selectedGameMode = GameModeType.Challenge;
            modes.selectedLevelIndex = 0;
            modes.maxLevelCount = 1;
            runtime.LoadSceneImmediately("Challenge");
            sequencer = DimensionManagerChallengeMode.For(runtime)!;
            // The scene's own level list gives way to the case's one before the first frame.
            sequencer.dimensionsToRunThrough = [new DimensionsInChallenges { dimensionPrefabs = dimensions.Select(d => RunContent.Template(runtime, d)).ToArray() }];
            // Runs after the scene has loaded, so a case's values replace the scene's, and still
            // before the first frame uses them.
            configure?.Invoke(sequencer);
            camera = CameraChallengeMode.For(runtime)!;
        }

        /// <summary>
        /// Rounded rather than cut off, as a float quotient just under a whole number would lose a
        /// frame: 1.05 s is 63 frames.
        /// </summary>
        public void Run(float seconds) => runtime.RunFrames((int)MathF.Round(seconds / Frame));

        public GameObject? Bubble => runtime.FindFirst<GoalBubble>()?.gameObject;

        /// <summary>What the exit portal does when the ball goes in: the sequencer moves on.</summary>
        public void EnterExitPortal() => sequencer.SpawnNextDimension();
    }

    [Fact]
    public void In_a_level_of_one_dimension_the_goal_bubble_takes_the_exit_portals_place_and_nothing_changes_dimension()
    {
        var level = new Level(["Challenge_A"]);
        level.Run(0.2f);
        var exitPlace = level.runtime.FindFirst<NextPortalScript>();
        Assert.Null(exitPlace);   // replaced at the end of the frame the dimension was made in
        var bubble = level.Bubble;
        Assert.NotNull(bubble);
        // A mirrored dimension flips only the sign of x, and which way it comes out is left to the
        // sequencer.
        var expected = level.sequencer.dimensionIsMirrored ? new Vector2(-24.5f, -9f) : new Vector2(24.5f, -9f);
        Assert.True(Vector2.Distance(expected, bubble!.transform.position) < 1e-3f, $"bubble at {bubble.transform.position}");
        // The bubble stands on its own in the scene, not as a child of the dimension.
        Assert.Null(bubble.transform.parent);
        // Long enough for a change of dimension to show, had one been started.
        level.Run(5f);
        Assert.Equal(0, level.sequencer.lastDimensionIndex);
        Assert.Equal("Challenge_A", level.sequencer.GetCurrentDimensionName());
    }

    [Fact]
    public void In_a_level_of_three_dimensions_the_ball_passes_two_exit_portals_and_meets_the_bubble_in_the_third()
    {
        var level = new Level(["Challenge_A", "Challenge_B", "Challenge_C"]);
        var seen = new List<(string dimension, bool exitPortal, bool bubble)>();
        // The first ball is out after 2.3 s; later changes take 3.3 s, which the 4 s below covers.
        level.Run(2.5f);
        for (int i = 0; i < 3; i++)
        {
            seen.Add((level.sequencer.GetCurrentDimensionName(), level.runtime.FindFirst<NextPortalScript>() != null, level.Bubble != null));
            // No exit is entered from the third dimension, since the bubble has taken its portal's
            // place.
            if (i < 2) { level.EnterExitPortal(); level.Run(4f); }
        }
        Assert.Equal(new[] { ("Challenge_A", true, false), ("Challenge_B", true, false), ("Challenge_C", false, true) }, seen);
        Assert.Equal(2, level.sequencer.lastDimensionIndex);
        Assert.Equal(2, level.sequencer.dimensionsCompleted);
    }

    /// <summary>
    /// The first dimension uses the start value and each of the two changes adds the increase: 3 +
    /// 1 + 1 = 5, and 0 + 2 + 2 = 4.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 5)]
    [InlineData(0, 3, 3)]   // no increase: the start value for the whole level
    [InlineData(2, 0, 4)]
    public void Each_dimension_adds_the_difficulty_increase(int increase, int start, int afterTwo)
    {
        var level = new Level(["Challenge_A", "Challenge_B", "Challenge_C"], s => { s.difficultyIncreasement = increase; s.currentDifficulty = start; });
        level.Run(2.5f);
        level.EnterExitPortal(); level.Run(4f);
        level.EnterExitPortal(); level.Run(4f);
        Assert.Equal(afterTwo, level.sequencer.currentDifficulty);
    }

    [Fact]
    public void The_camera_follows_only_once_the_ball_is_out_and_pauses_at_its_start_while_the_dimension_changes()
    {
        var level = new Level(["Challenge_A", "Challenge_B"]);
        var start = level.camera.transform.position;
        // 2.2 s is just before the ball leaves the portal and 2.4 s just after, which pins the
        // switch between the two.
        level.Run(2.2f);
        Assert.False(level.camera.isFollowing);
        level.Run(0.2f);  // the ball left the entry portal at 2.3 s
        Assert.True(level.camera.isFollowing);

        // Moved off its start by hand, so that the return to it can be seen.
        level.camera.transform.position = start + new Vector2(6f, 0f);
        level.EnterExitPortal();
        level.Run(1.05f);   // the picture is taken 1 s after the entry, the old dimension goes the frame after
        Assert.False(level.camera.isFollowing);
        Assert.Equal(start, level.camera.transform.position);
        // 3.25 s after the entry, just short of the 3.3 s; the next step goes to 3.45 s.
        level.Run(2.2f);
        Assert.False(level.camera.isFollowing);
        level.Run(0.2f);  // 3.3 s after the entry the ball is out again
        Assert.True(level.camera.isFollowing);
    }

    [Fact]
    public void A_respawn_puts_the_camera_back_at_once_leaves_its_following_alone_and_frees_the_ball_after_2_3_s()
    {
        var level = new Level(["Challenge_A"]);
        level.Run(3f);
        var ball = level.sequencer.playerObj!;
        var start = level.sequencer.initialCameraPosition;
        level.camera.transform.position = start + new Vector2(5f, 0f);
        // Set by hand so that the last assertion can show the respawn left it as it was.
        level.camera.isFollowing = true;

        level.sequencer.RespawnPlayer();
        // No frame has run since the call: the second chance is spent and the camera and ball are
        // moved within RespawnPlayer itself.
        Assert.False(level.sequencer.playerHasSecondChance);
        Assert.Equal(start, level.camera.transform.position);
        Assert.False(ball.activeSelf);
        var entry = level.runtime.FindFirst<PortalPlayerSpawn>()!.transform.position;
        // The ball waits at the entry portal while still switched off.
        Assert.Equal(entry, ball.transform.position);

        // 2.25 s, 2.35 s and 2.6 s after the respawn lie on either side of the ball's release at
        // 2.3 s and the portal's closing at 2.5 s.
        level.Run(2.25f);
        Assert.False(ball.activeSelf);
        Assert.True(AnimationFlags.IsOpenOn(level.runtime.FindFirst<PortalPlayerSpawn>()!.gameObject));  // opened at 1.3 s
        level.Run(0.1f);
        Assert.True(ball.activeSelf);   // out at 1.3 s + 1 s
        level.Run(0.25f);
        Assert.False(AnimationFlags.IsOpenOn(level.runtime.FindFirst<PortalPlayerSpawn>()!.gameObject));  // closed 0.2 s later
        Assert.True(level.camera.isFollowing);
    }

    [Fact]
    public void The_dimension_without_enemies_or_bonus_places_gets_its_diamond_at_random_and_says_so()
    {
        // Challenge_A's bonus places are taken away, and the first dimension has no enemy switched on.
        var level = new Level(["Challenge_A"], s => s.currentDifficulty = 0);
        level.runtime.log.level = LogLevel.Info;
        // Three frames let the first dimension be made, so its markers exist to be switched off.
        level.Run(0.05f);
        foreach (var marker in level.runtime.FindGameObjectsWithTag(DressingTags.BonusSpawnPoint)) marker.SetActive(false);
        // Called again by hand, so the place is chosen with the markers gone.
        level.sequencer.SpawnCollectibleDiamonds();
        // Only the end of the line is compared, which leaves the log free to put its own text in
        // front.
        Assert.Contains(level.runtime.log.Captured, l => l.EndsWith(ChallengeDiamondPlacement.Random, StringComparison.Ordinal));
    }
}
