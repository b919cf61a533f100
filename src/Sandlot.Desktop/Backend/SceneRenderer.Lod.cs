using System.Numerics;
using EngineMesh = Sandlot.Engine.Rendering.Mesh;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// Simpler versions of detailed meshes, for what is far from the camera or small on screen, and for the shadow map: a
/// software rasteriser pays for every triangle, and a twelve-sided sphere a few pixels across, or seen only as a soft
/// shadow, needs far fewer.
/// Vertices are clustered on a small grid over the mesh's bounds; triangles that collapse are dropped.
/// </summary>
internal sealed partial class SceneRenderer
{
    /// <summary>Detail levels: the mesh itself, then clustered on a finer and a coarser grid.</summary>
    private const int LodLevels = 3;

    private const int CoarseLevel = LodLevels - 1;

    /// <summary>Static cells whose nearest point is at least this far from the camera draw the middle level, and at twice this the coarse one.</summary>
    private const float LodDistance = 24f;

    /// <summary>Moving meshes whose bounding sphere's radius covers fewer pixels than this draw the middle level, and below a third of it the coarse one.</summary>
    private const float LodPixels = 24f;

    private const int LodMinTriangles = 40;
    private const int LodMaxTriangles = 2000;

    // Grid cells across the mesh's bounds for each level below the first.
    private static readonly int[] s_lodCells = [0, 4, 3];

    private readonly Dictionary<(EngineMesh Mesh, int Level), EngineMesh> _lods = [];

    private EngineMesh Coarse(EngineMesh mesh) => Lod(mesh, CoarseLevel);

    private EngineMesh Lod(EngineMesh mesh, int level)
    {
        if (level == 0)
        {
            return mesh;
        }

        if (!_lods.TryGetValue((mesh, level), out var lod))
        {
            var triangles = mesh.Indices.Length / 3;
            lod = triangles is < LodMinTriangles or > LodMaxTriangles ? mesh : Simplify(mesh, s_lodCells[level]);
            _lods[(mesh, level)] = lod;
        }

        return lod;
    }

    /// <summary>The level for a static cell whose nearest point lies <paramref name="distance"/> from the camera.</summary>
    private static int LodForDistance(float distance) => distance < LodDistance ? 0 : distance < 2f * LodDistance ? 1 : CoarseLevel;

    /// <summary>The level for a moving mesh whose bounding sphere's radius covers <paramref name="pixels"/> pixels.</summary>
    private static int LodForPixels(float pixels) => pixels >= LodPixels ? 0 : pixels >= LodPixels / 3f ? 1 : CoarseLevel;

    private static EngineMesh Simplify(EngineMesh mesh, int cells)
    {        var vertices = mesh.Vertices;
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
            var g = Vector3.Clamp((vertices[i] - min) / size * cells, Vector3.Zero, new Vector3(cells - 1));
            var key = (int)g.X + ((int)g.Y * cells) + ((int)g.Z * cells * cells);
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

        return kept.Count == 0 ? mesh : new EngineMesh(mesh.Name + " (" + cells + " cells)", positions, [.. kept], coords);
    }
}
