using System.Numerics;

namespace Sandlot.Engine.Rendering;

/// <summary>
/// A component (a physics body, say) whose drawn pose lies between its last two physics steps. Mesh renderers on it
/// or below it are drawn at the pose it gives for the world's step interpolation.
/// </summary>
public interface IInterpolatedPose
{
    /// <summary>False while drawing should use the transform as it is.</summary>
    bool InterpolatesPose { get; }

    /// <summary>The pose a fraction <paramref name="t"/> (0..1) of the way from the previous step to the current one.</summary>
    void GetInterpolatedPose(float t, out Vector3 position, out Quaternion rotation);
}
