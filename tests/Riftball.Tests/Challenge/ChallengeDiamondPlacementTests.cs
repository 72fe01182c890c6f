/*
 * Covers the order in which ChallengeDiamondPlacement.Choose picks a place: a pictured enemy, then
 * the bonus marker, then the box between Min and Max. Each case passes the candidates directly, so
 * no scene is needed, and checks both the position and the log line handed back.
 */
using Riftball.Challenge;

namespace Riftball.Tests.Challenge;

/// <summary>Where a challenge dimension's diamond goes, and what the log says about it.</summary>
public sealed class ChallengeDiamondPlacementTests
{
    private static readonly Vector2 Min = new(-7, -12), Max = new(7, 12);

    [Fact]
    public void Near_the_first_pictured_enemy_within_eight_units_each_way()
    {
        var random = new GameRandom(3);
        for (int i = 0; i < 200; i++)
        {
            var p = ChallengeDiamondPlacement.Choose(random, anyEnemy: true, picturedEnemy: new Vector2(4, 5), bonusMarker: new Vector2(-6, -6), Min, Max, out var line);
            Assert.Equal(ChallengeDiamondPlacement.NearEnemy, line);
            // The enemy at (4, 5) give or take 8 allows x −4 to 12 and y −3 to 13; places round
            // the marker at (−6, −6) could fall below both ranges.
            Assert.InRange(p.X, -4f, 12f);
            Assert.InRange(p.Y, -3f, 13f);
        }
    }

    [Fact]
    public void Enemies_drawn_only_as_lines_leave_the_diamond_at_the_origin_without_a_word()
    {
        // A bonus marker is passed as well, to show that it isn't used as long as there is any
        // enemy.
        var p = ChallengeDiamondPlacement.Choose(new GameRandom(3), anyEnemy: true, picturedEnemy: null, bonusMarker: new Vector2(5, 5), Min, Max, out var line);
        Assert.Equal(Vector2.Zero, p);
        Assert.Null(line);
    }

    [Fact]
    public void Without_enemies_near_the_bonus_place()
    {
        var p = ChallengeDiamondPlacement.Choose(new GameRandom(3), anyEnemy: false, picturedEnemy: null, bonusMarker: new Vector2(-5, 2), Min, Max, out var line);
        Assert.Equal(ChallengeDiamondPlacement.NearBonus, line);
        Assert.True(MathF.Abs(p.X + 5) <= 8 && MathF.Abs(p.Y - 2) <= 8, $"{p}");
    }

    [Fact]
    public void With_neither_somewhere_in_the_box_give_or_take_three_units_on_both_axes()
    {
        var random = new GameRandom(9);
        float lowY = float.MaxValue, highY = float.MinValue;
        for (int i = 0; i < 500; i++)
        {
            var p = ChallengeDiamondPlacement.Choose(random, anyEnemy: false, picturedEnemy: null, bonusMarker: null, Min, Max, out var line);
            Assert.Equal(ChallengeDiamondPlacement.Random, line);
            Assert.InRange(p.X, Min.X - 3, Max.X + 3);
            Assert.InRange(p.Y, Min.Y - 3, Max.Y + 3);
            lowY = MathF.Min(lowY, p.Y); highY = MathF.Max(highY, p.Y);
        }
        // The box's height is used, not only the offset.
        Assert.True(highY - lowY > 20f, $"y spread {lowY}..{highY}");
    }
}
