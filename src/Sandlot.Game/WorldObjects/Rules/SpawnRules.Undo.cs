using Sandlot.Engine.Networking;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.WorldObjects.Rules;

/// <summary>Taking spawns back: a player's undo, newest first within its history, and the clean-up of those who left.</summary>
public sealed partial class SpawnRules
{
    /// <summary>The undo button and key: asks the master to take back this player's newest spawn.</summary>
    public void Undo()
    {
        if (IsMaster)
        {
            UndoFor(Network.LocalActor);
        }
        else
        {
            NetworkView.Get(this)?.RPC(RpcNames.UndoSpawn, RpcTarget.MasterClient);
        }
    }

    /// <summary>A player's undo, for the sender the service stamped: only ever its own spawns.</summary>
    [NetworkCallable]
    public void UndoSpawn(NetworkCallInfo call)
    {
        if (!IsMaster)
        {
            World.Log.Warning($"Refused an undo from {Describe(call.SenderActor)}: only the master client takes spawns back");
            return;
        }

        if (!_undoRate.TryTake(call.SenderActor, World.Time.UnscaledTime, out var firstRefusal))
        {
            if (firstRefusal)
            {
                World.Log.Warning($"Refused a burst of undo requests from {Describe(call.SenderActor)}");
            }

            return;
        }

        UndoFor(call.SenderActor);
    }

    /// <summary>Removes the newest spawn of <paramref name="actor"/> that is still there and not in use; false when there is none.</summary>
    public bool UndoFor(int actor)
    {
        var history = _history.Of(actor);
        for (var i = history.Count - 1; i >= 0; i--)
        {
            var view = Network.FindView(history[i]);
            if (view == null || !IsSpawn(view))
            {
                _history.Remove(actor, history[i]);
                continue;
            }

            // Carried or driven by someone: it stays, and the one before it goes.
            if (InUse(view))
            {
                continue;
            }

            _history.Remove(actor, view.ViewId);
            Take(view);
            return true;
        }

        Notify(actor, SpawnRefusal.NothingToUndo, 0, 0);
        return false;
    }

    /// <summary>The master's word to an object's controller that a spawn goes (undo or clean-up).</summary>
    [NetworkCallable]
    public void RemoveSpawn(int viewId, NetworkCallInfo call)
    {
        if (Network.InRoom && call.SenderActor != Network.Room!.MasterActor)
        {
            World.Log.Warning($"Refused to remove view {viewId} for {Describe(call.SenderActor)}: only the master client takes spawns back");
            return;
        }

        var view = Network.FindView(viewId);
        if (view != null && view.IsMine && IsSpawn(view))
        {
            Network.Destroy(view);
        }
    }

    /// <summary>Removes the spawns whose spawner is no longer in the room, except those someone is using.</summary>
    private void CleanUpDeparted()
    {
        var room = Network.Room;
        if (room == null)
        {
            return;
        }

        var gone = new List<NetworkView>();
        foreach (var view in LiveSpawns())
        {
            var spawner = SpawnStamp.SpawnerOf(view);
            if (spawner != 0 && room.GetPlayer(spawner) == null && !InUse(view))
            {
                gone.Add(view);
            }
        }

        _scratch.Clear();
        foreach (var view in gone)
        {
            Take(view);
        }

        if (gone.Count > 0)
        {
            World.Log.Info($"Cleared {gone.Count} spawns of players who left");
        }
    }

    private void Take(NetworkView view)
    {
        if (view.IsMine)
        {
            Network.Destroy(view);
        }
        else
        {
            NetworkView.Get(this)?.RPC(RpcNames.RemoveSpawn, RpcTarget.Others, view.ViewId);
        }
    }

    /// <summary>A prop someone carries, or a vehicle whose seat a player holds.</summary>
    private bool InUse(NetworkView view)
    {
        if (view.GetComponent<ICarriable>() is { } prop)
        {
            return prop.carried;
        }

        var players = Network.Players;
        for (var i = 0; i < players.Count; i++)
        {
            if (players[i].Properties.TryGetValue(PropiertiesKeys.CurVehicleViewId, out var seat) && seat is int id && id == view.ViewId)
            {
                return true;
            }
        }

        return false;
    }
}
