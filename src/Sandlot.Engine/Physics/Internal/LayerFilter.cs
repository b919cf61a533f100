using Jitter2.Collision;

namespace Sandlot.Engine.Physics.Internal;

/// <summary>Keeps triggers out of the contact solver and applies the layer collision matrix. Runs on Jitter2's worker threads; it only reads.</summary>
internal sealed class LayerFilter(uint[] matrix) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return true;
        }

        var ca = a.Collider;
        var cb = b.Collider;
        if (ca.IsTrigger || cb.IsTrigger)
        {
            return false;
        }

        return (matrix[ca.SceneObject.Layer] & (1u << cb.SceneObject.Layer)) != 0;
    }
}
