using System.Collections;
using System.Globalization;
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.UI;
using static Riftball.Services.ServiceCard;

namespace Riftball.Services;

/// <summary>
/// The offline rewarded-video network: a short video card of the game's own, shown in the window
/// over everything, with a skip control. Like a real network it takes over the screen (game time
/// stands still while it plays), reports Finished, Skipped or Failed after the card has closed,
/// and needs a moment to load the next video.
/// </summary>
public sealed class HouseRewardedVideo : Component, IRewardedVideoService
{
    /// <summary>Length of the video in real seconds.</summary>
    public float videoSeconds = 5f;
    /// <summary>Real seconds after a video until the next one is ready.</summary>
    public float reloadSeconds = 1f;
    public int sortOrder = 1000;

    public bool isInitialized { get; private set; }
    public bool isShowing { get; private set; }
    public string gameId { get; private set; } = "";

    private double _readyAt;
    private bool _skipRequested;
    private GameObject? _card;
    private Image? _progress;
    private Text? _countdown;
    private RectTransform? _clipBall;

    /// <summary>The network in use: a registered one, else the house network on a survivor object.</summary>
    public static IRewardedVideoService FindOrCreate(Runtime runtime) => LocalServices.FindOrCreate<IRewardedVideoService, HouseRewardedVideo>(runtime);

    public void Initialize(string gameId)
    {
        if (isInitialized) return;
        isInitialized = true;
        this.gameId = gameId;
        _readyAt = time.unscaledTime;
        log.Info($"house rewarded video ready (game ID \"{gameId}\")");
    }

    public bool IsReady(string placementId) =>
        isInitialized && !isShowing && placementId.Length > 0 && time.unscaledTime >= _readyAt;

    public void Show(string placementId, Action<ShowResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (!IsReady(placementId))
        {
            // Networks answer a show they cannot serve with a failure, after the call returns.
            StartSequence(ReportLater(onResult, ShowResult.Failed));
            return;
        }
        StartSequence(PlayVideo(onResult));
    }

    /// <summary>The skip control (also Esc or Space while the card is up).</summary>
    public void Skip()
    {
        if (isShowing) _skipRequested = true;
    }

    public override void Update()
    {
        if (!isShowing) return;
        if (runtime.input.GetKeyDown(Raylib_cs.KeyboardKey.Escape) || runtime.input.GetKeyDown(Raylib_cs.KeyboardKey.Space)) Skip();
    }

    private static IEnumerator ReportLater(Action<ShowResult> onResult, ShowResult result)
    {
        yield return null;
        onResult(result);
    }

    private IEnumerator PlayVideo(Action<ShowResult> onResult)
    {
        isShowing = true;
        _skipRequested = false;
        float timeScaleBefore = time.timeScale;
        time.timeScale = 0f;
        BuildCard();
        float played = 0f;
        ShowProgress(0f);
        while (played < videoSeconds && !_skipRequested)
        {
            yield return null;
            played += time.unscaledDeltaTime;
            ShowProgress(played);
        }
        var result = _skipRequested ? ShowResult.Skipped : ShowResult.Finished;
        CloseCard();
        time.timeScale = timeScaleBefore;
        isShowing = false;
        _readyAt = time.unscaledTime + reloadSeconds;
        onResult(result);
    }

    public override void OnDestroy()
    {
        if (isShowing) time.timeScale = 1f;
    }

    private void ShowProgress(float played)
    {
        float fraction = videoSeconds > 0f ? Math.Clamp(played / videoSeconds, 0f, 1f) : 1f;
        if (_progress != null) _progress.fillAmount = fraction;
        int secondsLeft = Math.Max(0, (int)MathF.Ceiling(videoSeconds - played));
        if (_countdown != null)
        {
            string text = secondsLeft > 0 ? $"Reward in {secondsLeft.ToString(CultureInfo.InvariantCulture)}" : "Reward earned!";
            if (_countdown.text != text) _countdown.text = text;
        }
        if (_clipBall != null)
        {
            // The "video": a ball that bounces across the screen as the clip plays.
            float x = -260f + 520f * fraction;
            float y = -125f + 200f * MathF.Abs(MathF.Sin(played * MathF.PI * 1.6f));
            _clipBall.anchoredPosition = new Vector2(x, y);
        }
    }

    // --- the card ------------------------------------------------------------------------------

    private void BuildCard()
    {
        CloseCard();
        using (runtime.BeginBuild())
        {
            var root = ServiceCard.Open(transform, "RewardedVideoCard", sortOrder, dimAlpha: 0.92f, new Vector2(860f, 1100f), out var card);

            Label(card, "Title", "Sponsored video", 64f, new Vector2(0f, 430f), new Vector2(760f, 110f), Color.white, bold: true);
            Label(card, "Subtitle", "Watch to the end for a second chance", 38f, new Vector2(0f, 340f), new Vector2(760f, 70f), Color.FromHex("#B8C2E8"), bold: false);

            var screen = Element("Screen", card, out var screenRect);
            screenRect.sizeDelta = new Vector2(700f, 420f);
            screenRect.anchoredPosition = new Vector2(0f, 60f);
            var screenImage = screen.AddComponent<Image>();
            screenImage.color = Color.FromHex("#3A8DFF");
            screenImage.cornerRadius = 28f;

            // The clip's little world: a floor and two ledges the ball hops across.
            Slab(screen, "Floor", new Vector2(0f, -190f), new Vector2(700f, 40f), Color.FromHex("#2557B8"));
            Slab(screen, "LedgeLeft", new Vector2(-170f, -40f), new Vector2(200f, 26f), Color.FromHex("#F2E9DC"));
            Slab(screen, "LedgeRight", new Vector2(170f, 60f), new Vector2(200f, 26f), Color.FromHex("#F2E9DC"));
            var badge = Element("Badge", screen, out var badgeRect);
            badgeRect.anchorMin = badgeRect.anchorMax = new Vector2(1f, 1f);
            badgeRect.anchoredPosition = new Vector2(-60f, -36f);
            badgeRect.sizeDelta = new Vector2(84f, 44f);
            var badgeImage = badge.AddComponent<Image>();
            badgeImage.color = new Color(0f, 0f, 0f, 0.35f);
            badgeImage.cornerRadius = 12f;
            Label(badge, "Text", "AD", 30f, Vector2.Zero, new Vector2(84f, 44f), Color.white, bold: true);

            var ball = Element("Ball", screen, out var ballRect);
            ballRect.sizeDelta = new Vector2(90f, 90f);
            var ballImage = ball.AddComponent<Image>();
            ballImage.color = Color.FromHex("#FFD23F");
            ballImage.cornerRadius = 45f;
            Label(ball, "Face", "• •", 40f, Vector2.Zero, new Vector2(90f, 90f), Color.FromHex("#1E2440"), bold: true);
            _clipBall = ballRect;

            var track = Element("ProgressTrack", card, out var trackRect);
            trackRect.sizeDelta = new Vector2(700f, 28f);
            trackRect.anchoredPosition = new Vector2(0f, -210f);
            var trackImage = track.AddComponent<Image>();
            trackImage.color = new Color(1f, 1f, 1f, 0.15f);
            trackImage.cornerRadius = 14f;

            var bar = Element("Progress", track, out var barRect);
            barRect.Stretch();
            _progress = bar.AddComponent<Image>();
            _progress.color = Color.FromHex("#FFD23F");
            _progress.cornerRadius = 14f;
            _progress.fillMethod = Riftball.Engine.Rendering.FillMethod.Horizontal;
            _progress.fillAmount = 0f;

            _countdown = Label(card, "Countdown", "", 44f, new Vector2(0f, -290f), new Vector2(700f, 80f), Color.white, bold: false);

            ServiceCard.PillButton(card, "SkipButton", "Skip", new Vector2(360f, 120f), new Vector2(0f, -440f), Color.FromHex("#E94F64"), Color.white, Skip);

            _card = root;
        }
    }

    private void CloseCard()
    {
        if (_card != null) Destroy(_card);
        _card = null;
        _progress = null;
        _countdown = null;
        _clipBall = null;
    }

    private static void Slab(GameObject parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var go = Element(name, parent, out var rect);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        var image = go.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = size.Y * 0.5f;
        image.raycastTarget = false;
    }
}
