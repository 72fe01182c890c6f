using Riftball.Engine.Audio;
using Riftball.Engine.Rendering;
using Riftball.Engine.UI;
using Riftball.Engine;
using Riftball.Progression.Records;
using Riftball.Services;

namespace Riftball.Audio;

/// <summary>
/// A sound button for one mixer channel (by default the effects): switches the exposed mixer
/// parameter between on (1 dB) and off (-90 dB), stores the choice under
/// <see cref="playerPrefVariable"/> and reports every switch to analytics as "soundOnOff".
/// </summary>
public sealed class SoundOnOffMixer : Component
{
    public const float OnDecibels = 1f;
    public const float OffDecibels = -90f;
    public const string EventName = "soundOnOff";

    public string variableNameOnMixer = "EffectsVolume";
    public string playerPrefVariable = SettingsKeys.DefaultMixerChannelName;
    public Sprite? soundOnSprite;
    public Sprite? soundOffSprite;
    /// <summary>The mixer; when the scene sets none, the game's mixer.</summary>
    public AudioMixer? myMixer;

    /// <summary>The icon shown now (null until the state is known); it goes on the image of the button's own object.</summary>
    public Sprite? shownIcon { get; private set; }

    private IntSettingKey? _key;
    private int _shownValue = -1;

    public override void Start()
    {
        myMixer ??= GameAudio.Mixer(runtime);
        var settings = runtime.settings;
        log.Info("sound variable: " + variableNameOnMixer + ", " + SettingsKeys.MixerChannelOffTest(playerPrefVariable).Get(settings));
        // Nothing is stored here: a missing key simply counts as on.
        _key = SettingsKeys.MixerChannelOnTest(playerPrefVariable);
        ShowStored();
    }

    // The options screen's volume slider switches the same channel: follow it.
    public override void Update()
    {
        if (_key != null && _key.Get(runtime.settings) != _shownValue) ShowStored();
    }

    private void ShowStored()
    {
        int value = _key!.Get(runtime.settings);
        _shownValue = value;
        switch (value)
        {
            case 1: Show(true); break;
            case 0: Show(false); break;
        }
    }

    public void SwitchSound()
    {
        var key = SettingsKeys.MixerChannelOnTest(playerPrefVariable);
        var settings = runtime.settings;
        string value;
        switch (key.Get(settings))
        {
            case 1:
                key.Set(settings, 0);
                _shownValue = 0;
                Show(false);
                value = "Off";
                break;
            case 0:
                key.Set(settings, 1);
                _shownValue = 1;
                // Switched on with the slider at silence: bring it back to be heard.
                var level = VolumeLevels.LevelKey(variableNameOnMixer);
                if (level != null && level.Get(settings) <= 0) level.Set(settings, 50);
                Show(true);
                value = "On";
                break;
            default:
                return;
        }
        runtime.FindFirst<IAnalyticsService>()?.CustomEvent(EventName, new Dictionary<string, object> { [variableNameOnMixer] = value });
    }

    private void Show(bool on)
    {
        float decibels = on ? OnDecibels + VolumeLevels.LevelDecibels(runtime.settings, variableNameOnMixer) : OffDecibels;
        if (myMixer != null && !myMixer.SetFloat(variableNameOnMixer, decibels))
            log.Warn($"the mixer {myMixer.name} has no parameter {variableNameOnMixer}");
        shownIcon = on ? soundOnSprite : soundOffSprite;
        var image = GetComponent<Image>();
        if (image != null) image.sprite = shownIcon;
    }
}
