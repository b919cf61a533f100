/*
 * Capsule shape that carries its collider, for use where no transformed wrapper is needed.
 */
using Jitter2.Collision.Shapes;

namespace Sandlot.Engine.Physics;

internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}
