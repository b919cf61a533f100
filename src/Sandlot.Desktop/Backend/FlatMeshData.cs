using System.Numerics;
using System.Runtime.InteropServices;
using Sandlot.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// Triangles without shared vertices, each carrying its face normal, so every face is shaded flat. Positions are in
/// GL space (Z mirrored, winding turned back). Several meshes may be appended at world poses to merge them.
/// </summary>
internal sealed class FlatMeshData
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Raylib_cs.Color> _colors = [];

    public int VertexCount => _positions.Count;

    /// <summary>Appends a mesh at a world pose, its faces tinted <paramref name="color"/> (white: the material's colour applies at draw time).</summary>
    public void Append(Mesh mesh, Matrix4x4 world, Raylib_cs.Color color)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        var uvs = mesh.Uvs;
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

            var flipped = world.GetDeterminant() < 0f;
            var normal = Vector3.Normalize(flipped ? n : -n);
            Add(a, normal, uvs[ia], color);
            if (flipped)
            {
                Add(b, normal, uvs[ib], color);
                Add(c, normal, uvs[ic], color);
            }
            else
            {
                Add(c, normal, uvs[ic], color);
                Add(b, normal, uvs[ib], color);
            }
        }
    }

    private void Add(Vector3 p, Vector3 n, Vector2 uv, Raylib_cs.Color color)
    {
        _colors.Add(color);
        _positions.Add(p);
        _normals.Add(n);
        _uvs.Add(uv);
    }

    /// <summary>Copies the data into native buffers and uploads them; Raylib frees them with the mesh.</summary>
    public unsafe RlMesh Upload()
    {
        var count = _positions.Count;
        var mesh = new RlMesh { VertexCount = count, TriangleCount = count / 3 };
        mesh.Vertices = (float*)NativeMemory.Alloc((nuint)(Math.Max(1, count) * 3 * sizeof(float)));
        mesh.Normals = (float*)NativeMemory.Alloc((nuint)(Math.Max(1, count) * 3 * sizeof(float)));
        mesh.TexCoords = (float*)NativeMemory.Alloc((nuint)(Math.Max(1, count) * 2 * sizeof(float)));
        mesh.Colors = (byte*)NativeMemory.Alloc((nuint)(Math.Max(1, count) * 4));
        for (var i = 0; i < count; i++)
        {
            var p = _positions[i];
            var n = _normals[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[(i * 3) + 1] = p.Y;
            mesh.Vertices[(i * 3) + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[(i * 3) + 1] = n.Y;
            mesh.Normals[(i * 3) + 2] = n.Z;
            mesh.TexCoords[i * 2] = _uvs[i].X;
            mesh.TexCoords[(i * 2) + 1] = _uvs[i].Y;
            var c = _colors[i];
            mesh.Colors[i * 4] = c.R;
            mesh.Colors[(i * 4) + 1] = c.G;
            mesh.Colors[(i * 4) + 2] = c.B;
            mesh.Colors[(i * 4) + 3] = c.A;
        }

        Raylib_cs.Raylib.UploadMesh(&mesh, false);
        return mesh;
    }
}
