using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Match;
using Sandlot.Game.Util;

namespace Sandlot.Game.WorldObjects.Rules;

/// <summary>
/// The house rules of the match, kept by the master client: it refuses spawns over the host's limits or in bursts
/// before anything is made, stamps each spawn with who asked for it, takes back a player's newest spawns on undo, and
/// clears a leaver's spawns when the host chose so. Sits on the "GameManager" object, whose view carries its calls;
/// every client keeps the same component, so a new master takes over where the old one stopped.
/// </summary>
public sealed partial class SpawnRules : SingletonComponent<SpawnRules>, INetworkCallbacks, ISpawnJudge
{
    /// <summary>Spawn-menu templates that count as vehicles; every other spawn-menu template counts as a prop.</summary>
    public HashSet<string> vehicles = new(StringComparer.Ordinal);

    private readonly SpawnRateGuard _rate = new();

    // Undo needs no cooldown of its own on an honest client, so its guard is looser: it only stops floods.
    private readonly SpawnRateGuard _undoRate = new(burst: 10, refillSeconds: 0.2);
    private GameManager? _manager;
    private readonly SpawnHistory _history = new();
    private readonly List<NetworkView> _scratch = [];

    public HouseRules Rules => HouseRules.Of(World);

    /// <summary>The master's record of each player's recent spawns (empty on other clients).</summary>
    public SpawnHistory History => _history;

    private NetworkClient Network => World.Network;

    private bool IsMaster => !Network.InRoom || Network.IsMasterClient;

    protected override void OnFirstActive() => RebuildHistory();

    /// <summary>Whether the object is one the spawn menu makes (and so one these rules count).</summary>
    public bool IsSpawn(NetworkView view)
    {
        var manager = _manager ??= GetComponent<GameManager>();
        return view.IsInstantiated && view.IsRoomObject && !view.SceneObject.IsDestroying
            && manager != null && manager.spawnable.Contains(view.Template);
    }

    public bool IsVehicle(string template) => vehicles.Contains(template);

    void INetworkCallbacks.OnPlayerLeftRoom(NetworkPlayer player)
    {
        _rate.Forget(player.ActorNumber);
        _undoRate.Forget(player.ActorNumber);
        _history.Forget(player.ActorNumber);
        if (Network.IsMasterClient && Rules.CleanUpOnLeave)
        {
            CleanUpDeparted();
        }
    }

    void INetworkCallbacks.OnMasterClientSwitched(NetworkPlayer newMaster)
    {
        if (newMaster.ActorNumber != Network.LocalActor)
        {
            return;
        }

        // The old master's record left with it: rebuild it from the stamps every client holds.
        RebuildHistory();
        if (Rules.CleanUpOnLeave)
        {
            CleanUpDeparted();
        }
    }

    /// <summary>Every live spawn, oldest first by its stamp.</summary>
    private List<NetworkView> LiveSpawns()
    {
        _scratch.Clear();
        var views = Network.Views;
        for (var i = 0; i < views.Count; i++)
        {
            if (IsSpawn(views[i]))
            {
                _scratch.Add(views[i]);
            }
        }

        _scratch.Sort(static (a, b) => SpawnStamp.SerialOf(a).CompareTo(SpawnStamp.SerialOf(b)));
        return _scratch;
    }

    private void RebuildHistory()
    {
        _history.Clear();
        foreach (var view in LiveSpawns())
        {
            var spawner = SpawnStamp.SpawnerOf(view);
            if (spawner != 0)
            {
                _history.Push(spawner, view.ViewId);
            }
        }

        _scratch.Clear();
    }
}
