/*
 * Checks the lookups by tag, name and component type while objects are switched off, retagged,
 * renamed or destroyed. Each test builds its own runtime and changes some state between lookups,
 * so an answer kept from before the change shows up as a wrong hit.
 */
namespace Riftball.Engine.Tests.Core;

public class FindTests
{
    private sealed class Marker : Component { }
    private sealed class SpecialMarker : Component { }

    [Fact]
    public void Find_by_tag_sees_only_active_objects_and_follows_activation()
    {
        var rt = Runtime.CreateForTests();
        var a = rt.CreateObject("a"); a.tag = "Enemy";
        var b = rt.CreateObject("b"); b.tag = "Enemy";
        var parent = rt.CreateObject("p");
        var c = rt.CreateObject("c", parent.transform); c.tag = "Enemy";

        Assert.Same(a, rt.FindWithTag("Enemy"));
        a.SetActive(false);
        Assert.Same(b, rt.FindWithTag("Enemy"));
        parent.SetActive(false);
        // Only b is left: a is switched off itself, while c is still active on its own but hidden
        // by its inactive parent.
        Assert.Equal(new[] { b }, rt.FindGameObjectsWithTag("Enemy"));
        parent.SetActive(true);
        a.SetActive(true);
        Assert.Equal(3, rt.FindGameObjectsWithTag("Enemy").Count);
        c.tag = "Friend";
        Assert.Equal(2, rt.FindGameObjectsWithTag("Enemy").Count);
        Assert.Same(c, rt.FindWithTag("Friend"));
    }

    [Fact]
    public void Find_by_name_and_by_component_type()
    {
        var rt = Runtime.CreateForTests();
        var hidden = rt.CreateObject("Panel");
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var shown = rt.CreateObject("Panel");
        var m = shown.AddComponent<Marker>();

        Assert.Same(shown, rt.FindByName("Panel"));
        // The hidden panel was created first, so allowing inactive objects changes which of the
        // two is returned.
        Assert.Same(hidden, rt.FindByName("Panel", includeInactive: true));
        Assert.Same(m, rt.FindFirst<Marker>());
        // Asking for a base type matches derived components, and the inactive marker is still
        // passed over.
        Assert.Same(m, rt.FindFirst<Component>());
        Assert.Null(rt.FindFirst<SpecialMarker>());
        shown.name = "Other";
        Assert.Null(rt.FindByName("Panel"));
        Assert.Same(shown, rt.FindByName("Other"));
    }

    [Fact]
    public void A_destroyed_component_is_no_longer_found()
    {
        var rt = Runtime.CreateForTests();
        var go = rt.CreateObject("x");
        var m = go.AddComponent<Marker>();
        rt.Destroy(m);
        // Destroy only marks the component; it stays findable until the frame has run.
        Assert.Same(m, rt.FindFirst<Marker>());
        rt.RunFrames(1);
        Assert.Null(rt.FindFirst<Marker>());
        Assert.Null(go.GetComponent<Marker>());
    }
}
