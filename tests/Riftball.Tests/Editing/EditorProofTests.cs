using Raylib_cs;
using Riftball.Editing;
using Riftball.Practice;

namespace Riftball.Tests.Editing;

/// <summary>The solver on demand from the editor: it runs beside the editor's frames and leaves its verdict and path in the session.</summary>
public sealed class EditorProofTests
{
    [Fact]
    public void Proving_runs_beside_the_editor_and_leaves_a_verdict_a_time_and_a_path()
    {
        using var d = new EditorDriver("Novice_01");
        d.Press(KeyboardKey.F6);
        var job = d.session.proof ?? throw new Xunit.Sdk.XunitException("F6 started no proof");
        int framesWhileProving = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!job.done && clock.Elapsed < TimeSpan.FromMinutes(3))
        {
            d.Frames(1);
            framesWhileProving++;
        }
        Assert.True(job.done, "the proof did not end in three minutes");
        Assert.True(framesWhileProving > 1, "the editor stood still while the solver ran");
        d.Frames(1);

        var result = job.result ?? throw new Xunit.Sdk.XunitException(job.error);
        int exitPlaces = d.document.AllNodes().Count(n => n.node.tag == TileCatalog.ExitPlaceTag);
        Assert.Equal(2 * exitPlaces, result.cases.Count);
        var fastest = result.fastest ?? throw new Xunit.Sdk.XunitException("no route in any case");
        Assert.True(fastest.path.Count > 10);
        // The path starts at the entry portal of its mirroring, in the tile's own coordinates.
        var entry = d.document.children.First(c => c.template == TileCatalog.EntryPortal).Position;
        Assert.True(Vector2.Distance(fastest.path[0], entry) < 3f, $"the path starts at {fastest.path[0]}, the entry portal is at {entry}");
        Assert.Contains("proven", d.session.message);
    }
}
