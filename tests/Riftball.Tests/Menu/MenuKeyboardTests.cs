/*
 * Drives the loaded main menu with key taps and checks their effect on the launch, the quit
 * request, the sound settings and the welcome card. MenuWorld.Tap holds a key for one frame and
 * releases it for the next, so a tap has had two frames to act when the checks run. The last two
 * tests press nothing: they walk the canvas hierarchy to prove that button keys are unique and
 * that the menu's own buttons do not cover each other.
 */
using Riftball.Engine.UI;
using Riftball.Presentation;
using Riftball.Presentation.Menu;
using Riftball.Progression.Records;
using Riftball.Run;
using Riftball.Tests.Run;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Riftball.Tests.Menu;

/// <summary>The main menu driven from the keyboard: every button has its key, and none lies under another.</summary>
public sealed class MenuKeyboardTests
{
    [Theory]
    [InlineData(KeyboardKey.Enter)]
    [InlineData(KeyboardKey.KpEnter)]
    public void Enter_starts_the_launch_and_the_run_follows(KeyboardKey key)
    {
        var world = new MenuWorld().Load();
        world.Tap(key);
        // The portal flag has to be set by the end of the tap, while the scene change comes later
        // and is awaited.
        Assert.True(world.entryPortal.GetBool(AnimationFlags.IsOpen));
        world.SecondsUntil(() => world.sceneName == "GameScene");
        Assert.False(world.runtime.quitRequested);
    }

    [Fact]
    public void Esc_quits_the_game()
    {
        var world = new MenuWorld().Load();
        world.Tap(KeyboardKey.Escape);
        Assert.True(world.runtime.quitRequested);
        Assert.False(world.entryPortal.GetBool(AnimationFlags.IsOpen));
    }

    [Theory]
    [InlineData(KeyboardKey.S, "SoundOn")]
    [InlineData(KeyboardKey.M, "MusicOn")]
    public void S_and_M_switch_sound_and_music_off_and_on_again(KeyboardKey key, string setting)
    {
        var world = new MenuWorld().Load();
        var settings = world.runtime.settings;
        // The default of 1 makes a missing key read as on, so this holds whether or not the
        // setting was ever stored.
        Assert.Equal(1, settings.GetInt(setting, 1));
        world.Tap(key);
        Assert.Equal(0, settings.GetInt(setting, 1));
        world.Tap(key);
        Assert.Equal(1, settings.GetInt(setting, 1));
        Assert.Equal("MainMenu", world.sceneName);
    }

    [Fact]
    public void Sound_key_silences_everything_and_music_key_only_the_music_channel()
    {
        var world = new MenuWorld().Load();
        world.Tap(KeyboardKey.M);
        // M leaves the master volume at 1 and drops only the mixer's MusicVolume to -90; S then
        // takes the master volume itself to 0.
        Assert.Equal(1f, world.runtime.audio.volume);
        Assert.True(Riftball.Audio.GameAudio.Mixer(world.runtime)!.GetFloat("MusicVolume", out float music));
        Assert.Equal(-90f, music);
        world.Tap(KeyboardKey.S);
        Assert.Equal(0f, world.runtime.audio.volume);
    }

    [Fact]
    public void Space_dismisses_the_welcome_card()
    {
        var world = new MenuWorld().Load();
        var card = world.InCanvas("MenuPanel/WelcomeCard").GetComponent<PanelManager>()!;
        Assert.True(card.isOpen);
        world.Tap(KeyboardKey.Space);
        Assert.False(card.isOpen);
        Assert.Equal("MainMenu", world.sceneName);
    }

    [Fact]
    public void A_second_Enter_while_the_menu_slides_away_launches_no_second_ball()
    {
        var world = new MenuWorld().Load();
        world.Tap(KeyboardKey.Enter);
        world.Tap(KeyboardKey.Enter);
        // The ball appears about 1 s after Enter and the run loads at 3 s, so 1.1 s is late enough
        // for a second ball to show and early enough to still be in the menu.
        world.Seconds(1.1f);
        var balls = new List<GameObject>();
        world.runtime.FindAllWithTag("Player", balls);
        Assert.Single(balls);
        Assert.False(world.Button(MenuWorld.PlayButton).IsInteractable());
    }

    [Fact]
    public void Every_button_of_the_menu_has_a_key()
    {
        var world = new MenuWorld().Load();
        // Hidden cards count too, since their buttons need a key as soon as they are shown.
        var buttons = world.Root(MenuWorld.Canvas).GetComponentsInChildren<Button>(includeInactive: true);
        // Keeps the loop below from passing on a nearly empty list.
        Assert.True(buttons.Count >= 5);
        var keys = new HashSet<KeyboardKey>();
        foreach (var button in buttons)
        {
            var shortcut = button.GetComponent<KeyboardButton>();
            Assert.True(shortcut != null && shortcut.key != KeyboardKey.Null, $"{button.gameObject.path} has no key");
            // Add returns false for a key already in the set, so the second button using it fails
            // the test by name.
            Assert.True(keys.Add(shortcut!.key), $"{button.gameObject.path} shares its key {shortcut.key}");
        }
    }
    [Fact]
    public void No_two_buttons_of_the_menu_overlap()
    {
        // A button half under another takes the other's clicks; the menu's rows grew one service at a time.
        var world = new MenuWorld().Load();
        // The menu's own buttons: cards and screens opened over it (welcome, rewards) stand above on purpose.
        var buttons = world.Root(MenuWorld.Canvas).GetComponentsInChildren<Button>()
            .Where(b => b.gameObject.activeInHierarchy && b.gameObject.path.Split('/').Length <= 3).ToList();
        // Proves that the filter still finds the menu's buttons; with an empty list the pair loop
        // would check nothing.
        Assert.Contains(buttons, b => b.gameObject.name == "ModesButton");
        var boxes = buttons.Select(b => CanvasBox(b.GetComponent<RectTransform>()!)).ToList();
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                // Strict comparisons let neighbours touch: a box ending at x = 100 and one
                // starting at x = 100 do not overlap.
                bool overlap = a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;
                Assert.False(overlap, $"{buttons[i].gameObject.path} overlaps {buttons[j].gameObject.path}");
            }
    }

    /// <summary>
    /// Takes the smallest and largest x and y of the four corners, so the corner order does not
    /// matter and a rotated rectangle yields the upright box around it.
    /// </summary>
    private static (System.Numerics.Vector2 min, System.Numerics.Vector2 max) CanvasBox(RectTransform rect)
    {
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        rect.GetCanvasCorners(corners);
        var min = System.Numerics.Vector2.Min(System.Numerics.Vector2.Min(corners[0], corners[1]), System.Numerics.Vector2.Min(corners[2], corners[3]));
        var max = System.Numerics.Vector2.Max(System.Numerics.Vector2.Max(corners[0], corners[1]), System.Numerics.Vector2.Max(corners[2], corners[3]));
        return (min, max);
    }
}
