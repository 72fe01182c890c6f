using Riftball.Audio;
using Riftball.Engine.Audio;
using Riftball.Engine.Content;
using Riftball.Run;

namespace Riftball.Tests.Run;

/// <summary>The run's own content files (portals, mask, panels) loaded and registered into a test runtime.</summary>
internal static class RunContent
{
    public static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "game", "content", "templates", "run");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("src/game/content/templates/run not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Loads the files, checks them against the generated art and sounds, and registers the templates.</summary>
    public static IReadOnlyList<ContentException> Install(Runtime runtime)
    {
        PortalArt.Register(runtime.assets);
        new GameSounds(null, runtime.log).Register(runtime.assets);
        var loader = new ContentLoader();
        loader.RegisterAssembly(typeof(DimensionManager).Assembly);
        loader.RegisterAssetKind<AudioClip>();
        var set = new ContentSet(loader);
        foreach (var file in Directory.EnumerateFiles(Folder(), "*.json").OrderBy(f => f, StringComparer.Ordinal))
            set.AddTemplate(File.ReadAllText(file), "content/templates/run/" + Path.GetFileName(file));
        var errors = set.loadErrors.Concat(set.Validate(runtime.assets)).ToList();
        if (errors.Count == 0) set.Register(runtime);
        return errors;
    }

    public static ObjectTemplate Template(Runtime runtime, string name) => runtime.assets.Get<ObjectTemplate>(name);
}
