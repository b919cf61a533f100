using System.Numerics;

namespace Sandlot.Engine.Rendering;

/// <summary>Collects triangles for a mesh; the outward variants fix the winding against a point inside a convex shape.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _indices = [];

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        var start = _vertices.Count;
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _uvs.Add(ua);
        _uvs.Add(ub);
        _uvs.Add(uc);
        _indices.Add(start);
        _indices.Add(start + 1);
        _indices.Add(start + 2);
    }

    /// <summary>Adds a triangle wound so that its normal points away from <paramref name="inside"/>.</summary>
    public void TriangleOutward(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-14f)
        {
            return;
        }

        if (Vector3.Dot(normal, ((a + b + c) / 3f) - inside) >= 0f)
        {
            Triangle(a, b, c, ua, ub, uc);
        }
        else
        {
            Triangle(a, c, b, ua, uc, ub);
        }
    }

    /// <summary>Adds a triangle wound so that its normal has a positive dot product with <paramref name="facing"/>.</summary>
    public void TriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) >= 0f)
        {
            Triangle(a, b, c, ua, ub, uc);
        }
        else
        {
            Triangle(a, c, b, ua, uc, ub);
        }
    }

    public void QuadOutward(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        TriangleOutward(a, b, c, inside, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));
        TriangleOutward(a, c, d, inside, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 1));
    }

    public Mesh Build(string name) => new(name, [.. _vertices], [.. _indices], [.. _uvs]);
}
