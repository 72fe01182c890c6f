using System.Globalization;
using Riftball.Engine;
using Riftball.Engine.UI;
using Riftball.Presentation.Menu;
using Riftball.Progression.Records;

namespace Riftball.Progression;

/// <summary>
/// The daily reward: a row of reward buttons, one a day. A collected reward opens the next button
/// from the next local midnight on; a day missed starts the row again. The screen opens by itself
/// when the scene starts and a reward is waiting; the menu can open it any time to look at the row.
/// The moment of the next reward is kept in memory and stored when the game pauses or quits.
/// </summary>
public sealed class DailyRewardManager : Component
{
    public DateTime unbiasedTimerEndTimestamp;
    /// <summary>The reward screen.</summary>
    public GameObject? rewardCanvas;
    /// <summary>The reward buttons of the row, in order; entry i is offered when "LastDailyReward" is i.</summary>
    public List<GameObject> dailyButtons = new();
    /// <summary>Optional: says when the next reward comes while none is waiting.</summary>
    public Text? nextRewardText;

    private static readonly TimestampSettingKey Key = SettingsKeys.DailyReward;
    private LocalClock? _clock;
    private int _shownSeconds = -1;

    private LocalClock clock => _clock ??= LocalClock.For(runtime);
    private DateTime now => clock.now;

    public override void Awake()
    {
        unbiasedTimerEndTimestamp = ReadTimestamp(Key.name, now);
        TimeSpan remaining = unbiasedTimerEndTimestamp - now;
        log.Info("expiration Date = " + unbiasedTimerEndTimestamp.Date.ToString("d", CultureInfo.InvariantCulture));
        log.Info("now Date: " + now.Date.ToString("d", CultureInfo.InvariantCulture));
        // Only the day-of-month numbers are compared, so a reward taken on the 30th of a 31-day
        // month still counts on the 2nd of the next one.
        if (unbiasedTimerEndTimestamp.Day < now.Day) SettingsKeys.LastDailyReward.Set(runtime.settings, 0);
        if (remaining.TotalSeconds <= 0) ShowRewardCanvas();
        else rewardCanvas?.SetActive(false);
    }

    /// <summary>Opens the screen with the button of today pressable and the rest not.</summary>
    public void ShowRewardCanvas()
    {
        OpenScreen();
        int i = OfferedIndex();
        for (int j = 0; j < dailyButtons.Count; j++)
        {
            SetPressable(dailyButtons[j], false);
            dailyButtons[j]?.GetComponent<DailyRewardButton>()?.ShowCollected(j < i);
        }
        if (i < dailyButtons.Count) SetPressable(dailyButtons[i], true);
    }

    /// <summary>
    /// The menu's entry: the screen with today's button when a reward is waiting, otherwise the
    /// row to look at, nothing pressable, and the time until the next one.
    /// </summary>
    public void OpenRewardScreen()
    {
        if (isRewardWaiting)
        {
            ShowRewardCanvas();
            return;
        }
        OpenScreen();
        int i = OfferedIndex();
        for (int j = 0; j < dailyButtons.Count; j++)
        {
            SetPressable(dailyButtons[j], false);
            dailyButtons[j]?.GetComponent<DailyRewardButton>()?.ShowCollected(j < i);
        }
    }

    public bool isRewardWaiting => (unbiasedTimerEndTimestamp - now).TotalSeconds <= 0;

    /// <summary>
    /// The index of the button offered: "LastDailyReward", or 0 when it points past the end of the
    /// row (a row made shorter, or a stored value from elsewhere), so a reward is always offered.
    /// </summary>
    public int OfferedIndex()
    {
        int i = SettingsKeys.LastDailyReward.Get(runtime.settings);
        if (i >= 0 && i < dailyButtons.Count) return i;
        if (dailyButtons.Count > 0) log.Warn($"LastDailyReward {i} is outside the row of {dailyButtons.Count} rewards; the row starts again");
        return 0;
    }

    /// <summary>The next reward comes at the next local midnight (the name is the old one: it never was 12 hours).</summary>
    public void SetEndTimeStampTo12Hours()
    {
        DateTime t0 = now;
        DateTime midnight = t0.Date.AddDays(1);
        TimeSpan untilMidnight = midnight - t0;
        log.Info("Seconds Until Midnight: " + untilMidnight.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        // Added as a span, not as a count of seconds: a real number of seconds can land a tick
        // short of midnight, on the day before, and the row would start again the next day.
        WriteTimestamp(Key.name, now + untilMidnight);
        unbiasedTimerEndTimestamp = ReadTimestamp(Key.name, now);
    }

    public void SetEndTimeStamp(double hoursFromNow)
    {
        WriteTimestamp(Key.name, now.AddHours(hoursFromNow));
        unbiasedTimerEndTimestamp = ReadTimestamp(Key.name, now);
    }

    public DateTime ReadTimestamp(string key, DateTime defaultValue) =>
        new TimestampSettingKey(key, Key.meaning).Get(runtime.settings, defaultValue, log, clock.zone);

    public void WriteTimestamp(string key, DateTime time) =>
        new TimestampSettingKey(key, Key.meaning).Set(runtime.settings, time, clock.zone);

    public override void Update()
    {
        if (nextRewardText == null) return;
        double left = (unbiasedTimerEndTimestamp - now).TotalSeconds;
        int seconds = left <= 0 ? 0 : (int)Math.Ceiling(left);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        nextRewardText.text = seconds == 0
            ? "A reward is waiting for you"
            : "Next reward in " + DiamondTimer.Format(TimeSpan.FromSeconds(seconds));
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) WriteTimestamp(Key.name, unbiasedTimerEndTimestamp);
        else unbiasedTimerEndTimestamp = ReadTimestamp(Key.name, now);
    }

    public override void OnApplicationQuit() => WriteTimestamp(Key.name, unbiasedTimerEndTimestamp);

    private void OpenScreen()
    {
        if (rewardCanvas == null) return;
        rewardCanvas.SetActive(true);
        rewardCanvas.GetComponent<MenuScreen>()?.Open();
    }

    private static void SetPressable(GameObject? button, bool pressable)
    {
        var b = button?.GetComponent<Button>();
        if (b != null) b.interactable = pressable;
    }
}
