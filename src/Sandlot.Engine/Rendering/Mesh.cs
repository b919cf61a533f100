using System.Numerics;

namespace Sandlot.Engine.Rendering;

/// <summary>
/// Triangles over shared vertices. Seen from outside, each triangle winds clockwise in the world's axes,
/// so its outward normal is <c>Cross(b - a, c - a)</c>. Meshes are not changed after creation; build a new one instead.
/// </summary>
public sealed partial class Mesh
{
    private static int s_nextId;
    private readonly Vector3[] _vertices;
    private readonly int[] _indices;
    private readonly Vector2[] _uvs;

    public Mesh(string name, Vector3[] vertices, int[] indices, Vector2[]? uvs = null)
    {
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("A mesh needs three indices per triangle", nameof(indices));
        }

        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Index {indices[i]} is outside the {vertices.Length} vertices", nameof(indices));
            }
        }

        if (uvs != null && uvs.Length != vertices.Length)
        {
            throw new ArgumentException("A mesh needs one texture coordinate per vertex", nameof(uvs));
        }

        Name = name;
        _vertices = vertices;
        _indices = indices;
        _uvs = uvs ?? new Vector2[vertices.Length];
        Bounds = Bounds.FromPoints(vertices);
        Id = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; }

    /// <summary>A number unique to this mesh in the process, for backends that cache uploads.</summary>
    public int Id { get; }

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<int> Indices => _indices;

    public ReadOnlySpan<Vector2> Uvs => _uvs;

    public int TriangleCount => _indices.Length / 3;

    public Bounds Bounds { get; }

    /// <summary>The outward normal of one triangle (zero for a degenerate one).</summary>
    public Vector3 FaceNormal(int triangle)
    {
        var a = _vertices[_indices[triangle * 3]];
        var b = _vertices[_indices[(triangle * 3) + 1]];
        var c = _vertices[_indices[(triangle * 3) + 2]];
        var n = Vector3.Cross(b - a, c - a);
        return n.LengthSquared() < 1e-20f ? Vector3.Zero : Vector3.Normalize(n);
    }

    public override string ToString() => $"{Name} ({TriangleCount} triangles)";
}
