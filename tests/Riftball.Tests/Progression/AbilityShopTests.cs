/*
 * Checks the ability shop from the stored balance to the bought effect. The nested Shop builds the
 * balance label, the ability manager, the step buttons and the buy card in one runtime. A test
 * lets time pass so the buttons judge the balance, selects a step, which fills the card, and
 * presses buy, which stores the ability, charges the price and reports the purchase. The tiles
 * follow at a delayed refresh, so colours are read only after further time. The remaining tests
 * check the table of chains and the pickup range.
 */
using Riftball.Engine.UI;
using Riftball.Progression;
using Riftball.Services;
using static Riftball.Progression.AbilityMenuButton;

namespace Riftball.Tests.Progression;

public sealed class AbilityShopTests
{
    /// <summary>
    /// Three different colours, so that a tile's colour alone tells its state.
    /// </summary>
    private static readonly Color Unlocked = Color.FromHex("#00FF00");
    private static readonly Color Buyable = Color.FromHex("#FFFF00");
    private static readonly Color NotYet = Color.FromHex("#808080");

    /// <summary>
    /// Records what is sent instead of sending it. It is a component in the scene and is assigned
    /// to no field, so the shop has to find it through the runtime.
    /// </summary>
    private sealed class Events : Component, IAnalyticsService
    {
        public readonly List<(string name, IReadOnlyDictionary<string, object> data)> sent = new();
        public void CustomEvent(string name, IReadOnlyDictionary<string, object> data) => sent.Add((name, data));
    }

    /// <summary>
    /// Counts the checks, so a test can tell that a purchase asks for exactly one.
    /// </summary>
    private sealed class Achievements : Component, IAchievementCheck
    {
        public int checks;
        public void CheckAchievements() => checks++;
    }

    /// <summary>A shop as a scene holds it: a balance label, the ability manager, the buttons and the buy card.</summary>
    private sealed class Shop
    {
        public readonly ProgressionWorld w;
        public readonly AbilityShopManager manager;
        public readonly AbilityBuyButton buy;
        public readonly Text caption;
        public readonly GameObject gem;
        public readonly Events events;
        public readonly Achievements achievements;

        /// <summary>
        /// Each step's previous is the index of an earlier step, or -1 for the first of a chain.
        /// </summary>
        public Shop(ProgressionWorld w, int balance, params (AbilityType type, float value, int price, string name, int previous)[] steps)
        {
            this.w = w;
            // The balance has to be in the store before the label exists, as the label shows and
            // judges by what it reads from there.
            w.StoreBalance(balance);
            var rt = w.runtime;
            using (rt.BeginBuild())
            {
                events = rt.CreateObject("Events").AddComponent<Events>();
                achievements = rt.CreateObject("Achievements").AddComponent<Achievements>();
                var label = rt.CreateObject("Balance");
                label.AddComponent<RectTransform>();
                label.AddComponent<Text>();
                label.AddComponent<DiamondText>();
                var abilities = rt.CreateObject("AbilityManager").AddComponent<AbilityManager>();
                abilities.myAbility = new Ability();
                manager = rt.CreateObject("Shop").AddComponent<AbilityShopManager>();
                foreach (var (type, value, price, name, previous) in steps)
                {
                    var go = rt.CreateObject(name);
                    go.AddComponent<RectTransform>();
                    go.AddComponent<Image>();
                    var b = go.AddComponent<AbilityMenuButton>();
                    b.myType = type; b.bonusValue = value; b.price = price; b.abilityName = name;
                    b.unlockedColor = Unlocked; b.canBeUnlockedColor = Buyable; b.notUnlockedColor = NotYet;
                    // Buttons are added in order, so previous may only point backwards; an index
                    // not yet added would throw.
                    if (previous >= 0) b.previousAbility = manager.abilityButtons[previous];
                    manager.abilityButtons.Add(b);
                }
                var card = rt.CreateObject("BuyButton");
                card.AddComponent<RectTransform>();
                card.AddComponent<Image>();
                card.AddComponent<Button>();
                buy = card.AddComponent<AbilityBuyButton>();
                caption = rt.CreateObject("Caption", card.transform).AddComponent<Text>();
                buy.buttonTextMesh = caption;
                buy.abilityPriceTextMesh = rt.CreateObject("Price", card.transform).AddComponent<Text>();
                gem = rt.CreateObject("Gem", card.transform);
                buy.diamondImage = gem;
            }
        }

        public AbilityMenuButton this[int i] => manager.abilityButtons[i];
        public Color ColorOf(int i) => this[i].GetComponent<Image>()!.color;
        public bool buyPressable => buy.GetComponent<Button>()!.interactable;

        /// <summary>Opens the shop and waits past the buttons' first look at the balance.</summary>
        public Shop Open() { w.Seconds(0.25f); return this; }
    }

    [Fact]
    public void Too_small_a_balance_keeps_the_step_grey_and_the_buy_button_shut()
    {
        using var w = new ProgressionWorld();
        var shop = new Shop(w, 40, (AbilityType.BonusTime, 1f, 50, "Extra time I", -1)).Open();

        shop[0].SelectAbility();
        Assert.Equal(NotYet, shop.ColorOf(0));
        Assert.False(shop[0].canBeUnlocked);
        Assert.Equal(AbilityBuyButton.DiamondsNeeded, shop.caption.text);
        Assert.False(shop.buyPressable);
        Assert.True(shop.gem.activeSelf);

        // The call goes past the shut button, so the method itself has to refuse: no charge and no
        // event.
        shop.buy.UnlockAbilityNow();
        Assert.Equal(40, w.storedBalance);
        Assert.Empty(shop.events.sent);
    }

    [Fact]
    public void A_step_turns_buyable_after_a_fifth_of_a_second_and_buying_it_stores_it_charges_it_and_reports_it()
    {
        using var w = new ProgressionWorld();
        var shop = new Shop(w, 60, (AbilityType.BonusTime, 1f, 50, "Extra time I", -1));
        // At 0.1 s the balance of 60 would already pay for the step, but the tile has not looked
        // yet. The gem stays hidden until a step is selected.
        w.Seconds(0.1f);
        Assert.False(shop.gem.activeSelf);
        Assert.Equal(NotYet, shop.ColorOf(0));
        // Together with the 0.1 s above this makes 0.25 s, past the first look.
        w.Seconds(0.15f);
        Assert.Equal(Buyable, shop.ColorOf(0));

        shop[0].SelectAbility();
        Assert.Equal(AbilityBuyButton.UnlockAbility, shop.caption.text);
        Assert.True(shop.buyPressable);
        Assert.Equal("50", shop.buy.abilityPriceTextMesh!.text);

        shop.buy.UnlockAbilityNow();
        // The purchase must reach both the store and the living manager, or it would count only
        // after the next load.
        Assert.Equal(1f, w.store.LoadAbility()!.bonusTime);
        Assert.Equal(1f, AbilityManager.For(w.runtime)!.myAbility.bonusTime);
        // 60 - 50 = 10. The event carries the same remainder as text.
        Assert.Equal(10, w.storedBalance);
        var (name, data) = Assert.Single(shop.events.sent);
        Assert.Equal(AbilityBuyButton.BoughtEvent, name);
        Assert.Equal("Extra time I", data["abilityName"]);
        Assert.Equal("10", data["diamondsLeft"]);
        Assert.Equal(1, shop.achievements.checks);
        // The card says so at once; the tile turns green when the shop refreshes half a second later.
        Assert.Equal(AbilityBuyButton.AlreadyUnlocked, shop.caption.text);
        Assert.False(shop.buyPressable);
        // Just over the half second that the refresh takes to come.
        w.Seconds(0.55f);
        Assert.Equal(Unlocked, shop.ColorOf(0));
    }

    [Fact]
    public void A_second_press_before_the_refresh_does_not_charge_again()
    {
        using var w = new ProgressionWorld();
        var shop = new Shop(w, 500, (AbilityType.BonusSpeed, 3f, 60, "Speed I", -1)).Open();
        shop[0].SelectAbility();
        shop.buy.UnlockAbilityNow();
        // No time has passed, so the tile does not show the purchase yet. The second press must
        // still see it: 500 - 60 = 440, where a double charge would leave 380.
        shop.buy.UnlockAbilityNow();
        Assert.Equal(440, w.storedBalance);
        Assert.Single(shop.events.sent);
    }

    /// <summary>
    /// With 10,000 only the missing first step stands in the way. With 0 both the step and the
    /// diamonds are missing, and the step is the one named. With 100 and the first step bought, the
    /// price of 80 is covered.
    /// </summary>
    [Theory]
    [InlineData(10_000, false)]
    [InlineData(0, false)]
    [InlineData(100, true)]
    public void A_chained_step_names_the_step_it_needs_until_that_one_is_bought(int balance, bool previousBought)
    {
        using var w = new ProgressionWorld();
        // Stored before the shop is built, so that its ability manager loads the first step as
        // bought.
        if (previousBought) w.StoreAbility(bonusSpeed: 3f);
        var shop = new Shop(w, balance,
            (AbilityType.BonusSpeed, 3f, 60, "Speed I", -1),
            (AbilityType.BonusSpeed, 6f, 80, "Speed II", 0)).Open();

        shop[1].SelectAbility();
        if (previousBought)
        {
            Assert.True(shop[1].canBeUnlocked);
            Assert.Equal(AbilityBuyButton.UnlockAbility, shop.caption.text);
        }
        else
        {
            Assert.False(shop[1].canBeUnlocked);
            Assert.Equal("Speed I required", shop.caption.text);
            Assert.False(shop.buyPressable);
            Assert.Equal(NotYet, shop.ColorOf(1));
        }
    }

    [Fact]
    public void Buying_the_first_step_opens_the_next_one_at_the_refresh()
    {
        using var w = new ProgressionWorld();
        var shop = new Shop(w, 300,
            (AbilityType.BonusScore, 2f, 100, "Diamonds ×2", -1),
            (AbilityType.BonusScore, 3f, 150, "Diamonds ×3", 0)).Open();
        shop[0].SelectAbility();
        shop.buy.UnlockAbilityNow();
        // 300 - 100 leaves 200, enough for the 150 of the second step, so only the chain had kept
        // it shut.
        w.Seconds(0.55f);
        Assert.True(shop[1].canBeUnlocked);
        Assert.Equal(Buyable, shop.ColorOf(1));
    }

    [Fact]
    public void A_bought_diamond_multiplier_of_two_makes_each_pickup_add_two()
    {
        using var w = new ProgressionWorld();
        var shop = new Shop(w, 100, (AbilityType.BonusScore, 2f, 100, "Diamonds ×2", -1)).Open();
        shop[0].SelectAbility();
        shop.buy.UnlockAbilityNow();

        var collector = w.runtime.CreateObject("DiamondCollector").AddComponent<DiamondCollector>();
        // The collector gets one frame to start before it is given pickups.
        w.Frames(1);
        collector.IncreaseScore(1);
        collector.IncreaseScore(1);
        // The purchase used up the whole 100, so the balance is the pickups alone: 2 * 1 * 2 = 4.
        Assert.Equal(4, w.storedBalance);
    }

    [Fact]
    public void A_stored_value_beyond_two_steps_shows_both_as_bought()
    {
        using var w = new ProgressionWorld();
        w.StoreAbility(bonusSpeed: 8f);
        var shop = new Shop(w, 0,
            (AbilityType.BonusSpeed, 2f, 60, "Speed I", -1),
            (AbilityType.BonusSpeed, 8f, 80, "Speed II", 0)).Open();
        // A step counts as bought when the stored value is at least its own: 8 covers both 2 and
        // 8. The balance of 0 plays no part in that.
        Assert.True(shop[0].isUnlocked);
        Assert.True(shop[1].isUnlocked);
        Assert.Equal(Unlocked, shop.ColorOf(0));
        Assert.Equal(Unlocked, shop.ColorOf(1));
        shop[1].SelectAbility();
        Assert.Equal(AbilityBuyButton.AlreadyUnlocked, shop.caption.text);
    }

    [Fact]
    public void The_shop_panel_looks_again_when_it_opens()
    {
        using var w = new ProgressionWorld();
        var shop = new Shop(w, 10, (AbilityType.BonusTime, 1f, 50, "Extra time I", -1)).Open();
        Assert.False(shop[0].canBeUnlocked);
        var label = w.runtime.FindFirst<DiamondText>()!;
        label.IncreaseScoreBasic(90);
        // The label now holds 10 + 90 = 100, above the price of 50. No time passes, so only this
        // call can make the button look again.
        w.runtime.CreateObject("Panel").AddComponent<AbilityPanel>().CheckAllUnlockables();
        Assert.True(shop[0].canBeUnlocked);
    }

    [Fact]
    public void Every_chain_rises_in_value_and_price_and_each_step_needs_the_one_before()
    {
        // Holds the latest step seen of each type. Chains may be mixed in the table, but the steps
        // of one type have to stand in rising order.
        var seen = new Dictionary<AbilityType, AbilityStep>();
        foreach (var step in AbilityChains.Steps)
        {
            if (seen.TryGetValue(step.type, out var before))
            {
                Assert.Equal(before.name, step.previous);
                Assert.True(step.value > before.value, step.name);
                Assert.True(step.price > before.price, step.name);
            }
            else
            {
                Assert.Null(step.previous);
                // A first step no better than the starting value would count as bought from the
                // beginning.
                Assert.True(step.value > AbilityChains.StartingValue(step.type), step.name);
            }
            seen[step.type] = step;
        }
        // Without this count a type missing from the table would go unnoticed, as the loops only
        // visit what is there.
        Assert.Equal(5, seen.Count);
        foreach (var (type, last) in seen)
        {
            Assert.Equal(last.value, AbilityChains.MaxValue(type));
            Assert.True(AbilityChains.IsSold(type, last.value));
            // The starting value has to pass as sold too, or a record with nothing bought in that
            // chain would be refused as damaged.
            Assert.True(AbilityChains.IsSold(type, AbilityChains.StartingValue(type)));
            Assert.False(AbilityChains.IsSold(type, last.value + 0.5f));
        }
    }
}

public sealed class PickupRangeTests
{
    /// <summary>
    /// The radius is the collider's own 1.1 times the range: 1.5 gives 1.65. A range below 1 does
    /// not shrink it: 0.5 keeps 1.1 and does not give 0.55.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.1f)]
    [InlineData(1.5f, 1.65f)]
    [InlineData(2f, 2.2f)]
    [InlineData(0.5f, 1.1f)]
    public void The_bought_pickup_range_widens_the_collectors_circle(float range, float radius)
    {
        using var w = new ProgressionWorld();
        w.StoreAbility(bonusCollectorScale: range);
        // The manager comes before the collector, so the stored range is there when the collector
        // starts.
        w.AddAbilityManager();
        Engine.Physics.CircleCollider2D area;
        using (w.runtime.BeginBuild())
        {
            var go = w.runtime.CreateObject("DiamondCollector");
            area = go.AddComponent<Engine.Physics.CircleCollider2D>();
            area.isTrigger = true;
            // The radius is set within the build, before the frame in which the collector widens
            // it.
            area.radius = 1.1f;
            go.AddComponent<DiamondCollector>();
        }
        w.Frames(1);
        Assert.Equal(radius, area.radius, 4);
    }
}
