using System.Collections;
using Riftball.Engine;

namespace Riftball.Progression;

/// <summary>
/// The ability shop screen: marks every button whose kind already reached its value as bought,
/// then lets each look at whether it can be bought now. It refreshes on its first frame and half
/// a second after each purchase.
/// </summary>
public sealed class AbilityShopManager : Component
{
    /// <summary>Seconds between a purchase and the refresh of every button.</summary>
    public const float RefreshDelay = 0.5f;

    /// <summary>The ability record as last loaded by <see cref="UpdateAbilityButtons"/>.</summary>
    public Ability? unlockedAbility;
    public List<AbilityMenuButton> abilityButtons = new();

    /// <summary>The balance the shops go by: the first live balance label's, else the stored one.</summary>
    public static int Balance(Runtime runtime) =>
        runtime.FindFirst<DiamondText>()?.myDiamonds ?? DiamondWallet.Load(runtime);

    public override void Start() => UpdateAbilityButtons();

    public void UpdateAbilityButtons()
    {
        // The scene's ability manager holds the record gameplay reads; without one the shop still shows the stored values.
        unlockedAbility = AbilityManager.For(runtime)?.myAbility ?? unlockedAbility ?? new Ability();
        unlockedAbility.LoadAbility(ProgressionFiles.Store(runtime));
        foreach (var button in abilityButtons)
        {
            if (button == null) continue;
            float current = unlockedAbility.Get((int)button.myType);
            if (button.bonusValue <= current) button.SetUnlocked();
            button.CheckUnlockable();
        }
        // The selected step may have changed state (bought, or its previous step now bought).
        var buy = runtime.FindFirst<AbilityBuyButton>();
        if (buy?.selectedAbility != null) buy.SetNewAbility(buy.selectedAbility);
    }

    public void UpdateAbilityButtonsAfterUpgrade() => StartSequence(WaitAndUpdateAbilityButtons());

    public IEnumerator WaitAndUpdateAbilityButtons()
    {
        yield return new WaitForSeconds(RefreshDelay);
        UpdateAbilityButtons();
    }
}
