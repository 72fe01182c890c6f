/*
 * Serves banner and interstitial ads from a list of built-in promotion cards and draws them
 * itself. Views made by the two Create methods show nothing until LoadAd; a banner then claims the
 * single shared strip, while an interstitial reserves a card and waits for Show. Both draw on one
 * rotation through NextPromotion. ShowCard stops game time until CloseCard or FollowCard goes
 * through RemoveCard, which restores it. Update turns the strip, runs the close countdown and
 * finishes a followed card once its scene has loaded, with timers on unscaled time so that they
 * run while the game stands still.
 */
using System.Globalization;
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.UI;
using KeyboardKey = Raylib_cs.KeyboardKey;
using static Riftball.Services.ServiceCard;

namespace Riftball.Services;

/// <summary>
/// The offline banner and interstitial network: its ads are the game's own cards
/// (<see cref="HousePromotion"/>). The banner is a slim strip along the bottom of the view that
/// rotates through the cards; pressed, it opens its card. An interstitial is the full-window card,
/// closable after <see cref="closableAfterSeconds"/> with its Close button, Space or Enter; game
/// time stands still while a card is up, as it would under a real full-screen ad. Requests are
/// kept as sent (<see cref="lastBannerRequest"/>, <see cref="lastInterstitialRequest"/>).
/// </summary>
public sealed class HouseAdNetwork : Component, IAdNetwork, IAdScreenSpace
{
    public float closableAfterSeconds = 2f;
    /// <summary>Height of the banner strip in units of the 1080 x 1920 reference canvas.</summary>
    public float bannerHeight = 132f;
    public float rotateBannerSeconds = 8f;
    public int bannerSortOrder = 800;
    public int cardSortOrder = 1100;
    public List<HousePromotion> promotions = HousePromotion.Inventory();

    public AdRequest? lastBannerRequest { get; private set; }
    public AdRequest? lastInterstitialRequest { get; private set; }
    public int interstitialsShown { get; private set; }
    public int bannersLoaded { get; private set; }
    /// <summary>The card over the game (an interstitial or a pressed banner's), or null.</summary>
    public HousePromotion? cardShowing { get; private set; }
    /// <summary>
    /// Measured in unscaled time because ShowCard sets the time scale to 0; a scaled clock would
    /// never reach _closableAt.
    /// </summary>
    public bool cardClosable => cardShowing != null && time.unscaledTime >= _closableAt;

    private GameObject? _strip;
    private Canvas? _stripCanvas;
    private Text? _stripTitle, _stripLine, _stripBadge;
    private Image? _stripIcon;
    /// <summary>
    /// The banner view that owns the strip, or null when none is up. Hide compares against it, and
    /// Update rotates only while it is set.
    /// </summary>
    private HouseBanner? _bannerShown;
    /// <summary>
    /// Index at which the next search starts, shared by banners and interstitials, so a card taken
    /// by one is passed over by the other's next request.
    /// </summary>
    private int _rotation;
    private double _nextRotationAt;

    private GameObject? _card;
    private Text? _closeLabel;
    private Button? _closeButton;
    private double _closableAt;
    /// <summary>
    /// The time scale found when the card opened, put back by RemoveCard, or by OnDestroy if the
    /// component goes while a card is up.
    /// </summary>
    private float _timeScaleBefore = 1f;
    /// <summary>
    /// The countdown value last written to the Close button; -1 matches no real value and so forces
    /// the first write.
    /// </summary>
    private int _shownSecondsLeft = -1;
    /// <summary>
    /// A followed card whose scene is still loading; Update opens its object once that scene is
    /// active.
    /// </summary>
    private HousePromotion? _pendingOpen;

    /// <summary>The network in use: a registered one, else the house network on a survivor object.</summary>
    public static IAdNetwork FindOrCreate(Runtime runtime) => LocalServices.FindOrCreate<IAdNetwork, HouseAdNetwork>(runtime);

    /// <summary>
    /// The share of the screen height the strip covers, 0 without a strip and at most a half. At
    /// scale factor 1 on a 1920-pixel-high screen, 132 / 1920 gives about 0.069.
    /// </summary>
    public float bottomFraction =>
        _strip != null && _stripCanvas != null && _strip.activeSelf && runtime.screenHeight > 0
            ? Math.Clamp(bannerHeight * _stripCanvas.scaleFactor / runtime.screenHeight, 0f, 0.5f)
            : 0f;

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new HouseBanner(this, adUnitId, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitial(this, adUnitId);

    /// <summary>Whether the game holds the screen the card promotes.</summary>
    public bool IsAvailable(HousePromotion p) =>
        p.scene.Length > 0 && runtime.scenes.Has(p.scene)
        && (p.requiresTemplate.Length == 0 || runtime.assets.Has<ObjectTemplate>(p.requiresTemplate));

    /// <summary>The next available card of the rotation, or null when the game offers none.</summary>
    public HousePromotion? NextPromotion()
    {
        // Tries each card once, starting at _rotation and wrapping round. With four cards,
        // _rotation 2 and card 2 unavailable, i = 1 picks card 3 and _rotation becomes (2 + 1 + 1)
        // % 4 = 0. An empty list skips the loop, so the modulo never sees zero.
        for (int i = 0; i < promotions.Count; i++)
        {
            var p = promotions[(_rotation + i) % promotions.Count];
            if (!IsAvailable(p)) continue;
            _rotation = (_rotation + i + 1) % promotions.Count;
            return p;
        }
        return null;
    }

    public override void Update()
    {
        // When no card is available, ShowOnStrip gets null: the strip keeps its current card and
        // only the timer starts again.
        if (_bannerShown != null && time.unscaledTime >= _nextRotationAt) ShowOnStrip(NextPromotion());
        if (cardShowing != null)
        {
            UpdateCloseControl();
            if (cardClosable && (runtime.input.GetKeyDown(KeyboardKey.Space) || runtime.input.GetKeyDown(KeyboardKey.Enter)))
                CloseCard();
        }
        // Waits until the scene is active and no further load is pending, since the object to open
        // is looked up in the loaded scene. The field is cleared before opening so the action runs
        // once.
        if (_pendingOpen != null && runtime.activeScene.name == _pendingOpen.scene && runtime.pendingSceneLoad == null)
        {
            var p = _pendingOpen;
            _pendingOpen = null;
            OpenInScene(p);
        }
    }

    public override void OnDestroy()
    {
        // Without this, removing the network while a card is up would leave the game at time scale
        // 0.
        if (cardShowing != null) time.timeScale = _timeScaleBefore;
    }

    // --- banner --------------------------------------------------------------------------------

    private sealed class HouseBanner : IBannerView
    {
        private readonly HouseAdNetwork _network;
        public readonly string adUnitId;
        public readonly AdPosition position;
        public bool loaded, hidden, destroyed;

        public HouseBanner(HouseAdNetwork network, string adUnitId, AdPosition position)
        {
            _network = network;
            this.adUnitId = adUnitId;
            this.position = position;
        }

        public bool isShowing => _network._bannerShown == this;

        public void LoadAd(AdRequest request)
        {
            // A destroyed view ignores the call, even with a null request; on a live view null
            // throws before its state changes. Loading again after Hide brings the banner back.
            if (destroyed) return;
            _network.lastBannerRequest = request ?? throw new ArgumentNullException(nameof(request));
            loaded = true;
            hidden = false;
            _network.bannersLoaded++;
            _network.ShowBanner(this);
        }

        public void Hide()
        {
            hidden = true;
            // Only the owner may remove the strip. If a newer banner has taken it over, hiding or
            // destroying the older view leaves it in place.
            if (isShowing) _network.RemoveStrip();
        }

        public void Destroy()
        {
            destroyed = true;
            Hide();
        }
    }

    private void ShowBanner(HouseBanner banner)
    {
        // The card is picked before anything is built, so with none available no empty strip
        // appears and any strip already up stays as it is.
        var promotion = NextPromotion();
        if (promotion == null)
        {
            log.Info("house ads: no card to show on the banner");
            return;
        }
        _bannerShown = banner;
        // The strip must exist before ShowOnStrip, which returns early without one. An existing
        // strip is reused, and the new banner simply becomes its owner.
        BuildStrip();
        ShowOnStrip(promotion);
    }

    /// <summary>
    /// The card now on the strip, which a press opens; it changes together with the strip's texts.
    /// </summary>
    private HousePromotion? _stripPromotion;

    private void ShowOnStrip(HousePromotion? promotion)
    {
        // Set before the early return so that a failed pick is retried after a full interval
        // instead of on the next frame.
        _nextRotationAt = time.unscaledTime + rotateBannerSeconds;
        if (promotion == null || _strip == null) return;
        _stripPromotion = promotion;
        var accent = Color.FromHex(promotion.accent);
        // The text and icon fields are set whenever _strip is, because BuildStrip assigns _strip
        // last; that is what the null-forgiving marks rest on.
        _stripTitle!.text = promotion.title;
        _stripLine!.text = promotion.line;
        _stripBadge!.text = promotion.badge;
        _stripIcon!.color = accent;
    }

    private void RemoveStrip()
    {
        // Clearing the owner stops the rotation in Update, and clearing _strip brings
        // bottomFraction to 0 and lets BuildStrip build afresh.
        _bannerShown = null;
        if (_strip != null) Destroy(_strip);
        _strip = null;
        _stripCanvas = null;
        _stripPromotion = null;
    }

    private void BuildStrip()
    {
        if (_strip != null) return;
        using (runtime.BeginBuild())
        {
            var root = runtime.CreateObject("HouseBanner", transform);
            _stripCanvas = root.AddComponent<Canvas>();
            _stripCanvas.sortOrder = bannerSortOrder;

            var bar = Element("Strip", root, out var barRect);
            // Anchored across the full width of the bottom edge with its pivot at the bottom: a
            // width delta of 0 means exactly the canvas width, and bannerHeight grows upward from
            // the edge.
            barRect.anchorMin = new Vector2(0f, 0f);
            barRect.anchorMax = new Vector2(1f, 0f);
            barRect.pivot = new Vector2(0.5f, 0f);
            barRect.sizeDelta = new Vector2(0f, bannerHeight);
            barRect.anchoredPosition = Vector2.Zero;
            var background = bar.AddComponent<Image>();
            background.color = CardColor;
            var button = bar.AddComponent<Button>();
            button.targetGraphic = background;
            button.onClick.AddListener(OpenBannerCard);

            // A thin lit edge so the strip reads as apart from the game above it.
            var edge = Element("Edge", bar, out var edgeRect);
            edgeRect.anchorMin = new Vector2(0f, 1f);
            edgeRect.anchorMax = new Vector2(1f, 1f);
            edgeRect.pivot = new Vector2(0.5f, 1f);
            edgeRect.sizeDelta = new Vector2(0f, 4f);
            var edgeImage = edge.AddComponent<Image>();
            edgeImage.color = new Color(1f, 1f, 1f, 0.18f);
            edgeImage.raycastTarget = false;

            // At the default height of 132 the icon is 96 units wide with its centre at 30 + 48 =
            // 78, and the text starts at 30 + 96 + 26 = 152. Half the width as corner radius makes
            // it a circle.
            float icon = bannerHeight - 36f;
            _stripIcon = RoundedImage(bar, "Icon", Vector2.Zero, new Vector2(icon, icon), Color.white, icon * 0.5f);
            _stripIcon.rectTransform.anchorMin = _stripIcon.rectTransform.anchorMax = new Vector2(0f, 0.5f);
            _stripIcon.rectTransform.anchoredPosition = new Vector2(30f + icon * 0.5f, 0f);
            // The icon gives up the pointer, like the edge and the tag, so that a press there
            // reaches the button on the bar.
            _stripIcon.raycastTarget = false;
            _stripBadge = Label(_stripIcon.gameObject, "Badge", "", 34f, Vector2.Zero, new Vector2(icon, icon), CardColor, bold: true);

            float textLeft = 30f + icon + 26f;
            _stripTitle = StripText(bar, "Title", 40f, bold: true, textLeft, 20f, Color.white);
            _stripLine = StripText(bar, "Line", 28f, bold: false, textLeft, -24f, Color.FromHex("#B8C2E8"));

            var tag = RoundedImage(bar, "Tag", Vector2.Zero, new Vector2(96f, 44f), new Color(1f, 1f, 1f, 0.14f), 12f);
            tag.rectTransform.anchorMin = tag.rectTransform.anchorMax = new Vector2(1f, 0.5f);
            tag.rectTransform.anchoredPosition = new Vector2(-30f - 48f, 0f);
            tag.raycastTarget = false;
            Label(tag.gameObject, "Text", "AD", 28f, Vector2.Zero, new Vector2(96f, 44f), Color.white, bold: true);
            _strip = root;
        }
    }

    private static Text StripText(GameObject bar, string name, float size, bool bold, float left, float y, Color color)
    {
        var go = Element(name, bar, out var rect);
        rect.anchorMin = new Vector2(0f, 0.5f);
        rect.anchorMax = new Vector2(1f, 0.5f);
        rect.pivot = new Vector2(0f, 0.5f);
        // The box is 1.4 times the font size high, centred on y: size 40 gives 56 units. It ends
        // 150 units short of the right edge, clear of the tag, whose left side is 126 units in.
        rect.offsetMin = new Vector2(left, y - size * 0.7f);
        rect.offsetMax = new Vector2(-150f, y + size * 0.7f);
        return FittingLine(go, "", size, color, bold);
    }

    private void OpenBannerCard()
    {
        // The player asked for this card, so it can be closed at once. A press while another card
        // is up does nothing.
        if (_stripPromotion != null && cardShowing == null) ShowCard(_stripPromotion, closableAfter: 0f);
    }

    // --- interstitial --------------------------------------------------------------------------

    private sealed class HouseInterstitial : IInterstitialAd
    {
        private readonly HouseAdNetwork _network;
        public readonly string adUnitId;
        private HousePromotion? _promotion;
        private bool _shown, _destroyed;

        public HouseInterstitial(HouseAdNetwork network, string adUnitId)
        {
            _network = network;
            this.adUnitId = adUnitId;
        }

        // The cards are the game's own: one loads as soon as it is asked for.
        public void LoadAd(AdRequest request)
        {
            // Loading completes within the call: IsLoaded is true straight afterwards unless no
            // card was available. Each load takes a card from the shared rotation and permits one
            // more showing.
            if (_destroyed) return;
            _network.lastInterstitialRequest = request ?? throw new ArgumentNullException(nameof(request));
            _promotion = _network.NextPromotion();
            _shown = false;
        }

        public bool IsLoaded() => !_destroyed && !_shown && _promotion != null;

        public void Show()
        {
            // Returns silently when nothing is loaded or another card is up; in the second case
            // the ad stays loaded and can be shown later.
            if (!IsLoaded() || _network.cardShowing != null) return;
            _shown = true;
            _network.interstitialsShown++;
            _network.ShowCard(_promotion!, _network.closableAfterSeconds);
        }

        /// <summary>
        /// Only bars further loading and showing; a card this ad has already put up stays until it
        /// is closed or followed.
        /// </summary>
        public void Destroy() => _destroyed = true;
    }

    /// <summary>Puts a card over the game; game time stands still until it closes.</summary>
    public void ShowCard(HousePromotion promotion, float closableAfter)
    {
        ArgumentNullException.ThrowIfNull(promotion);
        // A second card must not get past here: it would save the halted time scale of 0 as the
        // one to restore, and the game would stay frozen after closing.
        if (cardShowing != null) return;
        cardShowing = promotion;
        _closableAt = time.unscaledTime + Math.Max(0f, closableAfter);
        _timeScaleBefore = time.timeScale;
        time.timeScale = 0f;
        _shownSecondsLeft = -1;
        // BuildCard creates the Close button and its label, so it has to run before
        // UpdateCloseControl, which then shows the right countdown from the start.
        BuildCard(promotion);
        UpdateCloseControl();
    }

    /// <summary>The card's Close control (refused until the card may be closed).</summary>
    public void CloseCard()
    {
        if (cardShowing == null || !cardClosable) return;
        RemoveCard();
    }

    /// <summary>The card's action: close it and open the screen it promotes.</summary>
    public void FollowCard()
    {
        // Kept in a local because RemoveCard clears cardShowing. Unlike CloseCard, this does not
        // wait for the countdown.
        var p = cardShowing;
        if (p == null) return;
        RemoveCard();
        // If the promoted scene is already active, its object is opened directly with no reload;
        // otherwise the card waits in _pendingOpen for Update.
        if (p.scene == runtime.activeScene.name)
        {
            OpenInScene(p);
            return;
        }
        _pendingOpen = p;
        runtime.LoadScene(p.scene);
    }

    /// <summary>
    /// Callers check that a card is up first, since the time scale is restored unconditionally.
    /// Dropping the label and button references makes UpdateCloseControl do nothing until the next
    /// card.
    /// </summary>
    private void RemoveCard()
    {
        if (_card != null) Destroy(_card);
        _card = null;
        _closeLabel = null;
        _closeButton = null;
        cardShowing = null;
        time.timeScale = _timeScaleBefore;
    }

    private void OpenInScene(HousePromotion p)
    {
        // A card without an object to open is finished once its scene is showing.
        if (p.openObject.Length == 0) return;
        // Inactive objects are included because the target may be a panel that is still hidden.
        var target = runtime.FindByName(p.openObject, includeInactive: true);
        if (target == null)
        {
            log.Info($"house ads: {p.scene} has no {p.openObject} to open");
            return;
        }
        var actions = new ActionList();
        actions.calls.Add(new BoundCall { target = target, method = p.openMethod });
        actions.Invoke(log);
    }

    private void UpdateCloseControl()
    {
        if (_closeLabel == null || _closeButton == null) return;
        // Rounding up keeps the label in step with cardClosable: 1.3 seconds left reads "Close in
        // 2", 0.4 reads "Close in 1", and 0 comes only when the wait is over.
        int left = (int)Math.Ceiling(_closableAt - time.unscaledTime);
        // Time past the deadline counts as 0. A negative value would differ from the last one
        // shown and, not being 0, would disable the button again.
        if (left < 0) left = 0;
        if (left == _shownSecondsLeft) return;
        _shownSecondsLeft = left;
        _closeButton.interactable = left == 0;
        _closeLabel.text = left > 0 ? "Close in " + left.ToString(CultureInfo.InvariantCulture) : "Close";
    }

    private void BuildCard(HousePromotion p)
    {
        var accent = Color.FromHex(p.accent);
        using (runtime.BeginBuild())
        {
            var root = ServiceCard.Open(transform, "HouseAdCard", cardSortOrder, dimAlpha: 0.9f, new Vector2(900f, 1400f), out var card);

            var tag = RoundedImage(card, "Tag", new Vector2(-300f, 610f), new Vector2(220f, 56f), new Color(1f, 1f, 1f, 0.14f), 16f);
            tag.raycastTarget = false;
            Label(tag.gameObject, "Text", "Riftball", 32f, Vector2.Zero, new Vector2(220f, 56f), Color.white, bold: true);

            // Positions are offsets from the card's centre, and the blocks are stacked to stay
            // apart: the picture spans 540 to -20, the title -60 to -160, the line -165 to -295,
            // the action button -345 to -475 and the Close button -525 to -635.
            var picture = RoundedImage(card, "Picture", new Vector2(0f, 260f), new Vector2(780f, 560f), accent, 40f);
            picture.raycastTarget = false;
            var ring = RoundedImage(picture.gameObject, "Ring", new Vector2(0f, 20f), new Vector2(360f, 360f), new Color(1f, 1f, 1f, 0.28f), 180f);
            ring.raycastTarget = false;
            var ball = RoundedImage(picture.gameObject, "Ball", new Vector2(0f, 20f), new Vector2(260f, 260f), Color.white, 130f);
            ball.raycastTarget = false;
            Label(ball.gameObject, "Badge", p.badge, 96f, Vector2.Zero, new Vector2(260f, 200f), CardColor, bold: true);
            var floor = RoundedImage(picture.gameObject, "Floor", new Vector2(0f, -220f), new Vector2(520f, 40f), new Color(1f, 1f, 1f, 0.6f), 20f);
            floor.raycastTarget = false;

            Label(card, "Title", p.title, 68f, new Vector2(0f, -110f), new Vector2(820f, 100f), Color.white, bold: true);
            var line = Label(card, "Line", p.line, 40f, new Vector2(0f, -230f), new Vector2(760f, 130f), Color.FromHex("#B8C2E8"), bold: false);
            line.wrap = true;

            PillButton(card, "ActionButton", p.action, new Vector2(600f, 130f), new Vector2(0f, -410f), accent, CardColor, FollowCard);
            _closeButton = PillButton(card, "CloseButton", "Close", new Vector2(380f, 110f), new Vector2(0f, -580f), new Color(1f, 1f, 1f, 0.16f), Color.white, CloseCard);
            // Looked up by the child name that PillButton gives its text. If that name changed,
            // _closeLabel would be null and UpdateCloseControl would stop updating both label and
            // button.
            _closeLabel = _closeButton.gameObject.transform.Find("Label")?.gameObject.GetComponent<Text>();
            _card = root;
        }
    }
}
