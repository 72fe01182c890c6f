/*
 * Command-line entry point of the fuzzer: it reads the options into locals, then the target picks
 * one of two paths. The crash targets go to CrashTest, and any other name is resolved through
 * FuzzTarget and fed to a fresh FuzzRunner, one reader after another. Reports go to standard
 * output and usage errors to standard error. Outside the crash-writer path, which returns its own
 * code, the exit code is 0 for a clean run, 1 when failures or findings were reported and 2 for
 * bad usage.
 */
using System.Globalization;

namespace Riftball.Fuzz;

public static class Program
{
    private const string Usage = """
        Usage: dotnet run -c Release --project fuzz -- [options]
          --target NAME   records, settings, content, all (every reader), or crash (the crash-safety killer)
          --inputs N      inputs per reader (default 1000000)
          --seed N        seed of the input maker (default 1); a run is repeatable from its seed
          --workers N     threads (default: processors - 1)
          --findings DIR  where failing inputs are written (default fuzz-findings)
          --kills N       kills for --target crash (default 300)
          --data-dir DIR  the folder the crash test writes in (default: a fresh temporary folder)
        """;

    public static int Main(string[] args)
    {
        string? target = null, findings = null, dataDir = null;
        long inputs = 1_000_000;
        int seed = 1, kills = 300, workers = 0;
        for (int i = 0; i < args.Length; i++)
        {
            // Steps the loop's own index, so the value is not read again as an option: with
            // "--seed 7" at i = 0 it returns args[1], and the loop goes on at 2. When the option
            // comes last, i stays put and the message names that option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--target": target = Value(); break;
                    case "--inputs": inputs = long.Parse(Value(), CultureInfo.InvariantCulture); break;
                    case "--seed": seed = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                    case "--workers": workers = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                    case "--findings": findings = Value(); break;
                    case "--kills": kills = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                    case "--data-dir": dataDir = Value(); break;
                    case "--help": Console.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"unknown option '{args[i]}'");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                Console.Error.WriteLine($"fuzz: {e.Message}");
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }

        switch (target)
        {
            // Absent from the usage text; it needs an explicit folder, and the exit code is
            // whatever Writer returns.
            case "crash-writer":
                return CrashTest.Writer(dataDir ?? throw new ArgumentException("the writer needs --data-dir"));
            case "crash":
            {
                var test = new CrashTest { kills = kills, seed = seed, progress = Console.Out };
                // Assigned only when given, so that otherwise the test's own folder stays in
                // force.
                if (dataDir != null) test.dataDir = dataDir;
                var report = test.Run();
                Console.WriteLine($"crash: {report.kills} kills ({report.killedMidRun} after at least one finished round), {report.gameStarts} game starts, last round {report.lastValue}, {report.failures.Count} failures");
                foreach (string f in report.failures) Console.WriteLine("  " + f);
                // Deletes the folder only after a clean run in the test's own folder; a failing
                // run keeps its files for study, and a folder named by the user is left alone.
                if (report.failures.Count == 0 && dataDir == null) Directory.Delete(test.dataDir, recursive: true);
                return report.failures.Count == 0 ? 0 : 1;
            }
            case null:
                Console.Error.WriteLine("fuzz: --target is needed");
                Console.Error.WriteLine(Usage);
                return 2;
        }

        string[] names = target == "all" ? FuzzTarget.Names : [target];
        int found = 0;
        foreach (string name in names)
        {
            FuzzTarget fuzzTarget;
            // Names are checked only here, so a mistyped target ends with code 2 before its runner
            // is made.
            try { fuzzTarget = FuzzTarget.ByName(name); }
            catch (ArgumentException e) { Console.Error.WriteLine($"fuzz: {e.Message}"); return 2; }
            var runner = new FuzzRunner { inputs = inputs, seed = seed, progress = Console.Out };
            // Zero or a negative count keeps the runner's default.
            if (workers > 0) runner.workers = workers;
            if (findings != null) runner.findingsFolder = findings;
            var report = runner.Run(fuzzTarget);
            // The floor of 1e-9 seconds keeps the rate from dividing by zero.
            Console.WriteLine($"{report.target}: {report.inputs} inputs in {report.elapsed.TotalSeconds:F1} s ({report.inputs / Math.Max(report.elapsed.TotalSeconds, 1e-9):F0}/s), slowest {report.slowestMs:F1} ms, {report.findings.Count} findings");
            foreach (var (file, problem) in report.findings) Console.WriteLine($"  {file}: {problem}");
            // Summed over the readers, so one finding in any of them makes the exit code 1 while
            // the remaining readers still run.
            found += report.findings.Count;
        }
        return found == 0 ? 0 : 1;
    }
}
