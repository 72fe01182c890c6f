using System.Numerics;
using Riftball.Audio;
using Riftball.Engine;
using Riftball.Engine.UI;
using Riftball.Presentation.Menu;
using Riftball.Proving;
using static Riftball.Presentation.Menu.MenuScreenKit;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Riftball.Practice;

/// <summary>
/// The "Practice" screen over the main menu: the endless run's tiles by tier and the player's own,
/// a page of cards at a time, each with its best time; choosing one plays it alone with unlimited
/// retries, mirrored or not and with its exit on the chosen place.
/// </summary>
public static class PracticeScreen
{
    public const string TemplateName = "PracticeScreen";
    public const string MenuScene = "MainMenu";
    public static readonly string[] SectionNames = [.. ShippedTiles.TierNames, "Yours"];
    public const int Columns = 3, Rows = 4, CardsPerPage = Columns * Rows;

    private static readonly Vector2 CardSize = new(320, 200);

    public static void Register(Runtime runtime)
    {
        if (!runtime.assets.Has<ObjectTemplate>(TemplateName))
            runtime.assets.Add<ObjectTemplate>(TemplateName, new CodeTemplate(TemplateName, Build));
    }

    /// <summary>
    /// How practice plays a tile: unlimited retries, every enemy the run can show in it (the hardest
    /// difficulty its tier is met at; all of a player's own), back to the menu afterwards, and
    /// every finish offered to the tile's best time.
    /// </summary>
    public static TileTrialRequest RequestFor(Runtime runtime, string tile, bool mirrored = false, int exitPlace = -1)
    {
        int tier = PlayerTileLibrary.TierOf(tile);
        bool shipped = PlayerTileLibrary.For(runtime).IsShipped(tile);
        return new TileTrialRequest
        {
            tileName = tile,
            mirrored = mirrored,
            exitPlace = exitPlace,
            difficulty = shipped && tier >= 0 ? ShippedTiles.HardestDifficulty[tier] : ShippedTiles.HardestDifficulty[^1],
            unlimitedRetries = true,
            returnScene = MenuScene,
            bestSeconds = PracticeBestTimes.Best(runtime, tile),
            onAttempt = result =>
            {
                if (result.finished) PracticeBestTimes.Record(runtime, result.tileName, result.seconds);
            },
        };
    }

    private static GameObject Build(Runtime runtime, Transform? parent)
    {
        var root = Screen(runtime, parent, TemplateName, "Practice", out var panel);
        var menu = root.AddComponent<PracticeMenu>();
        menu.screen = root.GetComponent<MenuScreen>();
        menu.hint = Label(panel, "Hint", "", 36f, new Vector2(0, 585), new Vector2(1000, 56), Soft);

        for (int i = 0; i < SectionNames.Length; i++)
        {
            int section = i;
            var tab = Pill(panel, "Tab " + SectionNames[i], SectionNames[i], new Vector2(162, 84), new Vector2(-430 + i * 172, 475), CardColor, Color.white, 36f);
            tab.onClick.AddListener(() => menu.ShowSection(section));
            menu.tabs.Add(tab);
        }

        var grid = Element("Cards", panel, out var gridRect);
        gridRect.sizeDelta = new Vector2(1040, 940);
        gridRect.anchoredPosition = new Vector2(0, -15);
        var navigation = grid.AddComponent<KeyboardGridNavigation>();
        navigation.columns = Columns;
        menu.navigation = navigation;
        for (int i = 0; i < CardsPerPage; i++)
        {
            int index = i;
            var position = new Vector2(-345 + (i % Columns) * 345, 345 - (i / Columns) * 230);
            var tile = Tile(grid, "Card " + (i + 1), position, CardSize, Color.FromHex("#262D4A"), 36f);
            var press = TileButton(tile);
            press.onClick.AddListener(() => menu.Choose(index));
            var card = new PracticeCard
            {
                button = press,
                name = Label(tile.gameObject, "Name", "", 44f, new Vector2(0, 42), new Vector2(300, 60), Color.white, bold: true),
                best = Label(tile.gameObject, "Best", "", 36f, new Vector2(0, -14), new Vector2(300, 50), Gold),
                exits = Label(tile.gameObject, "Exits", "", 28f, new Vector2(0, -62), new Vector2(300, 40), Soft),
            };
            card.name.wrap = false;
            menu.cards.Add(card);
        }
        menu.empty = Label(panel, "Empty", "", 40f, new Vector2(0, 200), new Vector2(920, 400), Soft);
        menu.brokenNote = Label(panel, "Broken", "", 30f, new Vector2(0, -470), new Vector2(1000, 90), Color.FromHex("#FF8A8A"));

        menu.previous = Pill(panel, "Previous", "‹", new Vector2(120, 96), new Vector2(-250, -560), CardColor, Color.white, 60f);
        menu.previous.onClick.AddListener(() => menu.TurnPage(-1));
        menu.pageLabel = Label(panel, "Page", "", 38f, new Vector2(0, -560), new Vector2(300, 60), Soft);
        menu.next = Pill(panel, "Next", "›", new Vector2(120, 96), new Vector2(250, -560), CardColor, Color.white, 60f);
        menu.next.onClick.AddListener(() => menu.TurnPage(1));

        menu.mirrorButton = Pill(panel, "Mirrored", "", new Vector2(420, 110), new Vector2(-225, -700), CardColor, Color.white, 42f);
        menu.mirrorButton.onClick.AddListener(menu.ToggleMirrored);
        menu.exitButton = Pill(panel, "ExitPlace", "", new Vector2(420, 110), new Vector2(225, -700), CardColor, Color.white, 42f);
        menu.exitButton.onClick.AddListener(menu.NextExitPlace);
        Label(panel, "Keys", "1–6 tiers · arrows and Enter choose · M mirror · X exit · Esc back", 30f, new Vector2(0, -820), new Vector2(1040, 50), Soft);
        return root;
    }
}

/// <summary>The labels and button of one card of the practice screen's grid.</summary>
public sealed class PracticeCard
{
    public Button? button;
    public Text? name;
    public Text? best;
    public Text? exits;
}
