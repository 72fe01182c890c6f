using Riftball.Engine;
using Riftball.Engine.Content;
using Riftball.Proving;

namespace Riftball.Practice;

/// <summary>
/// The tiles a player can open and play: the endless run's own (read-only, from the content
/// folder) and the player's, kept in the data folder as "dimensions/NAME.json" in the same
/// content JSON as the shipped tiles. One per runtime. Every tile is checked by the content
/// loader against the installed content and by <see cref="TileRules"/> before it is saved or
/// registered; a refused tile is never written, and the reasons say what is wrong and where.
/// Player tiles are read at start-up; a broken one is listed in <see cref="Broken"/>, never fatal.
/// </summary>
public sealed class PlayerTileLibrary
{
    /// <summary>The folder of player tiles inside the data folder.</summary>
    public const string FolderName = "dimensions";
    /// <summary>Larger files are refused unread: a tile is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly Runtime _runtime;
    private readonly string _contentFolder;
    // Made on first use: most runtimes (every play of the content proof) never check a tile.
    private ContentLoader? _loader;
    private readonly SortedSet<string> _playerNames = new(StringComparer.Ordinal);
    // Tiles registered for a play only (never written): the library may replace them under the same name.
    private readonly HashSet<string> _trialNames = new(StringComparer.Ordinal);
    private readonly List<BrokenTile> _broken = new();
    private List<string>? _shippedNames;

    private PlayerTileLibrary(Runtime runtime, string contentFolder)
    {
        _runtime = runtime;
        _contentFolder = Path.GetFullPath(contentFolder);
    }

    /// <summary>This runtime's library (made, and the player's tiles read, on first use).</summary>
    public static PlayerTileLibrary For(Runtime runtime) => runtime.GetOrAdd(static r => Load(r, GameSetup.DefaultContentFolder));

    /// <summary>Makes the runtime's library over the content just installed from <paramref name="contentFolder"/> and reads the player's tiles.</summary>
    public static PlayerTileLibrary Install(Runtime runtime, string contentFolder)
    {
        if (runtime.TryGet<PlayerTileLibrary>() is { } existing) return existing;
        var library = Load(runtime, contentFolder);
        runtime.Register(library);
        return library;
    }

    private static PlayerTileLibrary Load(Runtime runtime, string contentFolder)
    {
        var library = new PlayerTileLibrary(runtime, contentFolder);
        library.LoadPlayerTiles();
        return library;
    }

    // --- what there is -------------------------------------------------------------------------

    /// <summary>The endless run's tiles (the content's "dimensions" folder, not the modes' tiles), by name.</summary>
    public IReadOnlyList<string> ShippedNames => _shippedNames ??= FindShipped(endlessOnly: true);

    /// <summary>The player's tiles that loaded, by name.</summary>
    public IReadOnlyList<string> PlayerNames => _playerNames.ToList();

    /// <summary>Player tile files that could not be taken in at start-up, with the reasons.</summary>
    public IReadOnlyList<BrokenTile> Broken => _broken;

    public bool IsPlayerTile(string name) => _playerNames.Contains(name);

    /// <summary>Whether <paramref name="name"/> was registered by <see cref="Register"/> (in memory, for a play), so registering it again replaces it.</summary>
    public bool IsTrialTile(string name) => _trialNames.Contains(name);

    /// <summary>Whether the name is one of the content's tiles (the endless run's or a mode's): those open read-only.</summary>
    public bool IsShipped(string name) => ShippedFile(name) != null;

    /// <summary>The tile's JSON text: a shipped tile's from the content folder, a player tile's from the data folder; null when there is none.</summary>
    public string? ReadText(string name)
    {
        string? path = ShippedFile(name) ?? (IsPlayerTile(name) ? PlayerFile(name) : null);
        if (path == null) return null;
        try { return ContentLoader.ReadText(path, path); }
        catch (ContentException e)
        {
            _runtime.log.Warn($"tile library: {e.Message}");
            return null;
        }
    }

    /// <summary>The file a player tile is (or would be) saved in; null when the name is not a safe tile name or there is no data folder.</summary>
    public string? PlayerFile(string name)
    {
        if (!TileNames.IsValid(name) || _runtime.dataFolder == null) return null;
        return _runtime.dataFolder.File(FolderName + "/" + name + ".json");
    }

    // --- checking, saving, registering ------------------------------------------------------------

    /// <summary>
    /// Whether <paramref name="json"/> may be saved as the player tile <paramref name="name"/>: the
    /// name rules (a safe file name, not taken by the content), then the content loader's checks
    /// against the installed content, then the tile rules the game relies on.
    /// </summary>
    public TileCheck Check(string name, string json) => Check(name, json, out _);

    private TileCheck Check(string name, string json, out DataTemplate? template)
    {
        template = null;
        var check = new TileCheck();
        if (TileNames.Problem(name) is string bad) { check.reasons.Add(bad); return check; }
        if (TakenBy(name) is string other)
            check.reasons.Add(other == name
                ? $"\"{name}\" is the name of one of the game's own {(IsShipped(name) ? "tiles" : "templates")}; save the tile under a name of its own"
                : $"\"{name}\" differs only in capitals from \"{other}\", which is already taken; choose another name");
        if (json == null) { check.reasons.Add("the tile has no text"); return check; }
        if (System.Text.Encoding.UTF8.GetByteCount(json) > MaxFileBytes) { check.reasons.Add($"the tile is larger than {MaxFileBytes / 1024} KB"); return check; }

        if (RootName(json) is string own && own != name)
            check.reasons.Add($"the tile calls itself \"{TileNames.Shown(own)}\" (its root's \"name\") but is saved as \"{name}\"; the two must agree");
        if (!check.ok) return check;
        template = CheckContent(_runtime, _loader ??= GameSetup.CreateLoader(), name, json, check.reasons);
        return check;
    }

    /// <summary>
    /// The content loader's checks of a tile against the content <paramref name="runtime"/> holds,
    /// then the tile rules; the compiled tile when both pass (reasons are added otherwise).
    /// </summary>
    public static DataTemplate? CheckContent(Runtime runtime, ContentLoader loader, string name, string json, List<string> reasons)
    {
        int before = reasons.Count;
        var set = new ContentSet(loader) { seeInstalledTemplates = true };
        var parsed = set.AddTemplate(json, FolderName + "/" + name + ".json", name);
        foreach (var error in set.Validate(runtime)) reasons.Add(Describe(error));
        if (parsed == null || reasons.Count > before) return null;
        TileRules.Check(runtime.assets, parsed, reasons);
        return reasons.Count > before ? null : parsed;
    }

    /// <summary>
    /// Checks the tile and, when it passes, writes it atomically to the data folder and registers it
    /// so it plays at once. A refused tile is not written; a failed write says why and changes nothing.
    /// </summary>
    public TileCheck Save(string name, string json)
    {
        var check = Check(name, json, out var template);
        if (!check.ok) return check;
        string? path = PlayerFile(name);
        if (path == null) return TileCheck.Refused("there is no data folder to save tiles in");
        try { _runtime.dataFolder!.io.WriteAtomic(path, System.Text.Encoding.UTF8.GetBytes(json)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime.log.Error($"tile library: could not write {path} ({e.Message}); the previous file is kept");
            return TileCheck.Refused($"the tile could not be written ({e.Message}); nothing was changed");
        }
        Take(name, template!);
        _broken.RemoveAll(b => b.fileName == name + ".json");
        _runtime.log.Info($"tile library: saved \"{name}\" to {path}");
        return check;
    }

    /// <summary>Checks the tile and, when it passes, registers it in this runtime only (an unsaved play-test); nothing is written.</summary>
    public TileCheck Register(string name, string json)
    {
        var check = Check(name, json, out var template);
        if (!check.ok) return check;
        _runtime.assets.Add<ObjectTemplate>(name, template!);
        if (!_playerNames.Contains(name)) _trialNames.Add(name);
        return check;
    }

    // --- start-up -----------------------------------------------------------------------------

    private void LoadPlayerTiles()
    {
        var folder = _runtime.dataFolder;
        if (folder == null) return;
        string directory = folder.File(FolderName);
        if (!Directory.Exists(directory)) return;
        List<string> files;
        try { files = Directory.EnumerateFiles(directory, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime.log.Warn($"tile library: the folder {directory} cannot be listed ({e.Message}); no player tiles this time");
            return;
        }
        foreach (string path in files) LoadPlayerTile(path);
        if (_broken.Count > 0)
            _runtime.log.Warn($"tile library: {_broken.Count} player tile(s) could not be loaded: {string.Join("; ", _broken.Select(b => b.fileName + ": " + b.reasons[0]))}");
    }

    private void LoadPlayerTile(string path)
    {
        string fileName = Path.GetFileName(path);
        string name = Path.GetFileNameWithoutExtension(path);
        var reasons = new List<string>();
        try
        {
            var bytes = _runtime.dataFolder!.io.ReadAllBytes(path, MaxFileBytes);
            if (bytes == null) reasons.Add($"the file is larger than {MaxFileBytes / 1024} KB");
            else
            {
                var check = Check(name, ContentLoader.DecodeText(bytes, fileName), out var template);
                if (check.ok) Take(name, template!);
                else reasons.AddRange(check.reasons);
            }
        }
        catch (ContentException e) { reasons.Add(e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { reasons.Add($"the file cannot be read ({e.Message})"); }
        if (reasons.Count > 0) _broken.Add(new BrokenTile(fileName, reasons));
    }

    private void Take(string name, DataTemplate template)
    {
        _runtime.assets.Add<ObjectTemplate>(name, template);
        _playerNames.Add(name);
    }

    // --- names ----------------------------------------------------------------------------------

    /// <summary>The content's template that <paramref name="name"/> collides with (exactly or but for capitals); null when it is free or one of the player's own.</summary>
    private string? TakenBy(string name)
    {
        if (_playerNames.Contains(name) || _trialNames.Contains(name)) return null;
        foreach (var other in _runtime.assets.Names<ObjectTemplate>())
            if (string.Equals(other, name, StringComparison.OrdinalIgnoreCase)) return other;
        foreach (var other in _playerNames)
            if (string.Equals(other, name, StringComparison.OrdinalIgnoreCase)) return other;
        return null;
    }

    private string? ShippedFile(string name)
    {
        if (_playerNames.Contains(name)) return null;
        if (_runtime.assets.TryGet<ObjectTemplate>(name) is not DataTemplate template) return null;
        // Files are named relative to the content folder's parent ("content/dimensions/Easy_01.json").
        string path = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(_contentFolder)!, template.file));
        string dimensions = Path.Combine(_contentFolder, FolderName) + Path.DirectorySeparatorChar;
        return path.StartsWith(dimensions, StringComparison.Ordinal) && File.Exists(path) ? path : null;
    }

    private List<string> FindShipped(bool endlessOnly)
    {
        var names = new List<string>();
        string dimensions = Path.Combine(_contentFolder, FolderName);
        foreach (var name in _runtime.assets.Names<ObjectTemplate>())
        {
            if (ShippedFile(name) is not string path) continue;
            if (endlessOnly && !string.Equals(Path.GetDirectoryName(path), dimensions, StringComparison.Ordinal)) continue;
            names.Add(name);
        }
        return names;
    }

    /// <summary>The tier a shipped tile belongs to by its name ("Easy_03": 1), or -1.</summary>
    public static int TierOf(string name)
    {
        for (int tier = 0; tier < ShippedTiles.TierNames.Length; tier++)
            if (name.StartsWith(ShippedTiles.TierNames[tier] + "_", StringComparison.Ordinal)) return tier;
        return -1;
    }

    /// <summary>The root's "name" when the text is a JSON object that has one (the loader reports every other mistake).</summary>
    private static string? RootName(string json)
    {
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(json, new System.Text.Json.JsonDocumentOptions
            {
                CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true,
            });
            var root = document.RootElement;
            return root.ValueKind == System.Text.Json.JsonValueKind.Object && root.TryGetProperty("name", out var n)
                && n.ValueKind == System.Text.Json.JsonValueKind.String ? n.GetString() : null;
        }
        catch (System.Text.Json.JsonException) { return null; }
    }

    /// <summary>A loader message without the file part: the player knows which tile it is about.</summary>
    private static string Describe(ContentException e)
    {
        var parts = new[] { e.objectPath, e.field, e.reason }.Where(p => p.Length > 0);
        return LogText.Escape(string.Join(": ", parts).Replace('\r', ' ').Replace('\n', ' '));
    }
}
