using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Sandlot.Engine.Physics;

/// <summary>
/// Keeps triggers out of the contact solver and applies the layer collision matrix. Runs on Jitter2's worker threads; it only reads.
/// Jitter2 asks it about every pair whose bounds overlap, sleeping ones included, before it looks at them itself; pairs Jitter2
/// would drop anyway (both bodies asleep, or neither dynamic) are refused first, before any engine object is touched.
/// The physics world installs it only while a trigger exists or two layers ignore each other.
/// </summary>
internal sealed class LayerFilter(uint[] matrix) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is RigidBodyShape { RigidBody: { } bodyA } && proxyB is RigidBodyShape { RigidBody: { } bodyB })
        {
            ref var a = ref bodyA.Data;
            ref var b = ref bodyB.Data;
            if ((!a.IsActive && !b.IsActive) || (a.MotionType != MotionType.Dynamic && b.MotionType != MotionType.Dynamic))
            {
                return false;
            }
        }

        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb)
        {
            return true;
        }

        var ca = sa.Collider;
        var cb = sb.Collider;
        if (ca.IsTrigger || cb.IsTrigger)
        {
            return false;
        }

        return (matrix[ca.SceneObject.Layer] & (1u << cb.SceneObject.Layer)) != 0;
    }
}
