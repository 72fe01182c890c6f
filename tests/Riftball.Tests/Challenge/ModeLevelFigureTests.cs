using Riftball.Autoplay;
using Riftball.Challenge;
using Riftball.Tests.Run;
using Xunit.Abstractions;
using GameModeType = Riftball.Challenge.GameModeManager.GameModeType;

namespace Riftball.Tests.Challenge;

/// <summary>
/// Each mode as a whole: ten levels or more, and the built-in player finishes most of them at the
/// first try in the real mode scene. Prints, per mode, the levels, the distinct tiles, the share of
/// levels finished at the first try and the mean time from the level's start to its goal bubble.
/// </summary>
[Collection(ChallengeContentCollection.Name)]
public sealed class ModeLevelFigureTests
{
    private const float FrameSeconds = 1f / 60f;
    /// <summary>The share of a mode's levels the built-in player must finish without a second try.</summary>
    private const float FirstTryShare = 0.75f;

    private readonly ITestOutputHelper _output;

    public ModeLevelFigureTests(ITestOutputHelper output) { _output = output; }

    public static TheoryData<GameModeType> Modes() => new(GameModeManager.AllModes);

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_mode_has_ten_levels_or_more_and_the_built_in_player_finishes_most_at_the_first_try(GameModeType mode)
    {
        var setup = Runtime.CreateForTests(1);
        Assert.Empty(RunContent.Install(setup));
        var list = ChallengeLevelList.Of(setup, mode);
        Assert.True(list.count >= 10, $"{mode} has {list.count} levels");
        var tiles = new HashSet<string>();
        var chains = new HashSet<string>();
        for (int i = 0; i < list.count; i++)
        {
            var names = list.levels[i].dimensionPrefabs.Select(t => t.name).ToList();
            Assert.InRange(names.Count, 2, 5);
            Assert.True(chains.Add(string.Join(",", names)), $"{mode} level {i + 1} repeats another level's chain");
            tiles.UnionWith(names);
        }

        int finished = 0;
        double seconds = 0;
        var lost = new List<string>();
        for (int i = 0; i < list.count; i++)
        {
            var (done, time) = PlayOnce(mode, i, seed: 11 + i);
            if (done) { finished++; seconds += time; }
            else lost.Add((i + 1).ToString());
        }
        float share = (float)finished / list.count;
        _output.WriteLine($"{mode}: {list.count} levels, {tiles.Count} tiles, first try {finished}/{list.count} ({share:P0}), mean {(finished > 0 ? seconds / finished : 0):F1} s per finished level; not at the first try: {string.Join(" ", lost)}");
        Assert.True(share >= FirstTryShare, $"{mode}: only {finished} of {list.count} levels finished at the first try (not: {string.Join(" ", lost)})");
    }

    /// <summary>One try at a level with the built-in player: whether it reached the goal and the seconds it took.</summary>
    private static (bool done, double seconds) PlayOnce(GameModeType mode, int level, int seed)
    {
        var runtime = Runtime.CreateForTests(seed);
        runtime.log.level = LogLevel.Warning;
        Assert.Empty(RunContent.Install(runtime));
        var modes = GameModeManager.FindOrCreate(runtime);
        modes.selectedGameMode = mode;
        modes.selectedLevelIndex = level;
        modes.maxLevelCount = ChallengeLevelList.Of(runtime, mode).count;
        var player = ChallengeAutoPlayer.Attach(runtime);
        player.levelsPerVisit = 1;
        runtime.LoadSceneImmediately(GameModeManager.ModeName(mode));
        int frames = 0;
        runtime.RunUntil(() =>
        {
            frames++;
            return player.levelsCompleted > 0 || player.levelsStarted > 1;
        }, maxFrames: 60 * 60 * 4);
        return (player.levelsCompleted > 0 && player.levelsStarted == 1, frames * FrameSeconds);
    }
}
