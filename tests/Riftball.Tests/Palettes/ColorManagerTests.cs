/*
 * Tests how the manager draws the look of each dimension: palettes, portal gradients, enemy
 * pictures and background pictures. Each PaletteWorld supplies a runtime and a manager with lists
 * of chosen lengths, and a seed that makes the draws repeatable. SelectNextPalette moves the
 * sequence on: the announced next palette becomes the current one and a new next is drawn. The
 * tests look at the manager's indices and at the palettes that other code reads through
 * ColorManager.For, which have to agree. Very short and empty lists are covered too, because there
 * the rules against repeats cannot be kept.
 */
using Riftball.Presentation;
using Riftball.Run;

namespace Riftball.Tests.Palettes;

public sealed class ColorManagerTests
{
    /// <summary>
    /// Ties the three indices to the published palettes by reference, so an index that moves
    /// without its palette, or the other way round, is caught.
    /// </summary>
    private static void AssertPublished(PaletteWorld w)
    {
        var m = w.manager;
        Assert.Same(m.availableColorPalettes[m.lastPaletteIndex], ColorManager.For(w.runtime)!.lastColorPalette);
        Assert.Same(m.availableColorPalettes[m.currentPaletteIndex], ColorManager.For(w.runtime)!.currentColorPalette);
        Assert.Same(m.availableColorPalettes[m.nextPaletteIndex], ColorManager.For(w.runtime)!.nextColorPalette);
    }

    /// <summary>
    /// With four palettes a redraw hits one of the two before with chance 1/2, so fifteen misses in
    /// a row come about once in 32768 draws. The fixed seeds keep such a rare case from turning up
    /// at random.
    /// </summary>
    [Theory]
    [InlineData(4, 2)]
    [InlineData(4, 3)]
    [InlineData(8, 4)]
    [InlineData(10, 5)]
    public void With_three_or_more_palettes_no_palette_follows_itself_or_returns_after_one_other(int palettes, int seed)
    {
        using var w = new PaletteWorld(seed, palettes);
        // The opening last and current palettes go in first, so the rule is checked from the very
        // first change on.
        var played = new List<int> { w.manager.lastPaletteIndex, w.manager.currentPaletteIndex };
        for (int i = 0; i < 300; i++)
        {
            w.manager.SelectNextPalette();
            AssertPublished(w);
            played.Add(w.manager.currentPaletteIndex);
        }
        for (int i = 2; i < played.Count; i++)
        {
            Assert.NotEqual(played[i - 1], played[i]);
            Assert.True(played[i] != played[i - 2], $"A, B, A at step {i}: {played[i - 2]}, {played[i - 1]}, {played[i]}");
        }
        // Each new palette is the one announced as next.
        var announced = ColorManager.For(w.runtime)!.nextColorPalette;
        w.manager.SelectNextPalette();
        Assert.Same(announced, ColorManager.For(w.runtime)!.currentColorPalette);
    }

    [Fact]
    public void With_three_palettes_a_repeat_comes_only_from_the_redraw_limit()
    {
        // Each redraw hits one of the two palettes before with chance 2/3, so fifteen in a row
        // (the limit, after which the last draw stands) happen about once in 440 dimensions.
        using var w = new PaletteWorld(seed: 11, palettes: 3);
        var played = new List<int> { w.manager.lastPaletteIndex, w.manager.currentPaletteIndex };
        const int dimensions = 4000;
        for (int i = 0; i < dimensions; i++)
        {
            w.manager.SelectNextPalette();
            played.Add(w.manager.currentPaletteIndex);
        }
        // A dimension counts once even if it matches both palettes before it. Around 4000 / 440,
        // or 9, repeats are expected. At least one shows that the redraws do stop, and the upper
        // bound of 30 catches missing redraws, with which more than half of the dimensions would
        // repeat.
        int repeats = 0;
        for (int i = 2; i < played.Count; i++)
            if (played[i] == played[i - 1] || played[i] == played[i - 2]) repeats++;
        Assert.InRange(repeats, 1, 30);
    }

    [Fact]
    public void One_palette_makes_last_current_and_next_the_same_and_keeps_them_so()
    {
        using var w = new PaletteWorld(seed: 2, palettes: 1, gradients: 1, enemySprites: 1, backgroundSprites: 1);
        var only = w.manager.availableColorPalettes[0];
        // The first pass looks at the opening state, the later ones at the state after one and two
        // changes.
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(only, ColorManager.For(w.runtime)!.lastColorPalette);
            Assert.Same(only, ColorManager.For(w.runtime)!.currentColorPalette);
            Assert.Same(only, ColorManager.For(w.runtime)!.nextColorPalette);
            var m = w.manager;
            // With a single entry in each list there is no different one to draw, so the old and
            // next indices must all settle on 0 instead of searching on.
            Assert.Equal([0, 0, 0, 0, 0, 0], new[] { m.oldPortalColorIndex, m.nextPortalColorIndex, m.oldEnemySpriteIndex, m.nextEnemySpriteIndex, m.oldBackgroundSpriteIndex, m.nextBackgroundSpriteIndex });
            w.manager.SelectNextPalette();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void With_two_palettes_the_first_current_differs_from_the_last_and_the_next_repeats_one_of_them(int seed)
    {
        using var w = new PaletteWorld(seed, palettes: 2);
        Assert.NotEqual(w.manager.lastPaletteIndex, w.manager.currentPaletteIndex);
        // Last and current already use up both palettes, so next cannot avoid them. After that
        // only the agreement of indices and palettes is checked, not the order.
        Assert.Contains(w.manager.nextPaletteIndex, new[] { w.manager.lastPaletteIndex, w.manager.currentPaletteIndex });
        for (int i = 0; i < 20; i++)
        {
            w.manager.SelectNextPalette();
            AssertPublished(w);
        }
    }

    [Fact]
    public void A_debug_index_forces_the_first_current_palette_on_every_launch()
    {
        bool lastWasAlsoTwo = false;
        // Each seed stands for one launch, so the forced index must hold whatever the random draws
        // bring.
        for (int seed = 1; seed <= 40; seed++)
        {
            using var w = new PaletteWorld(seed, palettes: 8, firstColorIndexForDebug: 2);
            Assert.Equal(2, w.manager.currentPaletteIndex);
            Assert.NotEqual(w.manager.currentPaletteIndex, w.manager.nextPaletteIndex);
            Assert.NotEqual(w.manager.lastPaletteIndex, w.manager.nextPaletteIndex);
            // With eight palettes and even odds, forty launches would all miss index 2 only about
            // once in 200 runs, and the fixed seeds make the outcome repeatable.
            lastWasAlsoTwo |= w.manager.lastPaletteIndex == 2;
            AssertPublished(w);
        }
        // The last palette is still drawn freely, so over forty launches it lands on 2 as well.
        Assert.True(lastWasAlsoTwo);
    }

    [Fact]
    public void A_debug_index_beyond_the_list_is_reported_and_the_palette_drawn_at_random()
    {
        // Valid indices for three palettes are 0 to 2. An index of 9 must lead to a logged message
        // and an ordinary draw, not to an exception.
        using var w = new PaletteWorld(seed: 4, palettes: 3, firstColorIndexForDebug: 9);
        Assert.InRange(w.manager.currentPaletteIndex, 0, 2);
        Assert.Contains(w.runtime.log.Captured, line => line.Contains("firstColorIndexForDebug 9", StringComparison.Ordinal));
    }

    [Fact]
    public void The_entry_portal_of_a_new_dimension_shows_the_gradient_of_the_exit_portal_just_used()
    {
        using var w = new PaletteWorld(seed: 6, palettes: 5, gradients: 4);
        for (int i = 0; i < 30; i++)
        {
            // Taken before the change, because the change turns this gradient into the old one.
            // The player leaves through it and must arrive through the same colours.
            var exit = w.manager.GetNextPortalGradient();
            Assert.NotSame(exit, w.manager.GetOldPortalGradient());
            w.manager.SelectNextPalette();
            Assert.Same(exit, w.manager.GetOldPortalGradient());
        }
    }

    [Fact]
    public void Enemy_and_background_pictures_are_drawn_afresh_and_may_repeat_across_dimensions()
    {
        using var w = new PaletteWorld(seed: 8, palettes: 5, enemySprites: 3, backgroundSprites: 3);
        int repeats = 0;
        var before = w.manager.GetNextEnemySprite();
        for (int i = 0; i < 60; i++)
        {
            w.manager.SelectNextPalette();
            // Within one dimension the old and next pictures differ. Unlike the portal gradient,
            // the old picture is not the former next one: if it were, this rule would also forbid
            // the repeats counted below.
            Assert.NotEqual(w.manager.oldEnemySpriteIndex, w.manager.nextEnemySpriteIndex);
            Assert.NotEqual(w.manager.oldBackgroundSpriteIndex, w.manager.nextBackgroundSpriteIndex);
            var now = w.manager.GetNextEnemySprite();
            if (now == before) repeats++;
            before = now;
        }
        Assert.True(repeats > 0, "the next enemy picture is uniform over the list, so it sometimes repeats the last one");
    }

    /// <summary>
    /// Stands in for the game's mode selection. Only the mode name matters to these tests; the
    /// level values are fixed fillers for the interface.
    /// </summary>
    private sealed class Selection : Component, IChallengeSelection
    {
        public string mode = "";
        public string selectedGameModeName => mode;
        public int selectedLevelIndex => 0;
        public int maxLevelCount => 1;
    }

    [Theory]
    [InlineData("Slalom", true)]
    [InlineData("Fly", true)]
    [InlineData("Climbing", false)]
    [InlineData(null, false)]
    public void The_free_flight_modes_take_the_free_area_picture_at_the_same_index(string? mode, bool freeArea)
    {
        using var w = new PaletteWorld(seed: 3, palettes: 4);
        // For null no selection exists at all, and the ordinary pictures must be used. Otherwise
        // it is added after the manager was built, so the mode has to be looked up when a picture
        // is asked for.
        if (mode != null) w.runtime.CreateObject("Modes").AddComponent<Selection>().mode = mode;
        // One index serves both picture lists, so the free area list must be at least as long as
        // the ordinary one.
        int i = w.manager.nextEnemySpriteIndex;
        var expected = freeArea ? w.manager.availableEnemySpritesFreeArea[i] : w.manager.availableEnemySprites[i];
        Assert.Same(expected, w.manager.GetNextEnemySprite());
        var old = freeArea ? w.manager.availableEnemySpritesFreeArea[w.manager.oldEnemySpriteIndex] : w.manager.availableEnemySprites[w.manager.oldEnemySpriteIndex];
        Assert.Same(old, w.manager.GetOldEnemySprite());
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_colours_go_on_across_scene_loads()
    {
        using var w = new PaletteWorld(seed: 5, palettes: 6);
        var current = ColorManager.For(w.runtime)!.currentColorPalette;
        w.runtime.LoadSceneImmediately("Other");
        // The new scene brings a manager of its own. It must neither draw afresh nor take over, so
        // the current palette stays the same object.
        var copy = w.AddManager(palettes: 6);
        Assert.Same(current, ColorManager.For(w.runtime)!.currentColorPalette);
        // Still findable for the rest of its frame: a change through it moves the one true sequence on.
        var next = ColorManager.For(w.runtime)!.nextColorPalette;
        ((IPaletteSequence)copy).SelectNextPalette();
        Assert.Same(next, ColorManager.For(w.runtime)!.currentColorPalette);
        // Removal takes effect only as a frame runs; until then the copy can still be reached, as
        // the step above uses it.
        w.runtime.RunFrames(1);
        Assert.True(copy.gameObject.destroyed);
        Assert.False(w.manager.destroyed);
        Assert.Same(w.manager, ColorManager.For(w.runtime));
    }

    [Fact]
    public void The_portals_read_the_palette_of_their_slot()
    {
        using var w = new PaletteWorld(seed: 7, palettes: 5);
        // Reads colours by slot through the interface, which spares the caller from knowing the
        // manager's lists or indices.
        IPaletteSequence palettes = w.manager;
        Assert.Equal(ColorManager.For(w.runtime)!.lastColorPalette!.backgroundColor, palettes.BackgroundColor(PaletteSlot.Last));
        Assert.Equal(ColorManager.For(w.runtime)!.currentColorPalette!.backgroundColor, palettes.BackgroundColor(PaletteSlot.Current));
        Assert.Equal(ColorManager.For(w.runtime)!.nextColorPalette!.plattformColor, palettes.PlattformColor(PaletteSlot.Next));
    }

    /// <summary>
    /// Palettes and gradients get a substitute, so callers never see null for them here, whereas
    /// pictures come back as null and callers must allow for that. Moving on with nothing to draw
    /// must not throw, and the log tells what is missing.
    /// </summary>
    [Fact]
    public void Empty_lists_do_not_stop_the_game()
    {
        using var w = new PaletteWorld(seed: 1, palettes: 0, gradients: 0, enemySprites: 0, backgroundSprites: 0);
        Assert.NotNull(ColorManager.For(w.runtime)!.currentColorPalette);
        Assert.NotNull(w.manager.GetNextPortalGradient());
        Assert.Null(w.manager.GetNextEnemySprite());
        Assert.Null(w.manager.GetNextBackgroundSprite());
        w.manager.SelectNextPalette();
        Assert.Contains(w.runtime.log.Captured, line => line.Contains("no colour palettes", StringComparison.Ordinal));
    }
}
