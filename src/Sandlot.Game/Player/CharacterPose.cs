using System.Numerics;
using Sandlot.Engine.Animation;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Player;

/// <summary>
/// Poses the figure from the animation controller's parameters: idle breathing, walking and running strides,
/// strafing, crouching, aiming, attack recoil, reload, a flinch when damaged and a fall at death. The upper body
/// leans with the look angle (the owner's own, or the one received on other copies).
/// </summary>
public sealed class CharacterPose : Component
{
    public Transform? model;
    public Transform? hips;
    public Transform? spine;
    public Transform? neck;
    public Transform? leftArm;
    public Transform? rightArm;
    public Transform? leftLeg;
    public Transform? rightLeg;

    private Animator? _animator;
    private PlayerMyController? _controller;
    private V_LookSync? _look;
    private NetworkView? _view;
    private float _phase;
    /// <summary>How much of a hit flinch is still showing, 1 just after "Damaged", easing to 0.</summary>
    public float flinch;
    private float _fall;
    private float _crouch;

    protected override void OnReused()
    {
        _phase = 0f;
        flinch = 0f;
        _fall = 0f;
        _crouch = 0f;
    }

    protected override void OnCreated()
    {
        _animator = GetComponent<Animator>();
        _controller = GetComponent<PlayerMyController>();
        _look = GetComponent<V_LookSync>();
        _view = NetworkView.Get(this);
    }

    protected override void OnFrame()
    {
        if (_animator == null || hips == null || spine == null || neck == null || leftArm == null || rightArm == null || leftLeg == null || rightLeg == null || model == null)
        {
            return;
        }

        HideWhenCameraInside();
        var dt = World.Time.FrameDeltaTime;
        var speed = _animator.GetFloat("bSpeed");
        var h = _animator.GetFloat("h");
        var v = _animator.GetFloat("v");
        var aiming = _animator.GetBool("aiming");
        var crouching = _animator.GetBool("crouching");
        var dead = _animator.GetBool("death");
        var heavy = _animator.GetFloat("MType_Move") >= 2f;
        if (_animator.ConsumeTrigger("Damaged"))
        {
            flinch = 1f;
        }

        flinch = MathF.Max(0f, flinch - (dt * 4f));
        _crouch = MathEx.MoveTowards(_crouch, crouching ? 1f : 0f, dt * 6f);
        _fall = MathEx.MoveTowards(_fall, dead ? 1f : 0f, dt * 2.5f);
        var stride = MathF.Min(1f, MathF.Abs(v) + MathF.Abs(h)) * (0.5f + (0.5f * speed));
        _phase += dt * (4f + (6f * speed)) * (stride > 0.01f ? 1f : 0f);

        var swing = MathF.Sin(_phase) * 40f * stride;
        var bob = MathF.Abs(MathF.Cos(_phase)) * 0.05f * stride;
        var breathe = MathF.Sin(World.Time.Time * 2f) * 1.5f;

        hips.LocalPosition = new Vector3(0f, 0.95f - (_crouch * 0.38f) + bob, 0f);
        leftLeg.LocalRotation = MathEx.Euler((swing * (v >= 0f ? 1f : -1f)) - (_crouch * 70f), 0f, -h * 10f * stride);
        rightLeg.LocalRotation = MathEx.Euler((-swing * (v >= 0f ? 1f : -1f)) - (_crouch * 70f), 0f, -h * 10f * stride);

        var look = LookAngle();
        var lean = (look * 0.3f) + (_crouch * 15f) + (flinch * -12f);
        spine.LocalRotation = MathEx.Euler(lean + breathe, 0f, 0f);
        neck.LocalRotation = MathEx.Euler(look * 0.4f, 0f, 0f);

        var attack = _animator.GetBool("attack") ? 1f : 0f;
        var reloading = _animator.GetBool("reload") ? 1f : 0f;
        if (aiming)
        {
            // Both arms forward along the weapon; a recoil kicks them up, a reload dips the left one.
            var raise = -85f + (look * 0.5f) - (attack * 8f) + (heavy ? 10f : 0f);
            rightArm.LocalRotation = MathEx.Euler(raise, 0f, 0f);
            leftArm.LocalRotation = MathEx.Euler(raise + (reloading * 40f), 25f, 0f);
        }
        else
        {
            rightArm.LocalRotation = MathEx.Euler(-swing * 0.8f - (reloading * 40f), 0f, 4f);
            leftArm.LocalRotation = MathEx.Euler(swing * 0.8f, 0f, -4f);
        }

        model.LocalRotation = MathEx.Euler(-_fall * 85f, 0f, 0f);
        model.LocalPosition = new Vector3(0f, -_fall * 0.55f, 0f);
    }

    /// <summary>The owner's own figure is hidden while the camera is pushed into it (looking up against the ground, backed into a wall).</summary>
    private void HideWhenCameraInside()
    {
        if (model == null || (_view != null && !_view.IsMine))
        {
            return;
        }

        var camera = World.Rendering.MainCamera;
        var inside = camera != null && Vector3.Distance(camera.Transform.Position, Transform.Position + new Vector3(0f, 1.1f, 0f)) < 0.85f;
        if (model.SceneObject.ActiveSelf == inside)
        {
            model.SceneObject.SetActive(!inside);
        }
    }

    private float LookAngle()
    {
        if (_view == null || _view.IsMine)
        {
            return _controller?.V_LookAngle ?? 0f;
        }

        return _look?.v_look_angel_network ?? 0f;
    }
}
