using System.Globalization;

namespace Riftball.Progression.Records;

/// <summary>
/// Every key of the stored settings, with its type and the value each reader assumes when it is
/// absent. Game code reads and writes settings only through these, so no key text or default is
/// spelled twice. Keys whose text comes from a component's configuration are made by the methods
/// at the end, from the configured text (the default text is given beside each).
/// </summary>
public static class SettingsKeys
{
    // Ads

    /// <summary>As read by the ad manager's load and show operations (absent: 1). Created with 1 on the first frame of the ad manager and of the ad initialiser.</summary>
    public static readonly IntSettingKey Ads =
        new("Ads", absent: 1, "1 = ads are shown; any other value = no ads", createdWith: 1);

    /// <summary>"Ads" as read by the ad manager's counting operation and the show-on-start components (absent: 0).</summary>
    public static readonly IntSettingKey AdsWhenCounting = Ads.ReadAbsentAs(0);

    public static readonly IntSettingKey AdsCounter =
        new("AdsCounter", absent: 0, "count toward the next interstitial ad");

    public static readonly IntSettingKey AdStartup =
        new("AdStartup", absent: 0, "1 = show an interstitial at the next start-up point");

    /// <summary>Tested for existence first and written once when absent; the default is never read.</summary>
    public static readonly IntSettingKey AdStartingDay =
        new("AdStartingDay", absent: 0, "day of the month (1 to 31) on which the after-game ad component first ran");

    // Rate-the-app prompt

    /// <summary>As read by the component that counts visits (absent: 0).</summary>
    public static readonly IntSettingKey RateAppCounter =
        new("RateAppCounter", absent: 0, "counted visits since the rate prompt was last shown or answered");

    /// <summary>"RateAppCounter" as read by the prompt's own check (absent: 1).</summary>
    public static readonly IntSettingKey RateAppCounterForPrompt = RateAppCounter.ReadAbsentAs(1);

    public static readonly IntSettingKey AppAlreadyRated =
        new("AppAlreadyRated", absent: 0, "1 = the player chose to rate; the prompt never opens again");

    public static readonly IntSettingKey RateAppWaitLong =
        new("RateAppWaitLong", absent: 0, "1 = the player declined once; the longer wait applies");

    // Sound

    /// <summary>The sound button's key; created with 1 on the button's activation.</summary>
    public static readonly IntSettingKey SoundOn =
        new("SoundOn", absent: 1, "1 = sound on, 0 = sound off", createdWith: 1);

    // Game services

    public static readonly IntSettingKey FirstSignIn =
        new("FirstSignIn", absent: 1, "1 = the first-start sign-in offer is still to be shown");

    public static readonly IntSettingKey AuthenticateUser =
        new("AuthenticateUser", absent: 0, "1 = sign in automatically at start");

    // Ball skins

    public static readonly StringSettingKey CurrentBall =
        new("CurrentBall", absent: "Standard", "name of the selected ball skin");

    // Timed rewards

    public static readonly IntSettingKey LastDailyReward =
        new("LastDailyReward", absent: 0, "index of the daily-reward button offered next; 0 restarts the series");

    public static readonly TimestampSettingKey DailyReward =
        new("DailyReward", "moment from which the next daily reward can be collected");

    public static readonly TimestampSettingKey DiamondTimer =
        new("DiamondTimer", "moment at which the diamond timer runs out and its button shows");

    // Options screen (each falls back to its default, with a warning, when stored out of range)

    public static readonly IntSettingKey MusicLevel =
        new("MusicLevel", absent: 100, "music volume, 0 (silent) to 100 (full); the music switch mutes it");

    public static readonly IntSettingKey EffectsLevel =
        new("EffectsLevel", absent: 100, "sound effects volume, 0 (silent) to 100 (full)");

    public static readonly IntSettingKey Fullscreen =
        new("Fullscreen", absent: 0, "1 = borderless fullscreen, 0 = a window");

    public static readonly IntSettingKey FrameRateCap =
        new("FrameRateCap", absent: -1, "frames per second: -1 = the display's rate, 0 = uncapped, or 60, 120, 144");

    public static readonly IntSettingKey VerticalSync =
        new("VerticalSync", absent: 1, "1 = wait for the display's vertical sync, 0 = do not");

    public static readonly IntSettingKey ShowFrameRate =
        new("ShowFrameRate", absent: 0, "1 = show the frame rate in a corner");

    public static readonly IntSettingKey ScreenShake =
        new("ScreenShake", absent: 1, "1 = the camera shakes on hits, 0 = it stays still");

    public static readonly IntSettingKey ReducedFlashing =
        new("ReducedFlashing", absent: 0, "1 = the reveal ring and pick-up bursts are toned down");

    public static readonly IntSettingKey ColorSafePalettes =
        new("ColorSafePalettes", absent: 0, "1 = palettes only from the colour-vision-safe set, enemies outlined");

    /// <summary>The two keys of each control, by raylib key code: steer left (Left, A), steer right (Right, D), pause (Escape, P).</summary>
    public static readonly IntSettingKey[] KeySteerLeft = [ControlKey("SteerLeft", 0, 263), ControlKey("SteerLeft", 1, 65)];
    public static readonly IntSettingKey[] KeySteerRight = [ControlKey("SteerRight", 0, 262), ControlKey("SteerRight", 1, 68)];
    public static readonly IntSettingKey[] KeyPause = [ControlKey("Pause", 0, 256), ControlKey("Pause", 1, 80)];

    /// <summary>A control's key (raylib key code); the second key of each control may be 0 (none).</summary>
    private static IntSettingKey ControlKey(string control, int slot, int defaultKey) =>
        new($"Key{control}{(slot == 0 ? "" : (slot + 1).ToString(CultureInfo.InvariantCulture))}", absent: defaultKey,
            $"key code {(slot == 0 ? "" : "(second key) ")}of the control \"{control}\"{(slot == 0 ? "" : "; 0 = none")}");

    // Keys named by configuration

    public const string DefaultMixerChannelName = "SoundOn";
    public const string DefaultTutorialName = "TutorialDone";
    public const string DefaultRewardPatchCode = "SlideUpdateNew";

    /// <summary>What the announcement panel's reader assumes for a key that was never written.</summary>
    public const int RewardPatchNeverWritten = -32340;

    private const string MixerChannelMeaning = "1 = this mixer channel on, 0 = off";

    /// <summary>A mixer channel's switch (key from <c>playerPrefVariable</c>, default "SoundOn"), as read by the on-test (absent: 1).</summary>
    public static IntSettingKey MixerChannelOnTest(string playerPrefVariable) =>
        new(playerPrefVariable, absent: 1, MixerChannelMeaning);

    /// <summary>The same switch as read by the off-test and the log line (absent: 0).</summary>
    public static IntSettingKey MixerChannelOffTest(string playerPrefVariable) =>
        new(playerPrefVariable, absent: 0, MixerChannelMeaning);

    /// <summary>A tutorial's done flag (key from <c>tutorialName</c>, default "TutorialDone").</summary>
    public static IntSettingKey TutorialDone(string tutorialName) =>
        new(tutorialName, absent: 0, "1 = this tutorial was shown and closed");

    /// <summary>The one-time announcement flag (key from <c>rewardPatchCode</c>, default "SlideUpdateNew").</summary>
    public static IntSettingKey RewardPatchShown(string rewardPatchCode) =>
        new(rewardPatchCode, absent: RewardPatchNeverWritten, "1 = the one-time announcement panel was shown");

    /// <summary>Whether a ball skin is owned (key from the skin's <c>ballName</c>; no default).</summary>
    public static IntSettingKey BallOwned(string ballName) =>
        new(ballName, absent: 0, "1 = this ball skin is owned");

    /// <summary>
    /// Every key with a fixed text, the configured ones under their default texts, one entry per
    /// key text (the mixer's default key is the sound button's own "SoundOn").
    /// </summary>
    public static readonly IReadOnlyList<SettingKey> Known = new SettingKey[]
    {
        Ads, AdsCounter, AdStartup, AdStartingDay,
        RateAppCounter, AppAlreadyRated, RateAppWaitLong,
        SoundOn, TutorialDone(DefaultTutorialName), RewardPatchShown(DefaultRewardPatchCode),
        FirstSignIn, AuthenticateUser,
        CurrentBall, LastDailyReward, DailyReward, DiamondTimer,
        MusicLevel, EffectsLevel, Fullscreen, FrameRateCap, VerticalSync, ShowFrameRate,
        ScreenShake, ReducedFlashing, ColorSafePalettes,
        KeySteerLeft[0], KeySteerLeft[1], KeySteerRight[0], KeySteerRight[1], KeyPause[0], KeyPause[1],
    };

    /// <summary>The known key with this text, or null.</summary>
    public static SettingKey? Find(string name)
    {
        foreach (SettingKey key in Known)
            if (string.Equals(key.name, name, StringComparison.Ordinal)) return key;
        return null;
    }
}
