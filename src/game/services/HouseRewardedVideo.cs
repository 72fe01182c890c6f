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

            var screen = RoundedImage(card, "Screen", new Vector2(0f, 60f), new Vector2(700f, 420f), Color.FromHex("#3A8DFF"), 28f).gameObject;

            // The clip's little world: a floor and two ledges the ball hops across.
            Slab(screen, "Floor", new Vector2(0f, -190f), new Vector2(700f, 40f), Color.FromHex("#2557B8"));
            Slab(screen, "LedgeLeft", new Vector2(-170f, -40f), new Vector2(200f, 26f), Color.FromHex("#F2E9DC"));
            Slab(screen, "LedgeRight", new Vector2(170f, 60f), new Vector2(200f, 26f), Color.FromHex("#F2E9DC"));
            var badge = RoundedImage(screen, "Badge", new Vector2(-60f, -36f), new Vector2(84f, 44f), new Color(0f, 0f, 0f, 0.35f), 12f);
            // Held in the screen's top-right corner.
            badge.rectTransform.anchorMin = badge.rectTransform.anchorMax = new Vector2(1f, 1f);
            Label(badge.gameObject, "Text", "AD", 30f, Vector2.Zero, new Vector2(84f, 44f), Color.white, bold: true);

            var ball = RoundedImage(screen, "Ball", Vector2.Zero, new Vector2(90f, 90f), Color.FromHex("#FFD23F"), 45f);
            Label(ball.gameObject, "Face", "• •", 40f, Vector2.Zero, new Vector2(90f, 90f), Color.FromHex("#1E2440"), bold: true);
            _clipBall = ball.rectTransform;

            var track = RoundedImage(card, "ProgressTrack", new Vector2(0f, -210f), new Vector2(700f, 28f), new Color(1f, 1f, 1f, 0.15f), 14f).gameObject;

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

    /// <summary>A fully rounded bar of the clip's scenery; the pointer goes through it.</summary>
    private static void Slab(GameObject parent, string name, Vector2 position, Vector2 size, Color color) =>
        RoundedImage(parent, name, position, size, color, size.Y * 0.5f).raycastTarget = false;
}
