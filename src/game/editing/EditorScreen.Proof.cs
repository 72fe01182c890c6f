/*
 * Runs the solver on the open tile and shows what it finds. Prove() cancels the job in hand and
 * starts a new one, UpdateProof() says the verdict once the job is done, ProofLines() turns the
 * job into panel text and DrawProofPath() draws its routes. They meet in session.proof, whose done
 * flag decides what can be shown, and the editor version stored at the start tells whether the
 * verdict is stale.
 */
using System.Globalization;
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;
using Riftball.Practice;

namespace Riftball.Editing;

public sealed partial class EditorScreen
{
    /// <summary>
    /// Starts the solver on the document as it stands, on worker threads: the editor keeps running
    /// and shows the progress, then the verdict of every case, the shortest time, and the found
    /// path drawn over the tile. A newer request replaces one still running.
    /// </summary>
    public void Prove()
    {
        var s = session!;
        s.editor.EndGesture();
        s.proof?.Cancel();
        // The job gets the tile as written text, not the live document, so editing can go on while
        // it runs.
        s.proof = TileProofJob.Start(s.document.name, TileSerializer.Write(s.document), PlayTestDifficulty);
        s.proofVersion = s.editor.version;
        s.proofMirrored = s.mirrored;
        s.Say($"proving {s.document.name}: every mirroring and exit place, on the other cores");
    }

    private void UpdateProof()
    {
        var s = session!;
        // Runs every frame, so the announced job is remembered and each verdict is said only once.
        if (s.proof is not { done: true } job || s.proofAnnounced == job) return;
        s.proofAnnounced = job;
        if (job.error != null) s.Say("the solver cannot play this tile (see the panel)", error: true);
        else if (job.result is { } result)
            s.Say(result.proven ? $"proven in {result.wallTime.TotalSeconds:0.0} s: every case can be finished" : "not proven: see the panel", error: !result.proven);
    }

    /// <summary>The proof's lines for the panel: progress, or the verdict of each case.</summary>
    private IEnumerable<(string line, bool good)> ProofLines()
    {
        var s = session!;
        if (s.proof is not { } job) yield break;
        if (!job.done)
        {
            // Progress is a fraction: 0.42 shows as 42%.
            yield return ($"Proving… {job.progress * 100:0}%", false);
            yield break;
        }
        if (job.error != null)
        {
            yield return ("The solver cannot play it:", false);
            foreach (var line in job.error.Split('\n')) yield return ("• " + line.Trim(), false);
            yield break;
        }
        if (job.result is not { } result) yield break;
        string stale = s.proofVersion != s.editor.version ? " (the tile has changed since: F6 again)" : "";
        yield return (result.proven ? $"Proven{stale}" : $"Not proven{stale}", result.proven);
        if (result.fastest is { } fastest)
            yield return (string.Format(CultureInfo.InvariantCulture, "Shortest: {0:0.00} s ({1}, exit place {2})", fastest.seconds, fastest.mirrored ? "mirrored" : "as drawn", fastest.exitPlace + 1), true);
        foreach (var c in result.cases)
        {
            string verdict = c.verdict switch
            {
                TileProofVerdict.Finishable => string.Format(CultureInfo.InvariantCulture, "{0:0.00} s, {1:0.00} s to spare", c.seconds, c.margin),
                TileProofVerdict.FinishesItself => "finishes with nobody steering",
                _ => "no route found",
            };
            // Only Finishable counts as good; a tile that finishes with nobody steering is listed
            // with the failures. Exit places count from 0 and are shown from 1.
            yield return ($"{(c.mirrored ? "Mirrored" : "As drawn")}, exit {c.exitPlace + 1}: {verdict}", c.verdict == TileProofVerdict.Finishable);
        }
    }

    /// <summary>
    /// The result and mirroring that _best was picked for, so the cases are sorted again only when
    /// one of them changes.
    /// </summary>
    private (TileProofResult?, bool) _bestFor;
    private TileProofCase? _best;

    /// <summary>The found routes of the mirroring on view, the fastest one bold, from the ball's release to the exit.</summary>
    private void DrawProofPath(RenderSystem r)
    {
        var s = session!;
        if (s.proof is not { done: true, result: { } result }) return;
        float u = layout.unit;
        if (_bestFor != (result, s.mirrored))
        {
            _bestFor = (result, s.mirrored);
            // Null when no case of this mirroring has both a time and a path of two points; then
            // no route is bold.
            _best = result.cases.Where(c => c.mirrored == s.mirrored && c.path.Count > 1 && c.seconds != null).OrderBy(c => c.seconds).FirstOrDefault();
        }
        var best = _best;
        for (int k = 0; k < result.cases.Count; k++)
        {
            var c = result.cases[k];
            if (c.mirrored != s.mirrored || c.path.Count < 2) continue;
            bool bold = c == best;
            var color = bold ? PathColor : new Color(PathColor.r, PathColor.g, PathColor.b, 0.35f);
            var last = ToScreen(c.path[0]);
            for (int i = 1; i < c.path.Count; i++)
            {
                var next = ToScreen(c.path[i]);
                // Points under 3 pixels (squared, 9) from the last drawn one are skipped, and last
                // stays put so short steps add up: at 2 pixels apart, every second point is drawn.
                // The final point is kept so the route reaches its end.
                if (Vector2.DistanceSquared(next, last) < 9f && i < c.path.Count - 1) continue;
                r.DrawLine(last, next, (bold ? 3f : 1.5f) * u, color);
                last = next;
            }
            if (!bold) continue;
            r.DrawCircle(ToScreen(c.path[0]), 6f * u, PathColor);
            r.DrawRing(ToScreen(c.path[^1]), 9f * u, 3f * u, PathColor);
        }
    }
}
