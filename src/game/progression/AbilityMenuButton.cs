using System.Collections;
using Riftball.Engine;
using Riftball.Engine.UI;

namespace Riftball.Progression;

/// <summary>
/// One ability of the shop: a step that sets one kind to <see cref="bonusValue"/> for
/// <see cref="price"/> diamonds, possibly after <see cref="previousAbility"/>. Its image is tinted
/// by its state: bought, buyable now, or not yet.
/// </summary>
public sealed class AbilityMenuButton : Component
{
    /// <summary>The ability kinds, numbered as the members of the ability record they set.</summary>
    public enum AbilityType
    {
        BonusSpeed = Ability.BonusSpeed,
        BonusScale = Ability.BonusScale,
        BonusTime = Ability.BonusTime,
        BonusScore = Ability.BonusScore,
        BonusDiamondRange = Ability.BonusDiamondRange,
    }

    /// <summary>Seconds after the shop opens before a button looks at the balance (the balance label has loaded by then).</summary>
    public const float FirstCheckDelay = 0.2f;

    public AbilityType myType;
    public float bonusValue;
    public string abilityName = "";
    public string descriptionText = "";
    public int price;
    public bool isUnlocked;
    public bool canBeUnlocked;
    public Color unlockedColor = Color.FromHex("#3DDC97");
    public Color canBeUnlockedColor = Color.FromHex("#FFD23F");
    public Color notUnlockedColor = Color.FromHex("#FFFFFF40");
    public AbilityMenuButton? previousAbility;

    private Image? _image;

    private Image? image => _image ??= GetComponent<Image>();

    public override void Start()
    {
        SetColor(isUnlocked ? unlockedColor : notUnlockedColor);
        StartSequence(WaitAndCheckUnlockable());
    }

    private IEnumerator WaitAndCheckUnlockable()
    {
        yield return new WaitForSeconds(FirstCheckDelay);
        CheckUnlockable();
    }

    public void SetUnlocked()
    {
        isUnlocked = true;
        SetColor(unlockedColor);
    }

    /// <summary>Whether this step may be bought now; a step already found buyable stays so (and keeps its colour) when the balance later drops.</summary>
    public void CheckUnlockable()
    {
        if (isUnlocked)
        {
            canBeUnlocked = false;
            return;
        }
        if (previousAbility != null && !previousAbility.isUnlocked) return;
        if (AbilityShopManager.Balance(runtime) >= price)
        {
            canBeUnlocked = true;
            SetColor(canBeUnlockedColor);
        }
    }

    /// <summary>The button's press action: show this step on the buy button.</summary>
    public void SelectAbility()
    {
        var buy = runtime.FindFirst<AbilityBuyButton>();
        if (buy != null) buy.SetNewAbility(this);
        else log.Warn($"{gameObject.path}: no buy button in the scene to show {abilityName} on");
    }

    private void SetColor(Color color)
    {
        if (image != null) image.color = color;
    }
}
