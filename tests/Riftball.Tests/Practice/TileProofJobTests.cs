/*
 * Runs the tile solver on small rooms given as JSON and checks its verdict, route, path and timing
 * for the plain and the mirrored case. Prove uses TileProofJob.Run, which hands back a finished
 * job; the last two tests use Start, which returns at once and is polled until done. A finished
 * job carries a result or an error, and a cancelled one carries neither. The rooms come from
 * Rooms, whose coordinates the path checks repeat.
 */
using Riftball.Practice;
using Riftball.Proving;
using Riftball.Tests.Run;
using Xunit.Abstractions;

namespace Riftball.Tests.Practice;

/// <summary>The solver on demand for one tile given as text: its verdicts, routes and the ball's path, off the calling thread.</summary>
public sealed class TileProofJobTests(ITestOutputHelper output)
{
    /// <summary>
    /// The fast settings with two workers, so the test that repeats a job also shows that sharing
    /// the work does not change the answer.
    /// </summary>
    private static readonly SolverSettings Quick = SolverSettings.Fast with { workers = 2 };

    private static TileProofJob Prove(string name, string json) => TileProofJob.Run(name, json, settings: Quick, contentFolder: RunContent.Root());

    [Fact]
    public void A_tile_a_player_can_finish_is_finishable_both_ways_with_a_path_from_the_entry_to_the_exit()
    {
        var job = Prove("Proof_Open", Rooms.Open);

        Assert.True(job.done);
        Assert.Null(job.error);
        var result = job.result!;
        Assert.Equal(2, result.cases.Count);
        foreach (var c in result.cases)
        {
            output.WriteLine($"{(c.mirrored ? "mirrored" : "plain")}: {c.verdict} in {c.seconds:F2} s ({c.margin:F2} s to spare), {c.path.Count} points, route {c.route}");
            Assert.Equal(TileProofVerdict.Finishable, c.verdict);
            Assert.InRange(c.seconds!.Value, 0.1f, 7f);
            // The margin is what is left of the 7 s countdown: a route of 2.5 s leaves 4.5 s and
            // has about 125 path points, give or take 3.
            Assert.Equal(7f - c.seconds.Value, c.margin!.Value, 0.01f);
            // One point per physics step (50 a second), in the tile's own coordinates whichever way it was shown.
            Assert.InRange(c.path.Count, (int)(c.seconds.Value * 50) - 3, (int)(c.seconds.Value * 50) + 3);
            // These points repeat the entry and exit positions in Rooms.Open, so moving a portal
            // there means changing them here.
            Assert.True(Vector2.Distance(c.path[0], new Vector2(-7.2f, -12f)) < 1.5f, $"starts at {c.path[0]}");
            Assert.True(Vector2.Distance(c.path[^1], new Vector2(5f, -11f)) < 2.5f, $"ends at {c.path[^1]}");
        }
        Assert.True(result.proven);
        Assert.NotNull(result.fastest);
    }

    [Fact]
    public void A_second_job_on_the_same_tile_finds_the_same_routes_and_paths()
    {
        var first = Prove("Proof_Open", Rooms.Open).result!;
        var second = Prove("Proof_Open", Rooms.Open).result!;
        Assert.Equal(first.cases.Select(c => c.route?.ToString()), second.cases.Select(c => c.route?.ToString()));
        // Points are compared without a tolerance: the same tile must give exactly the same path.
        Assert.Equal(first.cases.SelectMany(c => c.path), second.cases.SelectMany(c => c.path));
    }

    [Fact]
    public void A_tile_that_finishes_itself_and_one_with_no_route_are_told_apart()
    {
        var itself = Prove("Trial_Self", Rooms.SelfFinishing).result!;
        Assert.All(itself.cases, c => Assert.Equal(TileProofVerdict.FinishesItself, c.verdict));
        // Both cases reach the exit, yet the tile is not proven, since a ball that arrives without
        // steering shows nothing about the player's route.
        Assert.False(itself.proven);

        var boxed = Prove("Proof_Boxed", Rooms.Boxed).result!;
        Assert.All(boxed.cases, c =>
        {
            // With NotFound there is no time, route or path, so look at the verdict before reading
            // seconds.Value.
            Assert.Equal(TileProofVerdict.NotFound, c.verdict);
            Assert.Null(c.seconds);
            Assert.Null(c.route);
            Assert.Empty(c.path);
        });
        Assert.Null(boxed.fastest);
    }

    [Fact]
    public void A_tile_the_game_would_refuse_is_not_played_and_the_job_says_why()
    {
        // The first Replace renames the room and its "@" references to match the job's name. The
        // second changes only the entry's template, because there "EntryPortal" is followed by
        // "position", while the object's name is followed by "rotation".
        var job = Prove("Proof_Bad", Rooms.Open.Replace("Proof_Open", "Proof_Bad").Replace("EntryPortal\", \"position\"", "Nothing\", \"position\""));
        Assert.True(job.done);
        Assert.Null(job.result);
        Assert.Contains("no template named \"Nothing\"", job.error);
    }

    [Fact]
    public void Started_on_a_worker_it_returns_at_once_and_reports_its_progress_until_done()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var job = TileProofJob.Start("Proof_Open", Rooms.Open, settings: Quick, contentFolder: RunContent.Root());
        // The bound shows that the solving is not done inside Start.
        Assert.True(clock.ElapsedMilliseconds < 500, $"Start took {clock.ElapsedMilliseconds} ms");
        float last = 0f;
        while (!job.done)
        {
            // Progress may stand still between two looks but never fall, and it stays at or below
            // 1.
            Assert.InRange(job.progress, last, 1f);
            last = job.progress;
            Thread.Sleep(20);
            // Turns a stuck worker into a failure instead of an endless test run.
            Assert.True(clock.Elapsed < TimeSpan.FromMinutes(3), "the job never ended");
        }
        Assert.Equal(1f, job.progress);
        Assert.True(job.result!.proven);
    }

    [Fact]
    public void A_cancelled_job_ends_without_a_result()
    {
        var job = TileProofJob.Start("Proof_Open", Rooms.Open, settings: Quick, contentFolder: RunContent.Root());
        job.Cancel();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!job.done && clock.Elapsed < TimeSpan.FromMinutes(2)) Thread.Sleep(20);
        // The wait also ends after two minutes, so done is checked before the outcome is read.
        Assert.True(job.done);
        Assert.True(job.cancelled);
        Assert.Null(job.result);
        // Cancelling is not reported as an error; only the cancelled flag tells why there is no
        // result.
        Assert.Null(job.error);
    }
}
