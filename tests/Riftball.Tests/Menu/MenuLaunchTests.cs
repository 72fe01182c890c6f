/*
 * Measures the launch sequence in game time. After the start call the entry portal opens at once,
 * the ball appears at 1 s, the entry closes at 1.2 s and the run loads at 3 s; when the ball
 * reaches the exit portal, that portal shuts and the palette advances after its own delay. Most
 * tests load the real menu through MenuWorld and read animator flags, palette indices and the
 * scene name. The last one builds a bare portal and launcher to check the launch velocity alone.
 */
using Riftball.Presentation;
using Riftball.Presentation.Menu;
using Riftball.Run;
using Riftball.Tests.Run;

namespace Riftball.Tests.Menu;

/// <summary>The start of a run from the main menu: portal, ball, palette and scene load on their times.</summary>
public sealed class MenuLaunchTests
{
    /// <summary>
    /// Events can only be seen at a frame's end, so the time windows allow one frame of lateness,
    /// plus a millisecond for float rounding.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void Main_menu_is_the_start_scene_and_opens_with_its_exit_portal_open_and_the_entry_closed()
    {
        var world = new MenuWorld();
        Assert.Equal("MainMenu", GameSetup.StartScene(world.runtime));
        world.Load();

        Assert.False(world.entryPortal.GetBool(AnimationFlags.IsOpen));
        Assert.True(world.exitPortal.GetBool(AnimationFlags.IsOpen));
        Assert.True(world.exitPortal.IsInState(NextPortalScript.OpenedState));
        Assert.Null(world.ball);
        Assert.DoesNotContain(world.runtime.log.Captured, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void Start_opens_the_portal_at_once_shoots_the_ball_into_the_exit_and_loads_the_run_three_seconds_later()
    {
        var world = new MenuWorld().Load();
        var colors = world.colors;
        // Read before the click, because the launch moves the palette and these are the values it
        // is compared with later.
        int current = colors.currentPaletteIndex, next = colors.nextPaletteIndex;
        float pressedAt = world.now;

        Assert.True(world.Button(MenuWorld.PlayButton).Click());
        Assert.True(world.entryPortal.GetBool(AnimationFlags.IsOpen));

        float out_ = world.SecondsUntil(() => world.ball != null);
        Assert.InRange(out_, 1f - 1e-3f, 1f + Frame + 1e-3f);
        // SecondsUntil counts from its own call, so the earlier wait is added to measure from the
        // press: 1 s to the ball plus about 0.2 s to the closing.
        float closed = out_ + world.SecondsUntil(() => !world.entryPortal.GetBool(AnimationFlags.IsOpen));
        Assert.InRange(closed, 1.2f - 1e-3f, 1.2f + Frame + 1e-3f);

        // The ball flies into the exit portal and is taken at once; the palette moves 0.3 s later.
        world.SecondsUntil(() => world.ball == null);
        float swallowedAt = world.now;
        // The limit is the 3 s load time less the 0.3 s delay before the palette moves.
        Assert.True(swallowedAt - pressedAt < 2.7f, "the ball must be in the exit portal early enough for the palette to move before the run loads");
        Assert.True(world.exitPortal.GetBool(AnimationFlags.IsOpen));
        Assert.Equal(current, colors.currentPaletteIndex);
        float shut = world.SecondsUntil(() => !world.exitPortal.GetBool(AnimationFlags.IsOpen));
        // The start of this wait is itself known only to the frame, so the window is a frame wide
        // on both sides of CloseDelay.
        Assert.InRange(shut, MenuPortalNext.CloseDelay - Frame - 1e-3f, MenuPortalNext.CloseDelay + Frame + 1e-3f);
        Assert.Equal(current, colors.lastPaletteIndex);
        Assert.Equal(next, colors.currentPaletteIndex);

        Assert.Equal("MainMenu", world.sceneName);
        // Operands are evaluated left to right: the time since the press is taken first, then the
        // remaining wait is run and added.
        float loaded = world.now - pressedAt + world.SecondsUntil(() => world.sceneName == "GameScene");
        Assert.InRange(loaded, 3f - 1e-3f, 3f + Frame + 1e-3f);
        // The palette the exit portal showed is the one the run starts in.
        Assert.Equal(next, colors.currentPaletteIndex);
        Assert.DoesNotContain(world.runtime.log.Captured, l => l.StartsWith("error", StringComparison.Ordinal) || l.StartsWith("warn", StringComparison.Ordinal));
    }

    [Fact]
    public void The_run_loads_three_seconds_after_the_start_even_when_no_ball_reaches_the_exit()
    {
        var world = new MenuWorld().Load();
        // Without launch force the ball never gets to the exit, so the load must depend on the
        // start call alone and the palette must stay put.
        world.Root("MenuPortals").GetComponent<MenuPortalsScript>()!.launchForce = 0f;
        int current = world.colors.currentPaletteIndex;
        float pressedAt = world.now;
        world.Root("MenuPortals").GetComponent<MenuPortalsScript>()!.StartGame();

        world.SecondsUntil(() => world.sceneName == "GameScene");
        Assert.InRange(world.now - pressedAt, 3f - 1e-3f, 3f + Frame + 1e-3f);
        Assert.Equal(current, world.colors.currentPaletteIndex);
    }

    [Fact]
    public void The_exit_portal_ignores_bodies_that_are_not_the_ball()
    {
        var world = new MenuWorld().Load();
        var template = world.runtime.assets.Get<ObjectTemplate>("MenuBall");
        var exit = world.Root("MenuExitPortal").transform.position;
        int current = world.colors.currentPaletteIndex;

        var stranger = world.runtime.Instantiate(template, exit, 0f);
        // Same template and same place as the ball below; the tag is the only difference, so it
        // must be what the portal goes by.
        stranger.tag = "Untagged";
        world.Seconds(0.6f);
        Assert.False(stranger.destroyed);
        Assert.True(world.exitPortal.GetBool(AnimationFlags.IsOpen));
        Assert.Equal(current, world.colors.currentPaletteIndex);

        var ball = world.runtime.Instantiate(template, exit, 0f);
        world.Seconds(0.6f);
        Assert.True(ball.destroyed);
        Assert.False(world.exitPortal.GetBool(AnimationFlags.IsOpen));
        // The old current index has become the last one, which shows that the palette moved on.
        Assert.Equal(world.colors.lastPaletteIndex, current);
        Assert.Equal("MainMenu", world.sceneName);
    }

    [Fact]
    public void Each_start_call_launches_a_ball_of_its_own()
    {
        var world = new MenuWorld().Load();
        var launcher = world.Root("MenuPortals").GetComponent<MenuPortalsScript>()!;
        // Thrown straight up, the balls stay in the menu until the load.
        world.entryPortal.transform.localRotation = 90f;
        launcher.StartGame();
        world.Seconds(0.5f);
        launcher.StartGame();
        // The second call came at 0.5 s, so its ball is due at about 1.5 s; the count is taken at
        // 1.6 s, before the load at 3 s.
        world.Seconds(1.1f);
        var balls = new List<GameObject>();
        world.runtime.FindAllWithTag("Player", balls);
        Assert.Equal(2, balls.Count);
    }

    [Fact]
    public void The_entry_portal_sparkles_only_while_it_is_open()
    {
        var world = new MenuWorld().Load();
        var particles = world.Root("MenuEntryPortal").GetComponentInChildren<Riftball.Engine.Rendering.ParticleSystem>()!;
        Assert.False(particles.isEmitting);
        Assert.Equal(0, particles.particleCount);

        world.Root("MenuPortals").GetComponent<MenuPortalsScript>()!.StartGame();
        // 0.5 s falls while the entry portal is open; the further second below ends at 1.5 s, past
        // its closing at 1.2 s.
        world.Seconds(0.5f);
        Assert.True(particles.isEmitting);
        Assert.True(particles.particleCount > 0);
        world.Seconds(1f);
        Assert.False(particles.isEmitting);
    }

    /// <summary>
    /// The case with scale 0 shows that the direction must come from the rotation alone: a scaled
    /// axis would shrink to nothing there, yet full speed is expected.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 90f)]
    [InlineData(1f, 135f)]
    public void The_ball_leaves_along_the_portal_axis_whatever_the_portal_scale(float portalScale, float portalRotation)
    {
        var runtime = Runtime.CreateForTests(5);
        var template = new CodeTemplate("Probe", (rt, parent) =>
        {
            var go = rt.CreateObject("Probe", parent);
            go.tag = "Player";
            var body = go.AddComponent<Riftball.Engine.Physics.Rigidbody2D>();
            // An impulse changes velocity by force divided by mass, so 0.5 doubles the launch
            // force; gravity is off so that the frame run below does not bend the path.
            body.mass = 0.5f;
            body.gravityScale = 0f;
            return go;
        });
        var portal = runtime.CreateObject("Portal");
        portal.transform.localPosition = new Vector2(1, 2);
        portal.transform.localRotation = portalRotation;
        portal.transform.localScale = new Vector2(portalScale, portalScale);
        var launcher = runtime.CreateObject("Launcher").AddComponent<MenuPortalsScript>();
        launcher.playerPrefab = template;
        launcher.oldPortal = portal;

        var ball = launcher.SpawnPlayer()!;
        runtime.RunFrames(1);
        var v = ball.GetComponent<Riftball.Engine.Physics.Rigidbody2D>()!.velocity;
        float radians = portalRotation * MathF.PI / 180f;
        // At 90 degrees this is (0, 2 x launchForce); at 135 degrees both parts have the size 1.41
        // x launchForce, with x negative.
        var expected = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * (launcher.launchForce / 0.5f);
        Assert.Equal(expected.X, v.X, 0.01f);
        Assert.Equal(expected.Y, v.Y, 0.01f);
        // The portal's rotation steers the ball but must not be passed on to it.
        Assert.Equal(0f, ball.transform.rotation);
    }
}
