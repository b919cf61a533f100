using System.Numerics;
using System.Runtime.InteropServices;
using Sandlot.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// Indexed triangles shaded flat. The surface shader hands lighting and colour to the fragment stage as flat values,
/// which GL takes from a triangle's last vertex, so a vertex is shared by every triangle that uses it as a plain corner
/// and carries the face normal and colour only of the triangles it ends. A software rasteriser shades each distinct
/// vertex once, so a box needs about 8 vertex runs instead of 36. Positions are in GL space (Z mirrored, winding
/// turned back). Several meshes may be appended at world poses to merge them.
/// </summary>
/// <param name="keepUvs">False for untextured drawing: corners then share whatever their texture coordinates.</param>
internal sealed class FlatMeshData(bool keepUvs)
{
    /// <summary>Raylib draws 16-bit indices; a mesh with more vertices is drawn without them.</summary>
    public const int MaxIndexedVertices = ushort.MaxValue + 1;

    // Normals this close count as one face: the two triangles of a flat quad differ only by rounding.
    private const float SameNormal = 0.99999f;

    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Raylib_cs.Color> _colors = [];
    private readonly List<bool> _owned = [];
    private readonly List<int> _nextAtCorner = [];
    private readonly List<int> _indices = [];
    private readonly Dictionary<(Vector3 Position, Vector2 Uv), int> _firstAtCorner = [];

    public int VertexCount => _positions.Count;

    public int TriangleCount => _indices.Count / 3;

    public IReadOnlyList<int> Indices => _indices;

    public IReadOnlyList<Vector3> Positions => _positions;

    public IReadOnlyList<Vector3> Normals => _normals;

    public IReadOnlyList<Raylib_cs.Color> Colors => _colors;

    /// <summary>Appends a mesh at a world pose, its faces tinted <paramref name="color"/> (white: the material's colour applies at draw time).</summary>
    public void Append(Mesh mesh, Matrix4x4 world, Raylib_cs.Color color)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        var uvs = mesh.Uvs;
        var flipped = world.GetDeterminant() < 0f;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var ia = indices[t];
            var ib = indices[t + 1];
            var ic = indices[t + 2];
            var a = GlSpace.Mirror(Vector3.Transform(vertices[ia], world));
            var b = GlSpace.Mirror(Vector3.Transform(vertices[ib], world));
            var c = GlSpace.Mirror(Vector3.Transform(vertices[ic], world));
            // In GL space the front face winds the other way: emit a, c, b, and let the cross product pick the normal.
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-20f)
            {
                continue;
            }

            var normal = Vector3.Normalize(flipped ? n : -n);
            var uvA = keepUvs ? uvs[ia] : Vector2.Zero;
            var uvB = keepUvs ? uvs[ib] : Vector2.Zero;
            var uvC = keepUvs ? uvs[ic] : Vector2.Zero;
            if (flipped)
            {
                AddTriangle(a, b, c, uvA, uvB, uvC, normal, color);
            }
            else
            {
                AddTriangle(a, c, b, uvA, uvC, uvB, normal, color);
            }
        }
    }

    private void AddTriangle(Vector3 p0, Vector3 p1, Vector3 p2, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector3 normal, Raylib_cs.Color color)
    {
        Span<int> corner = [-1, -1, -1];
        var provoking = -1;

        // A corner vertex that already ends a triangle of this face, else one that ends none yet, else a new one.
        for (var k = 0; k < 3 && provoking < 0; k++)
        {
            var found = FindOwner(k == 0 ? p0 : k == 1 ? p1 : p2, k == 0 ? uv0 : k == 1 ? uv1 : uv2, normal, color);
            if (found >= 0)
            {
                provoking = k;
                corner[k] = found;
            }
        }

        for (var k = 0; k < 3 && provoking < 0; k++)
        {
            var free = FindFree(k == 0 ? p0 : k == 1 ? p1 : p2, k == 0 ? uv0 : k == 1 ? uv1 : uv2);
            if (free >= 0)
            {
                provoking = k;
                corner[k] = free;
                Own(free, normal, color);
            }
        }

        if (provoking < 0)
        {
            provoking = 0;
            corner[0] = NewVertex(p0, uv0, normal, color);
            Own(corner[0], normal, color);
        }

        for (var k = 0; k < 3; k++)
        {
            if (corner[k] < 0)
            {
                var p = k == 0 ? p0 : k == 1 ? p1 : p2;
                var uv = k == 0 ? uv0 : k == 1 ? uv1 : uv2;
                corner[k] = _firstAtCorner.TryGetValue((p, uv), out var any) ? any : NewVertex(p, uv, normal, color);
            }
        }

        // Turning the triangle keeps its winding and puts the vertex with the face's values last.
        _indices.Add(corner[(provoking + 1) % 3]);
        _indices.Add(corner[(provoking + 2) % 3]);
        _indices.Add(corner[provoking]);
    }

    private int FindOwner(Vector3 p, Vector2 uv, Vector3 normal, Raylib_cs.Color color)
    {
        if (!_firstAtCorner.TryGetValue((p, uv), out var v))
        {
            return -1;
        }

        for (; v >= 0; v = _nextAtCorner[v])
        {
            if (_owned[v] && Vector3.Dot(_normals[v], normal) > SameNormal && _colors[v].Equals(color))
            {
                return v;
            }
        }

        return -1;
    }

    private int FindFree(Vector3 p, Vector2 uv)
    {
        if (!_firstAtCorner.TryGetValue((p, uv), out var v))
        {
            return -1;
        }

        for (; v >= 0; v = _nextAtCorner[v])
        {
            if (!_owned[v])
            {
                return v;
            }
        }

        return -1;
    }

    // A plain corner's own normal and colour matter only to a shader that interpolates them (the fallback when ours fail
    // to compile): the first triangle's come closest.
    private int NewVertex(Vector3 p, Vector2 uv, Vector3 normal, Raylib_cs.Color color)
    {
        var index = _positions.Count;
        _positions.Add(p);
        _uvs.Add(uv);
        _normals.Add(normal);
        _colors.Add(color);
        _owned.Add(false);
        _nextAtCorner.Add(_firstAtCorner.TryGetValue((p, uv), out var first) ? first : -1);
        _firstAtCorner[(p, uv)] = index;
        return index;
    }

    private void Own(int vertex, Vector3 normal, Raylib_cs.Color color)
    {
        _owned[vertex] = true;
        _normals[vertex] = normal;
        _colors[vertex] = color;
    }

    /// <summary>
    /// Copies the data into native buffers and uploads them; Raylib frees them with the mesh. A mesh too large for
    /// 16-bit indices is written out triangle by triangle, each corner taking the values of the triangle's last vertex.
    /// </summary>
    public unsafe RlMesh Upload()
    {
        var indexed = _positions.Count <= MaxIndexedVertices;
        var count = indexed ? _positions.Count : _indices.Count;
        var mesh = new RlMesh { VertexCount = count, TriangleCount = _indices.Count / 3 };
        mesh.Vertices = (float*)NativeMemory.Alloc((nuint)(Math.Max(1, count) * 3 * sizeof(float)));
        mesh.Normals = (float*)NativeMemory.Alloc((nuint)(Math.Max(1, count) * 3 * sizeof(float)));
        mesh.TexCoords = (float*)NativeMemory.Alloc((nuint)(Math.Max(1, count) * 2 * sizeof(float)));
        mesh.Colors = (byte*)NativeMemory.Alloc((nuint)(Math.Max(1, count) * 4));
        for (var i = 0; i < count; i++)
        {
            var source = indexed ? i : _indices[i];
            var shading = indexed ? i : _indices[(i / 3 * 3) + 2];
            var p = _positions[source];
            var n = _normals[shading];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[(i * 3) + 1] = p.Y;
            mesh.Vertices[(i * 3) + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[(i * 3) + 1] = n.Y;
            mesh.Normals[(i * 3) + 2] = n.Z;
            mesh.TexCoords[i * 2] = _uvs[source].X;
            mesh.TexCoords[(i * 2) + 1] = _uvs[source].Y;
            var c = _colors[shading];
            mesh.Colors[i * 4] = c.R;
            mesh.Colors[(i * 4) + 1] = c.G;
            mesh.Colors[(i * 4) + 2] = c.B;
            mesh.Colors[(i * 4) + 3] = c.A;
        }

        if (indexed && _indices.Count > 0)
        {
            mesh.Indices = (ushort*)NativeMemory.Alloc((nuint)(_indices.Count * sizeof(ushort)));
            for (var i = 0; i < _indices.Count; i++)
            {
                mesh.Indices[i] = (ushort)_indices[i];
            }
        }

        Raylib_cs.Raylib.UploadMesh(&mesh, false);
        return mesh;
    }
}
