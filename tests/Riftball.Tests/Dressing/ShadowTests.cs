/*
 * Tests what SpawnShadows adds to a world of platforms, borders and other pieces. Each test places
 * its pieces in a DressingWorld of its own, calls SpawnShadows on the sequencer and then reads the
 * resulting object tree. ShadowsOf finds the shadows hanging directly under a piece by their tag,
 * while Walk visits a piece and everything below it.
 */
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;
using Riftball.Run;

namespace Riftball.Tests.Dressing;

public sealed class ShadowTests
{
    /// <summary>
    /// Only direct children count, so the shadow of a platform nested inside this one is not
    /// included.
    /// </summary>
    private static List<GameObject> ShadowsOf(GameObject go) =>
        go.transform.children.Select(c => c.gameObject).Where(c => c.CompareTag(DressingTags.Shadow)).ToList();

    private static void Walk(Transform t, Action<GameObject> visit)
    {
        visit(t.gameObject);
        foreach (var c in t.children) Walk(c, visit);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_platform_and_border_gets_one_shadow_right_down_and_no_shadow_gets_one(bool mirrored)
    {
        var world = new DressingWorld(mirrored: mirrored);
        var platforms = new[] { world.Platform(new Vector2(-4f, -9f)), world.Platform(new Vector2(4f, -4f)) };
        // The turn shows that the shadow's offset is in world axes: an offset taken in the
        // platform's own axes would turn with it and miss the expected position.
        platforms[1].transform.localRotation = 30f;
        var borders = new[] { world.Border(new Vector2(-9.5f, 0f)), world.Border(new Vector2(0f, -15.5f)) };

        world.sequencer.SpawnShadows();

        foreach (var original in platforms.Concat(borders))
        {
            var shadow = Assert.Single(ShadowsOf(original));
            Assert.Equal(original.transform.position + new Vector2(0.7f, -0.7f), shadow.transform.position);
            Assert.Equal(original.transform.rotation, shadow.transform.rotation, 3);
            Assert.Equal(original.transform.lossyScale, shadow.transform.lossyScale);
            Assert.Null(shadow.GetComponent<Collider2D>());
            var picture = shadow.GetComponent<SpriteRenderer>()!;
            Assert.Same(original.GetComponent<SpriteRenderer>()!.sprite, picture.sprite);
            Assert.Equal(new Color(0f, 0f, 0f, 0.4f), picture.color);
            Assert.Equal("Background", picture.sortingLayerName);
            Assert.Empty(ShadowsOf(shadow));
        }
        // The counts by tag show that a copy loses its source's tag: shadows still tagged as
        // platforms would raise the first count from 2 to 4.
        Assert.Equal(2, world.runtime.FindGameObjectsWithTag(DressingTags.Platform).Count);
        Assert.Equal(2, world.runtime.FindGameObjectsWithTag(DressingTags.PlatformBorder).Count);
        Assert.Equal(4, world.runtime.FindGameObjectsWithTag(DressingTags.Shadow).Count);
        // Shadows are drawn under everything else.
        var layers = world.runtime.render.sortingLayers;
        Assert.Equal("Background", layers[0]);
    }

    [Fact]
    public void Shadowing_twice_copies_no_shadow_and_pieces_of_a_platform_are_shadows_too()
    {
        var world = new DressingWorld();
        var platform = world.Platform(new Vector2(2f, 3f));
        var inner = world.Platform(new Vector2(0f, 1f), parent: platform.transform);
        var spike = world.Piece("Spike", DressingTags.Enemy, new Vector2(1f, 0.5f), parent: platform.transform);

        world.sequencer.SpawnShadows();
        world.sequencer.SpawnShadows();

        // Each call shadows each platform once; no copy carries an older shadow with it.
        var shadows = ShadowsOf(platform);
        Assert.Equal(2, shadows.Count);
        foreach (var shadow in shadows)
        {
            // The two children are the copies of inner and spike. Had the second call copied the
            // first shadow as well, the later copy would have three.
            Assert.Equal(2, shadow.transform.childCount);
            Walk(shadow.transform, piece =>
            {
                Assert.Equal(DressingTags.Shadow, piece.tag);
                var picture = piece.GetComponent<SpriteRenderer>()!;
                Assert.Equal(new Color(0f, 0f, 0f, 0.4f), picture.color);
                Assert.Equal("Background", picture.sortingLayerName);
                // The root is left out because its own children are tagged as shadows too, so
                // ShadowsOf would rightly find two there.
                if (piece != shadow) Assert.Empty(ShadowsOf(piece));
            });
        }
        // The nested platform gets a shadow of its own on each call, besides being copied inside
        // its parent's shadow.
        Assert.Equal(2, ShadowsOf(inner).Count);
        // The spike is copied twice, yet the search by tag still finds only the real one, so a
        // copied enemy no longer counts as an enemy.
        Assert.Single(world.runtime.FindGameObjectsWithTag(DressingTags.Enemy));
        Assert.Same(spike, world.runtime.FindWithTag(DressingTags.Enemy));
    }

    [Fact]
    public void A_shadow_follows_its_platform_when_the_platform_moves()
    {
        var world = new DressingWorld();
        var platform = world.Platform(new Vector2(1f, 1f));
        world.sequencer.SpawnShadows();
        var shadow = ShadowsOf(platform)[0];

        platform.transform.position = new Vector2(5f, -2f);

        // SpawnShadows is not called again: the shadow is a child and is carried along, so (5, -2)
        // plus (0.7, -0.7) gives (5.7, -2.7).
        Assert.Equal(new Vector2(5.7f, -2.7f), shadow.transform.position);
    }

    [Fact]
    public void Inactive_platforms_get_no_shadow()
    {
        var world = new DressingWorld();
        var hidden = world.Platform(new Vector2(1f, 1f));
        hidden.SetActive(false);

        world.sequencer.SpawnShadows();

        Assert.Empty(ShadowsOf(hidden));
    }
}
