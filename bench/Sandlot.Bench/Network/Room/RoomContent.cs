using System.Numerics;
using Sandlot.Engine.Animation;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Networking.Sync;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Content.Props;

namespace Sandlot.Bench.Network.Room;

/// <summary>
/// What every client of the bench room registers: a ground, the game's own prop templates (crates, explosive
/// barrels, cones, planks, balls, tyres), a vehicle with the game vehicles' sync (pose and body), and a character
/// with the game character's streams (pose, the ten synchronised animator parameters, crouch flag, look angle
/// and aiming blend, weapon state).
/// </summary>
internal static class RoomContent
{
    public const string Character = "RoomCharacter";
    public const string Vehicle = "RoomVehicle";
    public const string Ground = "RoomGround";

    public static readonly string[] Props = ["Crate", "Barrel", "TrafficCone", "Plank", "BeachBall", "Tyre"];

    private static readonly string[] s_synced = ["h", "v", "aiming", "crouching", "MType_Move", "MType_Attack", "MType_Reload", "bSpeed", "reload", "death"];

    public static void Setup(World world)
    {
        PropTemplates.Register(world);
        world.Templates.Register(Character, BuildCharacter);
        world.Templates.Register(Vehicle, BuildVehicle);
        world.Scenes.Register(Ground, w =>
        {
            var ground = new SceneObject(w, "Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        });
        world.LoadScene(Ground);
        world.Frame(1f / 60f);
    }

    private static SceneObject BuildCharacter(World world)
    {
        var o = new SceneObject(world, Character);
        o.AddComponent<NetworkView>();
        var animator = o.AddComponent<Animator>();
        foreach (var name in new[] { "h", "v", "MType_Move", "MType_Attack", "MType_Reload", "bSpeed" })
        {
            animator.AddFloat(name);
        }

        foreach (var name in new[] { "aiming", "crouching", "attack", "reload", "death" })
        {
            animator.AddBool(name);
        }

        animator.AddTrigger("Damaged");
        o.AddComponent<CrouchStream>();
        o.AddComponent<LookStream>();
        o.AddComponent<TransformSync>();
        o.AddComponent<AnimatorSync>().Parameters = s_synced;
        o.AddComponent<WeaponStream>();
        o.AddComponent<HitReceiver>();
        return o;
    }

    private static SceneObject BuildVehicle(World world)
    {
        var o = new SceneObject(world, Vehicle);
        o.AddComponent<NetworkView>().Ownership = OwnershipOption.Takeover;
        var body = o.AddComponent<RigidBody>();
        body.Mass = 1200f;
        o.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.2f, 4.2f);
        o.AddComponent<TransformSync>();
        o.AddComponent<BodySync>();
        return o;
    }
}
