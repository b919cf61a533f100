using System.Collections;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Time;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Player;
using Sandlot.Game.Util;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.WorldObjects.Bonuses;

/// <summary>
/// Keeps the map's bonus points filled. Every client counts the bonuses it sees and marks their points, so
/// whoever is master client can run the spawner with the right numbers; only the master client spawns.
/// </summary>
public sealed class BonusManager : SingletonComponent<BonusManager>, INetworkCallbacks
{
    public const float SpawnInterval = 5f;
    public const float HpBonus = 50f;

    /// <summary>How many kinds there are; a kind is drawn from 0 up to this, exclusive.</summary>
    public const int KindCount = 5;

    private static readonly WaitSeconds s_spawnWait = new(SpawnInterval);

    public int max_bonus_count;
    public Transform[] spawn_points = [];
    public int number_bonus;
    public bool[] spawn_points_bool = [];
    public GameManager? game_manager;

    protected override void OnCreated()
    {
        base.OnCreated();
        game_manager = GetComponent<GameManager>();
        spawn_points_bool = new bool[spawn_points.Length];
    }

    protected override void OnFirstActive()
    {
        if (World.Network.IsMasterClient)
        {
            StartSpawner();
        }
    }

    void INetworkCallbacks.OnMasterClientSwitched(NetworkPlayer newMaster)
    {
        World.Log.Debug("SwithMasterClient");
        if (newMaster.IsLocal)
        {
            StartSpawner();
        }
    }

    public void AddBonus(int spawn_point)
    {
        if (!IsPoint(spawn_point))
        {
            return;
        }

        number_bonus += 1;
        spawn_points_bool[spawn_point] = true;
    }

    public void DeleteBonus(int spawn_point)
    {
        if (!IsPoint(spawn_point))
        {
            return;
        }

        number_bonus -= 1;
        spawn_points_bool[spawn_point] = false;
    }

    /// <summary>Gives the local character what a bonus of that kind holds; unknown kinds give nothing.</summary>
    public void UseBonus(int type)
    {
        var player = game_manager?.player;
        if (player == null || player.IsDestroying || type < 0 || type >= KindCount)
        {
            return;
        }

        switch ((BonusType)type)
        {
            case BonusType.Hp:
                player.GetComponent<PlayerManager>()?.AddHp(HpBonus);
                break;
            case BonusType.M4A1:
                GiveWeapon(player, 1);
                break;
            case BonusType.AK47:
                GiveWeapon(player, 2);
                break;
            case BonusType.Shotgun:
                GiveWeapon(player, 3);
                break;
            case BonusType.RPG:
                GiveWeapon(player, 4);
                break;
        }
    }

    /// <summary>A free point, searched from a random start; -1 when every point is taken.</summary>
    public int GetRandomPoint() => FirstFreePointFrom(World.Random.Range(0, spawn_points_bool.Length));

    /// <summary>The first free point at or after <paramref name="start"/>, wrapping round; -1 when none is free.</summary>
    public int FirstFreePointFrom(int start)
    {
        var count = spawn_points_bool.Length;
        for (var i = 0; i < count; i++)
        {
            var point = (start + i) % count;
            if (!spawn_points_bool[point])
            {
                return point;
            }
        }

        return -1;
    }

    public bool IsPoint(int spawn_point) => spawn_point >= 0 && spawn_point < spawn_points_bool.Length && spawn_point < spawn_points.Length;

    private IEnumerator MasterClientLogic()
    {
        while (true)
        {
            if (!World.Network.IsMasterClient)
            {
                yield break;
            }

            // Below the maximum only: a count that somehow went past it must not fill every point.
            if (number_bonus < max_bonus_count)
            {
                SpawnBonus();
            }

            yield return s_spawnWait;
        }
    }

    private void StartSpawner()
    {
        // A client that was master before may still have its old loop waiting; one loop is enough.
        StopRoutine(nameof(MasterClientLogic));
        StartRoutine(nameof(MasterClientLogic));
    }

    private void SpawnBonus()
    {
        var point = GetRandomPoint();
        if (point < 0)
        {
            return;
        }

        var kind = World.Random.Range(0, KindCount);
        var at = spawn_points[point];
        World.Network.InstantiateRoomObject(TemplateNames.Bonus, at.Position, at.Rotation, 0, [kind, point]);
    }

    private static void GiveWeapon(SceneObject player, int index)
    {
        // The owner's list can be shorter than the full one; a pick-up must never index past it.
        var weapons = player.GetComponent<WeaponManager>();
        if (weapons != null && index < weapons.weapons.Length && index < weapons.has_weapons.Length)
        {
            weapons.AddWeapon(index);
        }
    }
}
