/*
 * Loads the main menu through MenuWorld and checks what the wired scene shows: the swap from menu
 * panel to go banner, the welcome card, the diamond count and the playlist. Panels are observed
 * through isOpen and through the captured log, where an opening panel leaves a line ending in its
 * name. State the scene has to find is stored in the runtime before Load.
 */
using Riftball.Presentation.Menu;
using Riftball.Progression.Records;
using Riftball.Tests.Run;

namespace Riftball.Tests.Menu;

/// <summary>The menu's panels and announcement as the scene file wires them.</summary>
public sealed class MenuContentTests
{
    [Fact]
    public void Start_slides_the_menu_away_and_shows_the_go_banner()
    {
        var world = new MenuWorld().Load();
        var menu = world.InCanvas("MenuPanel").GetComponent<PanelManager>()!;
        var go = world.InCanvas("GoPanel").GetComponent<PanelManager>()!;
        Assert.True(menu.isOpen);
        Assert.False(go.isOpen);
        Assert.Contains(world.runtime.log.Captured, l => l.EndsWith("open panel: MenuPanel", StringComparison.Ordinal));

        // No frame runs between the press and the checks, so both panels have to switch within the
        // call.
        world.Button(MenuWorld.PlayButton).Press();
        Assert.False(menu.isOpen);
        Assert.True(go.isOpen);
        Assert.Contains(world.runtime.log.Captured, l => l.EndsWith("open panel: GoPanel", StringComparison.Ordinal));
    }

    [Fact]
    public void The_welcome_card_greets_a_fresh_installation_once()
    {
        var world = new MenuWorld().Load();
        Assert.True(world.InCanvas("MenuPanel/WelcomeCard").activeSelf);
        Assert.Equal(1, world.runtime.settings.GetInt(SettingsKeys.DefaultRewardPatchCode));

        // The second load uses the same runtime, so the code stored by the first visit keeps the
        // card hidden.
        world.runtime.LoadSceneImmediately("MainMenu");
        world.Seconds(0.5f);
        Assert.False(world.InCanvas("MenuPanel/WelcomeCard").activeSelf);
    }

    [Fact]
    public void The_balance_label_shows_the_stored_diamonds()
    {
        var world = new MenuWorld();
        Riftball.Progression.DiamondWallet.Save(world.runtime, 42);
        world.Load();
        Assert.Equal("42", world.InCanvas("DiamondBalance/Count").GetComponent<Riftball.Engine.UI.Text>()!.text);
    }

    [Fact]
    public void The_menu_plays_the_menu_music()
    {
        var world = new MenuWorld().Load();
        var music = Riftball.Audio.MusicManager.For(world.runtime);
        Assert.NotNull(music);
        Assert.Equal(Riftball.Audio.GameAudio.MenuPlaylist, music!.Playlist!.gameObject.name);
    }
}
