/*
 * Checks how the bought abilities are loaded, offered to the rest of the game and stored. A
 * ProgressionWorld supplies the runtime and the store; a record is put in the store first, because
 * the manager reads it on becoming the instance. AbilityManager.For then finds that instance, and
 * later copies step aside for it. Upgrades go through the manager and are written back to the same
 * store.
 */
using Riftball.Player;
using Riftball.Progression;
using Riftball.Run;

namespace Riftball.Tests.Progression;

public sealed class AbilityManagerTests
{
    [Fact]
    public void Without_a_stored_file_the_configured_starting_values_stay()
    {
        using var w = new ProgressionWorld();
        var manager = w.AddAbilityManager(bonusScore: 1f);
        Assert.Same(manager, AbilityManager.For(w.runtime));
        Assert.Equal(0f, manager.myAbility.bonusSpeed);
        Assert.Equal(1, AbilityManager.DiamondMultiplier(w.runtime));
        // Becoming the instance only reads; without an upgrade no file appears.
        Assert.False(w.store.Exists("/abilityInfo.dat"));
    }

    [Fact]
    public void Becoming_the_instance_loads_the_stored_values_and_a_second_copy_removes_itself()
    {
        using var w = new ProgressionWorld();
        w.StoreAbility(bonusSpeed: 8f, bonusSizeReduction: 0.2f, bonusTime: 3f, bonusScore: 2.5f, bonusCollectorScale: 1.5f);
        var first = w.AddAbilityManager();
        var second = w.AddAbilityManager();
        // The second copy is gone only after a frame has run.
        w.Frames(1);

        Assert.Same(first, AbilityManager.For(w.runtime));
        Assert.True(second.gameObject.destroyed);
        Assert.Equal(8f, first.myAbility.bonusSpeed);
        Assert.Equal(0.2f, first.myAbility.bonusSizeReduction);
        Assert.Equal(3f, first.myAbility.bonusTime);
        // The multiplier is a whole number: the stored 2.5 counts as 2.
        Assert.Equal(2, AbilityManager.DiamondMultiplier(w.runtime));
        Assert.Equal(1.5f, first.myAbility.bonusCollectorScale);
        // The second copy never loaded: its record keeps the starting values.
        Assert.Equal(0f, second.myAbility.bonusSpeed);
    }

    /// <summary>
    /// Each row spoils one value and leaves the others valid. NaN needs care because each ordered
    /// comparison with it is false, so a plain check for too small or too large would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, 0f, 0f, "bonusSpeed is Infinity")]
    [InlineData(0f, float.NaN, 0f, "bonusSizeReduction is NaN")]
    [InlineData(0f, 1f, 0f, "bonusSizeReduction is 1, outside what the shop sells (0 to 0.3)")]
    [InlineData(0f, 0f, -5f, "bonusTime is -5")]
    [InlineData(0f, 0f, 1e9f, "bonusTime is 1E+09")]
    [InlineData(11f, 0f, 0f, "bonusSpeed is 11, outside what the shop sells (0 to 10)")]
    public void Stored_values_the_shop_cannot_sell_are_refused_as_damaged(float speed, float size, float time, string reason)
    {
        using var w = new ProgressionWorld();
        w.StoreAbility(bonusSpeed: speed, bonusSizeReduction: size, bonusTime: time, bonusScore: 2f, bonusCollectorScale: 1f);
        var manager = w.AddAbilityManager(bonusScore: 1f);

        // One bad value refuses the whole record: the stored score of 2 was valid, yet the
        // multiplier stays at the configured 1.
        Assert.Equal((0f, 0f, 0f, 1), (manager.myAbility.bonusSpeed, manager.myAbility.bonusSizeReduction, manager.myAbility.bonusTime, AbilityManager.DiamondMultiplier(w.runtime)));
        // The refused file is kept under another name, so it is not read again at the next start
        // and its content is not lost.
        Assert.False(w.store.Exists("/abilityInfo.dat"));
        Assert.True(w.store.Exists("/abilityInfo.dat.damaged"));
        Assert.Contains(w.runtime.log.Captured, l => l.StartsWith("warning") && l.Contains("/abilityInfo.dat") && l.Contains(reason));
    }

    [Fact]
    public void The_ball_and_the_countdown_read_the_instance_even_while_a_copy_waits_to_go()
    {
        using var w = new ProgressionWorld();
        w.StoreAbility(bonusSpeed: 2f, bonusSizeReduction: 0.1f, bonusTime: 3f);
        w.AddAbilityManager();
        var copy = w.AddAbilityManager();
        // Within the copy's first frame it is still findable; it answers for the instance.
        IBallAbilities ball = copy;
        ITimeBonusSource countdown = copy;
        // The copy never loaded, so its own record holds starting values; 2, 0.1 and 3 can only
        // come from the instance.
        Assert.Equal(2f, ball.bonusSpeed);
        Assert.Equal(0.1f, ball.bonusSizeReduction);
        Assert.Equal(3f, countdown.bonusTime);
    }

    [Theory]
    [InlineData(Ability.BonusSpeed, 6f)]
    [InlineData(Ability.BonusScale, 0.3f)]
    [InlineData(Ability.BonusTime, 2f)]
    [InlineData(Ability.BonusScore, 3f)]
    [InlineData(Ability.BonusDiamondRange, 2f)]
    public void An_upgrade_replaces_one_kind_and_is_stored(int kind, float value)
    {
        using var w = new ProgressionWorld();
        var manager = w.AddAbilityManager();
        manager.UpgradeAbility(kind, value);
        Assert.Equal(value, manager.myAbility.Get(kind));
        // A fresh record read from the store shows that the value was written and not just held in
        // memory.
        var reloaded = new Ability();
        Assert.True(reloaded.LoadAbility(w.store));
        Assert.Equal(value, reloaded.Get(kind));
    }

    [Fact]
    public void An_unknown_kind_sets_nothing_but_still_stores()
    {
        using var w = new ProgressionWorld();
        var manager = w.AddAbilityManager();
        manager.UpgradeAbility(7, 5f);
        Assert.True(w.store.Exists("/abilityInfo.dat"));
        // The 5 went into no field: the stored score is still 1.
        Assert.Equal(1f, w.store.LoadAbility()!.bonusScore);
    }

    [Fact]
    public void The_instance_goes_with_its_scene()
    {
        using var w = new ProgressionWorld();
        w.AddAbilityManager();
        w.runtime.LoadSceneImmediately("Test");
        // The lookup must not hand out a manager whose scene has been unloaded.
        Assert.Null(AbilityManager.For(w.runtime));
    }
}
