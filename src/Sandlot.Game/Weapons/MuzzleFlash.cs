using System.Numerics;
using Sandlot.Engine.Effects;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Weapons;

/// <summary>
/// A weapon's flash and tracers. It watches the weapon's next-shot time, which moves on with every shot on the
/// owner and on every copy alike, so each client shows each shot without a word on the wire. A tracer runs from
/// the muzzle to what the shot meets: along the owner's view on the owner, along the barrel on a copy.
/// </summary>
public sealed class MuzzleFlash : Component
{
    private const float TracerRange = 250f;

    public Weapon? weapon;
    public ParticleEffect? flash;
    public ShotTracers? tracers;

    /// <summary>Streaks a shot draws: the shotgun's three pellets, one for a rifle, none for a launcher.</summary>
    public int tracer_count = 1;

    /// <summary>Half-angle in radians by which a pellet's streak strays from the aim.</summary>
    public float tracer_spread;

    private float _seenShot;

    protected override void OnEnabled() => _seenShot = weapon?.NEXT_ATTACK_EVENT ?? 0f;

    // Every character's weapons flash at their first shot; the kept character takes the flash's particles when built.
    protected override void OnRecordedForReuse()
    {
        if (flash != null)
        {
            ParticleReserve.Take(flash);
        }
    }

    protected override void OnReused()
    {
        _seenShot = 0f;
        flash?.Stop(clear: true);
    }

    protected override void OnFrame()
    {
        if (weapon == null || weapon.NEXT_ATTACK_EVENT == _seenShot)
        {
            return;
        }

        var fired = weapon.NEXT_ATTACK_EVENT > _seenShot;
        _seenShot = weapon.NEXT_ATTACK_EVENT;
        if (!fired)
        {
            return;
        }

        flash?.Play();
        if (tracers == null || flash == null)
        {
            return;
        }

        var muzzle = flash.Transform.Position;
        var owner = weapon.ownerView == null || weapon.ownerView.IsMine;
        var camera = owner ? Camera.Main : null;
        var origin = camera != null ? camera.Transform.Position : muzzle;
        var forward = camera != null ? camera.Transform.Forward : flash.Transform.Forward;
        var random = World.Rendering.EffectsRandom;
        for (var i = 0; i < tracer_count; i++)
        {
            var direction = forward;
            if (tracer_spread > 0f)
            {
                var side = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY) + new Vector3(0f, 1e-4f, 0f));
                var up = Vector3.Cross(side, forward);
                direction = Vector3.Normalize(forward + (side * random.Range(-tracer_spread, tracer_spread)) + (up * random.Range(-tracer_spread, tracer_spread)));
            }

            // Start a little ahead, clear of the shooter's own body.
            var start = origin + (direction * 0.6f);
            var end = World.Physics.Raycast(new Ray(start, direction), out var hit, TracerRange, triggers: TriggerInteraction.Ignore)
                ? hit.Point
                : start + (direction * TracerRange);
            tracers.Fire(muzzle, end);
        }
    }
}
