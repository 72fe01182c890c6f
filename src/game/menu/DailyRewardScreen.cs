/*
 * Builds the timed rewards screen in code and registers it, along with the floating reward text,
 * as templates. Build makes a plain root with two children: the screen itself, and a separate
 * object for the DailyRewardManager, which is given the screen, the day tiles and the next-reward
 * label. Each day tile collects through its own DailyRewardButton. The free diamonds run in a loop
 * instead: a DiamondTimer on the countdown is given the claim button to activate, and a click on
 * that button pays out and sets the timer again.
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
/// The timed rewards over the main menu ("DailyRewardScreen"): the row of seven daily rewards,
/// the free diamonds that come back every two hours, and the weekend bonus on top of them. It
/// opens by itself when the menu starts and a daily reward is waiting.
/// </summary>
public static class DailyRewardScreen
{
    public const string TemplateName = "DailyRewardScreen";
    public const string RewardTextTemplate = "RewardText";

    /// <summary>Diamonds of each day of the row; the last day leads back to the first.</summary>
    public static readonly int[] DayRewards = { 10, 15, 20, 25, 30, 40, 80 };
    /// <summary>
    /// Feeds both the claim button's caption and the amount granted, so the two agree; WeekendExtra
    /// does the same for the weekend banner and its bonus.
    /// </summary>
    public const int FreeDiamonds = 15;
    public const int WeekendExtra = 15;

    public static void Register(Runtime runtime)
    {
        // Runs before the templates are added because Build looks up BallSkins.BuyEffectTemplate
        // among the assets.
        BallSkins.Register(runtime);
        var assets = runtime.assets;
        if (!assets.Has<ObjectTemplate>(RewardTextTemplate))
            assets.Add<ObjectTemplate>(RewardTextTemplate, new CodeTemplate(RewardTextTemplate, BuildRewardText));
        if (!assets.Has<ObjectTemplate>(TemplateName))
            assets.Add<ObjectTemplate>(TemplateName, new CodeTemplate(TemplateName, Build));
    }

    private static GameObject Build(Runtime runtime, Transform? parent)
    {
        // The manager stays on the root while the screen below it comes and goes.
        var root = runtime.CreateObject(TemplateName, parent);
        // The screen is a child of the root, so it can be hidden without switching off the manager
        // beside it.
        var screenRoot = Screen(runtime, root.transform, "RewardCanvas", "Daily reward", out var panel);
        var screen = screenRoot.GetComponent<MenuScreen>()!;
        Balance(runtime, panel);
        var next = Label(panel, "NextReward", "", 44f, new Vector2(0, 590), new Vector2(1000, 70), Soft);

        // Either lookup may give null. SpawnEffect accepts a missing effect, and the day buttons
        // receive both values as they are.
        var effect = runtime.assets.TryGet<ObjectTemplate>(BallSkins.BuyEffectTemplate);
        var rewardText = runtime.assets.TryGet<ObjectTemplate>(RewardTextTemplate);
        var days = new List<GameObject>();
        for (int i = 0; i < DayRewards.Length; i++)
        {
            bool big = i == DayRewards.Length - 1;
            // Four tiles stand in the upper row at x -375, -125, 125 and 375, and the other three
            // are centred below at -250, 0 and 250. The numbers fit seven days, so a longer
            // DayRewards needs a new layout.
            var position = i < 4 ? new Vector2(-375 + i * 250, 330) : new Vector2(-250 + (i - 4) * 250, 30);
            var size = big ? new Vector2(230, 280) : new Vector2(220, 260);
            var tile = Tile(panel, $"Day {i + 1}", position, size, big ? Gold : Color.FromHex("#FFFFFF"), 36f);
            var press = TileButton(tile);
            press.colors.disabledColor = Color.FromHex("#FFFFFF40");
            Label(tile.gameObject, "Day", $"Day {i + 1}", 42f, new Vector2(0, 90), new Vector2(200, 56), Ink, bold: true);
            Gem(runtime, tile.gameObject, new Vector2(0, 5), big ? 110f : 90f);
            Label(tile.gameObject, "Amount", "+" + DayRewards[i].ToString(CultureInfo.InvariantCulture), 50f, new Vector2(0, -85), new Vector2(200, 64), Ink, bold: true);
            // A child of the tile with the same size, so it covers the day completely once shown.
            // It ignores raycasts, which leaves taps to the tile beneath, and starts hidden.
            var mark = Tile(tile.gameObject, "Collected", Vector2.Zero, size, Color.FromHex("#3DDC97E6"), 36f);
            mark.raycastTarget = false;
            Label(mark.gameObject, "Tick", "✓", 120f, new Vector2(0, 10), new Vector2(200, 160), Color.white, bold: true);
            mark.gameObject.SetActive(false);

            var day = tile.gameObject.AddComponent<DailyRewardButton>();
            day.rewardAmount = DayRewards[i];
            // Days count from 1 but the last wraps to 0: with seven rewards, Day 1 gets 1, Day 6
            // gets 6 and Day 7 gets 7 % 7 = 0. Code that compares myDay has to use the same
            // numbering.
            day.myDay = (i + 1) % DayRewards.Length;
            day.rewardParticleSystem = effect;
            day.rewardText = rewardText;
            day.rewardCanvas = screenRoot;
            day.collectedMark = mark.gameObject;
            press.onClick.AddListener(day.CollectReward);
            press.onClick.AddListener(() => screen.PlaySound(SoundNames.Reward));
            // Added in day order, so index 0 in the manager's list is Day 1.
            days.Add(tile.gameObject);
        }

        // The free diamonds: a countdown, then a button that grants them and starts the wait again.
        var card = Tile(panel, "FreeDiamonds", new Vector2(0, -390), new Vector2(980, 380), CardColor, 48f).gameObject;
        Label(card, "Heading", "Free diamonds", 56f, new Vector2(0, 120), new Vector2(900, 80), Color.white, bold: true);
        var countdown = Label(card, "Countdown", "", 64f, new Vector2(0, -10), new Vector2(600, 90), Gold, bold: true);
        Label(card, "Every", "every two hours", 36f, new Vector2(0, 50), new Vector2(600, 50), Soft);
        var claim = Pill(card, "Claim", $"Collect +{FreeDiamonds}", new Vector2(560, 130), new Vector2(0, -100), Gold, Ink, 54f);
        // The timer lives on the countdown label, not on the claim button, so it does not depend
        // on that button being active.
        var timer = countdown.gameObject.AddComponent<DiamondTimer>();
        timer.buttonToActivate = claim.gameObject;

        var weekend = Tile(panel, "WeekendOffer", new Vector2(0, -700), new Vector2(980, 140), Color.FromHex("#8338EC"), 48f).gameObject;
        Label(weekend, "Text", $"Weekend bonus: +{WeekendExtra} more with every free collect", 38f, Vector2.Zero, new Vector2(940, 120), Color.white, bold: true);
        weekend.AddComponent<EnableOnWeekend>();
        var bonus = weekend.AddComponent<WeekendBonus>();
        bonus.amount = WeekendExtra;

        claim.onClick.AddListener(() =>
        {
            // Looked up at the click, not while building, so it finds the diamond display present
            // in the scene at that moment.
            var wallet = runtime.FindFirst<DiamondText>();
            if (wallet != null) wallet.IncreaseScoreBasic(FreeDiamonds);
            // Called on every claim with no check of the day here; whether the extra is due is
            // left to WeekendBonus.
            bonus.Grant();
            SpawnEffect(runtime, effect, claim.gameObject);
            screen.PlaySound(SoundNames.Reward);
            // Starts the next wait; without it the claim would not lead back to a countdown.
            timer.SetEndTimeStampToFiveHours();
        });

        // Built last, so the screen's own pieces are set up when it decides whether to open.
        var managerObject = runtime.CreateObject("DailyRewardManager", root.transform);
        var manager = managerObject.AddComponent<DailyRewardManager>();
        manager.rewardCanvas = screenRoot;
        manager.dailyButtons = days;
        manager.nextRewardText = next;
        return root;
    }

    private static void SpawnEffect(Runtime runtime, ObjectTemplate? effect, GameObject at)
    {
        // The burst becomes a sibling of the object it marks, so without a parent there is nowhere
        // to put it.
        if (effect == null || at.transform.parent == null) return;
        var burst = runtime.Instantiate(effect, at.transform.parent);
        var rect = burst.GetComponent<RectTransform>();
        var atRect = at.GetComponent<RectTransform>();
        // Copying the anchored position puts the burst on the button because both share one
        // parent, so their positions are measured in the same space.
        if (rect != null && atRect != null) rect.anchoredPosition = atRect.anchoredPosition;
    }

    private static GameObject BuildRewardText(Runtime runtime, Transform? parent)
    {
        // The text itself is left unset, since the amount differs by day; each DailyRewardButton
        // holds this template next to its own rewardAmount.
        var go = runtime.CreateObject(RewardTextTemplate, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(300, 120);
        var label = go.AddComponent<Text>();
        label.fontSize = 84f;
        label.bold = true;
        label.color = Gold;
        go.AddComponent<Shadow>();
        go.AddComponent<FloatUpAndFade>();
        return go;
    }
}
