using Riftball.Engine;

namespace Riftball.Presentation.Menu;

/// <summary>Opens the closing panel and hides the running one, for buttons that do both jobs of a screen.</summary>
public sealed class CanvasManager : Component
{
    public PanelManager? scorePanel;
    public PanelManager? endPanel;

    public void ShowEndPanel()
    {
        if (endPanel != null) endPanel.OpenPanel();
        else log.Warn($"{gameObject.path}: CanvasManager has no end panel to show");
    }

    public void HideScorePanel()
    {
        if (scorePanel != null) scorePanel.ClosePanel();
        else log.Warn($"{gameObject.path}: CanvasManager has no score panel to hide");
    }
}
