using Riftball.Engine.Content;

namespace Riftball.Tests.Run;

/// <summary>The game's content, as the game installs it, in a test runtime.</summary>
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

    /// <summary>Installs the game's content the way the game does (generated art, every file, checked as a whole); returns the mistakes.</summary>
    public static IReadOnlyList<ContentException> Install(Runtime runtime)
    {
        try { GameSetup.Install(runtime, Root()); }
        catch (BrokenContentException broken) { return broken.errors; }
        return Array.Empty<ContentException>();
    }

    public static ObjectTemplate Template(Runtime runtime, string name) => runtime.assets.Get<ObjectTemplate>(name);

    /// <summary>
    /// The settings of a player who has played before: the run's first-visit tutorial was closed
    /// and today's daily reward collected, so neither stands between a test and the scene it drives.
    /// </summary>
    public static void AsReturningPlayer(Runtime runtime)
    {
        Riftball.Progression.Records.SettingsKeys.TutorialDone(Riftball.Progression.Records.SettingsKeys.DefaultTutorialName).Set(runtime.settings, 1);
        Riftball.Progression.Records.SettingsKeys.DailyReward.Set(runtime.settings, new DateTime(2100, 1, 1));
    }
}
