using Riftball.Engine;

namespace Riftball.Challenge;

/// <summary>A mode's card in the mode menu's overview: pressing it shows that mode's level list under its name.</summary>
public sealed class GameModeCard : Component
{
    public GameModeMenuManager? menu;
    public GameObject? levelList;

    public void Open()
    {
        if (menu == null || levelList == null)
        {
            log.Warn($"{gameObject.path}: GameModeCard needs its menu and level list");
            return;
        }
        menu.SetModeType(gameObject);
        menu.SelectGameModeAndShow(levelList);
    }
}
