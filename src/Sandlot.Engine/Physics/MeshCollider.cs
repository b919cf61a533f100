using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sandlot.Engine.Physics;

/// <summary>
/// A static triangle mesh (buildings, ramps, rocks) in its object's local coordinates. It is always static: a body above
/// it does not carry it. A triangle (a, b, c) faces along Vector3.Cross(b − a, c − a); bodies and rays meet it from that side.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    internal override bool AlwaysStatic => true;

    /// <summary>Sets the mesh: vertices and three indices per triangle. Refused (with a log line) when an index or vertex is bad.</summary>
    public void SetMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices)
    {
        if (indices.Count % 3 != 0)
        {
            World.Log.Error($"MeshCollider on \"{Name}\" refused a mesh whose index count {indices.Count} is not a multiple of 3");
            return;
        }

        foreach (var v in vertices)
        {
            if (!CheckFinite(v, "a mesh vertex"))
            {
                return;
            }
        }

        foreach (var i in indices)
        {
            if (i < 0 || i >= vertices.Count)
            {
                World.Log.Error($"MeshCollider on \"{Name}\" refused a mesh with index {i} outside its {vertices.Count} vertices");
                return;
            }
        }

        _vertices = [.. vertices];
        _indices = [.. indices];
        Rebuild();
    }

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        if (_indices.Length == 0)
        {
            return;
        }

        var points = new JVector[_vertices.Length];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = Conv.J(pose.Apply((_vertices[i] * pose.Scale) + Center));
        }

        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(points, _indices, true);
        }
        catch (ArgumentException exception)
        {
            World.Log.Error($"MeshCollider on \"{Name}\" could not build its mesh: {exception.Message}");
            return;
        }

        var count = mesh.Indices.Length;
        for (var i = 0; i < count; i++)
        {
            into.Add(new ColliderTriangleShape(this, mesh, i));
        }
    }

    internal override float Volume(Vector3 scale) => 0f;
}
