/*
 * Turns the program's arguments into an object whose fields hold what the switches gave, or into a
 * one-line error message. Parse walks the arguments once from left to right, stops at the first
 * mistake, and afterwards refuses switches that contradict each other. CheckPaths is a second step
 * on the parsed object: it looks at the disk and so catches a missing folder or replay file, which
 * Parse does not. Both just report; printing the message and acting on the fields is left to the
 * caller. A new switch needs a field, a case in Parse and a line in Usage.
 */
using System.Globalization;
using Riftball.Engine;

namespace Riftball;

/// <summary>The game's command-line switches.</summary>
public sealed class CommandLine
{
    public string? dataDir;
    public bool headless;
    public string? scene;
    /// <summary>
    /// Stays 0 when --frames was not given; Parse refuses 0 as a value, so the two cannot be
    /// confused.
    /// </summary>
    public long frames;
    /// <summary>
    /// Nullable because 0 and negative numbers are valid seeds, so no number could stand for "not
    /// given".
    /// </summary>
    public int? seed;
    public bool autoplay;
    public string? screenshot;
    public bool printSaves;
    public bool stats;
    /// <summary>Window frame-rate cap from <c>--fps</c> (0 = uncapped); null leaves it to the game.</summary>
    public int? fps;
    public bool help;
    public LogLevel logLevel = LogLevel.Info;
    public string? record;
    public string? replay;
    public bool version;
    public string? writeIcons;
    /// <summary>"full" or "fast" when --prove-content was given.</summary>
    public string? proveContent;
    public string? show;
    /// <summary>The tile --edit opens in the editor (a new one when no tile has the name).</summary>
    public string? edit;
    /// <summary>The chart's file when --difficulty-report was given ("difficulty.png" unless named).</summary>
    public string? difficultyReport;
    /// <summary>The local time the game's clock starts from (the timed rewards go by it); null is the device's own.</summary>
    public DateTime? now;
    /// <summary>The tile --practice plays alone (unlimited retries), or null.</summary>
    public string? practice;

    /// <summary>
    /// The indentation of the closing quotes is cut from each line of this raw string, so text
    /// placed further left than them does not compile. Defaults named here, such as info and
    /// difficulty.png, are set elsewhere in this class and must be changed in both places.
    /// </summary>
    public const string Usage = """
        Usage: riftball [options]
          --data-dir DIR     keep settings, records and logs in DIR (default: the user's data folder)
          --headless         run without a window, at a fixed 1/60 s per frame, as fast as possible
          --scene NAME       start in the scene NAME instead of the main menu
          --frames N         stop after N frames
          --seed N           seed of the random source (default: from the clock)
          --autoplay         let the built-in player steer the ball
          --screenshot FILE  write a PNG of the last drawn frame to FILE when the game stops
          --print-saves      print every record file and stored setting in the data folder, then exit
          --log-level LEVEL  error, warning, info (default) or debug (adds per-step traces)
          --record FILE      write the seed and every frame's input of this session to FILE
          --replay FILE      play a recorded session back exactly (in its own copy of the recorded saves)
                             and say at the end whether it matched; exit code 1 when it did not
          --version          print the game's version and exit
          --write-icons DIR  write the application icon as PNGs of the usual sizes and an .ico into DIR, then exit
          --stats            at exit, print frame times (update, and presenting in a window), allocations per frame, GC counts and peak memory
          --fps N            cap the window at N frames per second (0 = uncapped, for measuring)
          --prove-content [fast]  search inputs that finish every endless tile (each mirroring and exit place)
                             and every challenge level in its mode's scene (both mirrorings), print the proof
                             tables; exit code 1 if one is not finishable or finishes by itself
          --show NAME        with --prove-content: prove the tile or level NAME (Climbing_04), then play its
                             routes in the window
          --difficulty-report [FILE]  death rate and times per tier and mode from seeded autoplay runs,
                             beside the solver's margins; writes a bar chart to FILE (difficulty.png)
          --practice NAME    play the tile NAME alone with unlimited retries (a shipped or a saved tile; Esc to the menu)
          --now "YYYY-MM-DD HH:MM"  start the game's local clock at that time (tries the daily and weekend rewards)
          --edit NAME        open the tile NAME in the editor: a shipped tile read-only (saving makes a copy),
                             one of yours to change, or a new one under that name
          --help             show this text
        """;

    /// <summary>
    /// The second form has no space, so it can be typed in a shell without quotes.
    /// </summary>
    private static readonly string[] NowFormats = { "yyyy-MM-dd HH:mm", "yyyy-MM-ddTHH:mm" };

    /// <summary>Parses the switches; on a mistake returns null and a one-line message.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Exactly one of the result and the error is non-null on return: each failing path sets
        // the message before it returns null, which also drops the half-filled object. A switch
        // with a value that is given twice keeps the later one.
        var cl = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the current switch and moves the loop's own index past it,
            // so the value is not read again as a switch. With "--fps 60 --stats" it returns "60"
            // and the loop goes on at --stats. Call it once per case, since a second call would
            // take a further argument.
            string? Value()
            {
                // Just a double dash marks the next switch, so "--seed -5" gets its negative
                // number, while "--record --stats" gets null instead of a file called --stats.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help": case "-h": cl.help = true; break;
                case "--version": cl.version = true; break;
                case "--headless": cl.headless = true; break;
                case "--write-icons":
                    cl.writeIcons = Value();
                    if (string.IsNullOrWhiteSpace(cl.writeIcons)) { error = "--write-icons needs a folder"; return null; }
                    break;
                case "--autoplay": cl.autoplay = true; break;
                case "--print-saves": cl.printSaves = true; break;
                case "--stats": cl.stats = true; break;
                case "--fps":
                    // NumberStyles.None allows digits alone, without sign or spaces, so a negative
                    // number already fails to parse and just the upper limit needs a test. A
                    // missing value is null, which fails in the same way.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int fps) || fps > 1000)
                    { error = "--fps needs a whole number from 0 (uncapped) to 1000"; return null; }
                    cl.fps = fps;
                    break;
                case "--prove-content":
                    // The mode is optional: in "--prove-content --show Climbing_04" the next
                    // argument is a switch, so the mode becomes "full" and --show is read on its
                    // own turn.
                    cl.proveContent = Value() ?? "full";
                    if (cl.proveContent is not ("full" or "fast")) { error = "--prove-content takes 'fast', 'full' or nothing"; return null; }
                    break;
                case "--show":
                    cl.show = Value();
                    if (string.IsNullOrWhiteSpace(cl.show)) { error = "--show needs a tile name"; return null; }
                    break;
                case "--edit":
                    cl.edit = Value();
                    if (string.IsNullOrWhiteSpace(cl.edit)) { error = "--edit needs a tile name"; return null; }
                    break;
                case "--difficulty-report":
                    cl.difficultyReport = Value() ?? "difficulty.png";
                    break;
                case "--data-dir":
                    cl.dataDir = Value();
                    if (string.IsNullOrWhiteSpace(cl.dataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--practice":
                    cl.practice = Value();
                    if (string.IsNullOrWhiteSpace(cl.practice)) { error = "--practice needs a tile name"; return null; }
                    break;
                case "--scene":
                    cl.scene = Value();
                    if (string.IsNullOrWhiteSpace(cl.scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--screenshot":
                    cl.screenshot = Value();
                    if (string.IsNullOrWhiteSpace(cl.screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--frames":
                    // The number is written straight into the field, even when it is then refused;
                    // that does no harm because the object is not returned.
                    if (!long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out cl.frames) || cl.frames <= 0)
                    { error = "--frames needs a positive whole number"; return null; }
                    break;
                case "--seed":
                {
                    string? text = Value();
                    if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        // A second, unbounded parse tells the two mistakes apart: 3000000000 is a
                        // whole number beyond the int range and gets the range message, while
                        // "abc" or a missing value gets the other.
                        error = System.Numerics.BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
                            ? $"--seed must lie between {int.MinValue} and {int.MaxValue}"
                            : "--seed needs a whole number";
                        return null;
                    }
                    cl.seed = seed;
                    break;
                }
                case "--record":
                    cl.record = Value();
                    if (string.IsNullOrWhiteSpace(cl.record)) { error = "--record needs a file name"; return null; }
                    break;
                case "--replay":
                    cl.replay = Value();
                    if (string.IsNullOrWhiteSpace(cl.replay)) { error = "--replay needs a recorded session file"; return null; }
                    break;
                case "--log-level":
                    if (!Log.TryParseLevel(Value(), out cl.logLevel))
                    { error = "--log-level needs one of error, warning, info, debug"; return null; }
                    break;
                case "--now":
                    // Exact parsing with the invariant culture keeps the accepted forms the same
                    // whatever the device's regional settings.
                    if (!DateTime.TryParseExact(Value(), NowFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime now))
                    { error = "--now needs a local time as \"YYYY-MM-DD HH:MM\""; return null; }
                    cl.now = now;
                    break;
                default:
                    // A stray word without dashes ends up here too, as does a second value after a
                    // switch that takes one.
                    error = $"unknown option '{LogText.Escape(a)}' (try --help)";
                    return null;
            }
        }
        // Combinations are tested after the loop, when the fields are all filled, so the order in
        // which the switches were typed does not matter.
        if (cl.record != null && cl.replay != null) { error = "--record and --replay cannot be used together"; return null; }
        if (cl.edit != null && (cl.scene != null || cl.practice != null)) { error = "--edit opens the editor: it cannot be given with --scene or --practice"; return null; }
        if (cl.practice != null && cl.scene != null) { error = "--practice plays its tile in its own scene: it cannot be given with --scene"; return null; }
        return cl;
    }

    /// <summary>
    /// Checks what can be checked before the game starts, so a mistake is reported at once and
    /// not after a whole run: the folders of the files to write must exist, the replay must.
    /// </summary>
    public string? CheckPaths()
    {
        // The checks run in a fixed order and the first problem is returned alone; null means that
        // none was found.
        if (record != null && CheckOutputFile("--record", record) is string recordError) return recordError;
        // A replay is read and not written, so the file itself must exist. File.Exists is also
        // false for a folder.
        if (replay != null && !File.Exists(replay)) return $"--replay: there is no file {LogText.Escape(Path.GetFullPath(replay))}";
        if (screenshot != null && CheckOutputFile("--screenshot", screenshot) is string screenshotError) return screenshotError;
        return null;
    }

    /// <summary>
    /// Returns null when the file could be created as far as its path tells. Nothing is written,
    /// and a file that already exists is accepted. For "out/run.rec" started in /games, the folder
    /// /games/out has to exist.
    /// </summary>
    private static string? CheckOutputFile(string option, string file)
    {
        string full;
        // A relative name is resolved against the current folder. When that fails there is no full
        // path to show, so the message quotes the text as typed.
        try { full = Path.GetFullPath(file); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        { return $"{option}: '{LogText.Escape(file)}' is not a usable file name"; }
        // Tested before the parent folder, because an existing folder normally has an existing
        // parent and would pass the test below.
        if (Directory.Exists(full)) return $"{option}: {LogText.Escape(full)} is a folder, not a file name";
        // Null for a root path, which has no parent to look for.
        string? dir = Path.GetDirectoryName(full);
        if (dir != null && !Directory.Exists(dir)) return $"{option}: the folder {LogText.Escape(dir)} does not exist";
        return null;
    }
}
