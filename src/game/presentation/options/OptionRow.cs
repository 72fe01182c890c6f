using Riftball.Engine;
using Riftball.Engine.UI;

namespace Riftball.Presentation.Options;

/// <summary>What a row of the options screen sets.</summary>
public enum OptionId
{
    MusicVolume, EffectsVolume, Fullscreen, FrameRate, VerticalSync, ShowFrameRate,
    ScreenShake, ReducedFlashing, ColorSafe, SteerLeft, SteerRight, Pause, ResetControls,
}

/// <summary>
/// One row of the options screen: its label, its value (a slider, a switch, a choice, two keys or
/// an action) and the highlight shown while the keyboard or gamepad is on it.
/// </summary>
public sealed class OptionRow : Component
{
    public OptionId option;
    public Image? highlight;
    public Text? valueText;
    /// <summary>A slider's filled part and its full width in canvas units.</summary>
    public RectTransform? sliderFill;
    public float sliderWidth;
    /// <summary>A control's two key buttons' labels.</summary>
    public Text? firstKeyText;
    public Text? secondKeyText;
    public Image? firstKeyTile;
    public Image? secondKeyTile;

    public bool isSlider => option is OptionId.MusicVolume or OptionId.EffectsVolume;
    public bool isControl => option is OptionId.SteerLeft or OptionId.SteerRight or OptionId.Pause;

    public GameControl control => option switch
    {
        OptionId.SteerLeft => GameControl.SteerLeft,
        OptionId.SteerRight => GameControl.SteerRight,
        _ => GameControl.Pause,
    };
}
