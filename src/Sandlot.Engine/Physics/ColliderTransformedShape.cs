using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sandlot.Engine.Physics;

/// <summary>A shape placed off the body's centre of mass or turned against it.</summary>
internal sealed class ColliderTransformedShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix transform)
    : TransformedShape(shape, translation, transform), IColliderShape
{
    public Collider Collider { get; } = collider;
}
