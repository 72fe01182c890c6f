/*
 * Tests the player's options in three respects: how they are stored and read back, how bad stored
 * values are handled, and what they change in the running game. Game builds a runtime on a
 * settings store, and GameOptions.For gives the options of that runtime. Tests of storage fill a
 * store beforehand or hand it to a second runtime as a restart. The remaining tests call a setter
 * and then look at the display, the frame pacing, the mixer, the camera or a particle burst.
 */
using Riftball.Engine.Persistence;
using Raylib_cs;
using Riftball.Audio;
using Riftball.Engine.Audio;
using Riftball.Presentation;
using Riftball.Presentation.Options;
using Riftball.Progression.Records;
using Color = Riftball.Engine.Color;

namespace Riftball.Tests.Options;

public sealed class GameOptionsTests
{
    /// <summary>A runtime on the given stored settings, with the game's mixer, as the game starts one.</summary>
    private static Runtime Game(SettingsStore? settings = null)
    {
        var log = new Log(LogLevel.Info, capture: true) { writeToStandardError = false };
        var rt = new Runtime(log, settings ?? new SettingsStore(log), 1);
        GameAudio.Install(rt, warmUp: false);
        return rt;
    }

    /// <summary>
    /// Builds a store that already holds the given values, as if an earlier session had written
    /// them. It must be handed to Game before the options are read.
    /// </summary>
    private static SettingsStore Stored(params (string key, int value)[] values)
    {
        var store = new SettingsStore(new Log(LogLevel.Info, capture: true) { writeToStandardError = false });
        foreach (var (key, value) in values) store.SetInt(key, value);
        return store;
    }

    /// <summary>
    /// Each row holds the storage key, the value expected when nothing is stored, a reader and a
    /// change. Switches are read as 0 or 1 so that one test can serve them and the numbers alike.
    /// The change must lead to a value other than the default, because the test insists on a
    /// difference.
    /// </summary>
    public static TheoryData<string, int, Func<GameOptions, int>, Action<GameOptions>> Options() => new()
    {
        { "MusicLevel", 100, o => o.musicLevel, o => o.SetMusicLevel(35) },
        { "EffectsLevel", 100, o => o.effectsLevel, o => o.SetEffectsLevel(60) },
        { "Fullscreen", 0, o => o.fullscreen ? 1 : 0, o => o.SetFullscreen(true) },
        { "FrameRateCap", -1, o => o.frameRateCap, o => o.SetFrameRateCap(144) },
        { "VerticalSync", 1, o => o.verticalSync ? 1 : 0, o => o.SetVerticalSync(false) },
        { "ShowFrameRate", 0, o => o.showFrameRate ? 1 : 0, o => o.SetShowFrameRate(true) },
        { "ScreenShake", 1, o => o.screenShake ? 1 : 0, o => o.SetScreenShake(false) },
        { "ReducedFlashing", 0, o => o.reducedFlashing ? 1 : 0, o => o.SetReducedFlashing(true) },
        { "ColorSafePalettes", 0, o => o.colorSafePalettes ? 1 : 0, o => o.SetColorSafePalettes(true) },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Every_option_has_its_default_its_own_key_and_survives_a_restart(string key, int absent, Func<GameOptions, int> read, Action<GameOptions> change)
    {
        var fresh = Game();
        Assert.Equal(absent, read(GameOptions.For(fresh)));
        // Reading an option must not write its default, so the store still tells an untouched
        // option from a chosen one.
        Assert.False(fresh.settings.HasKey(key));
        // The key must also be known to SettingsKeys, so a new option needs an entry there.
        Assert.NotNull(SettingsKeys.Find(key));

        change(GameOptions.For(fresh));
        int changed = read(GameOptions.For(fresh));
        Assert.NotEqual(absent, changed);
        // int.MinValue is the answer for a missing key, so an option that was never stored cannot
        // pass for a stored one.
        Assert.Equal(changed, fresh.settings.GetInt(key, int.MinValue));

        // A new game on the same stored settings reads the same value.
        var restarted = Game(fresh.settings);
        Assert.Equal(changed, read(GameOptions.For(restarted)));
    }

    /// <summary>
    /// Bad values are replaced by the default, not moved to the nearest limit: -4 for the effects
    /// gives 100, not 0. A frame rate cap of 75 is refused although it lies between accepted values
    /// such as 0 and 144.
    /// </summary>
    [Theory]
    [InlineData("MusicLevel", 150, 100)]
    [InlineData("EffectsLevel", -4, 100)]
    [InlineData("Fullscreen", 2, 0)]
    [InlineData("FrameRateCap", 75, -1)]
    [InlineData("ScreenShake", -1, 1)]
    [InlineData("ColorSafePalettes", 9, 0)]
    public void A_stored_value_out_of_range_falls_back_to_its_default_with_a_warning(string key, int stored, int expected)
    {
        var rt = Game(Stored((key, stored)));
        var o = GameOptions.For(rt);
        // The last arm takes whatever key is left, so a row for a further option needs its own arm
        // or it would read the palette switch.
        int value = key switch
        {
            "MusicLevel" => o.musicLevel,
            "EffectsLevel" => o.effectsLevel,
            "Fullscreen" => o.fullscreen ? 1 : 0,
            "FrameRateCap" => o.frameRateCap,
            "ScreenShake" => o.screenShake ? 1 : 0,
            _ => o.colorSafePalettes ? 1 : 0,
        };
        Assert.Equal(expected, value);
        // The warning has to name both the key and the rejected value, so the log alone shows what
        // was dropped.
        Assert.Contains(rt.log.Captured, l => l.Contains("warning") && l.Contains(key) && l.Contains(stored.ToString()));
    }

    [Fact]
    public void Options_are_applied_at_once_to_the_window_the_frame_pacing_and_the_mixer()
    {
        var rt = Game();
        var o = GameOptions.For(rt);
        var mixer = GameAudio.Mixer(rt)!;

        o.SetFullscreen(true);
        o.SetVerticalSync(false);
        o.SetShowFrameRate(true);
        // No frame has run since the setters, so the display settings must have been changed by
        // the setters themselves.
        Assert.True(rt.display.borderlessFullscreen && !rt.display.verticalSync && rt.display.showFrameRate);

        // Zero is a real choice and is passed on as it is, unlike the default of -1, which means
        // no cap has been picked.
        o.SetFrameRateCap(0);
        Assert.Equal(0, rt.time.targetFrameRate);

        o.SetEffectsLevel(50);
        Assert.True(mixer.GetFloat(GameAudio.EffectsVolume, out float effects));
        // Levels become decibels as 40 · log10(level / 100), so 50 gives about -12.04 dB.
        Assert.Equal(40f * MathF.Log10(0.5f), effects, 3);

        // The music slider drives the music switch: silence turns it off, any level back on.
        o.SetMusicLevel(0);
        Assert.False(VolumeLevels.MusicSwitchOn(rt.settings));
        Assert.True(mixer.GetFloat(GameAudio.MusicVolume, out float music));
        // Silence is a fixed decibel value, as the logarithm of zero would be minus infinity.
        Assert.Equal(SoundOnOffMixer.OffDecibels, music);
        o.SetMusicLevel(100);
        Assert.True(VolumeLevels.MusicSwitchOn(rt.settings));
        mixer.GetFloat(GameAudio.MusicVolume, out music);
        Assert.Equal(SoundOnOffMixer.OnDecibels, music, 3);
    }

    [Fact]
    public void The_menu_keeps_its_own_frame_rate_until_the_player_picks_a_cap()
    {
        var rt = Game();
        var setter = rt.CreateObject("Setup").AddComponent<Riftball.Presentation.Menu.SetTargetFrameRate>();
        // The rate is set before the first frame runs, which is when the component's request is
        // expected to take effect.
        setter.rate = 60;
        rt.RunFrames(1);
        Assert.Equal(60, rt.time.targetFrameRate);

        // Same scene with a stored cap of 120: the player's choice has to win over the 60 the menu
        // asks for.
        var chosen = Game(Stored(("FrameRateCap", 120)));
        var again = chosen.CreateObject("Setup").AddComponent<Riftball.Presentation.Menu.SetTargetFrameRate>();
        again.rate = 60;
        chosen.RunFrames(1);
        Assert.Equal(120, chosen.time.targetFrameRate);
    }

    [Fact]
    public void Screen_shake_off_leaves_the_camera_still()
    {
        var rt = Game();
        GameOptions.For(rt).SetScreenShake(false);
        var camera = rt.CreateObject("Camera");
        var shaker = camera.AddComponent<ScreenShaker>();
        rt.RunFrames(1);
        shaker.ShakeScreen(0.5f, 0.7f);
        // The position is checked on each of the 30 frames, half a second in all, because a shake
        // that moved the camera and brought it back would go unnoticed at the end.
        for (int i = 0; i < 30; i++)
        {
            rt.Frame(1f / 60f);
            Assert.Equal(Vector2.Zero, camera.transform.position);
        }

        // The counter-check: the same shaker moves the camera once the option is on, so the
        // stillness above came from the option and not from a shaker that does nothing. It also
        // shows that the switch works on an existing shaker.
        GameOptions.For(rt).SetScreenShake(true);
        shaker.ShakeScreen(0.5f, 0.7f);
        rt.Frame(1f / 60f);
        Assert.NotEqual(Vector2.Zero, camera.transform.position);
    }

    [Fact]
    public void Reduced_flashing_dims_and_thins_a_burst_made_after_it_is_switched_on()
    {
        var rt = Game();
        // Has to come before the burst is built, since the toning down applies to effects made
        // afterwards.
        GameOptions.For(rt).SetReducedFlashing(true);
        // Burst, child ring and their values are all put together inside the build scope; the
        // toned-down values are read only after it has closed.
        using (rt.BeginBuild())
        {
            var go = rt.CreateObject("Burst");
            var ps = go.AddComponent<Engine.Rendering.ParticleSystem>();
            ps.bursts.Add(new Engine.Rendering.ParticleBurst(0f, 20, 30));
            go.AddComponent<ToneDownFlashes>();
            var ring = rt.CreateObject("Ring", go.transform).AddComponent<Engine.Rendering.SpriteRenderer>();
            ring.color = new Color(1, 1, 1, 0.8f);
        }
        var burst = rt.FindByName("Burst")!;
        var particles = burst.GetComponent<Engine.Rendering.ParticleSystem>()!;
        // Count and opacity shrink by the same factor: 20 · 0.35 = 7 particles, and the ring's
        // alpha goes from 0.8 to 0.28. The ring shows that child sprites are dimmed along with the
        // particles.
        Assert.Equal(7, particles.bursts[0].count);
        Assert.Equal(0.35f, particles.color.a, 3);
        Assert.Equal(0.8f * 0.35f, burst.transform.Find("Ring")!.gameObject.GetComponent<Engine.Rendering.SpriteRenderer>()!.color.a, 3);
    }
}
