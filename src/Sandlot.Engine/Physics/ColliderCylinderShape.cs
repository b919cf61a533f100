/*
 * Cylinder shape carrying its collider; it takes radius first, but the base takes height first.
 */
using Jitter2.Collision.Shapes;

namespace Sandlot.Engine.Physics;

internal sealed class ColliderCylinderShape(Collider collider, float radius, float height) : CylinderShape(height, radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}
