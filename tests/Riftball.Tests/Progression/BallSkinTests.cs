/*
 * Checks ball skins from both ends: the menu that sells and selects them, and the balls that wear
 * the selected one. Menu builds a two-skin screen inside a ProgressionWorld, and its constructor
 * already runs the first frame, so a test stores the balance, the owned skins and the current ball
 * before making it. Ownership and the current ball are kept in the runtime's settings, the
 * diamonds in the record store, and the tests read both back after a click. The last two tests
 * need no menu and work on a bare test runtime.
 */
using Riftball.Engine.Rendering;
using Riftball.Engine.UI;
using Riftball.Player;
using Riftball.Progression;
using Riftball.Progression.Records;

namespace Riftball.Tests.Progression;

public sealed class BallSkinTests
{
    /// <summary>A skin menu of two skins, "Standard" and "Beach" (price 100), with the marker and a balance label.</summary>
    private sealed class Menu
    {
        public readonly SelectBallScript standard, beach;
        public readonly BuyBallButton buy;
        public readonly GameObject outline;
        public readonly Text priceLabel;

        public Menu(ProgressionWorld w)
        {
            var rt = w.runtime;
            // Names, price and links are assigned while the build scope is open, so the components
            // have them before the constructor's frame runs.
            using (rt.BeginBuild())
            {
                var label = rt.CreateObject("Balance");
                label.AddComponent<Text>();
                label.AddComponent<DiamondText>();
                // No skin is handed a reference to the marker; its fixed name is the only tie. The
                // tests read the marker's parent to learn which skin is ringed.
                outline = rt.CreateObject(SelectBallScript.OutlineName);
                outline.AddComponent<RectTransform>();
                standard = Choice(rt, BallSkins.Standard, new Vector2(-3, 0));
                standard.ownedFromStart = true;
                beach = Choice(rt, "Beach", new Vector2(3, 0));
                var buyObject = rt.CreateObject("BuyButton", beach.transform);
                buyObject.AddComponent<RectTransform>();
                buy = buyObject.AddComponent<BuyBallButton>();
                buy.myBallButton = beach;
                buy.price = 100;
                // The label gets no text here. It reads "100" after the first frame because the
                // button fills it from its price.
                priceLabel = rt.CreateObject("Label", buyObject.transform).AddComponent<Text>();
            }
            w.Frames(1);
        }

        private static SelectBallScript Choice(Runtime rt, string name, Vector2 at)
        {
            var go = rt.CreateObject(name);
            go.AddComponent<RectTransform>();
            go.transform.localPosition = at;
            var choice = go.AddComponent<SelectBallScript>();
            choice.ballName = name;
            return choice;
        }
    }

    private static string CurrentBall(ProgressionWorld w) => SettingsKeys.CurrentBall.Get(w.runtime.settings);

    [Fact]
    public void On_a_fresh_device_the_standard_ball_is_selected_and_worn()
    {
        using var w = new ProgressionWorld();
        BallSkins.Register(w.runtime);
        var menu = new Menu(w);
        Assert.Same(menu.standard.transform, menu.outline.transform.parent);
        Assert.Equal("100", menu.priceLabel.text);
        Assert.True(menu.buy.gameObject.activeSelf);

        // A ball made by hand, with the sprite left unset, so the picture found after one frame
        // can only come from ApplyCurrentBallSprite.
        var ball = w.runtime.CreateObject("Ball");
        var renderer = ball.AddComponent<SpriteRenderer>();
        ball.AddComponent<ApplyCurrentBallSprite>();
        w.Frames(1);
        Assert.Same(w.runtime.assets.Get<Sprite>(BallArt.BallSprite), renderer.sprite);
    }

    /// <summary>
    /// 150 leaves 150 - 100 = 50. Exactly 100 still buys and leaves 0. 99 is one short, so balance,
    /// selection, button and marker all stay as they were.
    /// </summary>
    [Theory]
    [InlineData(150, true, 50)]
    [InlineData(100, true, 0)]
    [InlineData(99, false, 99)]
    public void Buying_a_skin_owns_and_selects_it_when_the_balance_covers_the_price(int balance, bool bought, int left)
    {
        using var w = new ProgressionWorld();
        w.StoreBalance(balance);
        BallSkins.Register(w.runtime);
        var menu = new Menu(w);

        menu.buy.BuyBallNow();
        w.Frames(1);

        Assert.Equal(left, w.storedBalance);
        Assert.Equal(bought, menu.beach.isUnlocked());
        Assert.Equal(bought ? 1 : 0, w.runtime.settings.GetInt("Beach", 0));
        Assert.Equal(bought ? "Beach" : BallSkins.Standard, CurrentBall(w));
        Assert.Equal(!bought, menu.buy.gameObject.activeSelf);
        Assert.Same(bought ? menu.beach.transform : menu.standard.transform, menu.outline.transform.parent);
        Assert.Equal(bought, w.FindAll<UiSparkBurst>().Count > 0);
    }

    [Fact]
    public void On_the_next_visit_an_owned_skins_buy_button_hides_itself_and_the_worn_skin_is_ringed()
    {
        using var w = new ProgressionWorld();
        // A 1 stored under the skin's own name marks it as owned; it is the same entry a purchase
        // writes.
        w.runtime.settings.SetInt("Beach", 1);
        SettingsKeys.CurrentBall.Set(w.runtime.settings, "Beach");
        var menu = new Menu(w);
        Assert.False(menu.buy.gameObject.activeSelf);
        Assert.Same(menu.beach.transform, menu.outline.transform.parent);
    }

    [Fact]
    public void A_skin_not_owned_cannot_be_chosen_but_an_owned_one_can()
    {
        using var w = new ProgressionWorld();
        var menu = new Menu(w);
        menu.beach.ChooseThisBall();
        Assert.Equal(BallSkins.Standard, CurrentBall(w));
        // Unlocking costs no diamonds, so this test exercises the ownership check apart from the
        // price.
        menu.beach.UnlockThisBall();
        menu.beach.ChooseThisBall();
        Assert.Equal("Beach", CurrentBall(w));
    }

    /// <summary>
    /// A stored name that matches no skin falls back to the standard picture instead of leaving the
    /// ball without one.
    /// </summary>
    [Theory]
    [InlineData("Marble", "Ball_Marble")]
    [InlineData("Standard", BallArt.BallSprite)]
    [InlineData("NoSuchSkin", BallArt.BallSprite)]
    public void Every_ball_the_game_builds_wears_the_selected_skin(string selected, string sprite)
    {
        var rt = Runtime.CreateForTests();
        BallSkins.Register(rt);
        BallTemplate.Register(rt);
        rt.scenes.Register("Test", _ => { });
        rt.LoadSceneImmediately("Test");
        SettingsKeys.CurrentBall.Set(rt.settings, selected);

        var ball = rt.Instantiate(rt.assets.Get<ObjectTemplate>(BallTemplate.TemplateName));
        rt.RunFrames(1);
        // The picture sits on the template's child object, not on its root, so the renderer is
        // looked up there.
        var picture = ball.transform.Find("BallSprite")!.gameObject.GetComponent<SpriteRenderer>()!;
        Assert.Same(rt.assets.Get<Sprite>(sprite), picture.sprite);
    }

    [Fact]
    public void Every_skin_has_a_picture_of_its_own_at_the_standard_balls_size()
    {
        var rt = Runtime.CreateForTests();
        BallSkins.Register(rt);
        var standard = rt.assets.Get<Sprite>(BallArt.BallSprite);
        var seen = new HashSet<Sprite>();
        Assert.True(BallSkins.All.Count >= 9);
        foreach (var skin in BallSkins.All)
        {
            var sprite = rt.assets.Get<Sprite>(BallSkins.SpriteName(skin.name));
            // Add returns false for a sprite already seen, so two skins sharing one picture fail
            // here, with the second skin's name as the message.
            Assert.True(seen.Add(sprite), skin.name);
            // Size in world units is pixel width divided by pixels per unit, so both have to match
            // for a skin to keep the standard ball's width.
            Assert.Equal(standard.pixelsPerUnit, sprite.pixelsPerUnit);
            Assert.Equal(standard.pixelWidth, sprite.pixelWidth);
        }
    }
}
