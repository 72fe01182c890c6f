using System.Globalization;
using Riftball.Engine;
using Riftball.Engine.UI;
using Riftball.Services;

namespace Riftball.Progression;

/// <summary>
/// The shop's buy button and the card above it: the selected step's name, description and price,
/// and a caption that says why it cannot be bought when it cannot.
/// </summary>
public sealed class AbilityBuyButton : Component
{
    public const string BoughtEvent = "abilityBought";
    public const string DiamondsNeeded = "Diamonds needed";
    public const string Required = " required";
    public const string AlreadyUnlocked = "Already unlocked";
    public const string UnlockAbility = "Unlock Ability";

    public AbilityMenuButton? selectedAbility;
    public Text? abilityNameTextMesh;
    public Text? abilityDescriptionTextMesh;
    public Text? abilityPriceTextMesh;
    public Text? buttonTextMesh;
    public GameObject? diamondImage;

    private Button? _button;
    private Button? button => _button ??= GetComponent<Button>();

    public override void Start()
    {
        diamondImage?.SetActive(false);
        // Nothing to buy until a step is chosen.
        if (selectedAbility == null && button != null) button.interactable = false;
    }

    public void SetNewAbility(AbilityMenuButton ab)
    {
        selectedAbility = ab;
        if (abilityNameTextMesh != null) abilityNameTextMesh.text = ab.abilityName;
        if (abilityDescriptionTextMesh != null) abilityDescriptionTextMesh.text = ab.descriptionText;
        if (abilityPriceTextMesh != null) abilityPriceTextMesh.text = ab.price.ToString(CultureInfo.InvariantCulture);
        if (button != null) button.interactable = ab.canBeUnlocked;
        diamondImage?.SetActive(true);
        string? caption = Caption(ab, AbilityShopManager.Balance(runtime));
        if (caption != null && buttonTextMesh != null) buttonTextMesh.text = caption;
    }

    /// <summary>The buy button's caption for a step at a balance; null leaves the caption as it was.</summary>
    public static string? Caption(AbilityMenuButton ab, int balance)
    {
        if (ab.canBeUnlocked) return ab.price > balance ? DiamondsNeeded : UnlockAbility;
        if (ab.isUnlocked) return AlreadyUnlocked;
        if (ab.previousAbility == null) return DiamondsNeeded;
        if (!ab.previousAbility.isUnlocked) return ab.previousAbility.abilityName + Required;
        if (ab.price > balance) return DiamondsNeeded;
        return null;
    }

    /// <summary>The buy button's press action.</summary>
    public void UnlockAbilityNow()
    {
        var ab = selectedAbility;
        // A step bought a moment ago still counts as buyable until the shop refreshes; it is not sold twice.
        if (ab == null || !ab.canBeUnlocked || ab.isUnlocked) return;
        var wallet = runtime.FindFirst<DiamondText>();
        int balance = wallet?.myDiamonds ?? DiamondWallet.Load(runtime);
        if (balance < ab.price) return;

        var manager = AbilityManager.For(runtime);
        if (manager != null) manager.UpgradeAbility((int)ab.myType, ab.bonusValue);
        else UpgradeStored(ab);
        ab.isUnlocked = true;
        ab.canBeUnlocked = false;
        runtime.FindFirst<AbilityShopManager>()?.UpdateAbilityButtonsAfterUpgrade();

        int left;
        if (wallet != null)
        {
            wallet.IncreaseScoreBasic(-ab.price);
            left = wallet.myDiamonds;
        }
        else left = DiamondWallet.Add(runtime, -ab.price).balance;

        LocalAnalytics.FindOrCreate(runtime).CustomEvent(BoughtEvent, new Dictionary<string, object>
        {
            ["abilityName"] = ab.abilityName,
            ["diamondsLeft"] = left.ToString(CultureInfo.InvariantCulture),
        });
        runtime.FindFirst<IAchievementCheck>()?.CheckAchievements();
        SetNewAbility(ab);
    }

    // A scene without an ability manager still stores the purchase, over the stored values.
    private void UpgradeStored(AbilityMenuButton ab)
    {
        var store = ProgressionFiles.Store(runtime);
        var record = new Ability();
        record.LoadAbility(store);
        record.Set((int)ab.myType, ab.bonusValue);
        record.SaveAbility(store);
    }
}
