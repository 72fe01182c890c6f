using Riftball.Engine;
using Riftball.Engine.UI;
using Riftball.Presentation.Menu;
using Riftball.Progression;

namespace Riftball.Autoplay;

/// <summary>
/// What the built-in player does in the main menu before a run, one step per look at the screen:
/// it collects a waiting daily reward and the free diamonds, then buys the cheapest ability step
/// or ball skin it can afford (wearing a skin it bought), pressing the same buttons a player would.
/// Once a session, back from its first run, it also opens the practice screen and plays one of its tiles.
/// </summary>
internal sealed class MenuErrands
{
    public int dailyRewards { get; private set; }
    public int freeDiamonds { get; private set; }
    public int abilitiesBought { get; private set; }
    public int skinsBought { get; private set; }
    public int practiceVisits { get; private set; }

    public const string PracticeButton = "PracticeButton";
    public const string PracticeScreen = "PracticeScreen";
    public const string TrialScene = "TileTrial";

    private enum Step { Daily, Free, CloseRewards, Buy, Confirm, CloseShop, Practice, ChooseTile, AwaitTrial, Done }

    private Step _step;
    private int _visits;
    private double _nextAt;
    private MenuScreen? _openScreen;
    private AbilityMenuButton? _ability;
    private BuyBallButton? _skin;
    private readonly List<AbilityMenuButton> _abilities = new();
    private readonly List<BuyBallButton> _skins = new();

    public bool done => _step == Step.Done;

    /// <summary>Starts over on a new visit of the menu; the first look comes after <paramref name="lookSeconds"/>.</summary>
    public void Begin(double now, float lookSeconds)
    {
        _visits++;
        _step = Step.Daily;
        _nextAt = now + lookSeconds;
        _openScreen = null;
        _ability = null;
        _skin = null;
    }

    /// <summary>Takes the next step when its time has come; true once everything is done.</summary>
    public bool Tick(Runtime runtime, double now, float lookSeconds)
    {
        if (done) return true;
        if (now < _nextAt) return false;
        _nextAt = now + lookSeconds;
        switch (_step)
        {
            case Step.Daily:
                _step = Step.Free;
                CollectDaily(runtime);
                break;
            case Step.Free:
                _step = Step.CloseRewards;
                CollectFree(runtime);
                break;
            case Step.CloseRewards:
                _step = Step.Buy;
                Close(runtime);
                break;
            case Step.Buy:
                _step = ChooseAndOpen(runtime) ? Step.Confirm : Step.Practice;
                break;
            case Step.Confirm:
                _step = Step.CloseShop;
                Confirm();
                break;
            case Step.CloseShop:
                _step = Step.Practice;
                Close(runtime);
                break;
            case Step.Practice:
                _step = practiceVisits == 0 && _visits >= 2 && OpenPractice(runtime) ? Step.ChooseTile : Step.Done;
                break;
            case Step.ChooseTile:
                // The scene changes at the end of this frame; the menu is not to be left for the run meanwhile.
                _step = ChooseTile(runtime) ? Step.AwaitTrial : Step.Done;
                break;
        }
        return done;
    }

    private bool OpenPractice(Runtime runtime)
    {
        if (!runtime.scenes.Has(TrialScene)) return false;
        var opener = runtime.FindByName(PracticeButton)?.GetComponent<Button>();
        return opener != null && opener.Click();
    }

    /// <summary>One of the first page's cards, a different one each session seed, pressed as a player would.</summary>
    private bool ChooseTile(Runtime runtime)
    {
        var cards = runtime.FindByName(PracticeScreen)?.transform.Find("Panel/Cards");
        if (cards == null) return false;
        var choices = new List<Button>();
        foreach (var card in cards.children)
            if (card.gameObject.activeSelf && card.gameObject.GetComponent<Button>() is { } button) choices.Add(button);
        if (choices.Count == 0) return false;
        if (!choices[runtime.random.Range(0, choices.Count)].Click()) return false;
        practiceVisits++;
        return true;
    }

    private readonly List<MenuScreen> _screens = new();

    private void CollectDaily(Runtime runtime)
    {
        // A screen left open (practice comes back to its own) is closed first, as a player would.
        runtime.FindAll(_screens);
        foreach (var screen in _screens) if (screen.isOpen) screen.Close();
        _screens.Clear();
        var manager = runtime.FindFirst<DailyRewardManager>();
        if (manager == null || !manager.isRewardWaiting) return;
        manager.ShowRewardCanvas();
        _openScreen = manager.rewardCanvas?.GetComponent<MenuScreen>();
        foreach (var day in manager.dailyButtons)
        {
            var button = day?.GetComponent<Button>();
            if (button == null || !button.interactable) continue;
            if (button.Click()) dailyRewards++;
            return;
        }
    }

    private void CollectFree(Runtime runtime)
    {
        var timer = runtime.FindFirst<DiamondTimer>(includeInactive: true);
        if (timer == null || timer.unbiasedTimerEndTimestamp > LocalClock.For(runtime).now) return;
        if (_openScreen == null)
        {
            var manager = runtime.FindFirst<DailyRewardManager>();
            manager?.OpenRewardScreen();
            _openScreen = manager?.rewardCanvas?.GetComponent<MenuScreen>();
        }
        // The timer shows its button in its own next frame; pressing it is what the button would do.
        var claim = timer.buttonToActivate?.GetComponent<Button>();
        if (claim == null) return;
        claim.gameObject.SetActive(true);
        if (claim.Click()) freeDiamonds++;
    }

    private void Close(Runtime runtime)
    {
        _openScreen?.Close();
        _openScreen = null;
    }

    /// <summary>Picks the cheapest thing the balance covers (an ability step whose earlier step is owned, or a skin not owned) and opens its screen.</summary>
    private bool ChooseAndOpen(Runtime runtime)
    {
        int balance = DiamondWallet.Load(runtime);
        _ability = null;
        _skin = null;
        int best = int.MaxValue;
        _abilities.Clear();
        runtime.FindAll(_abilities, includeInactive: true);
        foreach (var step in _abilities)
        {
            bool open = !step.isUnlocked && (step.previousAbility == null || step.previousAbility.isUnlocked);
            if (open && step.price <= balance && step.price < best) { best = step.price; _ability = step; }
        }
        _skins.Clear();
        runtime.FindAll(_skins, includeInactive: true);
        foreach (var skin in _skins)
        {
            bool forSale = skin.gameObject.activeSelf && skin.myBallButton != null && !skin.myBallButton.isUnlocked();
            if (forSale && skin.price <= balance && skin.price < best) { best = skin.price; _skin = skin; _ability = null; }
        }
        _abilities.Clear();
        _skins.Clear();
        if (_ability == null && _skin == null) return false;

        var screenName = _ability != null ? "ShopButton" : "SkinsButton";
        var opener = runtime.FindByName(screenName)?.GetComponent<Button>();
        if (opener != null) opener.Click();
        _openScreen = (_ability != null ? (Component?)_ability : _skin)?.GetComponentInParent<MenuScreen>();
        if (_openScreen != null && !_openScreen.isOpen) _openScreen.Open();
        return true;
    }

    private void Confirm()
    {
        if (_ability != null)
        {
            _ability.CheckUnlockable();
            _ability.SelectAbility();
            var buy = _ability.runtime.FindFirst<AbilityBuyButton>();
            int before = DiamondWallet.Load(_ability.runtime);
            if (buy?.GetComponent<Button>() is { } press && press.Click() && DiamondWallet.Load(_ability.runtime) < before) abilitiesBought++;
        }
        else if (_skin != null)
        {
            if (_skin.GetComponent<Button>() is { } press && press.Click() && _skin.myBallButton!.isUnlocked()) skinsBought++;
        }
    }
}
