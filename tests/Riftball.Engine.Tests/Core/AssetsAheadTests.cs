/*
 * Checks that AssetRegistry can make assets on worker threads before they are needed, and that a
 * content scene can list the assets worth making. Factories registered under names record who ran
 * them and when; MakeAhead starts them, and Get hands out the finished object or makes it on the
 * calling thread. Events hold the threads at known points, so the outcome does not depend on
 * timing. The last test follows the names from a scene through its templates to their sprites.
 */
using Riftball.Engine.Content;
using Riftball.Engine.Rendering;
using Riftball.Engine.Tests.Content;

namespace Riftball.Engine.Tests.Core;

public class AssetsAheadTests
{
    [Fact]
    public void Assets_made_ahead_are_made_before_anyone_asks_once_and_handed_out_as_one_object()
    {
        var assets = new AssetRegistry();
        // Counts only "a" and "b". A signal after it reaches zero would throw, which is why the
        // factory of "c", run later by Get, does not signal.
        using var madeAhead = new CountdownEvent(2);
        // Factories run on several threads, so the record must be thread-safe. It keeps no order,
        // hence the sort before it is compared.
        var made = new System.Collections.Concurrent.ConcurrentBag<string>();
        foreach (string name in new[] { "a", "b", "c" })
            assets.Register(name, () =>
            {
                made.Add(name);
                if (name != "c") madeAhead.Signal();
                return new Sprite(name, 4, 4);
            });
        assets.Register<Sprite>("broken", () => throw new InvalidDataException("no pixels"));

        // An unknown name, a failing factory and a repeated name must neither throw here nor stop
        // the others.
        assets.MakeAhead<Sprite>(["a", "b", "missing", "broken", "a"]);
        // Nothing has been asked for with Get yet, so only the work done ahead can release this
        // wait. The limit turns a hang into a failure.
        Assert.True(madeAhead.Wait(TimeSpan.FromSeconds(30)), "the pictures asked for ahead were not made");
        Assert.DoesNotContain("c", made);
        var a = assets.Get<Sprite>("a");
        Assert.Same(a, assets.Get<Sprite>("a"));
        Assert.Equal("b", assets.Get<Sprite>("b").name);
        Assert.Equal("c", assets.Get<Sprite>("c").name);
        Assert.Null(assets.TryGet<Sprite>("missing"));
        // A factory's failure reaches the one who asks, as if it had been made on the spot.
        Assert.Throws<InvalidDataException>(() => assets.Get<Sprite>("broken"));
        // "a" was listed twice and fetched twice, but its factory ran once.
        Assert.Equal(["a", "b", "c"], made.Order(StringComparer.Ordinal));

        // Made already: asking ahead again makes nothing.
        assets.MakeAhead<Sprite>(["a", "b", "c"]);
        Assert.Same(a, assets.Get<Sprite>("a"));
        Assert.Equal(3, made.Count);
    }

    [Fact]
    public void Few_workers_make_the_assets_in_turn_and_one_asked_for_first_is_made_by_the_thread_that_asks()
    {
        var assets = new AssetRegistry();
        // A handshake: the factory of "a" sets firstBegun, then blocks on firstMayEnd. Between the
        // two the single worker is known to be busy.
        using var firstBegun = new ManualResetEventSlim();
        using var firstMayEnd = new ManualResetEventSlim();
        var threads = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        int atOnce = 0, mostAtOnce = 0;
        foreach (string name in new[] { "a", "b", "c", "d" })
            assets.Register(name, () =>
            {
                int now = Interlocked.Increment(ref atOnce);
                InterlockedMax(ref mostAtOnce, now);
                threads[name] = Environment.CurrentManagedThreadId;
                if (name == "a") { firstBegun.Set(); firstMayEnd.Wait(TimeSpan.FromSeconds(30)); }
                Interlocked.Decrement(ref atOnce);
                return new Sprite(name, 4, 4);
            });
        assets.Register<Sprite>("broken", () => throw new InvalidDataException("no pixels"));

        assets.MakeAhead<Sprite>(["a", "b", "c", "broken", "d"], workers: 1);
        Assert.True(firstBegun.Wait(TimeSpan.FromSeconds(30)), "no worker began");
        // The only worker is held on "a": "c" is made here at once, not after the others.
        Assert.Equal("c", assets.Get<Sprite>("c").name);
        // The factory noted the thread it ran on, which shows that Get did not wait for the held
        // worker.
        Assert.Equal(Environment.CurrentManagedThreadId, threads["c"]);
        firstMayEnd.Set();
        // Without this wait "b" and "d" might still be unmade when the names are compared.
        assets.WaitForAhead();
        // "broken" is absent because its factory throws without noting a thread.
        Assert.Equal(["a", "b", "c", "d"], threads.Keys.Order(StringComparer.Ordinal));
        Assert.NotEqual(Environment.CurrentManagedThreadId, threads["a"]);
        // One worker plus the asking thread gives two at most, as when "c" is made while "a" is
        // held.
        Assert.True(mostAtOnce <= 2, $"{mostAtOnce} made at once");
        Assert.Throws<InvalidDataException>(() => assets.Get<Sprite>("broken"));
        // Each was made once: the worker passes over what the asking thread took.
        var c = assets.Get<Sprite>("c");
        Assert.Same(c, assets.Get<Sprite>("c"));
        Assert.Equal(4, threads.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => assets.MakeAhead<Sprite>(["a"], workers: 0));
    }

    /// <summary>
    /// Raises most to value without a lock. If another thread changes it between the read and the
    /// exchange, the exchange fails and the loop reads again: with most at 1 and value 2, a rival's
    /// 3 makes the next test false and stays.
    /// </summary>
    private static void InterlockedMax(ref int most, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref most)) < value && Interlocked.CompareExchange(ref most, value, seen) != seen) { }
    }

    [Fact]
    public void A_factory_or_asset_registered_after_the_start_replaces_what_was_made_ahead()
    {
        var assets = new AssetRegistry();
        assets.Register("ring", () => new Sprite("old ring", 4, 4));
        assets.Register("disc", () => new Sprite("old disc", 4, 4));
        // There is no wait after this call on purpose of the check: the later registration must
        // win whether the old asset is finished, under way or not begun.
        assets.MakeAhead<Sprite>(["ring", "disc"]);
        assets.Register("ring", () => new Sprite("new ring", 4, 4));
        var disc = new Sprite("file disc", 4, 4);
        assets.Add("disc", disc);
        Assert.Equal("new ring", assets.Get<Sprite>("ring").name);
        Assert.Same(disc, assets.Get<Sprite>("disc"));
    }

    [Fact]
    public void A_content_scene_names_the_assets_of_its_objects_and_of_the_templates_it_uses()
    {
        var runtime = Runtime.CreateForTests();
        var loader = ContentFixture.NewLoader();
        loader.RegisterAssetKind<Sprite>();
        var set = new ContentSet(loader);
        set.AddTemplate("""{ "name": "Eye", "components": [ { "type": "Probe", "sprite": "eye" } ] }""", "content/templates/Eye.json");
        set.AddTemplate("""{ "name": "Spawned", "components": [ { "type": "Probe", "sprite": "spark" } ] }""", "content/templates/Spawned.json");
        set.AddTemplate("""{ "name": "Unused", "components": [ { "type": "Probe", "sprite": "never" } ] }""", "content/templates/Unused.json");
        // Brings in four sprites: its own "face", "spark" through the template in its spawn field,
        // "eye" from the first child, and "wink" from the override on the second.
        set.AddTemplate("""
            { "name": "Face", "components": [ { "type": "Probe", "sprite": "face", "spawn": "Spawned" } ],
              "children": [ { "template": "Eye" }, { "template": "Eye", "overrides": { "": { "Probe": { "sprite": "wink" } } } } ] }
            """, "content/templates/Face.json");
        var scene = set.AddScene("""
            [ { "name": "Menu", "components": [ { "type": "Probe", "sprite": "face", "tier": { "dimensions": [ "Face" ] } } ] },
              { "template": "Face" } ]
            """, "content/scenes/Menu.json")!;
        // "never" is registered as well, so its absence from the result can only mean that the
        // scene does not reach the template Unused.
        foreach (string name in new[] { "eye", "spark", "never", "face", "wink" })
            runtime.assets.Register(name, () => new Sprite(name, 4, 4));
        Assert.Empty(set.Validate(runtime));
        set.Register(runtime);

        var named = runtime.scenes.AssetsNamedBy("Menu", runtime.assets).ToList();
        // "face" is reached by the Menu object's own sprite and through the template Face, yet may
        // be listed only once.
        Assert.Equal(named.Distinct().Count(), named.Count);
        Assert.All(named, a => Assert.Equal(typeof(Sprite), a.kind));
        Assert.Equal(new[] { "eye", "face", "spark", "wink" }, named.Select(a => a.name).Order(StringComparer.Ordinal));
        Assert.Equal(named, scene.AssetsNamed(runtime.assets));
        runtime.scenes.Register("Code", _ => { });
        // A scene built by code names no assets, and an unknown scene gives an empty list instead
        // of an exception.
        Assert.Empty(runtime.scenes.AssetsNamedBy("Code", runtime.assets));
        Assert.Empty(runtime.scenes.AssetsNamedBy("Nowhere", runtime.assets));
    }
}
