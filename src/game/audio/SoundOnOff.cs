using Riftball.Engine.Rendering;
using Riftball.Engine.UI;
using Riftball.Engine;
using Riftball.Progression.Records;

namespace Riftball.Audio;

/// <summary>
/// The sound button: switches the listener volume (every sound, music included) between 1 and 0
/// and keeps the choice in the stored setting "SoundOn". Its click is bound to <see cref="SwitchSound"/>.
/// </summary>
public sealed class SoundOnOff : Component
{
    public Sprite? soundOnSprite;
    public Sprite? soundOffSprite;

    /// <summary>The icon shown now (null until the state is known); it goes on the image of the button's own object.</summary>
    public Sprite? shownIcon { get; private set; }

    // The switch reads a missing key as off; after activation it always exists.
    private static readonly IntSettingKey SwitchKey = SettingsKeys.SoundOn.ReadAbsentAs(0);

    public override void OnEnable()
    {
        var settings = runtime.settings;
        SettingsKeys.SoundOn.CreateIfAbsent(settings);
        switch (SettingsKeys.SoundOn.Get(settings))
        {
            case 1: Show(true); break;
            case 0: Show(false); break;
            // Any other stored value is someone else's meaning: leave everything as it is.
        }
    }

    public void SwitchSound()
    {
        var settings = runtime.settings;
        switch (SwitchKey.Get(settings))
        {
            case 1:
                SwitchKey.Set(settings, 0);
                Show(false);
                break;
            case 0:
                SwitchKey.Set(settings, 1);
                Show(true);
                break;
        }
    }

    private void Show(bool on)
    {
        runtime.audio.volume = on ? 1f : 0f;
        shownIcon = on ? soundOnSprite : soundOffSprite;
        var image = GetComponent<Image>();
        if (image != null) image.sprite = shownIcon;
    }
}
