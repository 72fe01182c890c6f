/*
 * Drives the practice screen with key taps and checks what its cards, notes and choices then show.
 * Number keys pick a section, M mirrors, X steps the exit place, arrows and Enter choose a card,
 * and Escape goes back one level. Saved times and tile files are put in place before the menu is
 * loaded. One test follows a chosen card into the trial scene and back again.
 */
using Riftball.Practice;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Riftball.Tests.Practice;

/// <summary>The practice screen over the main menu, driven from the keyboard as a player would.</summary>
public sealed class PracticeScreenTests
{
    /// <summary>
    /// Looked up on each call, so ask again after a scene change rather than keep the earlier
    /// reference.
    /// </summary>
    private static PracticeMenu Menu(PracticeWorld world) => world.runtime.FindFirst<PracticeMenu>()!;

    /// <summary>
    /// Hidden cards are skipped, so the array holds just what the player sees, each as "name | best
    /// time".
    /// </summary>
    private static string[] CardTexts(PracticeMenu menu) =>
        menu.cards.Where(c => c.button!.gameObject.activeSelf).Select(c => $"{c.name!.text} | {c.best!.text}").ToArray();

    [Fact]
    public void P_opens_the_tiles_by_tier_with_their_best_times_and_Esc_goes_back_to_the_menu()
    {
        using var world = new PracticeWorld();
        Assert.True(PracticeBestTimes.Record(world.runtime, "Easy_03", 3.42f));
        world.AtTheMenu();

        world.Tap(KeyboardKey.P);
        var menu = Menu(world);
        Assert.True(menu.screen!.isOpen, string.Join("\n", world.runtime.log.Captured.TakeLast(30)));
        // The screen opens on the Novice section without a number key being pressed.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => $"Novice_0{i} | No finish yet"), CardTexts(menu));

        world.Tap(KeyboardKey.Two);
        Assert.Contains("Easy_03 | Best 3.42 s", CardTexts(menu));
        Assert.Equal(8, CardTexts(menu).Length);
        world.Tap(KeyboardKey.Five);
        Assert.All(menu.shown, t => Assert.StartsWith("Tough_", t));

        world.Tap(KeyboardKey.Escape);
        // Closing is given 18 frames before the screen is checked.
        world.Seconds(0.3f);
        Assert.False(menu.screen.isOpen);
        Assert.Equal("MainMenu", world.runtime.activeScene.name);
        // The same Escape must close the practice screen without also reaching the menu as a wish
        // to quit.
        Assert.False(world.runtime.quitRequested);
    }

    [Fact]
    public void The_players_own_tiles_have_their_section_and_a_broken_one_is_named()
    {
        using var setup = new PracticeWorld();
        Assert.True(PlayerTileLibrary.For(setup.runtime).Save("Mine", PracticeWorld.ShippedAs("Easy_01", "Mine")).ok);
        // JSON cut off in the middle: it must be named in the note and must not keep the sound
        // tile Mine from being listed.
        File.WriteAllText(Path.Combine(setup.TilesFolder, "Torn.json"), "{ \"name\": ");
        // A new world is started once both files exist, so they are found as they would be at the
        // next launch. AtTheMenu returns the same world, so the using still disposes it.
        using var world = setup.Restarted().AtTheMenu();

        world.Tap(KeyboardKey.P);
        world.Tap(KeyboardKey.Six);
        var menu = Menu(world);
        Assert.Equal(["Mine | No finish yet"], CardTexts(menu));
        Assert.Equal("", menu.empty!.text);
        Assert.StartsWith("Not loaded: Torn.json (", menu.brokenNote!.text);

        // Torn.json stays, so the section now has no cards but still has a broken file to report:
        // both texts must show together.
        File.Delete(Path.Combine(setup.TilesFolder, "Mine.json"));
        using var empty = setup.Restarted().AtTheMenu();
        empty.Tap(KeyboardKey.P);
        empty.Tap(KeyboardKey.Six);
        Assert.Empty(CardTexts(Menu(empty)));
        Assert.Contains("No tiles of your own yet", Menu(empty).empty!.text);
        Assert.Contains("Torn.json", Menu(empty).brokenNote!.text);
        // The note belongs to the player's own section and has to clear on a shipped tier.
        empty.Tap(KeyboardKey.One);
        Assert.Equal("", Menu(empty).brokenNote!.text);
    }

    [Fact]
    public void Choosing_a_card_plays_that_tile_alone_as_chosen_and_Esc_comes_back_to_the_practice_screen()
    {
        using var world = new PracticeWorld().AtTheMenu();
        world.Tap(KeyboardKey.P);
        world.Tap(KeyboardKey.Two);
        world.Tap(KeyboardKey.M);
        // Two presses of X end on exit place 1, which is the second spawn point because places
        // count from zero.
        world.Tap(KeyboardKey.X);
        world.Tap(KeyboardKey.X);
        // The first arrow shows the focus on the first card, the second moves it on, Enter chooses.
        world.Tap(KeyboardKey.Right);
        world.Tap(KeyboardKey.Right);
        world.Tap(KeyboardKey.Enter);
        world.Seconds(0.2f);

        Assert.Equal(TileTrial.SceneName, world.runtime.activeScene.name);
        var trial = world.runtime.FindFirst<TileTrialSequencer>()!;
        Assert.Equal("Easy_02", trial.request.tileName);
        Assert.True(trial.request.mirrored);
        Assert.Equal(1, trial.request.exitPlace);
        Assert.True(trial.request.unlimitedRetries);
        Assert.Equal(17, trial.request.difficulty);

        // Once the tile stands, its exit is on the chosen place.
        world.Seconds(2.5f);
        // The exit is compared with the spawn point at index 1 in tag lookup order, so this relies
        // on exitPlace using that same order.
        var exit = world.runtime.FindFirst<Riftball.Run.PortalSpawnHandler>()!.nextPortal!;
        var places = world.runtime.FindGameObjectsWithTag(Riftball.Run.PortalSpawnHandler.SpawnPointTag);
        Assert.Equal(places[1].transform.position, exit.transform.position);

        world.Tap(KeyboardKey.Escape);
        world.Seconds(0.4f);
        Assert.Equal("MainMenu", world.runtime.activeScene.name);
        // Back on the practice screen as it was left: the same tier and choices.
        var menu = Menu(world);
        Assert.True(menu.screen!.isOpen);
        // Sections count from zero: key Two chose section 1. Mirroring and exit place must also
        // survive the trip through the trial scene.
        Assert.Equal((1, true, 1), (menu.section, menu.mirrored, menu.exitPlace));
        // Leaving by Escape is no finish, so no time may have been stored for the tile.
        Assert.Contains("Easy_02 | No finish yet", CardTexts(menu));
        world.Tap(KeyboardKey.Escape);
        world.Seconds(0.4f);
        Assert.False(menu.screen.isOpen);
        Assert.False(world.runtime.quitRequested);
    }
}
