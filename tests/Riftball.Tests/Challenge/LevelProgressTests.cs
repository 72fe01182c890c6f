using Riftball.Challenge;
using GameModeType = Riftball.Challenge.GameModeManager.GameModeType;

namespace Riftball.Tests.Challenge;

/// <summary>The level-status rules, the menu's figures and the display texts of the modes.</summary>
public sealed class LevelProgressTests
{
    [Theory]
    // levels before, index completed, levels after
    [InlineData(new[] { 1, 0, 0, 0 }, 0, new[] { 2, 1, 0, 0 })]          // the first level of a fresh mode
    [InlineData(new[] { 2, 2, 2, 2, 2, 1, 2, 0 }, 5, new[] { 2, 2, 2, 2, 2, 2, 2, 0 })] // the next one already completed stays so
    [InlineData(new[] { 2, 1, 1 }, 1, new[] { 2, 2, 1 })]                // an open next level stays open
    [InlineData(new[] { 2, 2, 1 }, 2, new[] { 2, 2, 2 })]                // the last level opens nothing
    [InlineData(new[] { 2, 2, 2 }, 1, new[] { 2, 2, 2 })]                // completing a completed level changes nothing
    public void Completing_a_level_marks_it_and_opens_only_an_unreached_next_one(int[] before, int index, int[] after)
    {
        var levels = before.ToList();
        Assert.True(LevelProgress.Complete(levels, index));
        Assert.Equal(after, levels);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void An_index_outside_the_list_changes_nothing(int index)
    {
        var levels = new List<int> { 1, 0, 0 };
        Assert.False(LevelProgress.Complete(levels, index));
        Assert.Equal(new[] { 1, 0, 0 }, levels);
    }

    [Theory]
    [InlineData(0, 20, "0%", "0/20")]
    [InlineData(1, 20, "5%", "1/20")]
    [InlineData(1, 3, "33%", "1/3")]
    [InlineData(2, 3, "67%", "2/3")]
    [InlineData(1, 8, "13%", "1/8")]   // 12.5 rounds away from zero
    [InlineData(7, 20, "35%", "7/20")]
    [InlineData(3, 3, "100%", "3/3")]
    public void The_menu_shows_completion_in_whole_percent_and_as_a_count(int completed, int count, string percent, string progression)
    {
        Assert.Equal(percent, LevelProgress.PercentText(completed, count));
        Assert.Equal(progression, LevelProgress.CountText(completed, count));
    }

    [Fact]
    public void Completed_levels_are_counted_over_the_whole_stored_list()
    {
        // A stored list longer than the mode's buttons still counts its later entries.
        Assert.Equal(3, LevelProgress.CompletedCount(new[] { 2, 1, 0, 2, 2 }));
    }

    [Theory]
    [InlineData(new[] { 2, 2, 1, 0 }, 2)]
    [InlineData(new[] { 2, 0, 2, 0 }, 1)]   // no open level: the first not completed
    [InlineData(new[] { 2, 2, 2 }, 0)]      // all done: the first again
    public void The_first_level_to_play_is_the_first_open_one(int[] levels, int expected) =>
        Assert.Equal(expected, LevelProgress.FirstToPlay(levels, levels.Length));

    [Theory]
    [InlineData(GameModeType.Challenge, "Challenge", "Challenge")]
    [InlineData(GameModeType.Climbing, "Climbing", "Climbing")]
    [InlineData(GameModeType.Slalom, "Slalom", "Slalom")]
    [InlineData(GameModeType.SkyJump, "Sky Jump", "SkyJump")]
    [InlineData(GameModeType.Slide, "Slide", "Slide")]
    [InlineData(GameModeType.Fly, "Fly", "Fly")]
    public void A_mode_shows_its_description_and_names_its_scene_and_file_by_member_name(GameModeType mode, string display, string name)
    {
        Assert.Equal(display, mode.ToDescription());
        Assert.Equal(name, GameModeManager.ModeName(mode));
    }
}
