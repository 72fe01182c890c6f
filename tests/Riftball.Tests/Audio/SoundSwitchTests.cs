/*
 * Checks two sound buttons: SoundOnOff, which sets the runtime's audio volume, and
 * SoundOnOffMixer, which sets a mixer parameter and reports clicks to analytics. Both keep their
 * state as a stored integer, 1 for on and 0 for off, and leave everything alone when it holds
 * another value. The Button helper prepares the store, the volume and the icons before the button
 * becomes active. SoundOnOff is checked straight after that, the mixer version after its first
 * frame.
 */
using Riftball.Audio;
using Riftball.Engine.Audio;
using Riftball.Engine.Rendering;
using Riftball.Engine.UI;
using Riftball.Services;

namespace Riftball.Tests.Audio;

public class SoundSwitchTests
{
    /// <summary>Keeps the events it is sent, as the analytics file would.</summary>
    private sealed class RecordingAnalytics : Component, IAnalyticsService
    {
        public readonly List<(string name, Dictionary<string, object> data)> events = new();
        /// <summary>
        /// The data is copied, so a dictionary the sender reuses can't change an event already
        /// recorded.
        /// </summary>
        public void CustomEvent(string name, IReadOnlyDictionary<string, object> data) => events.Add((name, new Dictionary<string, object>(data)));
    }

    private static readonly Sprite OnIcon = new("on", new PixelImage(2, 2));
    private static readonly Sprite OffIcon = new("off", new PixelImage(2, 2));

    /// <summary>
    /// Builds a runtime with one button of type T. A null stored value leaves the key unset, as on
    /// a fresh install.
    /// </summary>
    private static (Runtime runtime, T button, Image image) Button<T>(int? stored, Action<T>? configure = null) where T : Component, new()
    {
        var runtime = Runtime.CreateForTests();
        if (stored is int v) runtime.settings.SetInt("SoundOn", v);
        runtime.audio.volume = 0.5f; // neither on nor off, so any change shows
        T button;
        Image image;
        using (runtime.BeginBuild())
        {
            var go = runtime.CreateObject("SoundButton");
            image = go.AddComponent<Image>();
            button = go.AddComponent<T>();
            // The sprite fields belong to each button type separately, so a further type needs its
            // own case here or it gets no icons.
            switch (button)
            {
                case SoundOnOff s: s.soundOnSprite = OnIcon; s.soundOffSprite = OffIcon; break;
                case SoundOnOffMixer m: m.soundOnSprite = OnIcon; m.soundOffSprite = OffIcon; break;
            }
            // Runs inside the build scope, so a mixer or key name set here is in place before the
            // button first acts.
            configure?.Invoke(button);
        }
        return (runtime, button, image);
    }

    [Theory]
    [InlineData(null, 1, 1f, "on")]  // fresh install: created as on
    [InlineData(1, 1, 1f, "on")]
    [InlineData(0, 0, 0f, "off")]
    [InlineData(2, 2, 0.5f, null)]   // someone else's value: nothing changes
    public void ListenerSwitchOnActivation(int? stored, int storedAfter, float volume, string? icon)
    {
        var (runtime, button, image) = Button<SoundOnOff>(stored);
        // The fallback of -1 tells a missing key from a stored 0.
        Assert.Equal(storedAfter, runtime.settings.GetInt("SoundOn", -1));
        Assert.Equal(volume, runtime.audio.volume);
        Assert.Equal(icon, image.sprite?.name);
        Assert.Equal(icon, button.shownIcon?.name);
    }

    [Theory]
    [InlineData(null, 0, 0f, "off")] // fresh install: the first click silences everything
    [InlineData(0, 1, 1f, "on")]
    [InlineData(2, 2, 0.5f, null)]
    public void ListenerSwitchClick(int? stored, int storedAfter, float volume, string? icon)
    {
        var (runtime, button, image) = Button<SoundOnOff>(stored);
        // On a fresh install the build has already stored 1, so this first click goes to 0.
        button.SwitchSound();
        Assert.Equal(storedAfter, runtime.settings.GetInt("SoundOn", -1));
        Assert.Equal(volume, runtime.audio.volume);
        Assert.Equal(icon, image.sprite?.name);
    }

    private static AudioMixer Mixer() => new("Test", null);

    [Fact]
    public void MixerSwitchOnAFreshInstallShowsOnWithoutStoringAndTheFirstClickSendsOff()
    {
        var mixer = Mixer();
        mixer.AddGroup("Effects", "EffectsVolume");
        var (runtime, button, image) = Button<SoundOnOffMixer>(null, m => m.myMixer = mixer);
        var analytics = runtime.CreateObject("Analytics").AddComponent<RecordingAnalytics>();
        // A level that is neither on nor off, set before the first frame, proves that the frame
        // itself writes the parameter.
        mixer.SetFloat("EffectsVolume", -20f);
        runtime.Frame(1f / 60f);

        Assert.False(runtime.settings.HasKey("SoundOn"));
        Assert.True(mixer.GetFloat("EffectsVolume", out float db));
        Assert.Equal(1f, db);
        Assert.Equal("on", image.sprite?.name);
        // The log gives 0 for the missing key, yet the button shows on: the switch must tell a
        // missing key from a stored 0, which means off.
        Assert.Contains("info: sound variable: EffectsVolume, 0", runtime.log.Captured);

        button.SwitchSound();
        Assert.Equal(0, runtime.settings.GetInt("SoundOn", -1));
        mixer.GetFloat("EffectsVolume", out db);
        Assert.Equal(-90f, db);
        // The gain is exactly 0 at -90 dB, where the plain formula 10^(-90/20) would leave about
        // 0.00003.
        Assert.Equal(0f, mixer.FindGroup("Effects")!.gain);
        Assert.Equal("off", image.sprite?.name);
        var (name, data) = Assert.Single(analytics.events);
        Assert.Equal("soundOnOff", name);
        // The event's data is keyed by the mixer parameter's name, with the new state as text.
        Assert.Equal("Off", Assert.Single(data, kv => kv.Key == "EffectsVolume").Value);

        button.SwitchSound();
        Assert.Equal(1, runtime.settings.GetInt("SoundOn", -1));
        mixer.GetFloat("EffectsVolume", out db);
        Assert.Equal(1f, db);
        Assert.Equal("On", analytics.events[1].data["EffectsVolume"]);
    }

    [Theory]
    [InlineData(0, -90f, "off")]
    [InlineData(1, 1f, "on")]
    [InlineData(2, -20f, null)]
    public void MixerSwitchFirstFrameFollowsItsOwnKey(int stored, float decibels, string? icon)
    {
        var mixer = Mixer();
        mixer.AddGroup("Music", "MusicVolume");
        var (runtime, _, image) = Button<SoundOnOffMixer>(null, m =>
        {
            m.myMixer = mixer;
            m.variableNameOnMixer = "MusicVolume";
            m.playerPrefVariable = "MusicOn";
        });
        // Stored after the build and before the first frame, so the test also shows that the key
        // is read on that frame.
        runtime.settings.SetInt("MusicOn", stored);
        mixer.SetFloat("MusicVolume", -20f);
        runtime.Frame(1f / 60f);
        mixer.GetFloat("MusicVolume", out float db);
        Assert.Equal(decibels, db);
        Assert.Equal(icon, image.sprite?.name);
        Assert.Contains($"info: sound variable: MusicVolume, {stored}", runtime.log.Captured);
        Assert.False(runtime.settings.HasKey("SoundOn"));
    }

    [Fact]
    public void MixerSwitchWithAForeignValueIgnoresClicksAndSendsNothing()
    {
        var mixer = Mixer();
        mixer.AddGroup("Effects", "EffectsVolume");
        var (runtime, button, _) = Button<SoundOnOffMixer>(2, m => m.myMixer = mixer);
        var analytics = runtime.CreateObject("Analytics").AddComponent<RecordingAnalytics>();
        runtime.Frame(1f / 60f);
        button.SwitchSound();
        button.SwitchSound();
        Assert.Equal(2, runtime.settings.GetInt("SoundOn", -1));
        mixer.GetFloat("EffectsVolume", out float db);
        // 0 dB is where the parameter stood from the start: neither the first frame nor the clicks
        // wrote to it.
        Assert.Equal(0f, db);
        Assert.Empty(analytics.events);
    }

    [Fact]
    public void MixerSwitchWithoutAnalyticsOrMixerStillSwitches()
    {
        // No mixer is set and no analytics component exists, so the click must skip both and still
        // update the store and the icon.
        var (runtime, button, image) = Button<SoundOnOffMixer>(1);
        runtime.Frame(1f / 60f);
        button.SwitchSound();
        Assert.Equal(0, runtime.settings.GetInt("SoundOn", -1));
        Assert.Equal("off", image.sprite?.name);
    }
}
