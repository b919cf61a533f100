/*
 * Checks the built-in mesh shapes, the height field and the mesh constructor against plain
 * geometry. The shape tests take a name from a theory row, turn it into a mesh through Shape, and
 * then test its triangles or its bounds. The other two tests build small meshes by hand, so their
 * expected counts and corners can be worked out on paper.
 */
using System.Numerics;
using Sandlot.Engine.Rendering;

namespace Sandlot.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> ConvexShapes => ["Box", "Sphere", "Cylinder", "Capsule", "Cone"];

    private static Mesh Shape(string name) => name switch
    {
        "Box" => Mesh.Box,
        "Sphere" => Mesh.Sphere,
        "Cylinder" => Mesh.Cylinder,
        "Capsule" => Mesh.Capsule,
        _ => Mesh.Cone,
    };

    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void Every_face_of_a_closed_primitive_faces_outwards(string name)
    {
        var mesh = Shape(name);
        var indices = mesh.Indices;
        var vertices = mesh.Vertices;
        // A box needs 12 triangles, two for each of six sides. The check also keeps an empty mesh
        // from passing the loop below without a single assertion.
        Assert.True(mesh.TriangleCount >= 12);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            // The shapes are convex and centred on the origin, so the direction from the origin to
            // a face's centroid points outwards. A normal with a positive dot product against it
            // therefore does too.
            var centroid = (vertices[indices[t * 3]] + vertices[indices[(t * 3) + 1]] + vertices[indices[(t * 3) + 2]]) / 3f;
            Assert.True(Vector3.Dot(mesh.FaceNormal(t), centroid) > 0f, $"{name} triangle {t} faces inwards");
        }
    }

    [Theory]
    [InlineData("Box", 1f, 1f)]
    [InlineData("Sphere", 1f, 1f)]
    [InlineData("Cylinder", 1f, 1f)]
    [InlineData("Capsule", 1f, 2f)]
    [InlineData("Cone", 1f, 1f)]
    public void Primitives_have_their_documented_size(string name, float width, float height)
    {
        var size = Shape(name).Bounds.Extents * 2f;
        Assert.Equal(width, size.X, 2);
        Assert.Equal(height, size.Y, 2);
        // Rounding to three decimals removes float noise before the exact comparison with zero.
        Assert.Equal(Vector3.Zero, Vector3.Round(Shape(name).Bounds.Center * 1000f) / 1000f);
    }

    [Fact]
    public void Plane_and_height_field_face_up_and_follow_their_heights()
    {
        // A 3 by 3 grid has 2 by 2 cells of two triangles, hence 8. The size 10 by 20 is centred,
        // giving corners at ±5 and ±10, and the top is the largest height, 3.
        var heights = new float[,] { { 0f, 1f, 0f }, { 2f, 3f, 2f }, { 0f, 1f, 0f } };
        var field = Mesh.CreateHeightField(heights, new Vector2(10f, 20f));

        Assert.Equal(8, field.TriangleCount);
        Assert.Equal(new Vector3(-5f, 0f, -10f), field.Bounds.Min);
        Assert.Equal(new Vector3(5f, 3f, 10f), field.Bounds.Max);
        foreach (var mesh in new[] { field, Mesh.Plane })
        {
            for (var t = 0; t < mesh.TriangleCount; t++)
            {
                Assert.True(mesh.FaceNormal(t).Y > 0f);
            }
        }
    }

    [Fact]
    public void A_custom_mesh_refuses_indices_outside_its_vertices()
    {
        // Three vertices allow indices 0 to 2, so 3 is refused; below, two indices do not make a
        // whole triangle.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1]));
    }
}
