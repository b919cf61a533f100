using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Scenery;

/// <summary>A camera that eases onto its target's position and turns to face the way the target faces, kept level.</summary>
public class FollowTargetCamera : Component
{
    public Transform? Target;
    public float PositionFolowForce = 5f;
    public float RotationFolowForce = 5f;

    protected override void OnPhysicsStep()
    {
        // Scenes always set the target; one lost at run time just leaves the camera where it is.
        if (Target == null || Target.SceneObject.IsDestroyed)
        {
            return;
        }

        var dt = World.Time.FixedDeltaTime;
        var flatForward = Target.Forward;
        flatForward.Y = 0f;
        if (flatForward.Length() > 0f)
        {
            flatForward = Vector3.Normalize(flatForward);
        }

        var position = Transform.Position;
        Transform.Position = position + ((Target.Position - position) * MathEx.Clamp01(PositionFolowForce * dt));

        var wanted = MathEx.LookRotation(flatForward, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wanted, MathEx.Clamp01(RotationFolowForce * dt));
    }
}
