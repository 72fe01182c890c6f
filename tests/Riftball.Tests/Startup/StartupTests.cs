using Riftball.Engine.Content;

namespace Riftball.Tests.Startup;

public sealed class StartupTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "riftball-startup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
        File.WriteAllText(Path.Combine(_dir, "templates", "Broken.json"), """
            { "name": "Broken", "children": [ { "name": "Child", "components": [ { "type": "Camera", "orthographicSize": "big" } ] } ] }
            """);
        var rt = Runtime.CreateForTests();

        var e = Assert.Throws<BrokenContentException>(() => GameSetup.Install(rt, _dir));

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
    public void Bad_command_lines_get_a_clear_message(string[] args, string expected)
    {
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void A_full_command_line_parses()
    {
        var cl = CommandLine.Parse(new[] { "--headless", "--scene", "GameScene", "--frames", "100", "--seed", "-7", "--autoplay", "--data-dir", "/tmp/x" }, out _)!;
        Assert.True(cl.headless && cl.autoplay);
        Assert.Equal(("GameScene", 100L, -7, "/tmp/x"), (cl.scene, cl.frames, cl.seed, cl.dataDir));
    }
}
