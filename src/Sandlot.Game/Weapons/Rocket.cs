using System.Numerics;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Effects;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Match.Hud;
using Sandlot.Game.Player;

namespace Sandlot.Game.Weapons;

/// <summary>
/// The projectile of the RPG and the grenade launcher: a local object on every client that flies straight ahead,
/// bends slowly downwards, and explodes on its first trigger contact or at the end of its life. Each client hands
/// the damage to the characters in range; only their owners apply it, so every hit lands once. A rocket from the
/// world's effect pool is not destroyed when spent but parked, body kept, until the next shot starts it again.
/// </summary>
public sealed class Rocket : Component, ITriggerListener, IParkedEffect
{
    /// <summary>Within this distance of the centre a character takes the full damage.</summary>
    public const float FullDamageDistance = 3f;

    /// <summary>Scale of the push a character gets from the blast.</summary>
    public const float PushStrength = 1000f;

    /// <summary>Angular velocity added about the right axis every frame: the nose drops a little more each frame.</summary>
    public const float BendPerFrame = 0.0001f;

    /// <summary>Seconds the spent rocket lingers so its effect and sound can finish.</summary>
    public const float RemoveDelay = 3f;

    /// <summary>Height a spent pooled rocket waits at until it is fired again.</summary>
    public const float ParkDepth = -5000f;

    public string from_player_id = string.Empty;

    /// <summary>The object name of the weapon that fires this projectile ("RPG"), for the respawn panel.</summary>
    public string weapon_name = string.Empty;
    public float speed = 30f;
    public float damage = 300f;
    public float radius = 8f;
    public float life_time = 10f;
    public SceneObject? rocket;
    public ParticleEffect? explosion_particle;
    public RigidBody? rigidbody;
    public AudioSource? audio_source;
    public float timer;
    public bool explode;

    // Reused by every explosion of this rocket so the query does not allocate.
    private readonly List<Collider> _hits = [];
    private float _explodedAt;
    private bool _parked;

    /// <summary>True once a pooled rocket's blast has had its time: it waits, hidden and still, for the next shot.</summary>
    public bool IsParked => _parked;

    protected override void OnCreated()
    {
        rigidbody = GetComponent<RigidBody>();
        audio_source = GetComponent<AudioSource>();
    }

    protected override void OnFrame()
    {
        if (_parked)
        {
            return;
        }

        if (explode)
        {
            if (World.Time.Time - _explodedAt >= RemoveDelay && IsPooled)
            {
                Park();
            }

            return;
        }

        var t = Transform;
        if (rigidbody != null)
        {
            rigidbody.Velocity = t.Forward * speed;
            rigidbody.AngularVelocity += BendPerFrame * t.Right;
        }

        timer += World.Time.DeltaTime;
        if (timer >= life_time)
        {
            Explode();
        }
    }

    // Switching the object off and on would rebuild its physics body, so a pooled rocket starts again in place.
    void IParkedEffect.Unpark(Vector3 position, Quaternion orientation)
    {
        _parked = false;
        explode = false;
        timer = 0f;
        from_player_id = string.Empty;
        explosion_particle?.Stop(clear: true);
        audio_source?.Stop();
        Transform.SetPositionAndRotation(position, orientation);
        rocket?.SetActive(true);
        if (rigidbody != null)
        {
            rigidbody.Position = position;
            rigidbody.Rotation = orientation;
            rigidbody.IsKinematic = false;
            rigidbody.AngularVelocity = Vector3.Zero;
            rigidbody.Velocity = Transform.Forward * speed;
        }
    }

    // Built ahead for the pool: spent at once, without a blast, hidden and still where it was made.
    void IParkedEffect.Park()
    {
        explode = true;
        rocket?.SetActive(false);
        if (rigidbody != null)
        {
            rigidbody.IsKinematic = true;
        }

        Park();
    }

    private bool IsPooled => GetComponent<PooledEffect>() != null;

    // Far below the map, so its trigger meets nothing while it waits.
    private void Park()
    {
        _parked = true;
        if (rigidbody != null)
        {
            rigidbody.Position = Transform.Position with { Y = ParkDepth };
        }
    }

    void ITriggerListener.OnTriggerEntered(Collider other)
    {
        if (!explode)
        {
            Explode();
        }
    }

    public void Explode()
    {
        if (rigidbody != null)
        {
            rigidbody.IsKinematic = true;
        }

        explode = true;
        _explodedAt = World.Time.Time;
        explosion_particle?.Play();
        rocket?.SetActive(false);

        var center = Transform.Position;
        _hits.Clear();
        World.Physics.OverlapSphere(center, radius, _hits);
        foreach (var hit in _hits)
        {
            var target = hit.SceneObject;
            if (target == SceneObject)
            {
                continue;
            }

            var offset = target.Transform.Position - center;
            var d = offset.Length();
            var dealt = d <= FullDamageDistance ? damage : damage / d;
            if (target.Tag == Tags.Player)
            {
                HitCharacter(target, offset, d, dealt);
            }
        }

        _hits.Clear();
        audio_source?.Play();
        if (!IsPooled)
        {
            World.Destroy(SceneObject, RemoveDelay);
        }
    }

    private void HitCharacter(SceneObject target, Vector3 offset, float distance, float dealt)
    {
        var health = target.GetComponent<PlayerManager>();
        if (health == null)
        {
            World.Log.Warning($"\"{target.Name}\" is tagged \"{Tags.Player}\" but has no health; the blast skips it");
            return;
        }

        // The shooter's own copy of the blast tells it that it hit someone else.
        var view = NetworkView.Get(target);
        if (view is { IsMine: false } && !health.death && from_player_id == DisplayNames.Local(World))
        {
            HudFeedback.Instance?.ShowHit(kill: false);
        }

        health.TakeDamage(dealt, from_player_id);
        if (view is not { IsMine: false })
        {
            HudFeedback.Instance?.OnLocalBlast(target.Transform.Position - offset, target.Transform.Position, weapon_name);
        }

        // A character standing on the very centre has no direction away from it: it is only thrown up.
        var away = distance > 1e-4f ? offset / distance : Vector3.Zero;
        target.GetComponent<RigidBody>()?.AddForce(((away * 1.5f) + Vector3.UnitY) * PushStrength, ForceMode.Impulse);
    }
}
