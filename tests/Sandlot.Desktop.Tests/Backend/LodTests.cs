/*
 * Checks that simplified meshes lose triangles without opening holes in a map's ground. The ground
 * test loads a map, gathers its static terrain meshes and samples them from above through Covered,
 * once in full and once per simpler level. Covered and Inside reduce this to a flat
 * point-in-triangle test on x and z, and the sample lists are compared position by position.
 */
using System.Numerics;
using Sandlot.Desktop.Backend;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.Content.Maps;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Desktop.Tests.Backend;

/// <summary>The simpler levels the renderer draws far away (and, for the ground, from the air).</summary>
public sealed class LodTests
{
    [Theory]
    [InlineData(SceneNames.Field)]
    [InlineData(SceneNames.Desert)]
    [InlineData(SceneNames.Snow)]
    public void Every_simpler_level_of_a_maps_ground_still_covers_the_ground(string map)
    {
        using var test = new TestWorld(new WorldOptions { Name = map });
        var world = test.World;
        MapCatalog.RegisterAll(world, (_, _) => { });
        world.LoadScene(map);
        world.Step(2);
        var ground = new List<(Mesh Mesh, Matrix4x4 World)>();
        var renderers = world.Rendering.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.IsStatic && renderer.Mesh is { Name: "Terrain" } mesh)
            {
                ground.Add((mesh, renderer.Transform.LocalToWorldMatrix));
            }
        }

        // With no terrain found, both sample lists would be all false and the test would pass
        // without checking anything.
        Assert.NotEmpty(ground);
        var full = Covered(ground, m => m);
        foreach (var cells in new[] { 4, 3 })
        {
            var simpler = Covered(ground, m => SceneRenderer.Simplify(m, cells));
            // Only points covered in full but not in the simpler level count; ground gained at the
            // edges is allowed.
            var holes = full.Zip(simpler, (a, b) => a && !b).Count(h => h);
            Assert.True(holes == 0, $"{holes} of {full.Count(c => c)} ground samples show the sky at {cells} cells");
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(3)]
    public void Small_round_meshes_still_get_simpler(int cells)
    {
        foreach (var mesh in new[] { Mesh.Sphere, Mesh.Capsule, Mesh.CreateSphere(0.5f, 24, 12) })
        {
            // More than 40% of the indices must go: a mesh with 1000 must end below 600.
            Assert.True(SceneRenderer.Simplify(mesh, cells).Indices.Length < mesh.Indices.Length * 0.6f, mesh.Name);
        }
    }

    /// <summary>Which points of a 1-unit grid over the ground lie under an upward-facing triangle of the meshes.</summary>
    private static List<bool> Covered(List<(Mesh Mesh, Matrix4x4 World)> ground, Func<Mesh, Mesh> level)
    {
        var triangles = new List<(Vector2 A, Vector2 B, Vector2 C)>();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (original, world) in ground)
        {
            var mesh = level(original);
            var v = mesh.Vertices;
            var ix = mesh.Indices;
            for (var t = 0; t < ix.Length; t += 3)
            {
                var a = Vector3.Transform(v[ix[t]], world);
                var b = Vector3.Transform(v[ix[t + 1]], world);
                var c = Vector3.Transform(v[ix[t + 2]], world);
                // Faces seen from above only: one folded over is culled.
                if (Vector3.Cross(b - a, c - a).Y <= 0f)
                {
                    // Zero is dropped too: a triangle flattened to a single point would give
                    // Inside three zeros and so cover every sample.
                    continue;
                }

                triangles.Add((new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z)));
                min = Vector2.Min(min, Vector2.Min(new Vector2(a.X, a.Z), Vector2.Min(new Vector2(b.X, b.Z), new Vector2(c.X, c.Z))));
                max = Vector2.Max(max, Vector2.Max(new Vector2(a.X, a.Z), Vector2.Max(new Vector2(b.X, b.Z), new Vector2(c.X, c.Z))));
            }
        }

        var covered = new List<bool>();
        // The grid is fixed rather than fitted to the meshes, so index i is the same point for
        // every level. Steps of 1.3 from -70 give 108 samples a side.
        for (var z = -70f; z <= 70f; z += 1.3f)
        {
            for (var x = -70f; x <= 70f; x += 1.3f)
            {
                var p = new Vector2(x, z);
                covered.Add(triangles.Exists(t => Inside(p, t.A, t.B, t.C)));
            }
        }

        return covered;
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 q, Vector2 r) => ((q.X - p.X) * (r.Y - p.Y)) - ((q.Y - p.Y) * (r.X - p.X));
        var d1 = Side(a, b, p);
        var d2 = Side(b, c, p);
        var d3 = Side(c, a, p);
        var negative = d1 < 0 || d2 < 0 || d3 < 0;
        var positive = d1 > 0 || d2 > 0 || d3 > 0;
        // Mixed signs mean outside; a zero lies on an edge and counts as inside, so neighbouring
        // triangles leave no gap. For (0,0), (4,0), (0,4), the point (1,1) gives 4, 8, 4 and is
        // inside, while (5,1) gives 4, -8 and is outside.
        return !(negative && positive);
    }
}
