using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.Content.Maps.Kit;
using Sandlot.Game.Content.Match;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Player;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Weapons;
using Sandlot.Game.WorldObjects.Bonuses;

namespace Sandlot.Game.Tests.WorldObjects;

/// <summary>
/// A flat yard with a row of bonus points and a chosen maximum, played by several clients in one room. Players
/// spawn 30 units away from the points, so nothing is picked up until a test moves a character there.
/// </summary>
internal sealed class BonusYard : IDisposable
{
    public const string SceneName = "BonusYard";

    public BonusYard(int players, int points, int maxBonuses) =>
        Match = new MatchHarness(players, SceneName, setup: world => world.Scenes.Register(SceneName, w => Build(w, points, maxBonuses)));

    /// <summary>The match played on the yard: players "p0", "p1"… in one room, each with a character.</summary>
    public MatchHarness Match { get; }

    public LocalRoomService Service => Match.Service;

    public World this[int index] => Match[index];

    public static Vector3 PointPosition(int index) => new(index * 6f, 1f, 0f);

    public static BonusManager Manager(World world) => MatchHarness.Using(world, () => BonusManager.Instance)!;

    public static PlayerManager Health(World world) => MatchHarness.Manager(world)!.player!.GetComponent<PlayerManager>()!;

    public static WeaponManager Weapons(World world) => MatchHarness.Manager(world)!.player!.GetComponent<WeaponManager>()!;

    /// <summary>The bonuses alive in a world, in view order.</summary>
    public static List<Bonus> Bonuses(World world)
    {
        var found = new List<Bonus>();
        foreach (var view in world.Network.Views)
        {
            if (!view.SceneObject.IsDestroying && view.GetComponent<Bonus>() is { } bonus)
            {
                found.Add(bonus);
            }
        }

        found.Sort((a, b) => NetworkView.Get(a)!.ViewId.CompareTo(NetworkView.Get(b)!.ViewId));
        return found;
    }

    /// <summary>A client's copy of a bonus, or null once it is gone there.</summary>
    public static Bonus? Of(World world, int viewId)
    {
        var view = world.Network.FindView(viewId);
        return view == null || view.SceneObject.IsDestroying ? null : view.GetComponent<Bonus>();
    }

    /// <summary>The master client places a bonus by hand, as its spawner would; returns its view id once everyone has it.</summary>
    public int Place(int kind, int point) => Place([kind, point], PointPosition(Math.Max(point, 0)));

    public int Place(int[] data, Vector3 position)
    {
        var master = Service[0];
        var id = 0;
        MatchHarness.Do(master, () =>
            id = NetworkView.Get(master.Network.InstantiateRoomObject(TemplateNames.Bonus, position, Quaternion.Identity, 0, data)!)!.ViewId);
        Service.StepUntilOrFail(() => Service.Clients.All(w => w.Network.FindView(id) != null), "the bonus on every client");
        Service.Step(2);
        return id;
    }

    /// <summary>Puts a client's own character on a spot, standing; its own client sees it arrive first.</summary>
    public static void Teleport(World world, Vector3 feet)
    {
        var character = MatchHarness.Manager(world)!.player!;
        character.Transform.Position = feet;
        if (character.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
        }
    }

    public void Dispose() => Match.Dispose();

    private static void Build(World world, int points, int maxBonuses)
    {
        var ground = new SceneObject(world, "Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        var spawns = new Transform[4];
        for (var i = 0; i < spawns.Length; i++)
        {
            spawns[i] = new SceneObject(world, "SpawnPoint").Transform;
            spawns[i].Position = new Vector3(i * 4f, 0.05f, -30f);
        }

        var bonusPoints = new Transform[points];
        for (var i = 0; i < points; i++)
        {
            bonusPoints[i] = new SceneObject(world, "BonusPoint").Transform;
            bonusPoints[i].Position = PointPosition(i);
        }

        var camera = new SceneObject(world, "SceneCamera");
        camera.AddComponent<Engine.Rendering.Camera>();
        MatchSceneObjects.Add(world, new MapSceneInfo(SceneName, spawns, bonusPoints, camera, (_, _) => 0f));
        world.Find(SceneNames.GameManagerObject)!.GetComponent<BonusManager>()!.max_bonus_count = maxBonuses;
    }
}
