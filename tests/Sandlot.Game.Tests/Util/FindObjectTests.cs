/*
 * Pins down which object a search by name returns when several could match. Each test builds a
 * small tree in a world of its own, since xUnit creates the class anew for each test and disposes
 * it afterwards.
 */
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.Util;

namespace Sandlot.Game.Tests.Util;

public sealed class FindObjectTests : IDisposable
{
    private readonly TestWorld _test = new();
    private readonly World _world;

    public FindObjectTests() => _world = _test.World;

    public void Dispose() => _test.Dispose();

    [Fact]
    public void The_first_match_in_depth_first_order_wins_even_when_it_is_inactive()
    {
        var canvas = new SceneObject(_world, "Canvas");
        var panel = new SceneObject(_world, "Panel", canvas.Transform);
        // Deeper than its namesake but inside the first child, so a depth-first walk meets it
        // first; a breadth-first walk would return the other one.
        var hidden = new SceneObject(_world, "Aim", panel.Transform);
        var later = new SceneObject(_world, "Aim", canvas.Transform);
        panel.SetActive(false);

        Assert.Same(hidden, FindObject.Find(canvas, "Aim"));
        Assert.NotSame(later, FindObject.Find(canvas, "Aim"));
    }

    [Fact]
    public void The_parents_own_name_gives_the_parent()
    {
        var canvas = new SceneObject(_world, "Canvas");
        // The child shares the name, so the test fails if the search looks at children before the
        // parent itself.
        _ = new SceneObject(_world, "Canvas", canvas.Transform);

        Assert.Same(canvas, FindObject.Find(canvas, "Canvas"));
    }

    [Fact]
    public void Names_match_exactly_and_only_below_the_parent()
    {
        var canvas = new SceneObject(_world, "Canvas");
        _ = new SceneObject(_world, "SniperPanel", canvas.Transform);
        _ = new SceneObject(_world, "Respawn");

        // Different case, a trailing space and an object outside the tree must each give null.
        Assert.Null(FindObject.Find(canvas, "sniperpanel"));
        Assert.Null(FindObject.Find(canvas, "SniperPanel "));
        Assert.Null(FindObject.Find(canvas, "Respawn"));
        Assert.NotNull(FindObject.Find(canvas, "SniperPanel"));
    }

    [Fact]
    public void Sibling_order_decides_between_two_matches()
    {
        var root = new SceneObject(_world, "Root");
        var first = new SceneObject(_world, "Wheel", root.Transform);
        var second = new SceneObject(_world, "Wheel", root.Transform);

        // Moves the later-created wheel to the front, which separates sibling order from creation
        // order.
        second.Transform.SetAsFirstSibling();

        Assert.Same(second, FindObject.Find(root, "Wheel"));
        Assert.NotSame(first, FindObject.Find(root, "Wheel"));
    }
}
