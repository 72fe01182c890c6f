/*
 * Switches the mode menu between its overview and one mode's level list by toggling objects. A
 * mode card calls SetModeType for the title, then SelectGameModeAndShow, which remembers the list
 * so that ReturnToModeView can hide it again.
 */
using Riftball.Engine;
using Riftball.Engine.UI;

namespace Riftball.Challenge;

/// <summary>The mode menu's two views: the overview of the six modes, and one mode's level list.</summary>
public sealed class GameModeMenuManager : Component
{
    public const string OverviewTitle = "Game Modes";

    public GameObject? homeButton;
    public GameObject? returnButton;
    public GameObject? gameModeView;
    public GameObject? currentlySelectedModeView;
    public Text? infoTitleText;
    public GameModeManager.GameModeType modeType;

    public void SelectGameModeAndShow(GameObject gameMode)
    {
        homeButton?.SetActive(false);
        returnButton?.SetActive(true);
        gameModeView?.SetActive(false);
        currentlySelectedModeView = gameMode;
        gameMode.SetActive(true);
    }

    public void SetModeType(GameObject modeButton)
    {
        // The mode comes from the handler on the card's own object; without one, the previous mode
        // and title stay.
        var entry = modeButton.GetComponent<GameModeStatisticHandler>();
        if (entry == null)
        {
            log.Warn($"GameModeMenuManager: {modeButton.path} is not a mode entry");
            return;
        }
        modeType = entry.gameMode;
        if (infoTitleText != null) infoTitleText.text = modeType.ToDescription();
    }

    public void ReturnToModeView()
    {
        homeButton?.SetActive(true);
        returnButton?.SetActive(false);
        gameModeView?.SetActive(true);
        // Null until a list has been shown. The reference and modeType both outlast the return.
        currentlySelectedModeView?.SetActive(false);
        if (infoTitleText != null) infoTitleText.text = OverviewTitle;
    }
}
