using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Player.Camera;

/// <summary>
/// The third-person rig's root: follows the character, yaws with the horizontal look input, pitches its pivot
/// with the character's look angle, and lowers the pivot while crouching.
/// </summary>
public class FreeLookCam : PivotRig
{
    public float moveSpeed = 1f;
    public float turnSpeed = 1.5f;
    public float turnSmoothing = 0.1f;
    public bool lockCursor;
    public float lookAngle;
    public float smoothX;
    public float smoothY;
    public float smoothXvelocity;
    public float smoothYvelocity;
    public PlayerMyController? z;
    public IRotationMode? gravi_gun;

    protected override void OnCreated()
    {
        base.OnCreated();
        World.Input.PointerLocked = lockCursor;
    }

    protected override void OnReused()
    {
        lookAngle = 0f;
        smoothX = 0f;
        smoothY = 0f;
        smoothXvelocity = 0f;
        smoothYvelocity = 0f;
        gravi_gun = null;
        lastTargetPosition = default;
    }

    protected override void OnFirstActive()
    {
        base.OnFirstActive();
        // The view starts out the way the character was placed (its spawn point's facing), so walking forward
        // does not first turn the character round to face an arbitrary world direction.
        if (target != null)
        {
            lookAngle = target.EulerAngles.Y;
            Transform.Rotation = MathEx.Euler(0f, lookAngle, 0f);
        }
    }

    protected override void OnFrame()
    {
        if (gravi_gun?.rotation == true)
        {
            return;
        }

        var x = World.Input.GetAxis(InputNames.MouseX);
        var y = World.Input.GetAxis(InputNames.MouseY);
        var dt = World.Time.DeltaTime;
        if (turnSmoothing > 0f)
        {
            smoothX = MathEx.SmoothDamp(smoothX, x, ref smoothXvelocity, turnSmoothing, dt);
            smoothY = MathEx.SmoothDamp(smoothY, y, ref smoothYvelocity, turnSmoothing, dt);
        }
        else
        {
            smoothX = x;
            smoothY = y;
        }

        lookAngle += smoothX * turnSpeed;
        Transform.Rotation = MathEx.Euler(0f, lookAngle, 0f);
        if (pivot != null)
        {
            pivot.LocalRotation = MathEx.Euler(z?.V_LookAngle ?? 0f, 0f, 0f);
        }

        if (lockCursor && World.Input.GetRawPointerButtonUp(0))
        {
            World.Input.PointerLocked = true;
        }
    }

    protected override void OnDisabled() => World.Input.PointerLocked = false;

    /// <summary>Where the target is drawn: a body between physics steps is drawn between its last two poses.</summary>
    private Vector3 SeenPosition(Transform followed)
    {
        var body = followed.SceneObject.GetComponent<RigidBody>();
        return body != null && body.Interpolate && !body.IsKinematic ? body.InterpolatedPosition(World.Time.StepInterpolation) : followed.Position;
    }

    protected override void FollowTarget(float deltaTime)
    {
        if (target == null)
        {
            return;
        }

        var t = Math.Clamp(moveSpeed * deltaTime, 0f, 1f);
        Transform.Position += (SeenPosition(target) - Transform.Position) * t;
        if (pivot != null)
        {
            var height = z?.crouching == true ? 1.1f : 1.75f;
            var local = pivot.LocalPosition;
            var step = Math.Clamp(10f * World.Time.FrameDeltaTime, 0f, 1f);
            pivot.LocalPosition = local with { Y = local.Y + ((height - local.Y) * step) };
        }
    }
}
