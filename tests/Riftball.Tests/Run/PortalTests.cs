/*
 * Checks the portals, the reveal mask and the exit trigger by running a test runtime frame by
 * frame and reading the resulting transforms, colours and animator states. Tests of the look
 * install the game's content through WithContent, which also adds a palette source with known
 * colours; the bonus and spawn point tests build their few objects by hand. Each test creates its
 * own runtime, and the ones that count random outcomes use a fixed seed. The usual order is to
 * instantiate, set fields, run a frame so the components can act, and only then measure.
 */
using Riftball.Engine.Animation;
using Riftball.Engine.Audio;
using Riftball.Engine.Physics;
using Riftball.LevelObjects;
using Riftball.Player;
using Riftball.Engine.Rendering;
using Riftball.Presentation;
using Riftball.Run;

namespace Riftball.Tests.Run;

public sealed class PortalTests
{
    /// <summary>Three palettes told apart by their colours.</summary>
    private sealed class Palettes : Component, IPaletteSequence
    {
        public int selected;
        public void SelectNextPalette() => selected++;
        /// <summary>
        /// Each slot gets one pure primary, so a wrong colour in a failed assertion names the slot
        /// that was used. Any slot other than Last and Current comes out blue.
        /// </summary>
        public Color BackgroundColor(PaletteSlot slot) => slot switch
        {
            PaletteSlot.Last => new Color(1f, 0f, 0f),
            PaletteSlot.Current => new Color(0f, 1f, 0f),
            _ => new Color(0f, 0f, 1f),
        };
        /// <summary>
        /// Half the backdrop's brightness, so that a piece and its backdrop never share a colour: a
        /// blue backdrop (0, 0, 1) goes with pieces of (0, 0, 0.5).
        /// </summary>
        public Color PlattformColor(PaletteSlot slot) => BackgroundColor(slot) * new Color(0.5f, 0.5f, 0.5f);
    }

    /// <summary>
    /// Gives a runtime with the game's content and one palette source, both in place before a test
    /// instantiates a portal. Mistakes in the content fail the calling test at once, with every
    /// message joined in the assertion text.
    /// </summary>
    private static Runtime WithContent()
    {
        var runtime = Runtime.CreateForTests(21);
        var errors = RunContent.Install(runtime);
        Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.Message)));
        runtime.CreateObject("Palettes").AddComponent<Palettes>();
        return runtime;
    }

    [Fact]
    public void A_portal_scatters_three_to_five_pieces_within_two_units_in_the_palette_it_leads_to()
    {
        var runtime = WithContent();
        var counts = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            // Even rounds take the exit portal and odd rounds the entry portal, 30 of each. The
            // position away from the origin makes sure that the offsets below are really measured
            // from the portal.
            var portal = runtime.Instantiate(RunContent.Template(runtime, i % 2 == 0 ? "ExitPortal" : "EntryPortal"), new Vector2(3f, -2f));
            // The pieces are not counted until the portal's components have had one frame to
            // create them.
            runtime.RunFrames(1);
            // Pieces are told from the portal's other renderers, such as the backdrop, by the name
            // of their sprite.
            var pieces = portal.GetComponentsInChildren<SpriteRenderer>().Where(s => s.sprite?.name == PortalArt.Piece).ToList();
            counts.Add(pieces.Count);
            // The exit portal shows the blue of the slot after the current one, the entry portal
            // the red of the last one.
            var expected = i % 2 == 0 ? new Color(0f, 0f, 1f) : new Color(1f, 0f, 0f);
            Assert.Equal(expected, portal.transform.Find("Backdrop")!.gameObject.GetComponent<SpriteRenderer>()!.color);
            foreach (var piece in pieces)
            {
                var offset = piece.transform.position - portal.transform.position;
                Assert.InRange(offset.X, -2f, 2f);
                Assert.InRange(offset.Y, -2f, 2f);
                Assert.Equal(PortalScript.PieceScale, piece.transform.localScale);
                Assert.Equal(expected * new Color(0.5f, 0.5f, 0.5f), piece.color);
            }
            runtime.Destroy(portal);
        }
        // Comparing the whole set demands that 3, 4 and 5 each turn up at least once in the 60
        // portals and that no other count does.
        Assert.Equal([3, 4, 5], counts.Order());
    }

    /// <summary>
    /// The entry portal places its pieces while it is still closed at scale zero; once open, they
    /// must float around it, unturned, also in a mirrored and turned dimension.
    /// </summary>
    [Theory]
    [InlineData("EntryPortal", false, 0f)]
    [InlineData("EntryPortal", false, 90f)]
    [InlineData("EntryPortal", true, 30f)]
    [InlineData("ExitPortal", false, 0f)]
    [InlineData("ExitPortal", true, -45f)]
    public void Pieces_float_unturned_within_two_units_of_the_opened_portal(string template, bool mirrored, float portalRotation)
    {
        var runtime = WithContent();
        for (int visit = 0; visit < 10; visit++)
        {
            var dimension = runtime.CreateObject("Dimension");
            dimension.transform.localPosition = new Vector2(40f, -25f);
            // A scale of -1 in x mirrors everything below the dimension, which also reverses the
            // sense of turning of its children. Pieces that only undid the portal's own angle
            // would end up turned here.
            if (mirrored) dimension.transform.localScale = new Vector2(-1f, 1f);
            var portal = runtime.Instantiate(RunContent.Template(runtime, template), dimension.transform);
            portal.transform.localPosition = new Vector2(7f, 12f);
            portal.transform.localRotation = portalRotation;
            // This frame runs with the portal still closed, so the pieces are placed before the
            // opening starts; opening it first would miss the case this test is for.
            runtime.RunFrames(1);
            AnimationFlags.SetOpen(portal, true);
            runtime.RunFrames(60);
            Assert.True(portal.GetComponent<Animator>()!.IsInState("Portal_Opened"));

            var pieces = portal.GetComponentsInChildren<SpriteRenderer>().Where(s => s.sprite?.name == PortalArt.Piece).ToList();
            Assert.InRange(pieces.Count, 3, 5);
            foreach (var piece in pieces)
            {
                var offset = piece.transform.position - portal.transform.position;
                // World positions pass through the dimension's and the portal's scale and
                // rotation, so the limit of 2 gets 0.001 of slack for rounding.
                Assert.InRange(offset.X, -2.001f, 2.001f);
                Assert.InRange(offset.Y, -2.001f, 2.001f);
                // Brings any angle into the range from -180 up to but not including 180, so that a
                // near full turn counts as almost none. For 359.995 the sum is 899.995, the
                // remainder 179.995 and the result -0.005, which passes; comparing 359.995 with 0
                // directly would fail.
                float turn = ((piece.transform.rotation % 360f) + 540f) % 360f - 180f;
                Assert.Equal(0f, turn, 0.01f);
            }
            runtime.Destroy(dimension);
            runtime.RunFrames(1);
        }
    }

    /// <summary>
    /// The ball reaching the exit portal and a bonus in the same physics step, in either order of
    /// creation: once the portal has hidden the ball, the bonus no longer acts on it (nor starts a
    /// boost on a hidden ball); a bonus heard first is taken in full.
    /// </summary>
    [Theory]
    [InlineData(true, "speed")]
    [InlineData(false, "speed")]
    [InlineData(true, "shrink")]
    [InlineData(false, "shrink")]
    public void A_bonus_touched_in_the_step_the_ball_goes_into_the_exit_portal_acts_only_if_heard_first(bool portalFirst, string bonusKind)
    {
        var runtime = Runtime.CreateForTests(3);
        // The ball starts 20 units from the origin, where both areas of radius 1 will lie, so
        // nothing is touched until the test moves it.
        var ball = runtime.Instantiate(RunWorld.Ball(), new Vector2(-20f, 0f));
        var movement = ball.GetComponent<PlayerMovement>()!;
        // A known top speed lets the checks below tell an untouched ball, exactly 10, from a
        // boosted one, at least 11.
        movement.maxMovespeed = 10f;
        GameObject Portal()
        {
            var trigger = runtime.CreateObject("ExitTrigger");
            var area = trigger.AddComponent<CircleCollider2D>();
            area.radius = 1f;
            area.isTrigger = true;
            trigger.AddComponent<AudioSource>();
            trigger.AddComponent<PortalTrigger>();
            return trigger;
        }
        BonusPickup Bonus()
        {
            var go = runtime.CreateObject("Bonus");
            var area = go.AddComponent<CircleCollider2D>();
            area.radius = 1f;
            area.isTrigger = true;
            return bonusKind == "speed" ? go.AddComponent<BonusSpeedObject>() : go.AddComponent<BonusScaleObject>();
        }
        BonusPickup bonus;
        // Creation order is what the test varies, as it can decide which of the two triggers hears
        // the contact first.
        if (portalFirst) { Portal(); bonus = Bonus(); }
        else { bonus = Bonus(); Portal(); }
        runtime.RunFrames(2);
        var scaleBefore = ball.transform.localScale;

        // Both areas are centred here, so the jump puts the ball into both of them in the same
        // physics step.
        ball.transform.position = Vector2.Zero;
        runtime.RunFrames(3);

        Assert.False(ball.activeSelf);
        // This message would show that a boost had been started on the ball after it was hidden.
        Assert.DoesNotContain(runtime.log.Captured, l => l.Contains("sequence not started", StringComparison.Ordinal));
        // The branch follows what the bonus reports, not portalFirst. Either order of hearing is
        // accepted, as long as the effect is there when the bonus was taken and wholly absent when
        // it was not.
        if (bonus.taken)
        {
            // A boost cut off by the hiding keeps the value it had reached.
            if (bonusKind == "speed") Assert.True(movement.maxMovespeed >= 11f, $"top speed {movement.maxMovespeed}");
            else Assert.True(ball.transform.localScale.X < scaleBefore.X);
        }
        else
        {
            Assert.Equal(10f, movement.maxMovespeed);
            Assert.Equal(scaleBefore, ball.transform.localScale);
        }
    }

    [Fact]
    public void The_menu_portal_of_the_current_palette_overrides_the_exit_flag()
    {
        var runtime = WithContent();
        var portal = runtime.Instantiate(RunContent.Template(runtime, "ExitPortal"));
        // Set before the first frame, in which the portal picks its colour. Without the flag the
        // exit portal would be blue; with it the current palette's green is expected.
        portal.GetComponent<PortalScript>()!.isOldMenuPortal = true;
        runtime.RunFrames(1);
        Assert.Equal(new Color(0f, 1f, 0f), portal.transform.Find("Backdrop")!.gameObject.GetComponent<SpriteRenderer>()!.color);
    }

    [Fact]
    public void The_exit_portal_stands_open_from_its_first_frame_and_the_entry_portal_opens_when_told()
    {
        var runtime = WithContent();
        var exit = runtime.Instantiate(RunContent.Template(runtime, "ExitPortal"));
        var entry = runtime.Instantiate(RunContent.Template(runtime, "EntryPortal"));
        runtime.RunFrames(1);
        var exitAnimator = exit.GetComponent<Animator>()!;
        Assert.True(exitAnimator.IsInState("Portal_Opened"));
        Assert.Equal(Vector2.One, exit.transform.localScale);
        var entryAnimator = entry.GetComponent<Animator>()!;
        Assert.True(entryAnimator.IsInState("Portal_Closed"));

        AnimationFlags.SetOpen(entry, true);
        // 40 frames are two thirds of a second, enough for the opening or closing animation to
        // reach its end state.
        runtime.RunFrames(40);
        Assert.True(entryAnimator.IsInState("Portal_Opened"));
        AnimationFlags.SetOpen(exit, false);
        runtime.RunFrames(40);
        Assert.True(exitAnimator.IsInState("Portal_Closed"));
    }

    [Fact]
    public void The_exit_portal_is_placed_on_one_of_the_spawn_points_about_equally_often()
    {
        var runtime = Runtime.CreateForTests(4);
        var points = new[] { new Vector2(-5f, 9f), new Vector2(6f, 10f), new Vector2(0f, 12f) };
        var hits = new int[points.Length];
        for (int visit = 0; visit < 900; visit++)
        {
            var dimension = runtime.CreateObject("Dimension");
            for (int i = 0; i < points.Length; i++)
            {
                var point = runtime.CreateObject("Spawn" + i, dimension.transform);
                point.tag = "PortalSpawnPoint";
                point.transform.localPosition = points[i];
                point.transform.localRotation = 30f * i;
            }
            var exit = runtime.CreateObject("ExitPortal", dimension.transform);
            // The portal to move is assigned before the first frame runs, so the handler has it
            // when it places the exit.
            dimension.AddComponent<PortalSpawnHandler>().nextPortal = exit;
            runtime.RunFrames(1);
            // The match is exact and gives -1 when the exit stands on no spawn point. The range
            // check must therefore come before k is used as an index.
            int k = Array.IndexOf(points, exit.transform.position);
            Assert.InRange(k, 0, points.Length - 1);
            // Point k was turned by 30 * k degrees, so this shows that the exit takes over the
            // rotation of the same point whose position it took.
            Assert.Equal(30f * k, exit.transform.rotation, 0.01f);
            hits[k]++;
            runtime.Destroy(dimension);
            runtime.RunFrames(1);
        }
        // 900 visits over three points make 300 expected hits each. The spread of such a count is
        // about 14, so a margin of 50 passes an even choice and catches a clearly lopsided one.
        foreach (int h in hits) Assert.InRange(h, 250, 350);
    }

    [Fact]
    public void The_reveal_mask_grows_from_nothing_stays_open_and_grows_again_on_the_next_reveal()
    {
        var runtime = WithContent();
        var mask = runtime.Instantiate(RunContent.Template(runtime, "DimensionMask"));
        var animator = mask.GetComponent<Animator>()!;
        runtime.RunFrames(1);
        Assert.Equal(Vector2.Zero, mask.transform.localScale);

        for (int reveal = 0; reveal < 2; reveal++)
        {
            AnimationFlags.SetOpen(mask, true);
            runtime.RunFrames(3);
            // The flag has dropped back by itself, so setting it again in the next round is a new
            // change that can start the animation anew.
            Assert.False(animator.GetBool("isOpen"));
            // In the second round the mask comes from 80, so a value of at most 5 after three
            // frames proves that it starts over and doesn't just stay open.
            Assert.InRange(mask.transform.localScale.X, 0f, 5f);
            runtime.RunFrames(30);
            Assert.InRange(mask.transform.localScale.X, 10f, 75f);
            runtime.RunFrames(40);
            Assert.True(animator.IsInState("Open"));
            Assert.Equal(80f, mask.transform.localScale.X, 0.01f);
            runtime.RunFrames(60);
            Assert.Equal(80f, mask.transform.localScale.X, 0.01f);
        }
    }
}
