/*
 * Builds the ability shop in code and offers it to the runtime as a named template. Register
 * stores Build under that name, so the screen is made when the template is instantiated. Build
 * walks AbilityChains.Steps once, giving each step a tile with an AbilityMenuButton that is linked
 * to its predecessor and listed with the AbilityShopManager on the root. It then adds the detail
 * card, whose AbilityBuyButton receives the card's texts and diamond picture. A buy click goes
 * through PlayIfSpent, which picks the sound from the change in the wallet.
 */
using System.Globalization;
using System.Numerics;
using Riftball.Audio;
using Riftball.Engine;
using Riftball.Engine.UI;
using Riftball.Progression;
using static Riftball.Presentation.Menu.MenuScreenKit;
using Riftball.Presentation.Menu;

namespace Riftball.Menu;

/// <summary>
/// The ability shop over the main menu ("AbilityShopScreen"): one row per kind with its steps in
/// order, each tile tinted by its state, and a card below with the chosen step and its buy button.
/// Built from <see cref="AbilityChains"/>, so the prices shown are the prices charged.
/// </summary>
public static class AbilityShopScreen
{
    public const string TemplateName = "AbilityShopScreen";

    /// <summary>
    /// The legend text in Build names these three colours in words, so a change here needs the same
    /// change there.
    /// </summary>
    public static readonly Color Bought = Color.FromHex("#3DDC97");
    public static readonly Color Buyable = Color.FromHex("#FFD23F");
    public static readonly Color NotYet = Color.FromHex("#B8BCD6");

    private static readonly Vector2 TileSize = new(310, 160);

    /// <summary>Runs a purchase and rings it up when it took diamonds; a refused one only clicks.</summary>
    internal static void PlayIfSpent(Runtime runtime, MenuScreen screen, Action purchase)
    {
        // The purchase reports no result, so the balance is read before and after it: 50 falling
        // to 20 rings up a sale, 50 staying 50 only clicks. This works only if the purchase
        // updates the wallet before it returns.
        int before = DiamondWallet.Load(runtime);
        purchase();
        screen.PlaySound(DiamondWallet.Load(runtime) < before ? SoundNames.Buy : SoundNames.ButtonClick);
    }

    public static void Register(Runtime runtime)
    {
        // The check makes repeated calls harmless: a template already held under this name stays.
        if (!runtime.assets.Has<ObjectTemplate>(TemplateName))
            runtime.assets.Add<ObjectTemplate>(TemplateName, new CodeTemplate(TemplateName, Build));
    }

    private static GameObject Build(Runtime runtime, Transform? parent)
    {
        var root = Screen(runtime, parent, TemplateName, "Abilities", out var panel);
        var screen = root.GetComponent<MenuScreen>()!;
        panel.AddComponent<AbilityPanel>();
        // The shop's own ability manager, for a scene (the menu) that has none.
        root.AddComponent<AbilityManager>();
        var shop = root.AddComponent<AbilityShopManager>();
        Balance(runtime, panel);

        var byName = new Dictionary<string, AbilityMenuButton>(StringComparer.Ordinal);
        var rowOf = new Dictionary<AbilityMenuButton.AbilityType, int>();
        var columns = new Dictionary<AbilityMenuButton.AbilityType, int>();
        foreach (var step in AbilityChains.Steps)
        {
            // A kind takes the next free row when it first appears, so the order of the steps sets
            // the order of the rows; columns counts the tiles already in each row.
            if (!rowOf.TryGetValue(step.type, out int row)) { row = rowOf.Count; rowOf[step.type] = row; }
            int column = columns.GetValueOrDefault(step.type);
            columns[step.type] = column + 1;

            // Tiles are 340 apart across and 180 down. The third step of the second kind has
            // column 2 and row 1, which puts it at (340, 340).
            var tile = Tile(panel, step.name, new Vector2(-340 + column * 340, 520 - row * 180), TileSize, NotYet, 36f);
            var press = TileButton(tile);
            Label(tile.gameObject, "Name", step.name, 40f, new Vector2(0, 30), new Vector2(300, 64), Ink, bold: true).wrap = false;
            Label(tile.gameObject, "Price", step.price.ToString(CultureInfo.InvariantCulture), 42f, new Vector2(-18, -36), new Vector2(180, 56), Ink, alignment: TextAnchor.MiddleRight);
            Gem(runtime, tile.gameObject, new Vector2(100, -36), 50f);

            var button = tile.gameObject.AddComponent<AbilityMenuButton>();
            button.myType = step.type;
            button.bonusValue = step.value;
            button.price = step.price;
            button.abilityName = step.name;
            button.descriptionText = step.description;
            button.unlockedColor = Bought;
            button.canBeUnlockedColor = Buyable;
            button.notUnlockedColor = NotYet;
            // A predecessor must come earlier in AbilityChains.Steps, because byName holds only
            // the tiles built so far and a missing name throws.
            if (step.previous != null) button.previousAbility = byName[step.previous];
            press.onClick.AddListener(button.SelectAbility);
            press.onClick.AddListener(() => screen.PlaySound(SoundNames.ButtonClick));
            byName[step.name] = button;
            shop.abilityButtons.Add(button);
        }

        // Sits just under the last row: with four rows that row is centred at -20 and the legend
        // at 520 - 720 + 75 = -125.
        Label(panel, "Legend", "green: yours    gold: buy now    grey: not yet", 34f, new Vector2(0, 520 - rowOf.Count * 180 + 75), new Vector2(1000, 50), Soft);

        var card = Tile(panel, "Card", new Vector2(0, -630), new Vector2(980, 470), CardColor, 48f).gameObject;
        var name = Label(card, "AbilityName", "Choose an ability", 66f, new Vector2(0, 160), new Vector2(900, 90), Color.white, bold: true);
        var description = Label(card, "Description", "Tap a tile above to see what it does.", 40f, new Vector2(0, 75), new Vector2(900, 100), Soft);
        var priceText = Label(card, "Price", "", 56f, new Vector2(-30, -25), new Vector2(300, 80), Gold, bold: true, alignment: TextAnchor.MiddleRight);
        var gem = Gem(runtime, card, new Vector2(160, -25), 70f).gameObject;
        var buy = Pill(card, "BuyButton", AbilityBuyButton.UnlockAbility, new Vector2(620, 130), new Vector2(0, -150), Buyable, Ink, 56f);
        var buyButton = buy.gameObject.AddComponent<AbilityBuyButton>();
        buyButton.abilityNameTextMesh = name;
        buyButton.abilityDescriptionTextMesh = description;
        buyButton.abilityPriceTextMesh = priceText;
        // Relies on Pill naming its text child "Label"; under another name Find has nothing to
        // return and building the screen fails here.
        buyButton.buttonTextMesh = buy.gameObject.transform.Find("Label")!.gameObject.GetComponent<Text>();
        buyButton.diamondImage = gem;
        buy.onClick.AddListener(() => PlayIfSpent(runtime, screen, buyButton.UnlockAbilityNow));
        return root;
    }
}
