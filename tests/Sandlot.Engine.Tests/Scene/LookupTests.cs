/*
 * Checks how components are found through the object tree and how objects are found by name and
 * tag in the world. Each test builds a small tree in a fresh TestWorld and compares the objects
 * returned by identity. Activity matters throughout: inactive objects are passed over by default,
 * and an object counts as active only when its ancestors are too.
 */
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Scene;

public sealed class LookupTests
{
    [Fact]
    public void Components_are_found_on_the_object_below_it_depth_first_and_above_it()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var root = t.Create("Root");
        var a = t.Create("A", root);
        var a1 = t.Create("A1", a);
        var b = t.Create("B", root);
        // This marker is two levels down but in the first branch, while the next one is directly
        // under the root in the second. Depth-first search must return the deep one first; a
        // search level by level would return the shallow one.
        var deep = a1.AddComponent<Marker>();
        var shallow = b.AddComponent<Marker>();
        var onRoot = root.AddComponent<Other>();

        // A plain lookup looks at the object itself and not at its children, so the root has no
        // marker.
        Assert.Null(root.GetComponent<Marker>());
        Assert.Same(deep, root.GetComponentInChildren<Marker>());
        Assert.Equal([deep, shallow], root.GetComponentsInChildren<Marker>());
        Assert.Same(onRoot, a1.GetComponentInParent<Other>());
        Assert.True(a1.TryGetComponent<Marker>(out var found));
        Assert.Same(deep, found);
    }

    [Fact]
    public void Inactive_children_are_skipped_unless_asked_for()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var root = t.Create("Root");
        var hidden = t.Create("Hidden", root);
        var marker = hidden.AddComponent<Marker>();
        hidden.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Marker>());
        Assert.Single(root.GetComponentsInChildren<Marker>(includeInactive: true));
    }

    [Fact]
    public void Objects_are_found_by_tag_and_by_name_among_active_ones_and_follow_tag_changes()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var first = t.Create("Player 1");
        first.Tag = "Player";
        var second = t.Create("Player 2");
        second.Tag = "Player";
        var inactive = t.Create("Player 3");
        inactive.Tag = "Player";
        inactive.SetActive(false);
        // Placed under another object, so that finding it by name proves the search goes below the
        // roots.
        var nested = t.Create("Needle", t.Create("Hay"));

        Assert.Same(first, t.World.FindWithTag("Player"));
        // The third player has the tag but is inactive, so it is left out.
        Assert.Equal([first, second], t.World.FindAllWithTag("Player"));
        Assert.Same(nested, t.World.Find("Needle"));
        Assert.Null(t.World.Find("Player 3"));

        // Changing the tag must move the object from the old entry to the new one, which leaves
        // the second player as the first match.
        first.Tag = "Ghost";
        Assert.Same(second, t.World.FindWithTag("Player"));
        Assert.Same(first, t.World.FindWithTag("Ghost"));
        Assert.True(first.CompareTag("Ghost"));
    }

    [Fact]
    public void Destroyed_objects_leave_the_tag_index_and_the_scene()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var obj = t.Create("Enemy");
        obj.Tag = "Enemy";

        t.World.Destroy(obj);
        // Destruction is carried out at the end of the frame, so the object can still be found
        // between the request and the step.
        Assert.Same(obj, t.World.FindWithTag("Enemy"));
        t.Step(1);

        Assert.Null(t.World.FindWithTag("Enemy"));
        Assert.Null(t.World.Find("Enemy"));
        Assert.Null(obj.GetComponent<Marker>());
    }

    [Fact]
    public void Active_in_hierarchy_needs_every_ancestor_active()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var root = t.Create("Root");
        var child = t.Create("Child", root);
        var grandchild = t.Create("Grandchild", child);

        child.SetActive(false);
        Assert.True(grandchild.ActiveSelf);
        Assert.False(grandchild.ActiveInHierarchy);

        // The grandchild's own flag was on all along. Moving it from the inactive child to the
        // active root is enough to make it active in the hierarchy.
        grandchild.Transform.SetParent(root.Transform);
        Assert.True(grandchild.ActiveInHierarchy);
    }

    /// <summary>
    /// Two empty types that differ only in identity, which is what a lookup by type needs.
    /// </summary>
    private sealed class Marker : Component;

    private sealed class Other : Component;
}
