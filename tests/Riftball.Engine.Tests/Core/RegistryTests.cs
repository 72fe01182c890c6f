/*
 * Checks the runtime's registry, which keeps one object per type and per runtime. Register stores
 * an object under its type argument, Get and TryGet read it back, Unregister removes it and
 * GetOrAdd fills an empty place. A registered component also drops out once its destruction has
 * been carried out.
 */
namespace Riftball.Engine.Tests.Core;

public class RegistryTests
{
    private sealed class Manager : Component { }
    private interface IService { }
    private sealed class Service : IService { }

    [Fact]
    public void Two_runtimes_in_one_process_keep_their_own_objects()
    {
        var a = Runtime.CreateForTests();
        var b = Runtime.CreateForTests();
        var managerA = a.CreateObject("m").AddComponent<Manager>();
        a.Register(managerA);

        Assert.Same(managerA, a.Get<Manager>());
        // For a missing entry TryGet returns null, whereas Get throws.
        Assert.Null(b.TryGet<Manager>());
        Assert.False(b.TryGet<Manager>(out _));

        var managerB = b.CreateObject("m").AddComponent<Manager>();
        b.Register(managerB);
        Assert.Same(managerA, a.Get<Manager>());
        Assert.Same(managerB, b.Get<Manager>());
    }

    [Fact]
    public void A_destroyed_component_counts_as_none_from_the_end_of_its_frame()
    {
        var rt = Runtime.CreateForTests();
        var manager = rt.CreateObject("m").AddComponent<Manager>();
        rt.Register(manager);
        // Destroying the owning object is enough; the entry lapses without a call to Unregister.
        rt.Destroy(manager.gameObject);
        // Destroys are deferred: for the rest of the frame it is still there.
        Assert.Same(manager, rt.TryGet<Manager>());
        rt.RunFrames(1);
        Assert.Null(rt.TryGet<Manager>());
    }

    [Fact]
    public void Unregistering_an_old_object_leaves_its_newer_replacement()
    {
        var rt = Runtime.CreateForTests();
        var old = rt.CreateObject("old").AddComponent<Manager>();
        var newer = rt.CreateObject("newer").AddComponent<Manager>();
        rt.Register(old);
        // A second object under the same type takes the place of the first without an error.
        rt.Register(newer);
        // Removal goes by instance, not just by type. An old manager that is torn down late
        // therefore cannot remove its successor, and false reports that nothing was removed.
        Assert.False(rt.Unregister(old));
        Assert.Same(newer, rt.Get<Manager>());
        Assert.True(rt.Unregister(newer));
        Assert.Null(rt.TryGet<Manager>());
    }

    [Fact]
    public void Objects_are_found_by_the_type_they_were_registered_under()
    {
        var rt = Runtime.CreateForTests();
        var service = new Service();
        rt.Register<IService>(service);
        Assert.Same(service, rt.Get<IService>());
        // The key is the type given to Register, here IService. The object's own class finds
        // nothing, although the stored object is a Service.
        Assert.Null(rt.TryGet<Service>());
        var missing = Assert.Throws<InvalidOperationException>(() => rt.Get<Service>());
        Assert.Contains(nameof(Service), missing.Message);
    }

    [Fact]
    public void GetOrAdd_makes_the_object_once()
    {
        var rt = Runtime.CreateForTests();
        int made = 0;
        // The key comes from the lambda's return type, Service. The second call finds that entry
        // and never runs its factory, so made stays at 1.
        var first = rt.GetOrAdd(r => { made++; return new Service(); });
        var second = rt.GetOrAdd(r => { made++; return new Service(); });
        Assert.Same(first, second);
        Assert.Equal(1, made);
    }
}
