using System.Reflection;
using System.Runtime.CompilerServices;
using NetArchTest.Rules;

namespace Riftball.Tests.Architecture;

/// <summary>
/// The game's folders form floors, and a floor reaches only the floors below it (ARCHITECTURE.md
/// says why). Where a lower floor needs something of a higher one, it owns a small interface
/// that the higher floor implements.
/// </summary>
public sealed class LayeringTests
{
    /// <summary>The floors bottom up; namespaces on one floor may reach each other.</summary>
    internal static readonly (string floor, string[] namespaces)[] Floors =
    {
        ("records", ["Riftball.Progression.Records"]),
        ("services", ["Riftball.Services"]),
        ("audio", ["Riftball.Audio", "Riftball.Audio.Synthesis"]),
        ("presentation", ["Riftball.Presentation", "Riftball.Presentation.Menu", "Riftball.Presentation.Options", "Riftball.Presentation.Tutorial"]),
        ("player", ["Riftball.Player"]),
        ("level objects", ["Riftball.LevelObjects"]),
        ("progression", ["Riftball.Progression"]),
        ("run, challenge and the screens above progression", ["Riftball.Run", "Riftball.Challenge", "Riftball.Menu"]),
        ("autoplay", ["Riftball.Autoplay"]),
        ("entry point and tools", ["Riftball", "Riftball.Branding", "Riftball.Proving", "Riftball.Practice", "Riftball.Editing"]),
    };

    private static readonly Assembly Game = typeof(GameSetup).Assembly;
    private static readonly Assembly Engine = typeof(Runtime).Assembly;

    private static bool IsOwnType(Type t) =>
        !t.IsNested && t.Namespace != null && !t.IsDefined(typeof(CompilerGeneratedAttribute), false);

    private static int FloorOf(string ns)
    {
        for (int i = 0; i < Floors.Length; i++)
            if (Array.IndexOf(Floors[i].namespaces, ns) >= 0) return i;
        return -1;
    }

    /// <summary>
    /// The names a type on <paramref name="floor"/> must not depend on. A namespace that prefixes one
    /// of a lower floor (the root, progression above its records) is given type by type instead,
    /// since a dependency name matches everything under it.
    /// </summary>
    private static string[] ForbiddenFrom(int floor)
    {
        var allowed = Floors.Take(floor + 1).SelectMany(f => f.namespaces).ToArray();
        var names = new List<string>();
        foreach (var ns in Floors.Skip(floor + 1).SelectMany(f => f.namespaces))
        {
            bool prefixesAllowed = allowed.Any(a => a.StartsWith(ns + ".", StringComparison.Ordinal));
            if (!prefixesAllowed) names.Add(ns);
            else names.AddRange(Game.GetTypes().Where(t => IsOwnType(t) && t.Namespace == ns).Select(t => t.FullName!));
        }
        return names.ToArray();
    }

    private static string Explain(TestResult result) =>
        string.Join("\n", (result.FailingTypes ?? []).Select(t => $"{t.FullName}: {t.Explanation}"));

    public static TheoryData<string> FloorNames()
    {
        var data = new TheoryData<string>();
        foreach (var (floor, _) in Floors.Take(Floors.Length - 1)) data.Add(floor);
        return data;
    }

    [Theory]
    [MemberData(nameof(FloorNames))]
    public void A_floor_reaches_no_floor_above_it(string floorName)
    {
        int floor = Array.FindIndex(Floors, f => f.floor == floorName);
        var forbidden = ForbiddenFrom(floor);
        foreach (var ns in Floors[floor].namespaces)
        {
            if (!Game.GetTypes().Any(t => IsOwnType(t) && t.Namespace == ns)) continue;
            var result = Types.InAssembly(Game)
                .That().ResideInNamespace(ns)
                .And().DoNotResideInNamespaceMatching("^" + System.Text.RegularExpressions.Regex.Escape(ns) + @"\..+")
                .ShouldNot().HaveDependencyOnAny(forbidden)
                .GetResult();
            Assert.True(result.IsSuccessful, $"{ns} ({floorName}) reaches a higher floor:\n{Explain(result)}");
        }
    }

    [Fact]
    public void Practice_does_not_reach_the_editor()
    {
        // Both sit on the top floor, but the editor is built on practice (its play-test and
        // solver), never the reverse.
        var result = Types.InAssembly(Game).That().ResideInNamespace("Riftball.Practice")
            .ShouldNot().HaveDependencyOnAny("Riftball.Editing").GetResult();
        Assert.True(result.IsSuccessful, $"practice names the editor:\n{Explain(result)}");
    }

    [Fact]
    public void The_engine_knows_no_game()
    {
        var gameNamespaces = Floors.SelectMany(f => f.namespaces).Where(ns => ns != "Riftball").ToList();
        gameNamespaces.AddRange(Game.GetTypes().Where(t => IsOwnType(t) && t.Namespace == "Riftball").Select(t => t.FullName!));
        var result = Types.InAssembly(Engine).ShouldNot().HaveDependencyOnAny(gameNamespaces.ToArray()).GetResult();
        Assert.True(result.IsSuccessful, $"the engine names game code:\n{Explain(result)}");
    }

    [Fact]
    public void Every_game_namespace_has_a_floor()
    {
        var unplaced = Game.GetTypes().Where(IsOwnType).Select(t => t.Namespace!).Distinct()
            .Where(ns => FloorOf(ns) < 0).OrderBy(ns => ns, StringComparer.Ordinal).ToList();
        Assert.True(unplaced.Count == 0, $"give these namespaces a floor in the layering: {string.Join(", ", unplaced)}");
    }

    [Fact]
    public void The_check_sees_real_arrows_downward()
    {
        // Guards the rules against matching nothing: the run does reach presentation and the
        // progression floor, and progression does reach its records.
        var runToPresentation = Types.InAssembly(Game).That().ResideInNamespace("Riftball.Run")
            .ShouldNot().HaveDependencyOnAny("Riftball.Presentation").GetResult();
        Assert.False(runToPresentation.IsSuccessful);
        Assert.Contains(runToPresentation.FailingTypes, t => t.FullName == "Riftball.Run.PortalScript");

        var recordsFromAbove = ForbiddenFrom(Array.FindIndex(Floors, f => f.floor == "records"));
        Assert.Contains("Riftball.Progression.ScoreManager", recordsFromAbove);
        Assert.DoesNotContain("Riftball.Progression.Records.RecordStore", recordsFromAbove);
        var progressionToRecords = Types.InAssembly(Game).That().HaveName("ScoreManager")
            .ShouldNot().HaveDependencyOnAny("Riftball.Progression.Records").GetResult();
        Assert.False(progressionToRecords.IsSuccessful);
    }
}
