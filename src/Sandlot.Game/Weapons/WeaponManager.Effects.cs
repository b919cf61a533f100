using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Effects;
using Sandlot.Engine.Networking;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Weapons.Impacts;

namespace Sandlot.Game.Weapons;

/// <summary>What every client shows of a shot: the impact, and its own copy of a rocket or grenade.</summary>
public sealed partial class WeaponManager
{
    /// <summary>How far from a character, as this client shows it, its muzzle may be: the hand's reach plus the way a moving copy lags behind.</summary>
    private const float MaxMuzzleDistance = 6f;

    /// <summary>An impact where a shot landed; <paramref name="type"/> is the <see cref="ImpactSurface"/> struck (a value this client does not know shows dust).</summary>
    [NetworkCallable]
    public void ParticleHit(Vector3 pos, Vector3 normal, int type)
    {
        var template = type switch
        {
            (int)ImpactSurface.Flesh => blood_particle,
            (int)ImpactSurface.Ground => hit_particle,
            _ => hit_particle.Length == 0 ? hit_particle : ImpactSurfaces.TemplateFor(type),
        };
        if (template.Length == 0 || !MathEx.IsFinite(pos) || !MathEx.IsFinite(normal))
        {
            return;
        }

        // Impacts come from the world's pool: steady fire reuses finished ones instead of building new objects.
        World.Effects.Spawn(template, pos, MathEx.LookRotation(normal));
    }

    /// <summary>The shooter's own rocket, named after this client.</summary>
    public void RPGShoot(Vector3 position, Vector3 rotation, string playerID) => SpawnProjectile(TemplateNames.Rocket, position, rotation, playerID);

    /// <summary>Another shooter's rocket: its blast is credited to the sender the service stamped, not to the name the call carries.</summary>
    [NetworkCallable]
    public void RPGShoot(Vector3 position, Vector3 rotation, string playerID, NetworkCallInfo call)
    {
        if (MayLaunch(call, position))
        {
            SpawnProjectile(TemplateNames.Rocket, position, rotation, Shooter(call));
        }
    }

    public void GrenadeLauncherShoot(Vector3 position, Vector3 rotation, string playerID) => SpawnProjectile(TemplateNames.GrenadeLauncherAmmo, position, rotation, playerID);

    [NetworkCallable]
    public void GrenadeLauncherShoot(Vector3 position, Vector3 rotation, string playerID, NetworkCallInfo call)
    {
        if (MayLaunch(call, position))
        {
            SpawnProjectile(TemplateNames.GrenadeLauncherAmmo, position, rotation, Shooter(call));
        }
    }

    // A sender no longer in the room leaves no name, so a kill by its rocket is credited to no one.
    private string Shooter(NetworkCallInfo call) =>
        !World.Network.InRoom ? LocalName() : call.Sender != null ? DisplayNames.Of(World, call.Sender) : string.Empty;

    /// <summary>Only a character's owner fires from it, and only from near where this client shows it, so no one can launch from another's character or drop a blast onto someone far away.</summary>
    private bool MayLaunch(NetworkCallInfo call, Vector3 position)
    {
        if (!World.Network.InRoom)
        {
            return true;
        }

        if (call.SenderActor != call.View.OwnerActor)
        {
            World.Log.Warning($"Refused launch from \"{SceneObject.Name}\" by actor {call.SenderActor}: not its owner");
            return false;
        }

        if (MathEx.IsFinite(position) && Vector3.Distance(position, Transform.Position) > MaxMuzzleDistance)
        {
            World.Log.Warning($"Refused launch from \"{SceneObject.Name}\" by actor {call.SenderActor}: {Vector3.Distance(position, Transform.Position).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} units from the character");
            return false;
        }

        return true;
    }

    private void SpawnProjectile(string template, Vector3 position, Vector3 rotation, string playerID)
    {
        // Values from the wire: a non-finite pose would poison the physics world.
        if (!MathEx.IsFinite(position) || !MathEx.IsFinite(rotation))
        {
            World.Log.Warning($"{template} not spawned: non-finite pose");
            return;
        }

        // From the world's pool: a spent rocket or grenade is started again rather than a new one built.
        var projectile = World.Effects.Spawn(template, position, MathEx.Euler(rotation));
        var rocket = projectile?.GetComponent<Rocket>();
        if (rocket != null)
        {
            rocket.from_player_id = playerID;
        }
    }
}
