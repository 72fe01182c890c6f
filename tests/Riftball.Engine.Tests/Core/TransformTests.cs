/*
 * Checks how world position, rotation and mirroring follow from a transform's parents, and what a
 * change of parent does to the pose, the version number and the scene's list of roots. The
 * expected values can be worked out by hand from scale, rotation and offset, and some comparisons
 * allow a small rounding error.
 */
namespace Riftball.Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void World_and_local_space_agree_through_a_mirrored_rotated_parent()
    {
        var rt = Runtime.CreateForTests();
        var parent = rt.CreateObject("parent");
        parent.transform.localPosition = new Vector2(10, 5);
        parent.transform.localScale = new Vector2(-2, 2);
        var child = rt.CreateObject("child", parent.transform);
        child.transform.localPosition = new Vector2(1, 0);
        child.transform.localRotation = 30;

        // The parent's scale acts before its offset: x is 10 + (-2 * 1) = 8 and y is 5 + 2 * 0 =
        // 5. One negative axis also turns the sense of rotation, so 30 degrees become -30.
        Assert.Equal(new Vector2(8, 5), child.transform.position);
        Assert.Equal(-30f, child.transform.rotation, 3);
        Assert.Equal(-1f, child.transform.MirrorSign);

        child.transform.position = new Vector2(6, 7);
        // The setter runs the same sum backwards: (6 - 10) / -2 = 2 and (7 - 5) / 2 = 1.
        Assert.Equal(new Vector2(2, 1), child.transform.localPosition);
        Assert.True(Vector2.Distance(new Vector2(6, 7), child.transform.position) < 1e-4f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_and_refuses_cycles()
    {
        var rt = Runtime.CreateForTests();
        var a = rt.CreateObject("a");
        a.transform.localPosition = new Vector2(3, 3);
        a.transform.localRotation = 90;
        var b = rt.CreateObject("b");
        b.transform.localPosition = new Vector2(4, 3);
        // To stay in place under a parent turned by 90 degrees, b needs a local position of (0,
        // -1) and a local rotation of -90.
        b.transform.SetParent(a.transform);
        Assert.True(Vector2.Distance(new Vector2(4, 3), b.transform.position) < 1e-4f);
        Assert.Equal(0f, b.transform.rotation, 3);
        // b is already a child of a here, so this call would close a loop.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }

    [Fact]
    public void Moving_a_parent_changes_the_version_of_its_children()
    {
        var rt = Runtime.CreateForTests();
        var a = rt.CreateObject("a");
        var b = rt.CreateObject("b", a.transform);
        int before = b.transform.version;
        // Reading the position before the move gives a cached world value the chance to be kept;
        // if the move did not invalidate it, the last assertion would see (0, 0).
        _ = b.transform.position;
        a.transform.localPosition = new Vector2(1, 0);
        Assert.NotEqual(before, b.transform.version);
        Assert.Equal(new Vector2(1, 0), b.transform.position);
    }
}

public sealed class ReparentRootTests
{
    [Fact]
    public void A_root_given_a_parent_leaves_the_root_list_and_a_child_set_free_joins_it_so_unloads_take_it()
    {
        var rt = Runtime.CreateForTests();
        rt.scenes.Register("A", r => { });
        rt.scenes.Register("B", r => { });
        rt.LoadSceneImmediately("A");
        // Made after scene A is loaded, these objects belong to it, and the empty scene builders
        // add no other roots.
        var holder = rt.CreateObject("holder");
        var placed = rt.CreateObject("placed");
        var freed = rt.CreateObject("freed", holder.transform);

        placed.transform.SetParent(holder.transform);
        freed.transform.SetParent(null);

        var roots = rt.activeScene.rootObjects;
        Assert.Equal(2, roots.Count);
        Assert.Contains(holder, roots);
        Assert.Contains(freed, roots);
        Assert.DoesNotContain(placed, roots);

        // Loading B unloads A. Now placed can be reached only through holder, and freed only as a
        // root, so a stale root list would leave one of them out or visit it wrongly.
        rt.LoadSceneImmediately("B");
        Assert.True(holder.destroyed);
        Assert.True(placed.destroyed);
        Assert.True(freed.destroyed);
    }
}
