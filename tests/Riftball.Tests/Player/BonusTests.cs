/*
 * Covers the speed and size bonuses of the ball, and the ability upgrades it reads at its start.
 * Each bonus has two parts: a lasting new base, kept in rememberSpeed or rememberPlayerSize, and a
 * temporary extra that fades back to that base over later frames. The tests place the ball at
 * height 100 with nothing below it, apply a bonus, and check both the base and the fading value.
 */
using Riftball.Player;

namespace Riftball.Tests.Player;

public class BonusTests
{
    /// <summary>
    /// The rows sit on both sides of each limit: below 16 the step is +1, from 16 it is +0.7, from
    /// 23 it is +0.5, and the result is capped at 40. So 39.8 gives 40 instead of 40.3, and 45
    /// comes down to 40.
    /// </summary>
    [Theory]
    [InlineData(15.9f, 16.9f)]
    [InlineData(16f, 16.7f)]
    [InlineData(22.9f, 23.6f)]
    [InlineData(23f, 23.5f)]
    [InlineData(39.8f, 40f)]
    [InlineData(45f, 40f)]
    public void AddSpeed_raises_the_top_speed_by_the_table_and_boosts_it_for_a_while(float before, float after)
    {
        var world = new BallWorld();
        var ball = world.AddBall(new Vector2(0, 100));
        ball.maxMovespeed = before;

        ball.AddSpeed();

        Assert.Equal(after, ball.rememberSpeed, 4);
        Assert.Equal(after * 1.4f, ball.maxMovespeed, 4);
        world.runtime.RunFrames(60);
        // One second in, the boost must have begun to fade but not gone below the base; after two
        // seconds it must be over.
        Assert.InRange(ball.maxMovespeed, after, after * 1.4f - 0.01f);
        world.runtime.RunFrames(60);
        Assert.Equal(after, ball.maxMovespeed, 4);
    }

    [Fact]
    public void A_second_speed_bonus_during_a_boost_starts_from_the_boosted_value_and_its_base_stays()
    {
        var world = new BallWorld();
        var ball = world.AddBall(new Vector2(0, 100));
        ball.maxMovespeed = 20f;
        ball.AddSpeed();                       // base 20.7, boosted to 28.98
        world.runtime.RunFrames(30);           // part of the way back down
        float boosted = ball.maxMovespeed;
        // The next step is +0.5 only from 23 upwards. Had the boost already faded below that, the
        // step would be larger and secondBase wrong.
        Assert.True(boosted > 23f);

        ball.AddSpeed();                       // +0.5 on the boosted value
        float secondBase = boosted + 0.5f;
        Assert.Equal(secondBase, ball.rememberSpeed, 3);
        world.runtime.RunFrames(150);

        Assert.Equal(secondBase, ball.maxMovespeed, 3);
    }

    /// <summary>
    /// A ball of 2.0 shrinks by 15 %, the rows from 1.8 down by 5 %. For 0.52 that would give
    /// 0.494, which is raised to the lower limit of 0.5.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 1.7f)]
    [InlineData(1.8f, 1.71f)]
    [InlineData(1.5f, 1.425f)]
    [InlineData(0.52f, 0.5f)]
    [InlineData(0.5f, 0.5f)]
    public void ScaleDown_shrinks_by_the_table_never_below_half(float before, float after)
    {
        Assert.Equal(after, PlayerMovement.ShrunkScale(new Vector2(before)).X, 4);

        var world = new BallWorld();
        var ball = world.AddBall(new Vector2(0, 100));
        ball.transform.localScale = new Vector2(before);
        ball.ScaleDown();

        Assert.Equal(after, ball.playerSize, 4);
        Assert.Equal(after, ball.rememberPlayerSize.X, 4);
        Assert.Equal(after, ball.rememberPlayerSize.Y, 4);
        var trail = ball.GetComponent<Riftball.Engine.Rendering.TrailRenderer>()!;
        // The trail lasts a tenth of the size in seconds, but at least 0.1: size 1.7 gives 0.17,
        // while size 0.5 gives 0.1 and not 0.05.
        Assert.Equal(MathF.Max(after / 10f, 0.1f), trail.time, 4);

        // The extra shrink drops to 80 % at once and grows back over about two seconds.
        world.runtime.RunFrames(2);
        Assert.InRange(ball.transform.localScale.X, 0.8f * after - 0.01f, 0.82f * after);
        world.runtime.RunFrames(130);
        Assert.Equal(after, ball.transform.localScale.X, 4);
    }

    [Fact]
    public void Refresh_after_a_portal_puts_back_the_remembered_size_and_speed_cutting_off_the_boosts()
    {
        var world = new BallWorld();
        var ball = world.AddBall(new Vector2(0, 100));
        ball.AddSpeed();
        ball.ScaleDown();
        world.runtime.RunFrames(5);
        ball.gameObject.SetActive(false);      // entering a portal stops the boosts where they are
        world.runtime.RunFrames(5);
        ball.gameObject.SetActive(true);
        ball.RefreshSizeAndSpeed();
        world.runtime.RunFrames(200);

        // Compared without a tolerance: the live values must be exactly the remembered ones.
        Assert.Equal(ball.rememberSpeed, ball.maxMovespeed);
        Assert.Equal(ball.rememberPlayerSize.X, ball.transform.localScale.X);
    }

    [Fact]
    public void Ability_upgrades_raise_the_top_speed_and_shrink_the_ball_on_the_first_frame()
    {
        var world = new BallWorld();
        // The abilities must exist before AddBall, which already runs the ball's first frame.
        var abilities = world.runtime.CreateObject("Abilities").AddComponent<FixedAbilities>();
        abilities.speed = 3f;
        abilities.reduction = 0.1f;
        var ball = world.AddBall(new Vector2(0, 100));

        // The upgrade may go beyond the limit of 40 that AddSpeed keeps to.
        Assert.Equal(43f, ball.maxMovespeed);
        Assert.Equal(43f, ball.rememberSpeed);
        Assert.Equal(BallSetup.Scale * 0.9f, ball.playerSize, 4);
        Assert.Equal(BallSetup.Scale * 0.9f, ball.transform.localScale.Y, 4);
    }

    /// <summary>
    /// Stands in the scene as an ordinary component; the test never hands it to the ball, which has
    /// to find it by itself.
    /// </summary>
    private sealed class FixedAbilities : Component, IBallAbilities
    {
        public float speed, reduction;
        public float bonusSpeed => speed;
        public float bonusSizeReduction => reduction;
    }
}
