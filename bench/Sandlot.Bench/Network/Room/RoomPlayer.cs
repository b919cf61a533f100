/*
 * Plays a character from a clock and the actor number, with no random input, so the same frame
 * times give the same inputs. OnCreated caches the sibling components that OnFrame then writes to,
 * and OnFrame dereferences them without a check, so they must already be on the object. Each frame
 * moves the transform, sets the look, weapon and crouch streams, and feeds the animator from those
 * same values.
 */
using System.Numerics;
using Sandlot.Engine.Animation;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Bench.Network.Room;

/// <summary>
/// Plays one character as a busy player does: runs laps of the field most of the time, looks up and down all the
/// while, aims and fires in bursts, crouches and changes weapon now and then, and sends two remote calls a second.
/// </summary>
internal sealed class RoomPlayer(int actor) : Component
{
    private float _time;
    private float _nextCall;
    private Animator? _animator;
    private NetworkView? _view;
    private LookStream? _look;
    private WeaponStream? _weapon;
    private CrouchStream? _crouch;

    protected internal override void OnCreated()
    {
        _animator = GetComponent<Animator>();
        _view = GetComponent<NetworkView>();
        _look = GetComponent<LookStream>();
        _weapon = GetComponent<WeaponStream>();
        _crouch = GetComponent<CrouchStream>();
    }

    protected internal override void OnFrame()
    {
        var dt = World.Time.DeltaTime;
        _time += dt;
        // Shifts each actor's cycles by 0.7 s, so actor 3 is 2.1 s ahead of actor 0 and the
        // players do not act in unison.
        var phase = actor * 0.7f;
        var t = _time + phase;
        var running = (t % 10f) < 8f;
        var speed = running ? 5f : 0f;
        if (running)
        {
            var heading = (_time * 0.12f) + phase;
            var forward = new Vector3(MathF.Cos(heading), 0, -MathF.Sin(heading));
            Transform.Position += forward * speed * dt;
            Transform.Rotation = Quaternion.CreateFromYawPitchRoll(heading, 0, 0);
        }

        var aiming = (t % 6f) < 2.5f;
        _look!.LookAngle = 20f * MathF.Sin(t * 0.9f);
        // Moves by 4 a second, so a full blend takes 0.25 s; the clamp holds it within 0 to 1.
        _look.AimingWeight = Math.Clamp(_look.AimingWeight + ((aiming ? 4f : -4f) * dt), 0f, 1f);
        _weapon!.Attack = aiming && (t % 6f) < 1.5f;
        // Holds each index for 20 s and wraps after four: t = 65 gives 3, t = 80 gives 0.
        _weapon.Weapon = (int)(t / 20f) % 4;
        _crouch!.Crouching = (t % 15f) > 13f;
        var animator = _animator!;
        animator.SetFloat("h", running ? 0.3f * MathF.Sin(t) : 0f, 0.1f, dt);
        animator.SetFloat("v", running ? 1f : 0f, 0.1f, dt);
        animator.SetFloat("bSpeed", speed, 0.1f, dt);
        animator.SetFloat("MType_Move", running ? 1f : 0f, 0.2f, dt);
        animator.SetFloat("MType_Attack", _weapon.Attack ? 1f : 0f, 0.2f, dt);
        animator.SetBool("aiming", aiming);
        animator.SetBool("crouching", _crouch.Crouching);
        if (_time >= _nextCall)
        {
            // Advancing the deadline, not restarting from the current time, keeps the average at
            // two a second; after a long frame the overdue calls go out one per frame.
            _nextCall += 0.5f;
            _view!.RPC(nameof(HitReceiver.TakeDamage), RpcTarget.Others, 10, actor);
        }
    }
}
