using Riftball.Run;

namespace Riftball.Tests.Run;

public sealed class DimensionContentTests
{
    private static List<string> DimensionNames() =>
        Directory.EnumerateFiles(Path.Combine(RunContent.Root(), "dimensions"), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();

    public static TheoryData<string> Dimensions() => new(DimensionNames());

    [Fact]
    public void Every_tier_has_at_least_two_dimensions()
    {
        var names = DimensionNames();
        foreach (var tier in new[] { "Novice", "Easy", "Medium", "Hard", "Tough" })
            Assert.True(names.Count(n => n.StartsWith(tier + "_", StringComparison.Ordinal)) >= 2, tier);
    }

    [Theory]
    [MemberData(nameof(Dimensions))]
    public void A_dimension_has_its_portals_and_markers_inside_the_view_mirrored_or_not(string name)
    {
        foreach (bool mirrored in new[] { false, true })
        {
            var runtime = Runtime.CreateForTests(3);
            var errors = RunContent.Install(runtime);
            Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.Message)));
            var dimension = runtime.Instantiate(RunContent.Template(runtime, name), Vector2.Zero);
            if (mirrored) dimension.transform.localScale = new Vector2(-1f, 1f);
            runtime.RunFrames(1);

            Assert.Equal("Dimension", dimension.tag);
            var entries = new List<PortalPlayerSpawn>();
            runtime.FindAll(entries);
            var entry = Assert.Single(entries);
            var exit = dimension.transform.Find("ExitPortal")!;
            var points = runtime.FindGameObjectsWithTag("PortalSpawnPoint");
            Assert.True(points.Count >= 2);
            Assert.Contains(points, p => Vector2.Distance(p.transform.position, exit.position) < 0.01f);
            Assert.NotEmpty(runtime.FindGameObjectsWithTag("BonusSpawnPoint"));
            Assert.NotEmpty(runtime.FindGameObjectsWithTag("Platform"));

            foreach (var place in points.Select(p => p.transform.position).Append(entry.transform.position))
            {
                Assert.InRange(place.X, -7.5f, 7.5f);
                Assert.InRange(place.Y, -14f, 14.5f);
            }
        }
    }
}
