/*
 * Casts rays at a small terrain where they are most likely to slip between triangles: along shared
 * edges, through vertices and in the plane of a diagonal. Terrain builds the ground, flat or wavy,
 * in the world held by the test instance, and EdgePoints supplies the spots to probe. The
 * remaining tests cover rays from below and a body resting on a vertex.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using static Sandlot.Engine.Tests.Physics.PhysicsScenes;

namespace Sandlot.Engine.Tests.Physics;

public sealed class TerrainQueryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share this world, and
    /// Dispose ends it after each.
    /// </summary>
    private readonly TestWorld _test = NewWorld();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Height samples per side; at 1 m spacing they make 8 cells.
    /// </summary>
    private const int Count = 9;

    private (World World, TerrainCollider Terrain) Terrain(bool flat)
    {
        var world = _test.World;
        var heights = new float[Count * Count];
        for (var z = 0; z < Count; z++)
        {
            for (var x = 0; x < Count; x++)
            {
                heights[(z * Count) + x] = flat ? 0f : (0.7f * MathF.Sin(x * 0.9f)) + (0.4f * MathF.Cos(z * 1.3f));
            }
        }

        var obj = new SceneObject(world, "Terrain");
        // Centres the terrain: x and z run from -4 to 4, and a height of 0 lies at world y = 1.
        obj.Transform.Position = new Vector3(-4f, 1f, -4f);
        var terrain = obj.AddComponent<TerrainCollider>();
        terrain.SetHeights(heights, Count, Count, 1f);
        return (world, terrain);
    }

    /// <summary>Points on grid lines, on cell diagonals and on grid vertices, where two or more triangles meet.</summary>
    private static IEnumerable<(float X, float Z)> EdgePoints()
    {
        for (var i = 0; i < Count - 1; i++)
        {
            var a = -4f + i;
            yield return (a, -3.5f);
            yield return (-2.25f, a);
            // A cell's centre lies on both of its diagonals, so this point is on an edge whichever
            // way the cell is split.
            yield return (a + 0.5f, a + 0.5f);
            yield return (a + 0.25f, -2f + 0.25f);
            yield return (a, a);
            yield return (a, -1f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_downward_ray_along_a_triangle_edge_hits_the_terrain(bool flat)
    {
        var (world, terrain) = Terrain(flat);
        foreach (var (x, z) in EdgePoints())
        {
            var origin = new Vector3(x, 20f, z);
            Assert.True(world.Physics.Raycast(new Ray(origin, -Vector3.UnitY), out var hit, 100f), $"missed at ({x}, {z})");
            Assert.Same(terrain, hit.Collider);
            Assert.Equal(terrain.HeightAt(x, z), hit.Point.Y, 3);
            Assert.True(hit.Normal.Y > 0.5f);
            // A ray down a shared edge touches more than one triangle, yet the terrain must be
            // reported once.
            Assert.Single(world.Physics.RaycastAll(new Ray(origin, -Vector3.UnitY), 100f));
        }
    }

    [Fact]
    public void A_slanted_ray_in_the_plane_of_a_cell_diagonal_hits_the_terrain()
    {
        var (world, terrain) = Terrain(flat: true);
        for (var i = 0; i < Count - 1; i++)
        {
            var target = new Vector3(-4f + i + 0.5f, 1f, -4f + i + 0.5f);
            // Equal x and z offsets keep the ray in the vertical plane x = z; for i = 0 it runs
            // from (-6.5, 7, -6.5) to (-3.5, 1, -3.5).
            var origin = target + new Vector3(-3f, 6f, -3f);
            Assert.True(world.Physics.Raycast(origin, Vector3.Normalize(target - origin), out var hit, 100f), $"missed at {target}");
            Assert.Same(terrain, hit.Collider);
            Assert.Equal(target.X, hit.Point.X, 3);
            Assert.Equal(1f, hit.Point.Y, 3);
        }
    }

    [Fact]
    public void A_ray_from_under_the_terrain_passes_through_it()
    {
        var (world, _) = Terrain(flat: true);
        Assert.False(world.Physics.Raycast(new Vector3(-2f, -5f, -2f), Vector3.UnitY, out _, 100f));
        // The first ray meets a grid vertex, this one the inside of a triangle.
        Assert.False(world.Physics.Raycast(new Vector3(-2.3f, -5f, -1.6f), Vector3.UnitY, out _, 100f));
    }

    [Fact]
    public void A_body_resting_where_cells_meet_is_found_by_a_ray_beside_it()
    {
        var (world, _) = Terrain(flat: true);
        var box = Box(world, new Vector3(0f, 1.5f, 0f));
        world.StepSecondsFixed(1f);
        // The box covers -0.5 to 0.5 in x and z, so this ray passes it and must reach the ground
        // at y = 1.
        Assert.True(world.Physics.Raycast(new Vector3(1f, 5f, 1f), -Vector3.UnitY, out var ground, 100f));
        Assert.Equal(1f, ground.Point.Y, 3);
        Assert.True(world.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var top, 100f));
        Assert.Same(box, top.RigidBody);
        Assert.Equal(2f, top.Point.Y, 0.05f);
    }
}
