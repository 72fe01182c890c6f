/*
 * Checks the --practice option at two depths. Malformed argument lists go to CommandLine.Parse
 * alone, which returns null and a message. Tile names go through a whole headless Program.Main,
 * judged by its exit code, its standard error and its log file.
 */
using Riftball.Practice;

namespace Riftball.Tests.Practice;

/// <summary>--practice NAME: the tile alone from the command line, or a clear refusal before the game starts.</summary>
public sealed class PracticeCommandLineTests
{
    [Theory]
    [InlineData(new[] { "--practice" }, "--practice needs a tile name")]
    [InlineData(new[] { "--practice", "Easy_01", "--scene", "GameScene" }, "cannot be given with --scene")]
    public void Bad_practice_command_lines_get_a_clear_message(string[] args, string expected)
    {
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void An_unknown_tile_is_refused_with_the_tiles_there_are_and_a_known_one_plays()
    {
        using var world = new PracticeWorld();
        var stderr = Console.Error;
        var said = new StringWriter();
        // Console.Error belongs to the whole process, so the finally block puts it back even if
        // Main throws; otherwise later tests would write into this buffer.
        Console.SetError(said);
        int code;
        try { code = Program.Main(["--headless", "--data-dir", world.folderPath, "--practice", "../Nope", "--frames", "2"]); }
        finally { Console.SetError(stderr); }
        Assert.Equal(2, code);
        Assert.Contains("--practice: there is no tile named \"../Nope\"", said.ToString());
        Assert.Contains("Novice_01", said.ToString());

        // Running 400 frames takes the tile well past loading, so errors during play would reach
        // the log that is searched next.
        Assert.Equal(0, Program.Main(["--headless", "--data-dir", world.folderPath, "--practice", "Easy_01", "--frames", "400", "--log-level", "warning"]));
        Assert.DoesNotContain("error", File.ReadAllText(Path.Combine(world.folderPath, "riftball.log")), StringComparison.OrdinalIgnoreCase);
    }
}
