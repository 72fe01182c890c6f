using Riftball.Services;
using Riftball.Tests.Menu;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Riftball.Tests.Services;

/// <summary>The services' buttons of the shipped main menu, driven by their keys.</summary>
public sealed class MenuServicesTests
{
    private static MenuWorld SignedInMenu()
    {
        var world = new MenuWorld();
        var platform = (LocalGameServices)LocalGameServices.FindOrCreate(world.runtime);
        platform.signInSeconds = 0f;
        world.Load();
        platform.SignIn(_ => { });
        world.Seconds(0.1f);
        return world;
    }

    [Theory]
    [InlineData(KeyboardKey.T, "Achievements")]
    [InlineData(KeyboardKey.L, "Highscore leaderboard")]
    public void The_keys_open_the_achievements_and_the_leaderboard(KeyboardKey key, string title)
    {
        var world = SignedInMenu();
        world.Tap(key);
        var platform = (LocalGameServices)LocalGameServices.FindOrCreate(world.runtime);
        Assert.True(platform.isShowingScreen);
        var texts = new List<Riftball.Engine.UI.Text>();
        world.runtime.FindAll(texts);
        Assert.Contains(texts, t => t.text == title);
        // Esc closes the screen; the Quit button under it does not hear the key.
        world.Tap(KeyboardKey.Escape);
        Assert.False(platform.isShowingScreen);
        Assert.False(world.runtime.quitRequested);
    }
}
