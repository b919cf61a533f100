using System.Collections;
using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Effects;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Time;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match.Hud;
using Sandlot.Game.Player;
using Sandlot.Game.WorldObjects.Rules;

namespace Sandlot.Game.WorldObjects;

/// <summary>
/// A spawned prop: its kind, whether someone carries or froze it, and its blast. Only the controlling client
/// simulates the body; every other copy is kinematic and follows the synchronised pose. A blast is worked out
/// by every client, and each one applies it only to what it owns, so it lands once.
/// </summary>
public sealed class Prop : Component, IStreamSerializable, INetworkCallbacks, INetworkViewCallbacks, ICarriable
{
    public const string ExplosionName = "Explosion";

    private const float ExplodeDelay = 0.5f;
    private const float DefaultDelay = 0.1f;
    private const float DestroyAfterBlast = 0.1f;
    private const float PushForce = 5000f;

    public PropType prop_type;

    /// <summary>On a copy: its owner carries it with the gravity gun.</summary>
    public bool take;

    /// <summary>On the owner: this client's gravity gun carries it.</summary>
    public bool local_take;

    bool ICarriable.carried => take || local_take;

    /// <summary>Frozen by its owner: the body stays kinematic.</summary>
    public bool is_kinematic;

    public ExplodeSetup explode_setup = new();
    public RigidBody? rigidbody;
    public string from_player_id = ExplosionName;

    private readonly List<Collider> _blastHits = [];
    private NetworkView? _view;

    private bool IsMine => _view == null || _view.IsMine;

    protected override void OnCreated()
    {
        rigidbody = GetComponent<RigidBody>();
        _view = NetworkView.Get(this);
        from_player_id = ExplosionName;
    }

    protected override void OnFrame()
    {
        if (local_take || rigidbody == null)
        {
            return;
        }

        if (IsMine)
        {
            if (!is_kinematic)
            {
                rigidbody.IsKinematic = false;
            }
        }
        else
        {
            rigidbody.IsKinematic = true;
        }
    }

    public bool CanGet() => !take;

    public void SetKinematic(bool kinematic)
    {
        if (rigidbody != null)
        {
            rigidbody.IsKinematic = kinematic;
        }

        is_kinematic = kinematic;
    }

    public void AddForce(float force, Vector3 positon, float radius)
    {
        if (IsMine && rigidbody != null)
        {
            rigidbody.AddExplosionForce(force, positon, radius, 0f, ForceMode.Force);
        }
    }

    [NetworkCallable]
    public void TakeDamageProp()
    {
        if (!IsMine || explode_setup.explode)
        {
            return;
        }

        PropExplode();
        _view?.RPC(RpcNames.PropExplode, RpcTarget.Others);
    }

    [NetworkCallable]
    public void PropExplode()
    {
        // A late or repeated call must not start a second blast.
        if (explode_setup.explode)
        {
            return;
        }

        explode_setup.explode = true;
        var delay = prop_type == PropType.Explode ? ExplodeDelay : DefaultDelay;
        StartRoutine(After(delay, destroy: false));

        // Every copy counts down, and whoever controls the prop when time is up destroys it, so a hand-over
        // during the fuse cannot leave a spent prop behind.
        StartRoutine(After(delay + DestroyAfterBlast, destroy: true));
    }

    public void ExplodeDamage()
    {
        var setup = explode_setup;
        var position = Transform.Position;
        if (setup.explosion_particle.Length > 0)
        {
            World.Effects.Spawn(setup.explosion_particle, position, Quaternion.Identity);
        }

        _blastHits.Clear();
        World.Physics.OverlapSphere(position, setup.radius, _blastHits);
        for (var i = 0; i < _blastHits.Count; i++)
        {
            var obj = _blastHits[i].SceneObject;
            var root = obj.Transform.Root;
            if (root == Transform)
            {
                continue;
            }

            var d = Vector3.Distance(position, obj.Transform.Position);
            var damage = d <= 1f ? setup.damage : setup.damage / d;
            if (obj.Tag == Tags.Player)
            {
                obj.GetComponent<PlayerManager>()?.TakeDamage(damage, from_player_id);
                if (NetworkView.Get(obj) is not { IsMine: false })
                {
                    HudFeedback.Instance?.OnLocalBlast(position, obj.Transform.Position, HudFeedback.BarrelWeapon);
                }
            }
            else if (obj.Tag == Tags.Prop)
            {
                var other = root.SceneObject.GetComponent<Prop>();
                if (other == null)
                {
                    continue;
                }

                other.AddForce(PushForce, position, setup.radius);
                if (setup.chain_reaction && other.prop_type == PropType.Explode && !other.explode_setup.explode)
                {
                    other.TakeDamageProp();
                }
            }
        }

        _blastHits.Clear();
    }

    public void Destroy()
    {
        if (!IsMine || SceneObject.IsDestroying)
        {
            return;
        }

        World.Network.Destroy(SceneObject);
    }

    public void ChangeOwner()
    {
        if (!IsMine)
        {
            _view?.RequestOwnership();
        }
    }

    /// <summary>A player's remove button aimed at a prop this client controls; with prop protection only from those allowed.</summary>
    [NetworkCallable]
    public void Remove(NetworkCallInfo call)
    {
        if (!IsMine || SceneObject.IsDestroying)
        {
            return;
        }

        if (World.Network.InRoom && !PropProtection.MayTouch(World, _view, call.SenderActor))
        {
            World.Log.Warning($"Refused to remove \"{SceneObject.Name}\" (view {_view?.ViewId}) for actor {call.SenderActor}: the prop is protected");
            return;
        }

        Remove();
    }

    public void Remove()
    {
        if (IsMine && !SceneObject.IsDestroying)
        {
            World.Network.Destroy(SceneObject);
        }
    }

    void INetworkViewCallbacks.OnOwnershipRequested(NetworkView view, NetworkPlayer? requester)
    {
        // Protected props are handed on by their controller, and only to those the protection allows.
        if (view.GrantOwnershipRequests || !HouseRules.Of(World).PropProtection || requester == null)
        {
            return;
        }

        if (local_take || !PropProtection.MayTouch(World, view, requester.ActorNumber))
        {
            World.Log.Warning($"Refused \"{SceneObject.Name}\" (view {view.ViewId}) to actor {requester.ActorNumber}: {(local_take ? "it is carried" : "the prop is protected")}");
            return;
        }

        view.TransferOwnership(requester.ActorNumber);
    }

    public void OnSerialize(NetworkStreamWriter writer)
    {
        writer.WriteBool(local_take);
        writer.WriteBool(is_kinematic);
    }

    public void OnDeserialize(NetworkStreamReader reader)
    {
        take = reader.ReadBool();
        is_kinematic = reader.ReadBool();
    }

    void INetworkCallbacks.OnPlayerLeftRoom(NetworkPlayer player)
    {
        // The room hands a departed carrier's prop back to the master client, whose copy still says "taken".
        if (IsMine && !local_take && take)
        {
            take = false;
        }
    }

    private IEnumerator After(float delay, bool destroy)
    {
        yield return new WaitSeconds(delay);
        if (destroy)
        {
            Destroy();
        }
        else
        {
            ExplodeDamage();
        }
    }
}
