/*
 * Checks that a painting hands out sprites with the declared name, size and scale while its pixels
 * are still missing, and that reading an image or outline waits for one shared result. Most tests
 * hold the paint function on a closed gate, so asserts before gate.Set() see the unpainted state
 * and reads after it block until the work is done. Outlines go through Prepare, which must return
 * while the gate is closed, and then Get, which waits for the trace.
 */
using Riftball.Engine.Rendering;

namespace Riftball.Engine.Tests.Rendering;

/// <summary>A painting of a declared size hands out its sprites at once; their pixels follow when first read.</summary>
public class BackgroundPaintingTests
{
    private static Sprite Disc(string name) => new Canvas2D(32, 32).Fill(Shape2D.Circle(new Vector2(16, 16), 12f), Color.white).ToSprite(name, 16f);

    [Fact]
    public async Task Sprites_come_before_the_painting_and_every_reader_gets_its_one_picture()
    {
        using var gate = new ManualResetEventSlim();
        int paintings = 0;
        var painting = new BackgroundPainting("disc", 32, 32, 16f, () =>
        {
            gate.Wait();
            // Counted atomically, since the paint function may run off the test's thread; a second
            // painting would make the count 2.
            Interlocked.Increment(ref paintings);
            return Disc("disc");
        });

        var first = painting.Take();
        var second = painting.Take();
        Assert.Equal(("disc", 32, 32, 16f, new Vector2(0.5f, 0.5f)), (first.name, first.pixelWidth, first.pixelHeight, first.pixelsPerUnit, first.pivot));
        Assert.False(first.isPainted);
        Assert.Equal(0, paintings);

        // Readers on several threads wait for the one painting (started by the first of them).
        var readers = Enumerable.Range(0, 4).Select(i => Task.Run(() => (i % 2 == 0 ? first : second).image)).ToArray();
        var all = Task.WhenAll(readers);
        // With the gate closed no reader can finish, so the delay must win; a slow machine cannot
        // make this fail.
        Assert.NotSame(all, await Task.WhenAny(all, Task.Delay(50)));
        gate.Set();
        var images = await all;
        Assert.Equal(1, paintings);
        Assert.All(images, image => Assert.Same(images[0], image));
        Assert.True(first.isPainted && second.isPainted);
        Assert.True(Disc("disc").image!.rgba.AsSpan().SequenceEqual(images[0]!.rgba));
    }

    [Theory]
    [InlineData("other", 32, 32, 16f)]
    [InlineData("disc", 32, 16, 16f)]
    [InlineData("disc", 32, 32, 100f)]
    public void A_painting_unlike_its_declaration_is_refused_when_read(string name, int width, int height, float pixelsPerUnit)
    {
        // Take accepts the wrong declaration; the mismatch in name, height or scale only shows
        // once the image is read.
        var sprite = new BackgroundPainting(name, width, height, pixelsPerUnit, () => Disc("disc")).Take();
        var e = Assert.Throws<InvalidOperationException>(() => sprite.image);
        Assert.Contains("declared", e.Message);
    }

    [Fact]
    public void Preparing_the_outline_of_a_picture_still_to_be_painted_leaves_the_waiting_to_a_worker()
    {
        var rt = Runtime.CreateForTests();
        using var gate = new ManualResetEventSlim();
        var sprite = new BackgroundPainting("disc", 32, 32, 16f, () => { gate.Wait(); return Disc("disc"); }).Take();

        // Were Prepare to wait for the pixels on this thread, the test would hang here, because
        // the gate opens further down.
        rt.physics.outlines.Prepare(sprite);
        Assert.False(sprite.isPainted);
        Assert.False(rt.physics.outlines.IsReady(sprite));
        gate.Set();
        var outline = rt.physics.outlines.Get(sprite);
        Assert.Same(outline, rt.physics.outlines.Get(sprite));
        Assert.True(rt.physics.outlines.IsReady(sprite));
        Assert.NotEmpty(outline.pieces);
    }

    [Fact]
    public void Runtimes_sharing_outlines_wait_for_one_trace_of_a_picture_they_both_prepared()
    {
        using var gate = new ManualResetEventSlim();
        var painting = new BackgroundPainting("disc", 32, 32, 16f, () => { gate.Wait(); return Disc("disc"); });
        var player = Runtime.CreateForTests();
        // Built on the player's outlines, so a trace made for one runtime can serve the other.
        var rehearsal = Runtime.CreateForTests(assets: new AssetRegistry(player.assets.outlines));
        var mine = painting.Take();
        var theirs = painting.Take();

        // Both workers wait for the painting, then one traces while the other waits for its trace.
        rehearsal.physics.outlines.Prepare(theirs);
        player.physics.outlines.Prepare(mine);
        gate.Set();
        var a = player.physics.outlines.Get(mine);
        var b = rehearsal.physics.outlines.Get(theirs);
        // The traced paths are one shared instance, yet each outline still names the sprite its
        // own runtime asked for.
        Assert.Same(a.paths, b.paths);
        Assert.Same(mine, a.sprite);
        Assert.Same(theirs, b.sprite);
    }
}
