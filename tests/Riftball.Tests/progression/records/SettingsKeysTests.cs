/*
 * Checks the typed keys through which settings are read and written: their key text, their type
 * and the value a reader gets when nothing is stored. Each test works on a new in-memory
 * SettingsStore and compares access through a key with direct access by name. Several keys can
 * share one text and differ in their default, so the default belongs to the reader and not to the
 * stored setting.
 */
using Riftball.Engine;
using Riftball.Engine.Persistence;
using Riftball.Progression.Records;

namespace Riftball.Tests.Progression.Records;

public class SettingsKeysTests
{
    /// <summary>
    /// The store needs a log; this one captures its messages and keeps them off standard error.
    /// </summary>
    private static SettingsStore EmptyStore() => new(new Log(LogLevel.Info, capture: true) { writeToStandardError = false });

    /// <summary>Each reader's view of a key: key text and the value it takes when the key is absent.</summary>
    public static TheoryData<IntSettingKey, string, int> IntReaders => new()
    {
        { SettingsKeys.Ads, "Ads", 1 },
        { SettingsKeys.AdsWhenCounting, "Ads", 0 },
        { SettingsKeys.AdsCounter, "AdsCounter", 0 },
        { SettingsKeys.AdStartup, "AdStartup", 0 },
        { SettingsKeys.AdStartingDay, "AdStartingDay", 0 },
        { SettingsKeys.RateAppCounter, "RateAppCounter", 0 },
        { SettingsKeys.RateAppCounterForPrompt, "RateAppCounter", 1 },
        { SettingsKeys.AppAlreadyRated, "AppAlreadyRated", 0 },
        { SettingsKeys.RateAppWaitLong, "RateAppWaitLong", 0 },
        { SettingsKeys.SoundOn, "SoundOn", 1 },
        { SettingsKeys.MixerChannelOnTest(SettingsKeys.DefaultMixerChannelName), "SoundOn", 1 },
        { SettingsKeys.MixerChannelOffTest("MusicOn"), "MusicOn", 0 },
        { SettingsKeys.TutorialDone(SettingsKeys.DefaultTutorialName), "TutorialDone", 0 },
        { SettingsKeys.RewardPatchShown(SettingsKeys.DefaultRewardPatchCode), "SlideUpdateNew", -32340 },
        { SettingsKeys.FirstSignIn, "FirstSignIn", 1 },
        { SettingsKeys.AuthenticateUser, "AuthenticateUser", 0 },
        { SettingsKeys.BallOwned("Lava"), "Lava", 0 },
        { SettingsKeys.LastDailyReward, "LastDailyReward", 0 },
    };

    /// <summary>
    /// Some rows share a key text on purpose: "Ads" reads as 1 through one key and 0 through
    /// another while absent, but both must return the stored value once there is one.
    /// </summary>
    [Theory]
    [MemberData(nameof(IntReaders))]
    public void IntKeysReadTheirDefaultWhenAbsentAndTheStoredValueOtherwise(IntSettingKey key, string name, int absent)
    {
        SettingsStore store = EmptyStore();
        Assert.Equal(name, key.name);
        Assert.Equal(SettingType.Int, key.Type);
        Assert.Equal(absent, key.Get(store));
        // Checked after the read, so it also shows that asking for the default doesn't create the
        // setting.
        Assert.False(key.Exists(store));

        // The value 5 differs from the defaults in the table, so a default returned by mistake
        // can't pass.
        key.Set(store, 5);

        Assert.Equal(5, store.GetInt(name));
        Assert.Equal(5, key.Get(store));
        Assert.True(key.Exists(store));
    }

    [Fact]
    public void CurrentBallDefaultsToTheStandardSkin()
    {
        SettingsStore store = EmptyStore();
        Assert.Equal("Standard", SettingsKeys.CurrentBall.Get(store));
        SettingsKeys.CurrentBall.Set(store, "Lava");
        Assert.Equal("Lava", store.GetString("CurrentBall"));
    }

    [Fact]
    public void KeysCreatedBeforeTheirFirstReadAreNotOverwritten()
    {
        SettingsStore store = EmptyStore();
        SettingsKeys.Ads.CreateIfAbsent(store);
        SettingsKeys.SoundOn.Set(store, 0);
        // The key already holds 0, which differs from its default of 1; a second creation must not
        // switch the sound back on.
        SettingsKeys.SoundOn.CreateIfAbsent(store);

        // The fallback -9 would come back if the key were absent, so a 1 here proves that the
        // default was really stored.
        Assert.Equal(1, store.GetInt("Ads", -9));
        Assert.Equal(0, store.GetInt("SoundOn", -9));
        // Not every key may be created ahead of its first read; this one refuses with an exception
        // instead of storing its default.
        Assert.Throws<InvalidOperationException>(() => SettingsKeys.AdsCounter.CreateIfAbsent(store));
    }

    [Fact]
    public void KnownKeysAreListedOncePerKeyText()
    {
        // Keys with the same text, such as the two for "Ads", must appear as a single entry.
        var names = SettingsKeys.Known.Select(k => k.name).ToList();
        Assert.Equal(names.Distinct().Count(), names.Count);
        string[] expected =
        [
            "Ads", "AdsCounter", "AdStartup", "AdStartingDay", "RateAppCounter", "AppAlreadyRated", "RateAppWaitLong", "SoundOn",
            "TutorialDone", "SlideUpdateNew", "FirstSignIn", "AuthenticateUser", "CurrentBall", "LastDailyReward", "DailyReward", "DiamondTimer",
            "MusicLevel", "EffectsLevel", "Fullscreen", "FrameRateCap", "VerticalSync", "ShowFrameRate", "ScreenShake", "ReducedFlashing",
            "ColorSafePalettes", "KeySteerLeft", "KeySteerLeft2", "KeySteerRight", "KeySteerRight2", "KeyPause", "KeyPause2",
        ];
        // Both sides are sorted, so the order of the list is free, but adding or renaming a known
        // key means changing the expected names too.
        Assert.Equal(expected.Order(StringComparer.Ordinal), names.Order(StringComparer.Ordinal));
        Assert.Equal(SettingType.Timestamp, SettingsKeys.Find("DailyReward")?.Type);
        Assert.Null(SettingsKeys.Find("NoSuchKey"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void ConfiguredKeyTextMustNotBeBlank(string name)
    {
        // Spaces alone are refused as well as empty text, and the exception comes when the key is
        // made, before a store is involved.
        Assert.Throws<ArgumentException>(() => SettingsKeys.BallOwned(name));
        Assert.Throws<ArgumentException>(() => SettingsKeys.TutorialDone(name));
    }
}
