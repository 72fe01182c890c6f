using Riftball.Audio;
using Riftball.Engine.Audio;
using Riftball.Engine.Content;
using Riftball.Run;

namespace Riftball.Tests.Run;

/// <summary>The run's own content files (portals, mask, panels) loaded and registered into a test runtime.</summary>
internal static class RunContent
{
    /// <summary>The game's content folder in the source tree.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "game", "content");
            if (Directory.Exists(Path.Combine(candidate, "templates", "run"))) return candidate;
        }
        throw new DirectoryNotFoundException("src/game/content/templates/run not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The run's files: its templates and the dimension tiles.</summary>
    public static IEnumerable<string> Files()
    {
        var root = Root();
        foreach (var folder in new[] { "templates/run", "dimensions" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.json").OrderBy(f => f, StringComparer.Ordinal))
                yield return file;
    }

    /// <summary>Loads the files, checks them against the generated art and sounds, and registers the templates.</summary>
    public static IReadOnlyList<ContentException> Install(Runtime runtime)
    {
        PortalArt.Register(runtime.assets);
        DimensionArt.Register(runtime.assets);
        // The tiles place enemies, made in code with their art.
        Riftball.LevelObjects.LevelObjectArt.Register(runtime);
        new GameSounds(null, runtime.log).Register(runtime.assets);
        var set = new ContentSet(GameSetup.CreateLoader());
        var root = Root();
        foreach (var file in Files())
            set.AddTemplate(File.ReadAllText(file), "content/" + Path.GetRelativePath(root, file).Replace('\\', '/'));
        var errors = set.loadErrors.Concat(set.Validate(runtime.assets)).ToList();
        if (errors.Count == 0) set.Register(runtime);
        return errors;
    }

    public static ObjectTemplate Template(Runtime runtime, string name) => runtime.assets.Get<ObjectTemplate>(name);
}
