/*
 * Checks the shipped dimension files themselves, so that a new or edited tile is covered as soon
 * as its file is in the folder. The file names feed the theories, and each case installs the
 * content into a fresh runtime, instantiates one template at the origin, runs a frame and then
 * measures the placed objects. One theory checks tags, portals and markers in both mirrorings; the
 * other keeps exit places away from the ball's first flight.
 */
using Riftball.Run;

namespace Riftball.Tests.Run;

public sealed class DimensionContentTests
{
    /// <summary>
    /// The ordinal sort gives the theories the same order of cases on every machine, since the file
    /// system promises none.
    /// </summary>
    private static List<string> DimensionNames() =>
        Directory.EnumerateFiles(Path.Combine(RunContent.Root(), "dimensions"), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();

    public static TheoryData<string> Dimensions() => new(DimensionNames());

    [Fact]
    public void Every_tier_has_at_least_two_dimensions()
    {
        // The underscore is part of the prefix, so only names of the form "Novice_..." count
        // towards a tier. With a single template a tier could not avoid drawing the same one twice
        // in a row.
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
            // A negative X scale on the root flips the world position of every child, so the
            // checks below read mirrored places without any change of their own.
            if (mirrored) dimension.transform.localScale = new Vector2(-1f, 1f);
            runtime.RunFrames(1);

            Assert.Equal("Dimension", dimension.tag);
            var entries = new List<PortalPlayerSpawn>();
            runtime.FindAll(entries);
            var entry = Assert.Single(entries);
            var exit = dimension.transform.Find("ExitPortal")!;
            var points = runtime.FindGameObjectsWithTag("PortalSpawnPoint");
            Assert.True(points.Count >= 2);
            // The exit starts on one of its own spawn points; the small distance allows for
            // rounding in the world positions.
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

    [Theory]
    [MemberData(nameof(Dimensions))]
    public void No_exit_place_lies_on_the_line_the_ball_is_thrown_along(string name)
    {
        var runtime = Runtime.CreateForTests(3);
        var errors = RunContent.Install(runtime);
        Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.Message)));
        var dimension = runtime.Instantiate(RunContent.Template(runtime, name), Vector2.Zero);
        runtime.RunFrames(1);

        // The ball leaves the entry portal far faster than it can be steered: an exit on that line
        // would be entered before the player has touched anything.
        var entries = new List<PortalPlayerSpawn>();
        runtime.FindAll(entries);
        var entry = entries.Single().transform;
        var throwDirection = Vector2.Normalize(Riftball.Player.PlayerMovement.PortalImpulse(entry.rotation, mirroredDimension: false));
        foreach (var point in runtime.FindGameObjectsWithTag("PortalSpawnPoint"))
        {
            // Finds the point of the throw nearest to the exit place and measures the gap. With an
            // offset of (3, 4) and a throw along (0, 1), along is 4, the nearest point is (0, 4)
            // from the portal and miss is 3, which passes. The clamp makes places behind the
            // portal measure from the portal itself, and places further than 14 units ahead from
            // the end of that stretch.
            var offset = point.transform.position - entry.position;
            float along = Math.Clamp(Vector2.Dot(offset, throwDirection), 0f, 14f);
            float miss = Vector2.Distance(entry.position + throwDirection * along, point.transform.position);
            Assert.True(miss > 2.5f, $"{name}: the exit place at {point.transform.position} is {miss:F1} units from the throw out of the entry portal at {entry.position}");
        }
    }
}
