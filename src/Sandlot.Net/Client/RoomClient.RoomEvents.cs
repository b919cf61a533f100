/*
 * Turns the server's frames about the current room into changes to its ClientRoom and events for
 * the game. OnRoomFrame handles players, the master, properties and nicknames, and passes other
 * types to OnObjectFrame, which covers objects, calls, streams and ownership. Outside the InRoom
 * state the handlers get a null room: they still read the body but change and raise nothing. Where
 * a frame changes the room, the change comes before the event, so subscribers see the new state.
 * The result is false for an unknown type, an unreadable joining player or a malformed stream
 * batch.
 */
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Client;

public sealed partial class RoomClient
{
    /// <summary>Frames about the current room; those still arriving after a leave are read and ignored.</summary>
    private bool OnRoomFrame(MessageType type, ref NetReader reader)
    {
        var room = State == ClientState.InRoom ? Room : null;
        switch (type)
        {
            case MessageType.PlayerJoined:
                var joined = ReadPlayer(ref reader);
                if (joined is null)
                {
                    return false;
                }

                if (room is not null)
                {
                    room.AddPlayer(joined);
                    PlayerJoined?.Invoke(joined);
                }

                return true;
            case MessageType.PlayerLeft:
                var leftActor = reader.ReadInt32();
                // The player is looked up before the removal so that the event can still carry it.
                // An actor not in the room raises nothing, yet the frame counts as handled.
                if (room is not null && reader.IsCompleteAndValid && room.GetPlayer(leftActor) is { } left)
                {
                    room.RemovePlayer(leftActor);
                    PlayerLeft?.Invoke(left);
                }

                return true;
            case MessageType.MasterChanged:
                var master = reader.ReadInt32();
                if (room is not null && reader.IsCompleteAndValid)
                {
                    // The new master is set even when no player with that number is known here;
                    // only the event, which needs the player object, is skipped then.
                    room.SetMaster(master);
                    if (room.GetPlayer(master) is { } player)
                    {
                        MasterClientChanged?.Invoke(player);
                    }
                }

                return true;
            case MessageType.PlayerPropertiesChanged:
                return OnPlayerProperties(room, ref reader);
            case MessageType.RoomPropertiesChanged:
                var changes = _receivedTable.Read(ref reader, _limits, boxesOf: null);
                try
                {
                    if (room is not null && reader.IsCompleteAndValid)
                    {
                        Apply(room.Properties, changes);
                        RoomPropertiesChanged?.Invoke(changes);
                    }
                }
                finally
                {
                    // Released even when a handler throws. The table is only on loan to
                    // subscribers, so one that needs the changes later must copy them.
                    _receivedTable.Release(changes);
                }

                return true;
            case MessageType.NicknameChanged:
                var actor = reader.ReadInt32();
                var nickname = reader.ReadString(_limits.MaxNameLength);
                if (room is not null && reader.IsCompleteAndValid && room.GetPlayer(actor) is { } renamed)
                {
                    // The existing player object is renamed in place, so by the time the event is
                    // raised the old nickname can no longer be read from it.
                    renamed.Nickname = nickname;
                    NicknameChanged?.Invoke(renamed);
                }

                return true;
            default:
                return OnObjectFrame(type, room, ref reader);
        }
    }

    /// <summary>
    /// The player has to be found before the table is read, because a remote player's own
    /// properties supply the boxes to reuse. For an unknown actor or a null room the table is still
    /// read and released, but nothing is applied.
    /// </summary>
    private bool OnPlayerProperties(ClientRoom? room, ref NetReader reader)
    {
        var actor = reader.ReadInt32();

        // Only the decoder writes another player's table, so its boxes are written over; the local player's may be the game's own.
        var player = room?.GetPlayer(actor);
        var changes = _receivedTable.Read(ref reader, _limits, player is { IsLocal: false } ? player.Properties : null);
        try
        {
            if (player is not null && reader.IsCompleteAndValid)
            {
                Apply(player.Properties, changes);
                PlayerPropertiesChanged?.Invoke(player, changes);
            }
        }
        finally
        {
            _receivedTable.Release(changes);
        }

        return true;
    }

    private bool OnObjectFrame(MessageType type, ClientRoom? room, ref NetReader reader)
    {
        switch (type)
        {
            case MessageType.Instantiated:
                var item = NetObjectInfo.Read(ref reader, _limits, _templateNames);
                if (room is not null && reader.IsCompleteAndValid)
                {
                    // Assigning by view id means a repeated id replaces the earlier entry, and the
                    // event is raised again.
                    room.Objects[item.ViewId] = item;
                    ObjectInstantiated?.Invoke(item);
                }

                return true;
            case MessageType.Destroyed:
                var viewId = reader.ReadInt32();
                // Remove comes last in the condition, so an incomplete frame removes nothing; it
                // also hands back the object for the event, and an unknown view raises none.
                if (room is not null && reader.IsCompleteAndValid && room.Objects.Remove(viewId, out var gone))
                {
                    ObjectDestroyed?.Invoke(gone);
                }

                return true;
            case MessageType.RpcReceived:
                return OnRpc(room, ref reader);
            case MessageType.StreamReceived:
                var sender = (int)reader.ReadVarUInt();
                var streamView = (int)reader.ReadVarUInt();
                var payload = reader.ReadBytesSpan(_limits.MaxStreamPayload);
                if (room is not null && reader.IsCompleteAndValid)
                {
                    StreamReceived?.Invoke(sender, streamView, payload);
                }

                return true;
            case MessageType.StreamBatchReceived:
                return OnStreamBatch(room, ref reader);
            case MessageType.OwnershipChanged:
                var ownedView = reader.ReadInt32();
                var owner = reader.ReadInt32();
                var previous = reader.ReadInt32();
                if (room is not null && reader.IsCompleteAndValid)
                {
                    room.SetOwner(ownedView, owner);
                    // The previous owner comes from the frame, since the room already holds the
                    // new one by now.
                    OwnershipChanged?.Invoke(ownedView, owner, previous);
                }

                return true;
            case MessageType.OwnershipRequested:
                var requestedView = reader.ReadInt32();
                var requester = reader.ReadInt32();
                if (room is not null && reader.IsCompleteAndValid)
                {
                    // A request alone changes nothing in the room; ownership moves when an
                    // OwnershipChanged frame arrives.
                    OwnershipRequested?.Invoke(requestedView, requester);
                }

                return true;
            default:
                return false;
        }
    }

    private bool OnRpc(ClientRoom? room, ref NetReader reader)
    {
        var sender = reader.ReadInt32();
        var viewId = reader.ReadInt32();
        var nameBytes = reader.ReadBytesSpan(_limits.MaxNameLength);
        // The name table is consulted only after a successful read, so a cut-off frame never
        // reaches it.
        var method = reader.Failed ? string.Empty : _methodNames.Get(nameBytes);
        var count = reader.ReadCount(_limits.MaxRpcArguments, 1);
        var set = _callArguments.Rent(count);
        try
        {
            // Stops at the first argument that fails. If the second of three is broken, the loop
            // ends before i = 2, the check below raises nothing, and the partly filled set is
            // still returned.
            for (var i = 0; i < count && !reader.Failed; i++)
            {
                _callArguments.Read(set, i, ref reader, _limits);
            }

            if (room is not null && reader.IsCompleteAndValid)
            {
                // These values belong to the rented set and hold only until it is returned, so
                // subscribers must not keep the array.
                CallReceived?.Invoke(sender, viewId, method, set.Values);
                // This event gets detached arguments that may outlive the set. With no subscriber
                // the null-conditional call skips its argument too, so neither the copy nor the
                // RpcCall is made.
                RpcReceived?.Invoke(new RpcCall(sender, viewId, method, CallArguments.Detach(set.Values)));
            }
        }
        finally
        {
            _callArguments.Return(set);
        }

        return true;
    }
}
