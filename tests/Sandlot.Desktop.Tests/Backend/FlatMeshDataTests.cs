using System.Numerics;
using Sandlot.Desktop.Backend;
using Sandlot.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Sandlot.Desktop.Tests.Backend;

/// <summary>
/// Indexed flat meshes: every source triangle comes out once with its winding, and its last vertex carries the
/// triangle's own face normal and colour, since that is the vertex the flat shading reads.
/// </summary>
public class FlatMeshDataTests
{
    public static TheoryData<string> Shapes => ["Box", "Sphere", "Cylinder", "Capsule", "Cone", "Plane"];

    private static Mesh Shape(string name) => name switch
    {
        "Box" => Mesh.Box,
        "Sphere" => Mesh.Sphere,
        "Cylinder" => Mesh.Cylinder,
        "Capsule" => Mesh.Capsule,
        "Cone" => Mesh.Cone,
        _ => Mesh.Plane,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_triangle_keeps_its_corners_winding_and_face_normal_on_its_last_vertex(string shape)
    {
        var mesh = Shape(shape);
        var world = Matrix4x4.CreateScale(2f, 1f, 3f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(4f, 1f, -2f);
        var color = new RlColor(200, 100, 50, 255);
        var data = new FlatMeshData(keepUvs: false);
        data.Append(mesh, world, color);

        var expected = ExpectedTriangles(mesh, world);
        Assert.Equal(expected.Count, data.TriangleCount);
        for (var t = 0; t < data.TriangleCount; t++)
        {
            var a = data.Positions[data.Indices[t * 3]];
            var b = data.Positions[data.Indices[(t * 3) + 1]];
            var c = data.Positions[data.Indices[(t * 3) + 2]];
            var last = data.Indices[(t * 3) + 2];
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Dot(face, data.Normals[last]) > 0.999f, $"triangle {t}: the last vertex holds another face's normal");
            Assert.Equal(color, data.Colors[last]);
            Assert.Contains(expected, e => SameTriangle(e, a, b, c));
        }

        Assert.True(data.VertexCount < data.TriangleCount * 3, "shared corners should be drawn once");
    }

    [Theory]
    [InlineData(false, 8, 12)]
    // With its texture, each face of a box has its own corners' coordinates.
    [InlineData(true, 12, 24)]
    public void A_box_shares_its_corners_between_faces_unless_textured(bool keepUvs, int fewest, int most)
    {
        var data = new FlatMeshData(keepUvs);
        data.Append(Mesh.Box, Matrix4x4.Identity, new RlColor(255, 255, 255, 255));

        Assert.Equal(12, data.TriangleCount);
        Assert.InRange(data.VertexCount, fewest, most);
    }

    [Fact]
    public void Merged_meshes_of_different_colours_do_not_share_shading()
    {
        var data = new FlatMeshData(keepUvs: false);
        var red = new RlColor(255, 0, 0, 255);
        var blue = new RlColor(0, 0, 255, 255);
        // Two boxes sharing a face in the same place: each triangle still ends on a vertex of its own colour.
        data.Append(Mesh.Box, Matrix4x4.Identity, red);
        data.Append(Mesh.Box, Matrix4x4.CreateTranslation(1f, 0f, 0f), blue);

        for (var t = 0; t < data.TriangleCount; t++)
        {
            Assert.Equal(t < 12 ? red : blue, data.Colors[data.Indices[(t * 3) + 2]]);
        }
    }

    /// <summary>The source triangles in GL space, front faces wound the way GL expects.</summary>
    private static List<(Vector3 A, Vector3 B, Vector3 C)> ExpectedTriangles(Mesh mesh, Matrix4x4 world)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        var flipped = world.GetDeterminant() < 0f;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = GlSpace.Mirror(Vector3.Transform(mesh.Vertices[mesh.Indices[t]], world));
            var b = GlSpace.Mirror(Vector3.Transform(mesh.Vertices[mesh.Indices[t + 1]], world));
            var c = GlSpace.Mirror(Vector3.Transform(mesh.Vertices[mesh.Indices[t + 2]], world));
            if (Vector3.Cross(b - a, c - a).LengthSquared() >= 1e-20f)
            {
                list.Add(flipped ? (a, b, c) : (a, c, b));
            }
        }

        return list;
    }

    /// <summary>The same corners in the same cyclic order: a turned triangle, never a mirrored one.</summary>
    private static bool SameTriangle((Vector3 A, Vector3 B, Vector3 C) e, Vector3 a, Vector3 b, Vector3 c) =>
        (e.A == a && e.B == b && e.C == c) || (e.A == b && e.B == c && e.C == a) || (e.A == c && e.B == a && e.C == b);
}
