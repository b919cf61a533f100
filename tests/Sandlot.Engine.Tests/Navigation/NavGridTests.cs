using System.Numerics;
using Sandlot.Engine.Navigation;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using static Sandlot.Engine.Tests.Physics.PhysicsScenes;

namespace Sandlot.Engine.Tests.Navigation;

public sealed class NavGridTests
{
    /// <summary>A 20 × 20 m floor split by a wall along x = 10 with a 2 m gap at z 15..17, a 1 m high block and a loose box.</summary>
    private static (TestWorld Test, NavGrid Grid) Yard()
    {
        var test = NewWorld();
        var world = test.World;
        using var scope = world.Enter();
        Static(world, new Vector3(10f, -0.5f, 10f), new Vector3(20f, 1f, 20f));
        Static(world, new Vector3(10f, 1.5f, 7.5f), new Vector3(0.3f, 3f, 15f));
        Static(world, new Vector3(10f, 1.5f, 18.5f), new Vector3(0.3f, 3f, 3f));
        Static(world, new Vector3(4f, 0.5f, 4f), new Vector3(2f, 1f, 2f));
        Box(world, new Vector3(15f, 0.5f, 5f), new Vector3(2f, 1f, 2f));
        world.Frame(0f);
        var grid = new NavGridBuilder(world.Physics).Build(Vector2.Zero, new Vector2(20f, 20f), -5f, 10f);
        return (test, grid);
    }

    private static void Static(World world, Vector3 centre, Vector3 size)
    {
        var obj = new SceneObject(world, "Static");
        obj.Transform.Position = centre;
        obj.AddComponent<BoxCollider>().Size = size;
    }

    [Fact]
    public void The_way_round_a_wall_goes_through_its_gap()
    {
        var (test, grid) = Yard();
        using var _ = test;
        var finder = new NavPathfinder(grid);
        var path = new List<Vector3>();
        var start = grid.NearestNode(new Vector3(3f, 0f, 10f));
        var goal = grid.NearestNode(new Vector3(17f, 0f, 10f));
        Assert.True(finder.FindPath(start, goal, path));
        Assert.Contains(path, p => MathF.Abs(p.X - 10f) < 1f && p.Z is > 15f and < 17f);
        // Each step of the path is one cell, orthogonal or diagonal, and none crosses the wall elsewhere.
        for (var i = 1; i < path.Count; i++)
        {
            Assert.InRange(Vector3.Distance(path[i], path[i - 1]), 0.9f, 1.5f);
            var crosses = (path[i].X - 10f) * (path[i - 1].X - 10f) < 0f;
            Assert.False(crosses && path[i].Z < 15f, $"crossed the wall at {path[i]}");
        }
    }

    [Fact]
    public void A_block_too_high_to_climb_is_a_floor_of_its_own_and_moving_bodies_are_left_out()
    {
        var (test, grid) = Yard();
        using var _ = test;
        var ground = grid.NearestNode(new Vector3(1f, 0f, 1f));
        var top = grid.NearestNode(new Vector3(4f, 1f, 4f));
        Assert.Equal(1f, grid.PositionOf(top).Y, 2);
        Assert.NotEqual(grid.RegionOf(ground), grid.RegionOf(top));
        Assert.False(new NavPathfinder(grid).FindPath(ground, top, []));
        // The loose box moves: the floor under it is the ground's.
        var underBox = grid.NearestNode(new Vector3(15f, 2f, 5f));
        Assert.Equal(0f, grid.PositionOf(underBox).Y, 2);
        Assert.Equal(grid.RegionOf(ground), grid.RegionOf(underBox));
    }

    [Fact]
    public void A_search_allocates_nothing_once_warm()
    {
        var (test, grid) = Yard();
        using var _ = test;
        var finder = new NavPathfinder(grid);
        var path = new List<Vector3>(512);
        var start = grid.NearestNode(new Vector3(3f, 0f, 10f));
        var goal = grid.NearestNode(new Vector3(17f, 0f, 3f));
        Assert.True(finder.FindPath(start, goal, path));
        // Counted per search: the runtime itself now and then allocates on this thread (a method recompiled
        // while the suite runs), once, where a search that allocates would do so every time.
        var allocating = 0;
        for (var i = 0; i < 20; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            finder.FindPath(start, goal, path);
            if (GC.GetAllocatedBytesForCurrentThread() != before)
            {
                allocating++;
            }
        }

        Assert.True(allocating <= 1, $"{allocating} of 20 warm searches allocated");
    }
}
