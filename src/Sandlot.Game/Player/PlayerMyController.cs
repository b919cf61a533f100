/*
 * Drives a character in three stages that hand over through fields. OnFrame reads the input into
 * h, v, the look angle and the toggles; OnAfterFrame turns these into a facing and a wanted
 * velocity; OnPhysicsStep pushes the body towards that velocity while it is grounded. Collision
 * callbacks raise isGrounded and the physics step lowers it again. Copies owned elsewhere skip all
 * three stages and only resize their capsule from the streamed crouch flag.
 */
using System.Numerics;
using Sandlot.Engine.Animation;
using Sandlot.Engine.Input;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Util;

namespace Sandlot.Game.Player;

/// <summary>
/// Turns the owner's input into movement: turns towards the camera-relative input, drives the body while it
/// touches something, jumps, crouches, aims, feeds the animation controller, and streams the crouch state.
/// Other copies only take the crouch state; their pose comes from the transform synchronisation.
/// </summary>
public sealed class PlayerMyController : Component, IStreamSerializable, ICollisionListener
{
    public Vector3 rotateDirection_current;
    /// <summary>
    /// The wanted horizontal velocity rather than a unit direction: OnAfterFrame writes it with the
    /// speed multiplied in, and OnPhysicsStep compares it with the body's velocity.
    /// </summary>
    public Vector3 moveDirection_current;
    public Vector3 rotateDirection_target;
    public Vector3 cameraForward;
    /// <summary>Horizontal look sensitivity; the camera rig turns the view sideways, so only the scope sets this.</summary>
    public float mouseXSens = 5f;
    public float mouseYSens = 5f;
    public float V_LookAngleThreshold = 50f;
    public float aimingWeightControl;
    public bool isGrounded;
    public float h;
    public float v;
    public float V_LookAngle;
    public RigidBody? rig;
    public PlayerManager? player_manager;
    public IAimOffset? camera_orbit;
    public Animator? animator;
    public IWeaponPose? weapon_manager;
    public CapsuleCollider? capsule_collider;
    public IRotationMode? gravi_gun;
    public bool run = true;
    public bool crouching;
    /// <summary>Whether the character aims: the "Aim" toggle, or "Fire" held, or a prop carried (the weapon manager adds the last two).</summary>
    public bool aiming;
    /// <summary>The "Aim" toggle alone, kept apart so that releasing fire does not switch the toggle off.</summary>
    public bool aimToggle;
    public bool IS_CROUCHING_Network;

    private NetworkView? _view;
    private SceneObject? _sniperPanel;

    /// <summary>
    /// A character without a network view counts as this client's own, so it is driven by local
    /// input.
    /// </summary>
    private bool IsMine => _view == null || _view.IsMine;

    public bool IS_AIMING => SniperPanelActive() || aiming;

    public bool IS_MOVING => h != 0f || v != 0f;

    public bool IS_CROUCHING => crouching;

    public float ROTATION_SPEED_MULTIPLER => World.Input.GetKey(Key.C) ? 300f : 400f;

    /// <summary>
    /// Crouching is tested first and ignores run; aiming also overrides run. Standing, 4.4 running
    /// or 2.5 walking both drop to 1.3 on aiming.
    /// </summary>
    public float VELOCITY_MULTIPLER
    {
        get
        {
            if (!IS_MOVING)
            {
                return 0f;
            }

            if (crouching)
            {
                return IS_AIMING ? 0.9f : 1.1f;
            }

            return IS_AIMING ? 1.3f : run ? 4.4f : 2.5f;
        }
    }

    public float ANIMATOR_MOVE_SPEED => !IS_MOVING ? 0f : run ? 1f : 0.5f;

    protected override void OnCreated()
    {
        _view = NetworkView.Get(this);
        if (IsMine)
        {
            rig = GetComponent<RigidBody>();
            player_manager = GetComponent<PlayerManager>();
        }
    }

    protected override void OnFrame()
    {
        if (!IsMine)
        {
            return;
        }

        var input = World.Input;
        h = input.GetAxis(InputNames.Horizontal);
        v = input.GetAxis(InputNames.Vertical);
        // While the look input turns a carried prop the pitch holds still. Otherwise the axis is
        // subtracted: from 0, an axis of 2 at sensitivity 5 gives -10.
        if (gravi_gun?.rotation != true)
        {
            V_LookAngle = MyUtils.ClampAngle(V_LookAngle - (input.GetAxis(InputNames.MouseY) * mouseYSens), -V_LookAngleThreshold, V_LookAngleThreshold);
        }

        // Runs before the buttons are read, so a toggle pressed in this frame reaches the animator
        // in the next.
        WriteAnimation();
        if (input.GetButtonDown(InputNames.Run))
        {
            run = !run;
        }

        if (input.GetButtonDown(InputNames.Sit))
        {
            crouching = !crouching;
        }

        if (input.GetButtonDown(InputNames.Aim))
        {
            aimToggle = !aimToggle;
            // Switching the toggle off leaves the character aiming while fire or a carried prop
            // still holds the aim.
            aiming = aimToggle || (weapon_manager?.AimHeld ?? false);
        }

        UpdateCollider(crouching);
    }

    private void WriteAnimation()
    {
        if (animator == null)
        {
            return;
        }

        var dt = World.Time.FrameDeltaTime;
        animator.SetFloat("h", h, 0.15f, dt);
        animator.SetFloat("v", v, 0.15f, dt);
        animator.SetBool("aiming", IS_AIMING);
        animator.SetBool("crouching", crouching);
        if (weapon_manager is { HasWeapons: true })
        {
            animator.SetFloat("MType_Move", IS_AIMING ? weapon_manager.MOTION_TYPE_MOVEMENT_DIRECTIONAL : weapon_manager.MOTION_TYPE_MOVEMENT_BASE);
            animator.SetFloat("MType_Attack", weapon_manager.MOTION_TYPE_ATTACK);
            animator.SetFloat("MType_Reload", weapon_manager.MOTION_TYPE_RELOAD);
        }

        animator.SetFloat("bSpeed", ANIMATOR_MOVE_SPEED, 0.35f, dt);
    }

    protected override void OnAfterFrame()
    {
        if (!IsMine)
        {
            return;
        }

        var dt = World.Time.FrameDeltaTime;
        // Comes before the death check, so the camera offset still eases after the character dies.
        camera_orbit?.EaseTowards(IS_AIMING, dt);

        if (player_manager?.death == true)
        {
            return;
        }

        // At 5 per second the blend between facing the movement and facing the camera takes 0.2
        // seconds.
        aimingWeightControl = MathEx.MoveTowards(aimingWeightControl, IS_AIMING ? 1f : 0f, 5f * dt);
        var f = camera_orbit != null ? camera_orbit.Transform.Forward : Transform.Forward;
        cameraForward = new Vector3(f.X, 0f, f.Z);
        // Turns the input by the camera's heading: with the camera along +Z, h = 1 gives (1, 0, 0)
        // and v = 1 gives (0, 0, 1).
        rotateDirection_target = new Vector3((f.Z * h) + (f.X * v), 0f, (f.Z * v) - (f.X * h));

        var maxRadians = ROTATION_SPEED_MULTIPLER * MathEx.Deg2Rad * dt;
        // Adding the present forward leaves a usable target when there is no input: the sum is
        // then the way the character already faces, so it does not turn.
        rotateDirection_current = VectorRotation.RotateTowards(rotateDirection_current, rotateDirection_target + Transform.Forward, maxRadians, 1000f);
        rotateDirection_current = MathEx.Slerp(rotateDirection_current, cameraForward, aimingWeightControl);
        // A zero vector cannot be normalised and has no heading, so it stays zero and the rotation
        // below is skipped.
        rotateDirection_current = rotateDirection_current.LengthSquared() > 0f ? Vector3.Normalize(rotateDirection_current) : Vector3.Zero;
        if (rotateDirection_current != Vector3.Zero)
        {
            Transform.Rotation = MathEx.LookRotation(rotateDirection_current, Vector3.UnitY);
        }

        Vector3 direction;
        // An aiming character faces the camera and strafes, so its direction comes from the input
        // in its own space, normalised so that a diagonal is no faster. Otherwise it moves the way
        // it faces.
        if (IS_AIMING)
        {
            var d = Transform.TransformDirection(new Vector3(h, 0f, v));
            direction = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
        }
        else
        {
            direction = rotateDirection_current;
        }

        // Without input this is 0 although the direction may still hold the facing, so the wanted
        // velocity becomes zero and a grounded body brakes.
        var speed = VELOCITY_MULTIPLER;
        moveDirection_current = new Vector3(direction.X * speed, 0f, direction.Z * speed);
    }

    protected override void OnPhysicsStep()
    {
        if (!IsMine || rig == null || player_manager?.death == true)
        {
            return;
        }

        var gravity = World.Physics.Gravity;
        if (isGrounded)
        {
            // Applies the missing velocity at once, at most 10 per axis in a step: from rest, a
            // wanted 4.4 is reached in one push. In the air nothing steers, so the body keeps its
            // momentum.
            var w = rig.Velocity;
            rig.AddForce(
                new Vector3(Math.Clamp(moveDirection_current.X - w.X, -10f, 10f), 0f, Math.Clamp(moveDirection_current.Z - w.Z, -10f, 10f)),
                ForceMode.VelocityChange);
            if (World.Input.GetButtonDown(InputNames.Jump))
            {
                var now = rig.Velocity;
                // The speed that climbs one unit against this gravity alone: -9.81 gives about
                // 4.43. Gravity must not point upwards, or the root is not a number.
                rig.Velocity = new Vector3(now.X, MathF.Sqrt(-2f * gravity.Y), now.Z);
            }
        }

        // Multiplying by the mass makes the added acceleration equal gravity.Y whatever the body
        // weighs.
        rig.AddForce(new Vector3(0f, gravity.Y * rig.Mass, 0f), ForceMode.Force);
        // Contact has to be reported again before the next step, or the character counts as
        // airborne.
        isGrounded = false;
    }

    /// <summary>
    /// The contact's direction is not examined, so touching a wall grounds the character as a floor
    /// does.
    /// </summary>
    void ICollisionListener.OnCollisionStaying(Collision collision) => isGrounded = true;

    public void UpdateCollider(bool sit)
    {
        if (capsule_collider == null)
        {
            return;
        }

        // Height and centre change together to keep the feet in place: the lower end is at 0.58 -
        // 0.55 = 0.03 crouched and 0.92 - 0.9 = 0.02 standing.
        capsule_collider.Height = sit ? 1.1f : 1.8f;
        capsule_collider.Center = sit ? new Vector3(0f, 0.58f, 0f) : new Vector3(0f, 0.92f, 0f);
    }

    public void OnSerialize(NetworkStreamWriter writer) => writer.WriteBool(crouching);

    /// <summary>
    /// Must read exactly what OnSerialize writes, in the same order. The capsule is resized here
    /// because OnFrame returns early on these copies.
    /// </summary>
    public void OnDeserialize(NetworkStreamReader reader)
    {
        IS_CROUCHING_Network = reader.ReadBool();
        UpdateCollider(IS_CROUCHING_Network);
    }

    private (float MouseX, float MouseY, float Threshold, bool Run) _built = (5f, 5f, 50f, true);

    protected override void OnRecordedForReuse() => _built = (mouseXSens, mouseYSens, V_LookAngleThreshold, run);

    /// <summary>
    /// Restores the recorded settings and clears what the last life left. The references OnCreated
    /// looks up are dropped as well; until _view is found again, IsMine answers true.
    /// </summary>
    protected override void OnReused()
    {
        (mouseXSens, mouseYSens, V_LookAngleThreshold, run) = _built;
        rotateDirection_current = Vector3.Zero;
        moveDirection_current = Vector3.Zero;
        rotateDirection_target = Vector3.Zero;
        cameraForward = Vector3.Zero;
        aimingWeightControl = 0f;
        isGrounded = false;
        h = 0f;
        v = 0f;
        V_LookAngle = 0f;
        crouching = false;
        aiming = false;
        aimToggle = false;
        IS_CROUCHING_Network = false;
        rig = null;
        player_manager = null;
        _view = null;
        UpdateCollider(false);
    }

    private bool SniperPanelActive()
    {
        // The panel is kept between calls, since IS_AIMING asks several times a frame, and
        // searched for again once destroyed. With no canvas or panel the answer is false.
        if (_sniperPanel == null || _sniperPanel.IsDestroyed)
        {
            var canvas = World.FindWithTag(Tags.PlayerCanvas);
            _sniperPanel = canvas != null ? FindObject.Find(canvas, HudNames.SniperPanel) : null;
        }

        return _sniperPanel != null && _sniperPanel.ActiveInHierarchy;
    }
}
