using Riftball.Engine;
using Riftball.Engine.Audio;
using Riftball.Engine.Persistence;
using Riftball.Progression.Records;

namespace Riftball.Audio;

/// <summary>
/// The volume sliders' levels (0 to 100, stored in the settings) turned into the mixer's music and
/// effects parameters. The music switch mutes the music whatever its level; the level sets how
/// loud it plays when on. A level follows the square of the slider, close to how loudness is heard.
/// </summary>
public static class VolumeLevels
{
    /// <summary>The music switch's stored key (the switch in the menu and on the pause screen).</summary>
    public const string MusicSwitchKey = "MusicOn";

    public static float ToDecibels(int level)
    {
        if (level <= 0) return AudioMixer.SilentDecibels;
        float gain = MathF.Min(level, 100) / 100f;
        return MathF.Max(AudioMixer.SilentDecibels, 40f * MathF.Log10(gain));
    }

    /// <summary>The stored level behind a mixer parameter, or null for a parameter with no slider.</summary>
    public static IntSettingKey? LevelKey(string parameter) => parameter switch
    {
        GameAudio.MusicVolume => SettingsKeys.MusicLevel,
        GameAudio.EffectsVolume => SettingsKeys.EffectsLevel,
        _ => null,
    };

    /// <summary>Extra decibels a channel's slider adds to what its switch sets (0 for full or no slider).</summary>
    public static float LevelDecibels(SettingsStore settings, string parameter)
    {
        var key = LevelKey(parameter);
        if (key == null) return 0f;
        int level = key.Get(settings);
        // A damaged stored level plays at full, as the options screen shows it.
        return ToDecibels(level is >= 0 and <= 100 ? level : key.absent);
    }

    public static bool MusicSwitchOn(SettingsStore settings) =>
        SettingsKeys.MixerChannelOnTest(MusicSwitchKey).Get(settings) != 0;

    public static void SetMusicSwitch(SettingsStore settings, bool on) =>
        SettingsKeys.MixerChannelOnTest(MusicSwitchKey).Set(settings, on ? 1 : 0);

    /// <summary>Sets both parameters from the stored levels and the music switch.</summary>
    public static void Apply(Runtime runtime)
    {
        var mixer = GameAudio.Mixer(runtime);
        if (mixer == null) return;
        var settings = runtime.settings;
        mixer.SetFloat(GameAudio.MusicVolume, MusicSwitchOn(settings)
            ? SoundOnOffMixer.OnDecibels + LevelDecibels(settings, GameAudio.MusicVolume)
            : SoundOnOffMixer.OffDecibels);
        mixer.SetFloat(GameAudio.EffectsVolume, LevelDecibels(settings, GameAudio.EffectsVolume));
    }
}
