using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Vehicles.Course;

/// <summary>An arrow that turns towards its target after everything else has moved this frame.</summary>
public class LookAtTargetController : Component
{
    public Transform? Target;
    public bool smooth = true;
    public float damping = 6f;

    protected override void OnAfterFrame()
    {
        if (Target == null || Target.SceneObject.IsDestroyed)
        {
            return;
        }

        if (!smooth)
        {
            Transform.LookAt(Target);
            return;
        }

        var toTarget = Target.Position - Transform.Position;
        if (toTarget.LengthSquared() < 1e-12f)
        {
            // Sitting on the target: no direction to turn to.
            return;
        }

        var wanted = MathEx.LookRotation(toTarget, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wanted, MathEx.Clamp01(World.Time.FrameDeltaTime * damping));
    }
}
