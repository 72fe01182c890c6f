using System.Collections;
using Riftball.Audio;
using Riftball.Engine;
using Riftball.Engine.Audio;

namespace Riftball.Presentation.Menu;

/// <summary>
/// A screen over the main menu (the shop, the skins, the daily reward): opening it closes the
/// menu's own panel, so the menu's buttons and keys rest while it is up; closing it brings the
/// menu back a frame later, so the key that closed it (Esc) is not also taken by the menu.
/// </summary>
public sealed class MenuScreen : Component
{
    /// <summary>The panel of this screen.</summary>
    public PanelManager? panel;
    /// <summary>The menu's panel, closed while this screen is open.</summary>
    public PanelManager? menuPanel;

    /// <summary>The screen's sound effects (presses, purchases, rewards).</summary>
    public AudioSource? sounds;

    public bool isOpen => panel != null && panel.isOpen;

    /// <summary>Plays one of the game's named sounds over the screen.</summary>
    public void PlaySound(string clipName)
    {
        if (sounds == null) return;
        var clip = GameAudio.Clip(runtime, clipName);
        if (clip != null) sounds.PlayOneShot(clip);
    }

    public void Open()
    {
        if (panel == null) { log.Warn($"{gameObject.path}: MenuScreen has no panel to open"); return; }
        if (panel.isOpen) return;
        menuPanel?.ClosePanel();
        panel.OpenPanel();
    }

    public void Close()
    {
        if (panel == null || !panel.isOpen) return;
        PlaySound(SoundNames.ButtonClick);
        panel.ClosePanel();
        if (menuPanel != null) StartSequence(ReopenMenuNextFrame());
    }

    private IEnumerator ReopenMenuNextFrame()
    {
        yield return null;
        menuPanel?.OpenPanel();
    }
}
