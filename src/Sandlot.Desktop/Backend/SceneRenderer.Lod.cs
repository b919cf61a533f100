using System.Numerics;
using EngineMesh = Sandlot.Engine.Rendering.Mesh;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// Coarse versions of detailed meshes, for what is far from the camera and for the shadow map: a software rasteriser
/// pays for every triangle, and a twelve-sided sphere a few pixels across, or seen only as a soft shadow, needs far fewer.
/// Vertices are clustered on a small grid over the mesh's bounds; triangles that collapse are dropped.
/// </summary>
internal sealed partial class SceneRenderer
{
    /// <summary>Static cells whose nearest point is at least this far from the camera draw their coarse version.</summary>
    private const float LodDistance = 36f;

    private const int LodMinTriangles = 40;
    private const int LodMaxTriangles = 2000;
    private const int LodCells = 4;

    private readonly Dictionary<EngineMesh, EngineMesh> _coarse = [];

    private EngineMesh Coarse(EngineMesh mesh)
    {
        if (!_coarse.TryGetValue(mesh, out var coarse))
        {
            var triangles = mesh.Indices.Length / 3;
            coarse = triangles is < LodMinTriangles or > LodMaxTriangles ? mesh : Simplify(mesh);
            _coarse[mesh] = coarse;
        }

        return coarse;
    }

    private static EngineMesh Simplify(EngineMesh mesh)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        var uvs = mesh.Uvs;
        var min = mesh.Bounds.Min;
        var size = Vector3.Max(mesh.Bounds.Max - min, new Vector3(1e-6f));
        var cellOf = new int[vertices.Length];
        var slots = new Dictionary<int, int>();
        var sums = new List<Vector3>();
        var uvSums = new List<Vector2>();
        var counts = new List<int>();
        for (var i = 0; i < vertices.Length; i++)
        {
            var g = Vector3.Clamp((vertices[i] - min) / size * LodCells, Vector3.Zero, new Vector3(LodCells - 1));
            var key = (int)g.X + ((int)g.Y * LodCells) + ((int)g.Z * LodCells * LodCells);
            if (!slots.TryGetValue(key, out var slot))
            {
                slot = sums.Count;
                slots[key] = slot;
                sums.Add(Vector3.Zero);
                uvSums.Add(Vector2.Zero);
                counts.Add(0);
            }

            sums[slot] += vertices[i];
            uvSums[slot] += i < uvs.Length ? uvs[i] : Vector2.Zero;
            counts[slot]++;
            cellOf[i] = slot;
        }

        var positions = new Vector3[sums.Count];
        var coords = new Vector2[sums.Count];
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = sums[i] / counts[i];
            coords[i] = uvSums[i] / counts[i];
        }

        var kept = new List<int>(indices.Length);
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = cellOf[indices[t]];
            var b = cellOf[indices[t + 1]];
            var c = cellOf[indices[t + 2]];
            if (a != b && b != c && a != c)
            {
                kept.Add(a);
                kept.Add(b);
                kept.Add(c);
            }
        }

        return kept.Count == 0 ? mesh : new EngineMesh(mesh.Name + " (coarse)", positions, [.. kept], coords);
    }
}
