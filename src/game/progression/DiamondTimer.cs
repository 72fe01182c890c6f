using System.Globalization;
using Riftball.Engine;
using Riftball.Engine.UI;
using Riftball.Progression.Records;

namespace Riftball.Progression;

/// <summary>
/// Counts down to a stored moment on its label and shows <see cref="buttonToActivate"/> once the
/// moment has come. What the button does is the screen's business; it usually starts a new wait.
/// </summary>
public sealed class DiamondTimer : Component
{
    public DateTime unbiasedTimerEndTimestamp;
    public Text? myText;
    public GameObject? buttonToActivate;

    private static readonly TimestampSettingKey Key = SettingsKeys.DiamondTimer;
    private LocalClock? _clock;
    private long _shownSeconds = long.MinValue;

    private LocalClock clock => _clock ??= LocalClock.For(runtime);

    public override void Awake()
    {
        unbiasedTimerEndTimestamp = ReadTimestamp(Key.name, clock.now);
        myText = GetComponent<Text>();
    }

    public override void Update()
    {
        TimeSpan remaining = unbiasedTimerEndTimestamp - clock.now;
        if (remaining.TotalSeconds > 0)
        {
            // The label changes once a second; only then is a new text made.
            long whole = (long)remaining.TotalSeconds;
            if (whole != _shownSeconds && myText != null) myText.text = Format(remaining);
            _shownSeconds = whole;
            if (buttonToActivate != null && buttonToActivate.activeSelf) buttonToActivate.SetActive(false);
        }
        else
        {
            if (_shownSeconds != -1 && myText != null) myText.text = "";
            _shownSeconds = -1;
            if (buttonToActivate != null && !buttonToActivate.activeSelf) buttonToActivate.SetActive(true);
        }
    }

    /// <summary>Hours (within the day), minutes and seconds, as 1:05:09; a whole day or more is not shown.</summary>
    public static string Format(TimeSpan remaining) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}:{2:D2}", remaining.Hours, remaining.Minutes, remaining.Seconds);

    /// <summary>The timer runs out 2 hours from now (the name is the old one).</summary>
    public void SetEndTimeStampToFiveHours() => SetEndTimeStamp(2);

    public void SetEndTimeStamp(double hoursFromNow)
    {
        WriteTimestamp(Key.name, clock.now.AddHours(hoursFromNow));
        unbiasedTimerEndTimestamp = ReadTimestamp(Key.name, clock.now);
    }

    public DateTime ReadTimestamp(string key, DateTime defaultValue) =>
        new TimestampSettingKey(key, Key.meaning).Get(runtime.settings, defaultValue, log, clock.zone);

    public void WriteTimestamp(string key, DateTime time) =>
        new TimestampSettingKey(key, Key.meaning).Set(runtime.settings, time, clock.zone);

    public override void OnApplicationPause(bool paused)
    {
        if (paused) WriteTimestamp(Key.name, unbiasedTimerEndTimestamp);
        else unbiasedTimerEndTimestamp = ReadTimestamp(Key.name, clock.now);
    }

    public override void OnApplicationQuit() => WriteTimestamp(Key.name, unbiasedTimerEndTimestamp);
}
