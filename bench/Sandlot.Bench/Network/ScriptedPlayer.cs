using System.Numerics;
using Sandlot.Engine.Animation;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Bench.Network;

/// <summary>
/// Plays one match participant: runs laps of a course with its own phase, stops for a while every few
/// seconds, jumps, aims, sends two remote calls a second and records a kill now and then.
/// </summary>
internal sealed class ScriptedPlayer(int actor) : Component
{
    private float _time;
    private float _nextCall;
    private float _nextKill = 5f;
    private int _kills;
    private Animator? _animator;
    private NetworkView? _view;

    protected internal override void OnCreated()
    {
        _animator = GetComponent<Animator>();
        _view = GetComponent<NetworkView>();
    }

    protected internal override void OnFrame()
    {
        var dt = World.Time.DeltaTime;
        _time += dt;
        var phase = actor * 0.7f;
        // Runs for 8 s, then stands for 2 s.
        var running = ((_time + phase) % 10f) < 8f;
        var speed = running ? 4f + MathF.Sin((_time * 0.3f) + phase) : 0f;
        if (running)
        {
            var heading = (_time * 0.4f) + phase;
            var forward = new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading));
            Transform.Position += forward * speed * dt;
            Transform.Rotation = Quaternion.CreateFromYawPitchRoll(heading, 0, 0);
        }

        var jumping = ((_time + phase) % 3f) < 0.5f;
        var height = jumping ? MathF.Sin(((_time + phase) % 3f) / 0.5f * MathF.PI) * 1.2f : 0f;
        Transform.Position = Transform.Position with { Y = height };
        _animator!.SetFloat("Speed", speed, 0.1f, dt);
        _animator.SetFloat("Turn", running ? 0.4f : 0f, 0.2f, dt);
        _animator.SetBool("Grounded", !jumping);
        _animator.SetBool("Aiming", ((_time + phase) % 6f) < 2f);
        if (jumping && ((_time + phase - dt) % 3f) >= 0.5f)
        {
            _animator.SetTrigger("Jump");
        }

        if (_time >= _nextCall)
        {
            _nextCall += 0.5f;
            _view!.RPC(nameof(HitReceiver.TakeDamage), RpcTarget.Others, 10, actor);
        }

        if (_time >= _nextKill)
        {
            _nextKill += 7f;
            World.Network.SetLocalPlayerProperty("Kills", ++_kills);
        }
    }
}
