namespace Riftball.Engine.Hosting;

/// <summary>
/// What the game asks of the window: borderless fullscreen, vertical sync and a frame-rate
/// counter. The desktop host applies a change at the start of the next frame; the headless host
/// has no window and ignores them. The frame-rate cap itself is <c>time.targetFrameRate</c>.
/// </summary>
public sealed class DisplaySettings
{
    public bool borderlessFullscreen;
    public bool verticalSync = true;
    public bool showFrameRate;
    /// <summary>
    /// Width / height the current screen wants its view to have (a wide tool screen beside the
    /// portrait game); 0 is the host's own shape. A change resizes the window to fit the monitor.
    /// </summary>
    public float viewAspect;

    /// <summary>Called when the player toggles fullscreen from the keyboard (F11), after the field changed.</summary>
    public Action<DisplaySettings>? fullscreenToggledByKey;
}
