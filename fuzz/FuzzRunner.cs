/*
 * Splits a fixed number of inputs over background threads and gathers what fails. Run takes seeds
 * and tokens from the prototype target once; then each thread loops alone: take an input, publish
 * it in its slot of `current`, let its own target check it, clear the slot, report any problem.
 * Meanwhile the calling thread polls those slots for an input that has run too long. The threads
 * share the findings list, under its own lock, and the counters, through Interlocked.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Riftball.TestSupport;

namespace Riftball.Fuzz;

/// <summary>What one fuzz run did.</summary>
public sealed record FuzzReport(string target, long inputs, TimeSpan elapsed, IReadOnlyList<(string file, string problem)> findings, double slowestMs);

/// <summary>
/// Feeds a target seeded mutations of its seeds on several threads. Every input that fails is
/// written to the findings folder (bytes and a note), named by its hash, and the run goes on; an
/// input that runs past the hang limit stops the run, since its thread cannot be taken back.
/// </summary>
public sealed class FuzzRunner
{
    public long inputs = 1_000_000;
    public int seed = 1;
    public int workers = Math.Max(1, Environment.ProcessorCount - 1);
    public string findingsFolder = "fuzz-findings";
    /// <summary>
    /// Judged by the polling thread while the input still runs, unlike the slow limit, which the
    /// worker applies once Check has returned: by default 2 s is a slow finding, while 6 s ends the
    /// run.
    /// </summary>
    public TimeSpan hangLimit = TimeSpan.FromSeconds(5);
    /// <summary>Inputs slower than this (but done) are findings too.</summary>
    public TimeSpan slowLimit = TimeSpan.FromSeconds(1);
    public int maxFindings = 50;
    public TextWriter? progress;

    public FuzzReport Run(FuzzTarget prototype)
    {
        var seeds = prototype.Seeds();
        var tokens = prototype.Tokens();
        var findings = new List<(string, string)>();
        long done = 0;
        long slowestTicks = 0;
        var clock = Stopwatch.StartNew();
        var current = new (long startTicks, byte[]? input)[workers];
        var currentLock = new object();
        bool stop = false;

        void Report(byte[] input, string problem)
        {
            lock (findings)
            {
                // The cap is tested before the duplicate check: with 50 findings kept, the next
                // failing input is not written, even if it is a repeat, but raises stop, and the
                // workers leave before their next input.
                if (findings.Count >= maxFindings) { stop = true; return; }
                Directory.CreateDirectory(findingsFolder);
                string hash = Convert.ToHexString(SHA256.HashData(input))[..12].ToLowerInvariant();
                string file = Path.Combine(findingsFolder, $"{prototype.name}-{hash}.bin");
                if (findings.Any(f => f.Item1 == file)) return;
                File.WriteAllBytes(file, input);
                File.WriteAllText(Path.ChangeExtension(file, ".txt"), problem + Environment.NewLine);
                findings.Add((file, problem));
                progress?.WriteLine($"{prototype.name}: FOUND {problem} -> {file}");
            }
        }

        var threads = new Thread[workers];
        for (int w = 0; w < workers; w++)
        {
            int worker = w;
            // The shares add up to exactly the total: 10 inputs over 4 workers give 3, 3, 2 and 2.
            // The seeds worker 0 runs first count against its share.
            long share = inputs / workers + (worker < inputs % workers ? 1 : 0);
            threads[w] = new Thread(() =>
            {
                FuzzTarget target = prototype.Fresh();
                // Each worker seeds its mutator differently: run seed 1 gives 7919, 7920 and so
                // on. Overflow wraps instead of throwing.
                var mutator = new Mutator(unchecked(seed * 7919 + worker), seeds, tokens);
                // The seeds themselves first: the game's own files must read cleanly.
                IEnumerable<byte[]> own = worker == 0 ? seeds : [];
                long made = 0;
                foreach (byte[] input in own.Concat(Endless(mutator)))
                {
                    if (made++ >= share || Volatile.Read(ref stop)) break;
                    long start = Stopwatch.GetTimestamp();
                    // Start time and input are set together under the lock, or the poller could
                    // pair a new input with an old time. A null input marks an idle worker.
                    lock (currentLock) current[worker] = (start, input);
                    string? problem = target.Check(input);
                    long ticks = Stopwatch.GetTimestamp() - start;
                    lock (currentLock) current[worker] = (0, null);
                    if (problem == null && ticks > slowLimit.TotalSeconds * Stopwatch.Frequency)
                        problem = $"took {ticks * 1000.0 / Stopwatch.Frequency:F0} ms for an input of {input.Length} bytes";
                    if (problem != null) Report(input, problem);
                    InterlockedMax(ref slowestTicks, ticks);
                    Interlocked.Increment(ref done);
                }
            }) { IsBackground = true, Name = $"fuzz {prototype.name} {worker}" };
            threads[w].Start();
        }

        long lastShown = 0;
        while (threads.Any(t => t.IsAlive))
        {
            threads.First(t => t.IsAlive).Join(250);
            long now = Stopwatch.GetTimestamp();
            lock (currentLock)
            {
                foreach (var (startTicks, input) in current)
                    if (input != null && now - startTicks > hangLimit.TotalSeconds * Stopwatch.Frequency)
                    {
                        // Report takes the findings lock while this thread holds currentLock.
                        // Workers call Report only after leaving currentLock, so the two locks are
                        // not taken in opposite orders.
                        Report(input, $"hung for more than {hangLimit.TotalSeconds:F0} s on an input of {input.Length} bytes");
                        return new FuzzReport(prototype.name, Interlocked.Read(ref done), clock.Elapsed, findings, double.PositiveInfinity);
                    }
            }
            if (progress != null && clock.ElapsedMilliseconds - lastShown > 10_000)
            {
                lastShown = clock.ElapsedMilliseconds;
                progress.WriteLine($"{prototype.name}: {Interlocked.Read(ref done)} inputs, {findings.Count} findings, {clock.Elapsed.TotalSeconds:F0} s");
            }
        }
        return new FuzzReport(prototype.name, done, clock.Elapsed, findings, slowestTicks * 1000.0 / Stopwatch.Frequency);
    }

    private static IEnumerable<byte[]> Endless(Mutator mutator)
    {
        while (true) yield return mutator.Next();
    }

    private static void InterlockedMax(ref long target, long value)
    {
        long seen;
        // Another thread may raise the target between the read and the swap. With value 9 and a
        // seen 5 that has become 7, the swap fails and the loop retries against 7; had it become
        // 12, the loop ends.
        while (value > (seen = Interlocked.Read(ref target)) && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }
}
