/*
 * Ties one mesh triangle to its collider, so filters can look the collider up from the shape.
 */
using Jitter2.Collision.Shapes;

namespace Sandlot.Engine.Physics.Internal;

internal sealed class ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}
