/*
 * Checks AudioMixer's decibel conversions, its tree of groups and how a group's level reaches an
 * AudioSource. Exposed parameters are set by name in decibels, each group's gain is multiplied by
 * those of its parents, and a source scales its own volume by the result.
 */
using Riftball.Engine.Audio;

namespace Riftball.Engine.Tests.Audio;

public class AudioMixerTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-79.9f, 0.000101158f)]
    [InlineData(-80f, 0f)]
    [InlineData(-90f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void DecibelsToGain(float decibels, float gain)
    {
        // Gain is 10^(dB / 20), so -20 gives 0.1. From -80 down it is exactly 0, while -79.9 still
        // lets a trace through.
        Assert.Equal(gain, AudioMixer.DecibelsToGain(decibels), 5);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -80f)]
    [InlineData(1e-9f, -80f)]
    public void GainToDecibels(float gain, float decibels)
    {
        // The result has a floor of -80: a gain of 1e-9 would otherwise be -180 dB, and 0 would be
        // minus infinity.
        Assert.Equal(decibels, AudioMixer.GainToDecibels(gain), 3);
    }

    [Fact]
    public void GroupGainMultipliesDownTheTree()
    {
        var mixer = new AudioMixer("Main", "MasterVolume");
        var effects = mixer.AddGroup("Effects", "EffectsVolume");
        var ui = mixer.AddGroup("UI", null, effects);
        Assert.Equal(1f, ui.gain, 5);
        Assert.True(mixer.SetFloat("EffectsVolume", -6.0206f));
        Assert.True(mixer.SetFloat("MasterVolume", -6.0206f));
        // Two halvings, one at Effects and one at the master, give 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, ui.gain, 4);
        Assert.Equal(0.5f, mixer.master.gain, 4);
        mixer.SetFloat("EffectsVolume", -90f);
        Assert.Equal(0f, ui.gain);
        Assert.True(mixer.GetFloat("EffectsVolume", out float db));
        // The parameter reads back as it was set, even though its gain is already silent at -80.
        Assert.Equal(-90f, db);
    }

    [Fact]
    public void UnknownParameterIsRefused()
    {
        var mixer = new AudioMixer("Main");
        Assert.False(mixer.SetFloat("Nope", 0f));
        Assert.False(mixer.GetFloat("Nope", out _));
    }

    [Fact]
    public void SourceVolumeFollowsItsGroupAndMute()
    {
        var runtime = Runtime.CreateForTests();
        var mixer = new AudioMixer("Main");
        var music = mixer.AddGroup("Music", "MusicVolume");
        var source = runtime.CreateObject("speaker").AddComponent<AudioSource>();
        source.volume = 0.8f;
        source.outputAudioMixerGroup = music;
        mixer.SetFloat("MusicVolume", -6.0206f);
        Assert.Equal(0.4f, source.effectiveVolume, 4);
        // A boost above 0 dB never drives the output past full scale.
        source.volume = 1f;
        mixer.SetFloat("MusicVolume", 6f);
        // 6 dB is a gain of about 2, so the product is capped at 1.
        Assert.Equal(1f, source.effectiveVolume);
        source.mute = true;
        Assert.Equal(0f, source.effectiveVolume);
    }
}
