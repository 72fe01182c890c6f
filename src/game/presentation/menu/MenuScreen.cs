using System.Collections;
using Riftball.Engine;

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

    public bool isOpen => panel != null && panel.isOpen;

    public void Open()
    {
        if (panel == null) { log.Warn($"{gameObject.path}: MenuScreen has no panel to open"); return; }
        menuPanel?.ClosePanel();
        panel.OpenPanel();
    }

    public void Close()
    {
        if (panel == null || !panel.isOpen) return;
        panel.ClosePanel();
        if (menuPanel != null) StartSequence(ReopenMenuNextFrame());
    }

    private IEnumerator ReopenMenuNextFrame()
    {
        yield return null;
        menuPanel?.OpenPanel();
    }
}
