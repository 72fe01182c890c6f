namespace Riftball.Services;

/// <summary>
/// One card of the house network: it promotes a screen of the game itself and, when the player
/// follows it, opens that screen: <see cref="scene"/> is loaded (unless it is the current one)
/// and then, where <see cref="openObject"/> names an object of that scene, <see cref="openMethod"/>
/// is called on it ("Component.Method"). A card whose scene or template is not part of the game
/// is left out of the rotation.
/// </summary>
public sealed class HousePromotion
{
    public string title = "";
    public string line = "";
    /// <summary>Short text on the card's picture ("6", "x5", "NEW").</summary>
    public string badge = "";
    /// <summary>The label of the button that opens the screen.</summary>
    public string action = "Open";
    public string accent = "#FFD23F";
    public string scene = "";
    public string openObject = "";
    public string openMethod = "";
    /// <summary>An object template the promoted screen is built from; without it the card is not offered.</summary>
    public string requiresTemplate = "";

    /// <summary>The house network's own cards: the game's modes, its shop, skins and rewards, and the endless run.</summary>
    public static List<HousePromotion> Inventory() => new()
    {
        new() { title = "Six ways to play", line = "Climb, slalom, jump, slide and fly through the challenge levels.", badge = "6",
            action = "Show the modes", accent = "#3DDC97", scene = "GameModesScene" },
        new() { title = "Power up your ball", line = "Spend your diamonds on speed, a smaller ball, more time and more diamonds.", badge = "UP",
            action = "Open the shop", accent = "#FFD23F", scene = "MainMenu", openObject = "AbilityShopScreen", openMethod = "MenuScreen.Open",
            requiresTemplate = "AbilityShopScreen" },
        new() { title = "New ball skins", line = "Roll in style: pick a new look for your ball.", badge = "NEW",
            action = "See the skins", accent = "#FF8FB1", scene = "MainMenu", openObject = "SkinScreen", openMethod = "MenuScreen.Open",
            requiresTemplate = "SkinScreen" },
        new() { title = "Free diamonds every day", line = "Come back daily: the reward grows every day in a row.", badge = "x5",
            action = "Collect", accent = "#7CC6FE", scene = "MainMenu", openObject = "DailyRewardScreen", openMethod = "MenuScreen.Open",
            requiresTemplate = "DailyRewardScreen" },
        new() { title = "How far can you go?", line = "Every portal counts. Beat your best in the endless run.", badge = "GO",
            action = "Play now", accent = "#FF5D73", scene = "GameScene" },
    };
}
