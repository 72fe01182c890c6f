using System.Globalization;
using Riftball.Audio;
using Riftball.Engine;
using Riftball.Engine.UI;
using Riftball.Presentation.Menu;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Riftball.Practice;

/// <summary>
/// What the practice screen shows and does: one section (a tier, or the player's own tiles) a page at
/// a time, each card with the tile's best time and exit places; the mirroring and exit-place choice
/// for the next play; choosing a card starts the tile alone with unlimited retries.
/// The texts change only when the screen is opened or the player changes something.
/// </summary>
public sealed class PracticeMenu : Component
{
    public MenuScreen? screen;
    public Text? hint;
    public Text? empty;
    /// <summary>Under the player's own tiles: the saved files that could not be loaded.</summary>
    public Text? brokenNote;
    public Text? pageLabel;
    public Button? previous;
    public Button? next;
    public Button? mirrorButton;
    public Button? exitButton;
    public KeyboardGridNavigation? navigation;
    public readonly List<Button> tabs = new();
    public readonly List<PracticeCard> cards = new();

    public int section;
    public int page;
    public bool mirrored;
    /// <summary>-1: the exit stands where the run would draw it, each try; 0, 1, 2...: that exit place (as far as the tile has one).</summary>
    public int exitPlace = -1;
    public const int MostExitPlaces = 3;

    private readonly List<string> _shown = new();
    private readonly Dictionary<ObjectTemplate, int> _exitPlaces = new();

    private static readonly Color TabColor = Color.FromHex("#FFFFFF14");

    /// <summary>Back from a practice tile, the screen opens again as it was left.</summary>
    public override void Start()
    {
        var kept = runtime.TryGet<PracticeSelection>();
        if (kept == null || !kept.reopen) return;
        kept.reopen = false;
        section = kept.section;
        page = kept.page;
        mirrored = kept.mirrored;
        exitPlace = kept.exitPlace;
        Open();
    }

    /// <summary>The tiles of the current section, in order.</summary>
    public IReadOnlyList<string> shown => _shown;

    public override void Update()
    {
        if (screen == null || !screen.isOpen) return;
        var input = runtime.input;
        for (int i = 0; i < PracticeScreen.SectionNames.Length; i++)
            if (input.GetKeyDown(KeyboardKey.One + i) || input.GetKeyDown(KeyboardKey.Kp1 + i)) ShowSection(i);
        if (input.GetKeyDown(KeyboardKey.Tab)) ShowSection((section + 1) % PracticeScreen.SectionNames.Length);
        if (input.GetKeyDown(KeyboardKey.M)) ToggleMirrored();
        if (input.GetKeyDown(KeyboardKey.X)) NextExitPlace();
        if (input.GetKeyDown(KeyboardKey.PageDown)) TurnPage(1);
        if (input.GetKeyDown(KeyboardKey.PageUp)) TurnPage(-1);
    }

    /// <summary>Opens the screen on the section shown last, with fresh best times.</summary>
    public void Open()
    {
        screen?.Open();
        Refresh();
    }

    public void ShowSection(int index)
    {
        section = Math.Clamp(index, 0, PracticeScreen.SectionNames.Length - 1);
        page = 0;
        Refresh();
    }

    public void TurnPage(int by)
    {
        int pages = Math.Max(1, (_shown.Count + PracticeScreen.CardsPerPage - 1) / PracticeScreen.CardsPerPage);
        int to = Math.Clamp(page + by, 0, pages - 1);
        if (to == page) return;
        page = to;
        Refresh();
    }

    public void ToggleMirrored()
    {
        mirrored = !mirrored;
        screen?.PlaySound(SoundNames.ButtonClick);
        ShowChoices();
    }

    public void NextExitPlace()
    {
        exitPlace = exitPlace + 1 >= MostExitPlaces ? -1 : exitPlace + 1;
        screen?.PlaySound(SoundNames.ButtonClick);
        ShowChoices();
    }

    /// <summary>Plays the tile on card <paramref name="index"/> of the page.</summary>
    public void Choose(int index)
    {
        int at = page * PracticeScreen.CardsPerPage + index;
        if (at < 0 || at >= _shown.Count) return;
        string tile = _shown[at];
        screen?.PlaySound(SoundNames.ButtonClick);
        int places = ExitPlaces(tile);
        int exit = exitPlace < 0 ? -1 : Math.Min(exitPlace, places - 1);
        log.Info($"practice: {tile}{(mirrored ? " mirrored" : "")}, exit {(exit < 0 ? "drawn" : (exit + 1).ToString(CultureInfo.InvariantCulture))}");
        var kept = runtime.GetOrAdd(static _ => new PracticeSelection());
        (kept.section, kept.page, kept.mirrored, kept.exitPlace) = (section, page, mirrored, exitPlace);
        var request = PracticeScreen.RequestFor(runtime, tile, mirrored, exit);
        request.onEnd = _ => kept.reopen = true;
        TileTrial.Start(runtime, request);
    }

    /// <summary>The section's tiles with their best times, read afresh.</summary>
    public void Refresh()
    {
        var library = PlayerTileLibrary.For(runtime);
        _shown.Clear();
        int yours = PracticeScreen.SectionNames.Length - 1;
        if (section == yours) _shown.AddRange(library.PlayerNames);
        else
            foreach (var name in library.ShippedNames)
            {
                // A shipped tile named after no tier is listed with the hardest.
                int tier = PlayerTileLibrary.TierOf(name);
                if ((tier < 0 ? yours - 1 : tier) == section) _shown.Add(name);
            }
        int pages = Math.Max(1, (_shown.Count + PracticeScreen.CardsPerPage - 1) / PracticeScreen.CardsPerPage);
        page = Math.Clamp(page, 0, pages - 1);

        var best = PracticeBestTimes.All(runtime);
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            int at = page * PracticeScreen.CardsPerPage + i;
            bool used = at < _shown.Count;
            card.button!.gameObject.SetActive(used);
            if (!used) continue;
            string tile = _shown[at];
            card.name!.text = tile;
            card.best!.text = best.TryGetValue(tile, out int h) ? "Best " + TileTrialHud.Seconds(h / 100f) : "No finish yet";
            card.best.color = best.ContainsKey(tile) ? MenuScreenKit.Gold : MenuScreenKit.Soft;
            int places = ExitPlaces(tile);
            card.exits!.text = places == 1 ? "1 exit place" : $"{places} exit places";
        }

        for (int i = 0; i < tabs.Count; i++)
        {
            var image = tabs[i].GetComponent<Image>();
            if (image != null) image.color = i == section ? MenuScreenKit.Gold : TabColor;
            var label = tabs[i].transform.Find("Label")?.gameObject.GetComponent<Text>();
            if (label != null) label.color = i == section ? MenuScreenKit.Ink : Color.white;
        }
        if (pageLabel != null) pageLabel.text = pages > 1 ? $"Page {page + 1} of {pages}" : "";
        previous?.gameObject.SetActive(pages > 1);
        next?.gameObject.SetActive(pages > 1);
        if (hint != null)
            hint.text = section == yours ? "Your own tiles, from the editor" : $"The run's {PracticeScreen.SectionNames[section].ToLowerInvariant()} tiles: retry as often as you like";
        if (empty != null) empty.text = _shown.Count > 0 ? "" : "No tiles of your own yet.\nMake one in the editor, save it, and it shows up here.";
        if (brokenNote != null) brokenNote.text = section == yours ? BrokenText(library) : "";
        ShowChoices();
    }

    private static string BrokenText(PlayerTileLibrary library)
    {
        if (library.Broken.Count == 0) return "";
        var first = library.Broken[0];
        string reason = first.reasons.Count > 0 ? first.reasons[0] : "";
        if (reason.Length > 70) reason = reason[..70] + "…";
        string more = library.Broken.Count > 1 ? $" and {library.Broken.Count - 1} more (see the log)" : "";
        return $"Not loaded: {first.fileName} ({reason}){more}";
    }

    private void ShowChoices()
    {
        SetLabel(mirrorButton, mirrored ? "Mirrored: on" : "Mirrored: off");
        SetLabel(exitButton, exitPlace < 0 ? "Exit: any" : $"Exit: place {exitPlace + 1}");
    }

    private static void SetLabel(Button? button, string text)
    {
        var label = button?.transform.Find("Label")?.gameObject.GetComponent<Text>();
        if (label != null) label.text = text;
    }

    /// <summary>How many exit places the tile has (counted once per template, on a scratch copy).</summary>
    public int ExitPlaces(string tile)
    {
        var template = runtime.assets.TryGet<ObjectTemplate>(tile);
        if (template == null) return 1;
        if (!_exitPlaces.TryGetValue(template, out int count))
            _exitPlaces[template] = count = TileRules.ExitPlaces(runtime.assets, template);
        return count;
    }
}
