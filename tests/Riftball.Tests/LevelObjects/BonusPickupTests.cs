/*
 * Exercises the bonuses a ball can pick up and the particle bursts they leave behind. Most tests
 * place a ball and a bonus at the same spot in a fresh LevelWorld, run physics steps so that the
 * trigger fires, and then look at the ball, at the bonus's destroyed flag and for a burst object
 * found by the template name plus a suffix. Others hold back something the pickup needs, such as
 * the ball, a mover or a sequencer, and expect the bonus to stay. The last two follow a burst by
 * itself, through its lifetime and its sound.
 */
using Riftball.Engine.Physics;
using Riftball.LevelObjects;
using Riftball.Player;

namespace Riftball.Tests.LevelObjects;

public class BonusPickupTests
{
    /// <summary>A sequencer that keeps the difficulty steps it is asked for.</summary>
    private sealed class DifficultyLog : Component, IDecreaseDifficulty
    {
        /// <summary>
        /// Keeps each call as its own entry, so a test can tell one request for 3 from three
        /// requests for 1.
        /// </summary>
        public readonly List<int> calls = new();
        public void DecreaseDifficulty(int value) => calls.Add(value);
    }

    /// <summary>
    /// Ball and bonus overlap from the start, but no step has run yet: the caller can still change
    /// either one before its first Steps call lets them meet.
    /// </summary>
    private static (LevelWorld world, PlayerMovement ball, GameObject bonus) BallInBonus(string template)
    {
        var world = new LevelWorld();
        var ball = world.Ball(new Vector2(0f, 50f));
        var bonus = world.Instantiate(template, new Vector2(0f, 50f));
        return (world, ball, bonus);
    }

    [Fact]
    public void A_speed_bonus_at_top_speed_39_8_leaves_40_boosted_to_56_and_bursts_where_it_was()
    {
        var world = new LevelWorld();
        var ball = world.Ball(new Vector2(0f, 50f));
        // A start just under 40 shows the cap: a start of 10 is expected to become 11 in the next
        // test, while 39.8 must stop at 40 rather than reach 40.8. The boosted 56 is 40 times 1.4.
        ball.maxMovespeed = 39.8f;
        // Set off from the ball by half a unit on both axes, so the burst's position shows that it
        // came from the bonus and not from the ball.
        var bonus = world.Instantiate(LevelObjectTemplates.SpeedBonus, new Vector2(0.5f, 50.5f));

        world.Steps(1);

        Assert.True(bonus.destroyed);
        Assert.Equal(40f, ball.rememberSpeed, 4);
        Assert.Equal(56f, ball.maxMovespeed, 3);
        var burst = world.runtime.FindByName(LevelObjectTemplates.SpeedBonus + LevelObjectTemplates.ParticlesSuffix);
        Assert.NotNull(burst);
        Assert.Equal(new Vector2(0.5f, 50.5f), burst!.transform.position);
        Assert.Equal(0f, burst.transform.rotation);
    }

    [Fact]
    public void A_bonus_acts_once_even_when_entered_twice_before_it_is_gone()
    {
        var (world, ball, bonus) = BallInBonus(LevelObjectTemplates.SpeedBonus);
        ball.maxMovespeed = 10f;
        var pickup = bonus.GetComponent<BonusSpeedObject>()!;
        var ballCollider = ball.GetComponent<CircleCollider2D>()!;

        // Two entries in one frame (the ball's collider left and came back between two steps).
        pickup.OnTriggerEnter2D(ballCollider);
        // The handler is called directly, with no step in between, so the bonus has no chance to
        // disappear before the second entry. The speed must still rise only from 10 to 11, and
        // only one burst may exist.
        pickup.OnTriggerEnter2D(ballCollider);
        world.Steps(1);

        Assert.Equal(11f, ball.rememberSpeed, 4);
        Assert.True(pickup.taken);
        Assert.True(bonus.destroyed);
        Assert.Equal(1, world.CountNamed(LevelObjectTemplates.SpeedBonus + LevelObjectTemplates.ParticlesSuffix));
    }

    [Fact]
    public void A_shrinking_bonus_makes_the_ball_smaller_for_good()
    {
        var (world, ball, bonus) = BallInBonus(LevelObjectTemplates.ScaleBonus);
        // Read before the step, because the pickup changes the ball's scale and the expected size
        // is worked out from the old one.
        float before = ball.transform.localScale.X;

        world.Steps(1);

        Assert.True(bonus.destroyed);
        Assert.Equal(PlayerMovement.ShrunkScale(new Vector2(before)).X, ball.playerSize, 4);
        // Guards the check above, which would also pass if ShrunkScale returned its input
        // unchanged.
        Assert.True(ball.playerSize < before);
    }

    [Fact]
    public void Anything_but_the_ball_leaves_a_bonus_where_it_is()
    {
        var world = new LevelWorld();
        // Without gravity the crate does not fall away from the bonus during the five steps.
        world.runtime.physics.gravity = Vector2.Zero;
        var bonus = world.Instantiate(LevelObjectTemplates.ScaleBonus, Vector2.Zero);
        using (world.runtime.BeginBuild())
        {
            var crate = world.runtime.CreateObject("Crate");
            crate.AddComponent<Rigidbody2D>();
            crate.AddComponent<CircleCollider2D>();
        }

        world.Steps(5);

        Assert.False(bonus.destroyed);
        Assert.Null(world.runtime.FindByName(LevelObjectTemplates.ScaleBonus + LevelObjectTemplates.ParticlesSuffix));
    }

    [Fact]
    public void The_direction_bonus_waits_for_a_ball_that_flies_by_a_mover()
    {
        var (world, ball, bonus) = BallInBonus(LevelObjectTemplates.DirectionSpeedBonus);
        world.Steps(2);
        Assert.False(bonus.destroyed);

        var mover = ball.gameObject.AddComponent<MoveInDirection>();
        // Leave and come back: the bonus is entered anew.
        ball.transform.position = new Vector2(0f, 60f);
        // The steps run while the ball is ten units away, so that physics registers the exit;
        // moving it out and back without a step would give no new entry, and the mover would go
        // unnoticed.
        world.Steps(2);
        ball.transform.position = new Vector2(0f, 50f);
        world.Steps(1);

        Assert.True(bonus.destroyed);
        Assert.InRange(mover.temporarySpeedBoost, 4.9f, 5f);
    }

    [Fact]
    public void The_difficulty_bonus_asks_the_sequencer_for_three_easier_steps()
    {
        var world = new LevelWorld();
        // Nothing here links the sequencer to the bonus; the pickup has to find it in the world by
        // itself.
        var sequencer = world.Make<DifficultyLog>(name: "Sequencer");
        world.Ball(new Vector2(0f, 50f));
        var bonus = world.Instantiate(LevelObjectTemplates.DifficultyBonus, new Vector2(0f, 50f));

        world.Steps(1);

        Assert.True(bonus.destroyed);
        Assert.Equal(new[] { 3 }, sequencer.calls);
    }

    [Fact]
    public void Without_a_sequencer_the_difficulty_bonus_stays_and_says_why()
    {
        // The same setup as the test above but with no sequencer made, so the request has nobody
        // to go to and the bonus must not be used up.
        var (world, _, bonus) = BallInBonus(LevelObjectTemplates.DifficultyBonus);

        world.Steps(1);

        Assert.False(bonus.destroyed);
        Assert.Contains(world.runtime.log.Captured, l => l.Contains("no dimension sequencer"));
    }

    [Fact]
    public void A_bonus_without_a_burst_just_vanishes()
    {
        var world = new LevelWorld();
        var ball = world.Ball(new Vector2(0f, 50f));
        // Counted with the ball present and the bonus not yet made, so an equal count at the end
        // means that the bonus is gone and no burst has replaced it.
        int before = world.runtime.activeScene.rootObjects.Count;
        var bonus = world.Instantiate(LevelObjectTemplates.SpeedBonus, new Vector2(0f, 50f));
        bonus.GetComponent<BonusSpeedObject>()!.destroyParticles = null;

        world.Steps(1);

        Assert.True(bonus.destroyed);
        Assert.Equal(before, world.runtime.activeScene.rootObjects.Count);
        // The speed boost must still be given when there is no burst to spawn.
        Assert.True(ball.maxMovespeed > ball.rememberSpeed);
    }

    [Fact]
    public void A_pick_up_burst_sparkles_and_then_removes_itself()
    {
        var world = new LevelWorld();
        var burst = world.Instantiate(LevelObjectTemplates.SpeedBonus + LevelObjectTemplates.ParticlesSuffix, Vector2.Zero);
        var particles = burst.GetComponent<Riftball.Engine.Rendering.ParticleSystem>()!;

        // The checks fall after 2, 62 and 102 frames in total: particles alive, particles gone
        // with the object still there, object gone.
        world.runtime.RunFrames(2);
        Assert.InRange(particles.particleCount, 24, 32);
        world.runtime.RunFrames(60);
        Assert.Equal(0, particles.particleCount);
        Assert.False(burst.destroyed);   // its sound may still be playing
        world.runtime.RunFrames(40);
        Assert.True(burst.destroyed);
    }

    [Theory]
    [InlineData(LevelObjectTemplates.SpeedBonus + LevelObjectTemplates.ParticlesSuffix, "BonusSpeed")]
    [InlineData(LevelObjectTemplates.ScaleBonus + LevelObjectTemplates.ParticlesSuffix, "BonusScale")]
    [InlineData(LevelObjectTemplates.DifficultyBonus + LevelObjectTemplates.ParticlesSuffix, "BonusDecreaseDifficulty")]
    [InlineData(LevelObjectTemplates.DirectionSpeedBonus + LevelObjectTemplates.ParticlesSuffix, "BonusSpeedForDirectionMovement")]
    [InlineData(LevelObjectTemplates.EnemyDeathParticles, "EnemyBurst")]
    public void Every_burst_sounds_its_own_clip(string template, string clip)
    {
        var runtime = Runtime.CreateForTests();
        runtime.log.level = LogLevel.Warning;
        new Riftball.Audio.GameSounds(null, runtime.log).Register(runtime.assets);
        LevelObjectArt.Register(runtime);

        // Template and clip come from the same asset registry, so the check below can compare
        // clips by reference: an equal copy would not pass.
        var burst = runtime.Instantiate(runtime.assets.Get<ObjectTemplate>(template), Vector2.Zero, 0f);

        var source = burst.GetComponent<Riftball.Engine.Audio.AudioSource>();
        Assert.NotNull(source);
        Assert.Same(runtime.assets.Get<Riftball.Engine.Audio.AudioClip>(clip), source!.clip);
        // Nothing in this test starts the sound, so the source has to play by itself when the
        // burst appears.
        Assert.True(source.playOnAwake);
    }
}
