using System.Text.Json;
using Riftball.Engine;
using Riftball.Presentation;
using Riftball.Engine.Content;
using Riftball.Run;

namespace Riftball.Challenge;

/// <summary>
/// Reads the game modes' level files (content/levels/MODE/*.json, in file-name order), checks
/// them against the content set, and registers each mode's <see cref="ChallengeLevelList"/>
/// under the mode's name. A level with no dimension, naming a dimension that does not exist, with
/// a dimension without an entry portal, or whose last dimension has no exit portal for the goal
/// bubble to replace, is refused with its file and the reason.
/// </summary>
public static class ChallengeLevelFiles
{
    public const string Folder = "levels";

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Reads and checks every level file under <paramref name="contentFolder"/>; sound lists are
    /// registered in the runtime's assets (every mode gets one, empty when it has no files).
    /// Returns the mistakes found.
    /// </summary>
    public static List<ContentException> Load(Runtime runtime, string contentFolder, ContentSet set)
    {
        var errors = new List<ContentException>();
        var lists = new Dictionary<GameModeManager.GameModeType, ChallengeLevelList>();
        foreach (var mode in GameModeManager.AllModes) lists[mode] = new ChallengeLevelList(mode);

        var root = Path.Combine(contentFolder, Folder);
        var labelBase = Path.GetDirectoryName(Path.GetFullPath(contentFolder).TrimEnd(Path.DirectorySeparatorChar)) ?? ".";
        // Each file is read and checked on its own (the set and the assets are only read here), on
        // every core; mistakes and levels are then taken in folder and file-name order.
        var found = new List<(GameModeManager.GameModeType mode, string path, string label, ContentException? folderError)>();
        if (Directory.Exists(root))
        {
            foreach (var directory in Directory.EnumerateDirectories(root).OrderBy(d => d, StringComparer.Ordinal))
            {
                string modeName = Path.GetFileName(directory);
                string folderLabel = Path.GetRelativePath(labelBase, directory).Replace(Path.DirectorySeparatorChar, '/');
                if (!Enum.TryParse<GameModeManager.GameModeType>(modeName, ignoreCase: false, out var mode) || !Enum.IsDefined(mode))
                {
                    found.Add((default, "", "", new ContentException(folderLabel, "", "", $"there is no game mode named \"{modeName}\" (modes: {string.Join(", ", Enum.GetNames<GameModeManager.GameModeType>())})")));
                    continue;
                }
                foreach (var path in Directory.EnumerateFiles(directory, "*.json").OrderBy(f => f, StringComparer.Ordinal))
                    found.Add((mode, path, Path.GetRelativePath(labelBase, path).Replace(Path.DirectorySeparatorChar, '/'), null));
            }
        }
        var read = new (DimensionsInChallenges? level, List<ContentException> errors)[found.Count];
        Parallel.For(0, found.Count, i =>
        {
            var (_, path, label, folderError) = found[i];
            var fileErrors = new List<ContentException>();
            if (folderError != null) fileErrors.Add(folderError);
            else
            {
                try { read[i] = (Parse(File.ReadAllText(path), label, set, runtime.assets, fileErrors), fileErrors); return; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    fileErrors.Add(new ContentException(label, "", "", $"cannot be read: {e.Message}", e));
                }
            }
            read[i] = (null, fileErrors);
        });
        for (int i = 0; i < found.Count; i++)
        {
            errors.AddRange(read[i].errors);
            if (read[i].level is { } level) lists[found[i].mode].levels.Add(level);
        }
        foreach (var (mode, list) in lists) runtime.assets.Add(GameModeManager.ModeName(mode), list);
        return errors;
    }

    /// <summary>One level file: <c>{ "dimensions": [ "Climbing_01", ... ] }</c>. Null (and the reasons in <paramref name="errors"/>) when it is refused.</summary>
    public static DimensionsInChallenges? Parse(string json, string label, ContentSet set, AssetRegistry assets, List<ContentException> errors)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(json, Options); }
        catch (JsonException e)
        {
            errors.Add(new ContentException(label, "", "", $"is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}", e));
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                errors.Add(new ContentException(label, "", "", "a level file holds one object with a \"dimensions\" list"));
                return null;
            }
            foreach (var property in root.EnumerateObject())
            {
                if (property.Name != "dimensions")
                    errors.Add(new ContentException(label, "", property.Name, "unknown key (a level has only \"dimensions\")"));
            }
            if (!root.TryGetProperty("dimensions", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            {
                errors.Add(new ContentException(label, "", "dimensions", "a level needs a list of at least one dimension"));
                return null;
            }

            int before = errors.Count;
            var templates = new List<ObjectTemplate>();
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                string field = $"dimensions[{index++}]";
                if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
                {
                    errors.Add(new ContentException(label, "", field, "expected the name of a dimension template"));
                    continue;
                }
                string name = item.GetString()!;
                var data = set.templates.GetValueOrDefault(name);
                if (data == null)
                {
                    if (!assets.Has<ObjectTemplate>(name)) errors.Add(new ContentException(label, "", field, $"there is no dimension template named \"{name}\""));
                    // A template made in code cannot be looked into; it is taken as it is.
                    else templates.Add(assets.Get<ObjectTemplate>(name));
                    continue;
                }
                if (!data.Contains(typeof(PortalPlayerSpawn), n => set.templates.GetValueOrDefault(n)))
                    errors.Add(new ContentException(label, "", field, $"the dimension \"{name}\" has no entry portal (PortalPlayerSpawn) for the ball to come out of"));
                templates.Add(data);
            }
            if (errors.Count > before) return null;

            var last = templates[^1];
            if (last is DataTemplate lastData && !lastData.Contains(typeof(NextPortalScript), n => set.templates.GetValueOrDefault(n)))
            {
                errors.Add(new ContentException(label, "", $"dimensions[{templates.Count - 1}]",
                    $"the last dimension \"{last.name}\" has no exit portal (NextPortalScript) for the goal bubble to replace"));
                return null;
            }
            return new DimensionsInChallenges { dimensionPrefabs = templates.ToArray(), file = label };
        }
    }
}
