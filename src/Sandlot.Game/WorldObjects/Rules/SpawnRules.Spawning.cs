using System.Numerics;
using Sandlot.Engine.Networking;

namespace Sandlot.Game.WorldObjects.Rules;

/// <summary>The master's judgement of one spawn request: the burst guard first, then the host's limits, then the spawn.</summary>
public sealed partial class SpawnRules
{
    /// <summary>
    /// Makes the spawn-menu object <paramref name="name"/> for <paramref name="requester"/> (the sender the service
    /// stamped), unless it comes in a burst or goes over a limit; the requester is told which. Null when refused.
    /// </summary>
    public Engine.Scene.SceneObject? Spawn(string name, Vector3 position, int requester)
    {
        if (!IsMaster)
        {
            World.Log.Warning($"Refused to spawn \"{PlayerNames.ForLog(name)}\" for actor {requester}: only the master client spawns");
            return null;
        }

        if (!_rate.TryTake(requester, World.Time.UnscaledTime, out var firstRefusal))
        {
            if (firstRefusal)
            {
                World.Log.Warning($"Refused a burst of spawn requests from {Describe(requester)}: more than {SpawnRateGuard.Burst} at once");
                Notify(requester, SpawnRefusal.Burst, 0, 0);
            }

            return null;
        }

        var (mineProps, mineVehicles, roomProps, lastSerial) = Count(requester);
        var rules = Rules;
        var refusal = IsVehicle(name)
            ? (HouseRules.IsFull(mineVehicles, rules.VehiclesPerPlayer) ? (SpawnRefusal.PlayerVehicles, mineVehicles, rules.VehiclesPerPlayer) : default)
            : HouseRules.IsFull(mineProps, rules.PropsPerPlayer) ? (SpawnRefusal.PlayerProps, mineProps, rules.PropsPerPlayer)
            : HouseRules.IsFull(roomProps, rules.PropsPerRoom) ? (SpawnRefusal.RoomProps, roomProps, rules.PropsPerRoom)
            : default;
        if (refusal.Item1 != 0)
        {
            World.Log.Info($"Refused to spawn \"{name}\" for {Describe(requester)}: {SpawnNoticeText.For(refusal.Item1, refusal.Item2, refusal.Item3)}");
            Notify(requester, refusal.Item1, refusal.Item2, refusal.Item3);
            return null;
        }

        var spawned = Network.InstantiateRoomObject(name, position, Quaternion.Identity, 0, SpawnStamp.Data(requester, lastSerial + 1));
        var view = spawned != null ? Engine.Networking.NetworkView.Get(spawned) : null;
        if (view != null && requester != 0)
        {
            _history.Push(requester, view.ViewId);
        }

        return spawned;
    }

    /// <summary>The requester's live props and vehicles, the room's live props, and the newest stamp in use.</summary>
    private (int MineProps, int MineVehicles, int RoomProps, int LastSerial) Count(int requester)
    {
        int mineProps = 0, mineVehicles = 0, roomProps = 0, lastSerial = 0;
        var views = Network.Views;
        for (var i = 0; i < views.Count; i++)
        {
            var view = views[i];
            if (!IsSpawn(view))
            {
                continue;
            }

            var mine = requester != 0 && SpawnStamp.SpawnerOf(view) == requester;
            lastSerial = Math.Max(lastSerial, SpawnStamp.SerialOf(view));
            if (IsVehicle(view.Template))
            {
                mineVehicles += mine ? 1 : 0;
            }
            else
            {
                roomProps++;
                mineProps += mine ? 1 : 0;
            }
        }

        return (mineProps, mineVehicles, roomProps, lastSerial);
    }

    private string Describe(int actor)
    {
        var player = Network.GetPlayer(actor);
        return player != null ? $"\"{PlayerNames.ForLog(player.Nickname)}\" (actor {actor})" : $"actor {actor}";
    }
}
