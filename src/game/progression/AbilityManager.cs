using Riftball.Engine;
using Riftball.Player;

namespace Riftball.Progression;

/// <summary>
/// Gives the scene the bought abilities. Every scene that needs them holds one; the first one
/// activated in the scene becomes the instance and loads the stored values, later copies remove
/// themselves. It goes with its scene.
/// </summary>
public sealed class AbilityManager : Component, IBallAbilities, ITimeBonusSource
{
    /// <summary>The ability record the game uses; its configured values are the starting values.</summary>
    public Ability myAbility = new();

    /// <summary>The live manager of this runtime, or null: the one instance, kept in the runtime (several runtimes never share one).</summary>
    public static AbilityManager? For(Runtime runtime) => runtime.TryGet<AbilityManager>();

    /// <summary>The ability values in force: the live manager's, else the starting values.</summary>
    public static Ability AbilityOf(Runtime runtime) => For(runtime)?.myAbility ?? StartingValues;

    /// <summary>The multiplier of every diamond picked up (the diamond-multiplier value truncated toward zero).</summary>
    public static int DiamondMultiplier(Runtime runtime) => AbilityOf(runtime).diamondMultiplier;

    private static readonly Ability StartingValues = new();

    public override void Awake()
    {
        if (For(runtime) is { } kept && kept != this)
        {
            Destroy(gameObject);
            return;
        }
        runtime.Register(this);
        myAbility ??= new Ability();
        if (myAbility.LoadAbility(ProgressionFiles.Store(runtime)))
            log.Info("abilities loaded from the data folder");
    }

    public override void OnDestroy()
    {
        runtime.Unregister(this);
    }

    /// <summary>Sets one kind (numbered as the shop's ability types) to <paramref name="value"/> and stores the record; an unknown kind sets nothing but still stores.</summary>
    public void UpgradeAbility(int abilityType, float value)
    {
        if (!myAbility.Set(abilityType, value)) log.Warn($"UpgradeAbility: {abilityType} is not an ability type; nothing set");
        if (!myAbility.SaveAbility(ProgressionFiles.Store(runtime)) && runtime.dataFolder == null)
            log.Warn("UpgradeAbility: no data folder; the ability lasts only for this session");
    }

    // A copy waiting to remove itself may still be found this frame: answer with the instance's values.
    private Ability live => For(runtime)?.myAbility ?? myAbility;

    float IBallAbilities.bonusSpeed => live.bonusSpeed;
    float IBallAbilities.bonusSizeReduction => live.bonusSizeReduction;
    float ITimeBonusSource.bonusTime => live.bonusTime;
}
