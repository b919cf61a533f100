/*
 * Derives sounds from the change in position between frames. OnFrame turns it into a vertical
 * speed and a grounded state, then detects a jump, gathers air time and fall speed, or adds ground
 * distance until a stride is full. The state carries over between frames, so the order of the
 * steps matters: the landing test must read the air values before they are cleared.
 */
using System.Numerics;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Player.Character;

/// <summary>
/// A character's footsteps, jumps and landings, on every client: they follow how the character moves (its owner also
/// knows when it stands on something), so every copy makes them. Steps sound like the map's ground.
/// </summary>
public sealed class Footsteps : Component
{
    /// <summary>Metres a step covers.</summary>
    public float stride = 1.5f;

    public AudioSource? source;

    private PlayerMyController? _controller;
    private NetworkView? _view;
    private Vector3 _last;
    private bool _hasLast;
    private float _travelled;
    private float _airTime;
    private float _fallSpeed;
    private float _lastVertical;
    private bool _jumped;

    protected override void OnReused()
    {
        _last = default;
        _hasLast = false;
        _travelled = 0f;
        _airTime = 0f;
        _fallSpeed = 0f;
        _lastVertical = 0f;
        _jumped = false;
    }

    protected override void OnCreated()
    {
        _controller = GetComponent<PlayerMyController>();
        _view = NetworkView.Get(this);
        source ??= GetComponent<AudioSource>();
    }

    protected override void OnFrame()
    {
        var dt = World.Time.DeltaTime;
        var position = Transform.Position;
        if (!_hasLast || dt <= 0f)
        {
            _last = position;
            // With no time passed there is no speed to compute. The position is still recorded, so
            // a move made meanwhile is not counted later.
            _hasLast = dt > 0f || _hasLast;
            return;
        }

        var delta = position - _last;
        _last = position;
        // A respawn or a teleport is no step.
        if (delta.LengthSquared() > 25f)
        {
            return;
        }

        var vertical = delta.Y / dt;
        // A character without a network view counts as owned.
        var owned = _view is not { IsMine: false };
        // Other copies judge by vertical speed alone, so a figure moving up or down slower than
        // 1.2 passes as grounded.
        var grounded = owned && _controller != null ? _controller.isGrounded : MathF.Abs(vertical) < 1.2f;
        // Only a sudden rise counts: from 0 to 4 plays the jump, while a climb already at 2 does
        // not.
        if (!_jumped && vertical > 2.5f && _lastVertical < 1f)
        {
            _jumped = true;
            Play(SoundNames.Jump, 0.6f);
        }

        _lastVertical = vertical;
        if (!grounded)
        {
            _airTime += dt;
            _fallSpeed = MathF.Max(_fallSpeed, -vertical);
            return;
        }

        // Both limits must be passed, so small drops stay silent. A fall speed of 6 plays at 0.6,
        // one of 3.5 at the minimum 0.4.
        if (_airTime > 0.25f && _fallSpeed > 3f)
        {
            Play(SoundNames.Land, Math.Clamp(_fallSpeed / 10f, 0.4f, 1f));
            _travelled = 0f;
        }

        _airTime = 0f;
        _fallSpeed = 0f;
        _jumped = false;
        _travelled += MathF.Sqrt((delta.X * delta.X) + (delta.Z * delta.Z));
        if (_travelled >= stride)
        {
            // Keeps the remainder, so 1.6 metres leave 0.1 towards the next step.
            _travelled -= stride;
            var crouched = _controller is { crouching: true };
            Play(Surface(World.ActiveSceneName), crouched ? 0.3f : 0.55f);
        }
    }

    /// <summary>The ground of a map: snow, built-up hard floors, or earth and grass.</summary>
    public static string Surface(string map) => Weapons.Impacts.ImpactSurfaces.Ground(map) switch
    {
        Weapons.Impacts.ImpactSurface.Snow => SoundNames.FootstepSnow,
        Weapons.Impacts.ImpactSurface.Stone => SoundNames.FootstepHard,
        _ => SoundNames.FootstepSoft,
    };

    private void Play(string clipName, float volume)
    {
        if (source == null || !SoundBank.Shared.TryGet(clipName, out var clip))
        {
            return;
        }

        var random = World.Audio.Random;
        // Small random changes keep repeated steps from sounding identical.
        source.PlayOneShot(clip, volume * random.Range(0.8f, 1f), random.Range(0.92f, 1.08f));
    }
}
