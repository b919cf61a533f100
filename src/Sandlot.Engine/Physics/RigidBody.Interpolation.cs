using System.Numerics;
using Sandlot.Engine.Rendering;

namespace Sandlot.Engine.Physics;

/// <summary>Bodies that ask for it are drawn between their last two physics steps, so motion looks smooth at any frame rate.</summary>
public sealed partial class RigidBody : IInterpolatedPose
{
    bool IInterpolatedPose.InterpolatesPose => Interpolate && !IsKinematic && Link != null;

    void IInterpolatedPose.GetInterpolatedPose(float t, out Vector3 position, out Quaternion rotation)
    {
        position = InterpolatedPosition(t);
        rotation = InterpolatedRotation(t);
    }
}
