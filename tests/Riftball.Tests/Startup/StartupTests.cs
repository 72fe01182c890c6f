/*
 * Checks what happens before a game run starts: command lines become options or an error text, a
 * screenshot path is checked, and a content folder is installed into a test runtime or refused.
 * xUnit builds a new instance for each test case, so a case has its own `_dir`, which is only a
 * name until the test creates it; Dispose removes it afterwards. The content tests put files
 * there, pass the folder to GameSetup.Install and read the error list from the
 * BrokenContentException. The command line tests go through CommandLine.Parse, and CheckPaths is a
 * separate, later step on the parsed result.
 */
using Riftball.Engine.Content;

namespace Riftball.Tests.Startup;

public sealed class StartupTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "riftball-startup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never touch the disk leave `_dir` uncreated, and Directory.Delete throws on a
        // missing folder.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_shipped_content_set_passes_its_start_up_check()
    {
        var rt = Runtime.CreateForTests();
        GameSetup.Install(rt);
        Assert.True(rt.scenes.Has(GameSetup.StartScene(rt)));
    }

    [Fact]
    public void A_broken_content_file_is_refused_with_file_path_and_field()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "templates"));
        // The wrong value, a text where a number belongs, sits in a component of a nested child,
        // so the error has to carry the whole path "Broken/Child" and not just the file's top
        // name.
        File.WriteAllText(Path.Combine(_dir, "templates", "Broken.json"), """
            { "name": "Broken", "children": [ { "name": "Child", "components": [ { "type": "Camera", "orthographicSize": "big" } ] } ] }
            """);
        var rt = Runtime.CreateForTests();

        var e = Assert.Throws<BrokenContentException>(() => GameSetup.Install(rt, _dir));

        // Passing e.Message makes a failed count show which errors were reported.
        Assert.True(e.errors.Count == 1, e.Message);
        var error = e.errors[0];
        Assert.Contains("Broken.json", error.Message);
        Assert.Contains("Broken/Child", error.Message);
        Assert.Contains("orthographicSize", error.Message);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs")]
    [InlineData(new[] { "--fullscreen" }, "unknown option '--fullscreen'")]
    [InlineData(new[] { "--write-icons" }, "--write-icons needs a folder")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed must lie between -2147483648 and 2147483647")]
    [InlineData(new[] { "--seed", "-2147483649" }, "--seed must lie between")]
    [InlineData(new[] { "--seed", "1e3" }, "--seed needs a whole number")]
    [InlineData(new[] { "--log-level", "loud" }, "--log-level needs one of error, warning, info, debug")]
    [InlineData(new[] { "--log-level" }, "--log-level needs")]
    [InlineData(new[] { "--\u001b[2J" }, "unknown option '--\\u001b[2J'")]
    [InlineData(new[] { "--fps" }, "--fps needs")]
    [InlineData(new[] { "--fps", "-1" }, "--fps needs")]
    [InlineData(new[] { "--fps", "5000" }, "--fps needs")]
    [InlineData(new[] { "--now" }, "--now needs")]
    [InlineData(new[] { "--now", "2026-02-30 10:00" }, "--now needs")]
    [InlineData(new[] { "--now", "10:00" }, "--now needs")]
    [InlineData(new[] { "--edit" }, "--edit needs a tile name")]
    [InlineData(new[] { "--edit", "Mine", "--scene", "GameScene" }, "cannot be given with --scene")]
    public void Bad_command_lines_get_a_clear_message(string[] args, string expected)
    {
        // Parse signals failure by returning null, with the reason in the out parameter.
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void A_screenshot_into_a_missing_folder_is_refused_before_the_run()
    {
        string missing = Path.Combine(_dir, "no", "such");
        var cl = CommandLine.Parse(new[] { "--screenshot", Path.Combine(missing, "shot.png") }, out _)!;
        Assert.Equal($"--screenshot: the folder {missing} does not exist", cl.CheckPaths());
        // The check must only look: creating the folder to make the path valid would fail here.
        Assert.False(Directory.Exists(missing));

        // With `_dir` now present, naming the folder itself is still refused, while a new file
        // name inside it gives null, meaning no problem.
        Directory.CreateDirectory(_dir);
        Assert.Contains("is a folder", CommandLine.Parse(new[] { "--screenshot", _dir }, out _)!.CheckPaths());
        Assert.Null(CommandLine.Parse(new[] { "--screenshot", Path.Combine(_dir, "shot.png") }, out _)!.CheckPaths());
    }

    [Theory]
    [InlineData("noviceDimensions")]
    [InlineData("toughDimensions")]
    public void An_empty_tier_list_is_refused_at_start_with_file_and_field(string tier)
    {
        // Starting from a full copy of the shipped content leaves the edited list as the one
        // fault, which is what lets the test demand a single error.
        CopyFolder(GameSetup.DefaultContentFolder, _dir);
        string scene = Path.Combine(_dir, "scenes", "GameScene.json");
        string text = File.ReadAllText(scene);
        // If the scene lacks the tier, `at` is -1 and the next IndexOf throws, so the test cannot
        // go on with an unedited file.
        int at = text.IndexOf($"\"{tier}\"", StringComparison.Ordinal);
        int end = text.IndexOf(']', at);
        // Everything from the key up to the first closing bracket is replaced and the bracket
        // itself is kept: "x": [1, 2] becomes "x": [ ]. This works as long as the list holds no
        // nested array.
        File.WriteAllText(scene, text[..at] + $"\"{tier}\": [ " + text[(end)..]);
        var rt = Runtime.CreateForTests();

        var e = Assert.Throws<BrokenContentException>(() => GameSetup.Install(rt, _dir));

        var error = Assert.Single(e.errors);
        Assert.EndsWith("scenes/GameScene.json", error.file);
        Assert.Equal("DimensionManager." + tier, error.field);
    }

    /// <summary>
    /// Recreates the tree by relative path. Folders without files are not copied, and File.Copy
    /// throws if the target already exists, so the destination must not hold the same files yet.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void A_full_command_line_parses()
    {
        // The "-7" after --seed shows that a value may begin with a dash without being taken for
        // an option.
        var cl = CommandLine.Parse(new[] { "--headless", "--scene", "GameScene", "--frames", "100", "--seed", "-7", "--autoplay", "--data-dir", "/tmp/x", "--log-level", "debug" }, out _)!;
        Assert.True(cl.headless && cl.autoplay);
        Assert.Equal(LogLevel.Debug, cl.logLevel);
        Assert.Equal(("GameScene", 100L, -7, "/tmp/x"), (cl.scene, cl.frames, cl.seed, cl.dataDir));
        Assert.False(cl.stats);
        // An absent --fps stays null, which is distinct from the explicit 0 in the next test.
        Assert.Null(cl.fps);
    }

    [Fact]
    public void Stats_and_an_uncapped_frame_rate_parse()
    {
        var cl = CommandLine.Parse(new[] { "--stats", "--fps", "0" }, out _)!;
        Assert.True(cl.stats);
        Assert.Equal(0, cl.fps);
    }

    [Theory]
    [InlineData("2026-07-10 23:00")]
    [InlineData("2026-07-10T23:00")]
    public void The_clock_start_parses_as_a_local_time(string text)
    {
        var cl = CommandLine.Parse(new[] { "--now", text }, out string? error)!;
        Assert.Null(error);
        // DateTime equality compares ticks and ignores Kind, so this proves the clock reading for
        // both the space and the "T" separator.
        Assert.Equal(new DateTime(2026, 7, 10, 23, 0, 0), cl.now);
    }
}
