using Riftball.Engine;
using Riftball.Progression.Records;

namespace Riftball.Services;

/// <summary>
/// The after-game interstitial counter: counts the dimensions played and, when a run or level ends
/// with at least <see cref="requiredScore"/> counted, shows an interstitial. In the player's first
/// days (by the day of the month of the first start) the higher <see cref="requiredScoreFirst3Days"/> applies.
/// </summary>
public sealed class ShowAdAfterGame : Component, IInterstitialCounter
{
    public int requiredScoreFirst3Days = 20;
    public int requiredScore = 14;
    public int currentScore;

    /// <summary>Whether this copy is the session's (later copies remove themselves).</summary>
    public bool isInstance => runtime.TryGet<ShowAdAfterGame>() == this;

    public static ShowAdAfterGame? Instance(Runtime runtime) => runtime.TryGet<ShowAdAfterGame>();

    public override void OnDestroy() => runtime.Unregister(this);

    public override void Start()
    {
        var live = Instance(runtime);
        if (live != null && live != this)
        {
            Destroy(gameObject);
            return;
        }
        runtime.Register(this);
        AdManager.Instance(runtime)?.LoadNewInterstitial();
        runtime.DontDestroyOnLoad(gameObject);

        int today = DeviceClock.FindOrCreate(runtime).localNow.Day;
        var settings = runtime.settings;
        if (!settings.HasKey(SettingsKeys.AdStartingDay.name))
        {
            SettingsKeys.AdStartingDay.Set(settings, today);
            requiredScore = requiredScoreFirst3Days;
        }
        else if (InFirstDays(SettingsKeys.AdStartingDay.Get(settings), today))
        {
            requiredScore = requiredScoreFirst3Days;
        }
    }

    /// <summary>
    /// Whether a start on <paramref name="today"/> still counts as one of the first days after a first
    /// start on <paramref name="startDay"/>. Only days of the month are compared, never month or year.
    /// </summary>
    public static bool InFirstDays(int startDay, int today) => Math.Abs(startDay - today) <= 3 && !(today >= 3 && startDay >= 28);

    public void IncreaseScore(int value)
    {
        // A copy that came with a newly loaded scene passes the count on to the session's counter.
        if (!isInstance && Instance(runtime) is { } live) { live.IncreaseScore(value); return; }
        currentScore += value;
    }

    public void TryToShowAdd()
    {
        if (!isInstance && Instance(runtime) is { } live) { live.TryToShowAdd(); return; }
        if (currentScore < requiredScore) return;
        log.Info("Show Ad");
        currentScore = 0;
        AdManager.Instance(runtime)?.ShowInterstitial();
    }
}
