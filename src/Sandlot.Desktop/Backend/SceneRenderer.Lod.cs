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

    /// <summary>
    /// The mesh clustered on a grid of <paramref name="cells"/> across its bounds, or the mesh itself when it is not a
    /// closed surface. On a closed round mesh the small triangles that collapse leave gaps that their neighbours grow
    /// over. An open surface cut into pieces (the terrain, one mesh per paint colour) has nothing to grow over its
    /// gaps and no shared clusters along its cuts: its pieces lost most of their triangles, and the few kept ones
    /// stretched and folded over, so the ground showed the sky through holes wherever it was drawn simpler, which is
    /// everywhere when seen from the air.
    /// </summary>
    internal static EngineMesh Simplify(EngineMesh mesh, int cells)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        var uvs = mesh.Uvs;
        var min = mesh.Bounds.Min;
        var size = Vector3.Max(mesh.Bounds.Max - min, new Vector3(1e-6f));
        if (!IsClosed(vertices, indices, size))
        {
            return mesh;
        }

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

    /// <summary>
    /// Whether every edge is shared by exactly two triangles, comparing corners by position (flat-shaded meshes give
    /// each triangle its own vertices).
    /// </summary>
    private static bool IsClosed(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, Vector3 size)
    {
        var quantum = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 1e-4f;
        var edges = new Dictionary<(long, long), int>();
        for (var t = 0; t < indices.Length; t += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var p = Key(vertices[indices[t + e]], quantum);
                var q = Key(vertices[indices[t + ((e + 1) % 3)]], quantum);
                var key = p < q ? (p, q) : (q, p);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }

        foreach (var count in edges.Values)
        {
            if (count != 2)
            {
                return false;
            }
        }

        return true;
    }

    private static long Key(Vector3 v, float quantum)
    {
        // 21 bits an axis: positions within about a million quanta of the origin, ample for one mesh's bounds.
        var x = (long)MathF.Round(v.X / quantum) & 0x1FFFFF;
        var y = (long)MathF.Round(v.Y / quantum) & 0x1FFFFF;
        var z = (long)MathF.Round(v.Z / quantum) & 0x1FFFFF;
        return (x << 42) | (y << 21) | z;
    }
}
