using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sandlot.Engine.Physics;

/// <summary>
/// One triangle of a terrain or mesh collider. Its ray test counts points on the triangle's edges and corners as inside
/// (within a small tolerance): with strict edges, a ray through the line two triangles share (a terrain's grid lines and
/// cell diagonals) would miss both. Like Jitter2's own test, it sees triangles from their front side only.
/// </summary>
internal sealed class ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    /// <summary>How far outside an edge a hit still counts, as a fraction of the triangle (barycentric units).</summary>
    private const float EdgeTolerance = 1e-4f;

    public Collider Collider { get; } = collider;

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var triangle = ref Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        var a = vertices[triangle.IndexA];
        var ab = a - vertices[triangle.IndexB];
        var ac = a - vertices[triangle.IndexC];
        var n = JVector.Cross(ab, ac);
        var along = JVector.Dot(direction, n);
        var t = JVector.Dot(a - origin, n);

        // Parallel to the plane (a degenerate triangle too), or coming from behind the triangle.
        if (MathF.Abs(along) < 1e-6f || t > 0f)
        {
            return Miss(out normal, out lambda);
        }

        // Barycentric tests scaled by |n|², so that a miss costs no division beyond the distance.
        t /= along;
        var toHit = a - (origin + (t * direction));
        var lengthSquared = n.LengthSquared();
        var slack = -EdgeTolerance * lengthSquared;
        var u = JVector.Dot(JVector.Cross(ab, toHit), n);
        var v = JVector.Dot(JVector.Cross(toHit, ac), n);
        if (!(t >= 0f && u >= slack && v >= slack && lengthSquared - u - v >= slack))
        {
            return Miss(out normal, out lambda);
        }

        normal = n * (-MathHelper.SignBit(along) / MathF.Sqrt(lengthSquared));
        lambda = t;
        return true;
    }

    private static bool Miss(out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.MaxValue;
        return false;
    }
}
