/*
 * Loads four player and presentation content files into a runtime and tests what the resulting
 * templates do. Install is the shared entry point: it registers the ball template, parses the
 * files, validates them against the runtime's assets and registers the set only when the error
 * list is empty. A test therefore has to see an empty list before it asks for a template by name.
 * The tests then instantiate those templates, one steering a ball through a pointer press and one
 * checking the camera at several window sizes.
 */
using Riftball.Engine.Content;
using Riftball.Engine.Rendering;
using Riftball.Engine.UI;
using Riftball.Player;
using Riftball.Presentation;

namespace Riftball.Tests.Player;

/// <summary>The player's and the camera's content files, loaded and checked against the generated art.</summary>
public class PlayerContentTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries until a parent holds the source content, so the
    /// tests read the files in the source tree and must run from somewhere below it.
    /// </summary>
    internal static string ContentFolder(string sub)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "game", "content", "templates", sub);
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException($"src/game/content/templates/{sub} not found above {AppContext.BaseDirectory}");
    }

    private static readonly (string folder, string file)[] OwnFiles =
    {
        ("player", "PlayerControls.json"), ("player", "PlayerJoystick.json"),
        ("presentation", "GameCamera.json"), ("presentation", "ScreenshotPicture.json"),
    };

    internal static IReadOnlyList<ContentException> Install(Runtime runtime)
    {
        BallTemplate.Register(runtime);
        var loader = new ContentLoader();
        loader.RegisterAssembly(typeof(PlayerMovement).Assembly);
        var set = new ContentSet(loader);
        // Only this subsystem's files: others share the presentation folder and need their own art.
        foreach (var (sub, file) in OwnFiles)
            set.AddTemplate(File.ReadAllText(Path.Combine(ContentFolder(sub), file)), $"content/templates/{sub}/{file}");
        // Load errors and validation errors come back together, so one failing run shows both
        // kinds.
        var errors = set.loadErrors.Concat(set.Validate(runtime.assets)).ToList();
        if (errors.Count == 0) set.Register(runtime);
        return errors;
    }

    [Fact]
    public void The_files_load_without_a_mistake()
    {
        var rt = Runtime.CreateForTests();
        var errors = Install(rt);
        Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.Message)));
        foreach (var name in new[] { "PlayerControls", "PlayerJoystick", "Main Camera", "ScreenshotPicture" })
            Assert.NotNull(rt.assets.TryGet<ObjectTemplate>(name));
    }

    [Fact]
    public void A_press_on_the_left_button_of_the_controls_steers_the_ball_left()
    {
        var world = new BallWorld();
        Assert.Empty(Install(world.runtime));
        world.runtime.Instantiate(world.runtime.assets.Get<ObjectTemplate>("PlayerControls"));
        world.AddBall(new Vector2(0, 100));
        world.runtime.RunFrames(20);

        // 48 + 150 reference pixels from the left and bottom, at half the reference size.
        var input = world.runtime.input;
        input.BeginFrame();
        input.SetPointer(new Vector2(99, 960 - 107), true);
        world.runtime.RunFrames(2);
        Assert.True(world.ball.moveLeft);
        Assert.Equal(-40f, world.body.velocity.X);
    }

    /// <summary>
    /// The picture is 9:16, so half-height 16 gives 2 * 16 * 0.5625 = 18 units across. A 16:9
    /// window narrows the viewport to 0.5625 / 1.7778 = 0.3164 of its width; a 720x1920 window
    /// needs half-height 18 / 2 / 0.375 = 24 to keep the 18 units.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 16f, 1f)]
    [InlineData(1920, 1080, 16f, 0.31640625f)]
    [InlineData(720, 1920, 24f, 1f)]
    public void The_game_camera_shows_the_portrait_view_and_at_least_eighteen_units_across(int width, int height, float size, float viewportWidth)
    {
        var rt = Runtime.CreateForTests();
        rt.screenWidth = width;
        rt.screenHeight = height;
        Assert.Empty(Install(rt));
        var cam = rt.Instantiate(rt.assets.Get<ObjectTemplate>("Main Camera")).GetComponent<Camera>()!;
        Assert.Equal(size, cam.orthographicSize, 3);
        Assert.Equal(viewportWidth, cam.rect.width, 1e-4f);
        Assert.NotNull(rt.FindFirst<ScreenShaker>());
    }
}
