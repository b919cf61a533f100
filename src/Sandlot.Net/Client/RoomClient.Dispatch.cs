/*
 * Turns the bytes gathered in _incoming into state changes and events. Dispatch cuts one frame at
 * a time, HandleFrame picks a handler by message type, and a false result ends the connection.
 * Joining spans several frames: OnJoinedRoom builds _pendingRoom, OnRoomPlayer fills it, and
 * OnJoinCompleted publishes it as Room. Types without a case here go on to OnRoomFrame.
 */
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Client;

public sealed partial class RoomClient
{
    /// <summary>Raises the events of received frames in order, stopping as soon as dispatch is paused.</summary>
    private void Dispatch()
    {
        // Checked again before each frame, because an event handler may have paused dispatch or
        // disconnected. Frames not yet read stay in the buffer from _dispatched on.
        while (!IsDispatchPaused && _redirect is null && State != ClientState.Disconnected && _dispatched < _incoming.Length)
        {
            var frames = new FrameReader(_incoming.WrittenSpan[_dispatched..], _limits.MaxMessageSize);
            if (!frames.TryNext(out var type, out var body))
            {
                ServerSentGarbage(type);
                return;
            }

            // A frame is two length bytes, a type byte and the body, so a 10-byte body advances
            // 13. Advancing before the handler runs keeps a handler that pumps the client from
            // getting the same frame again.
            _dispatched += body.Length + 3;

            // The body lives in the incoming buffer, which nothing appends to while events run.
            if (!HandleFrame(type, body))
            {
                ServerSentGarbage(type);
                return;
            }
        }

        if (_redirect is not null)
        {
            return;
        }

        // Cleared only when the last frame is consumed; after a pause the offset must keep
        // pointing at the next unread frame.
        if (_dispatched >= _incoming.Length)
        {
            _incoming.Clear();
            _dispatched = 0;

            // A big room list or a busy join grows the buffer; it is given back once read.
            _incoming.Trim(64 * 1024);
        }
    }

    private void ServerSentGarbage(MessageType type)
    {
        ClientLog.Malformed(_log, type);
        _transport.Disconnect();
        Close(Protocol.DisconnectCause.MalformedData, $"malformed {type} from the server");
    }

    /// <summary>
    /// Returns whether the frame was well formed. Many handlers return true even after a failed
    /// read and only hold back their event, since the reader check at the end decides.
    /// </summary>
    private bool HandleFrame(MessageType type, ReadOnlySpan<byte> body)
    {
        var reader = new NetReader(body);
        var ok = type switch
        {
            MessageType.Welcome => OnWelcome(ref reader),
            MessageType.RoomList => OnRoomList(ref reader),
            MessageType.JoinedRoom => OnJoinedRoom(ref reader),
            MessageType.RoomPlayer => OnRoomPlayer(ref reader),
            MessageType.JoinCompleted => OnJoinCompleted(),
            MessageType.JoinFailed => OnJoinFailed(ref reader),
            MessageType.LeftRoom => OnLeftRoom(),
            MessageType.Refused => OnRefused(ref reader),
            MessageType.ServerNotice => OnServerNotice(ref reader),
            MessageType.Redirect => OnRedirect(ref reader),
            _ => OnRoomFrame(type, ref reader),
        };
        return ok && reader.IsCompleteAndValid;
    }

    private bool OnWelcome(ref NetReader reader)
    {
        // Neither value is used, but both must be read or the leftover bytes would make the frame
        // count as malformed.
        reader.ReadInt32();
        reader.ReadInt64();
        // When WelcomeAfterSeat returns true, the move to the lobby and its event are skipped.
        if (reader.IsCompleteAndValid && !WelcomeAfterSeat())
        {
            State = ClientState.InLobby;
            ConnectedToLobby?.Invoke();
        }

        return true;
    }

    private bool OnRoomList(ref NetReader reader)
    {
        var first = reader.ReadBool();
        var last = reader.ReadBool();
        // One message carries at most 64 rooms, so a list of 100 needs at least two: first empties
        // the building list, last publishes it.
        var count = reader.ReadCount(64, 7);
        if (first)
        {
            _roomListBuilding.Clear();
        }

        for (var i = 0; i < count && !reader.Failed; i++)
        {
            var name = reader.ReadString(_limits.MaxNameLength);
            int players = reader.ReadByte();
            int max = reader.ReadByte();
            var open = reader.ReadBool();
            var visible = reader.ReadBool();
            var listed = PropertyTableCodec.Read(ref reader, _limits);
            _roomListBuilding.Add(new RoomInfo(name, players, max, open, visible, listed));
        }

        if (last && reader.IsCompleteAndValid)
        {
            // Copied before the building list is cleared, so the list listeners receive is not
            // altered by the next update.
            _roomList = [.. _roomListBuilding];
            _roomListBuilding.Clear();
            RoomListUpdated?.Invoke(_roomList);
        }

        return true;
    }

    private bool OnJoinedRoom(ref NetReader reader)
    {
        var name = reader.ReadString(_limits.MaxNameLength);
        int max = reader.ReadByte();
        var open = reader.ReadBool();
        var visible = reader.ReadBool();
        var actor = reader.ReadInt32();
        var master = reader.ReadInt32();
        var properties = PropertyTableCodec.Read(ref reader, _limits);
        var lobbyKeys = PropertyTableCodec.ReadKeys(ref reader, _limits);
        if (!reader.IsCompleteAndValid)
        {
            return false;
        }

        var room = new ClientRoom(name, max, open, visible, master) { LobbyKeys = lobbyKeys };
        foreach (var pair in properties)
        {
            room.Properties[pair.Key] = pair.Value;
        }

        // Must be set before the player frames arrive, because ReadPlayer compares against it to
        // mark the local player.
        LocalActor = actor;
        _nextViewSlot = 1;
        _pendingRoom = room;
        return true;
    }

    private bool OnRoomPlayer(ref NetReader reader)
    {
        var player = ReadPlayer(ref reader);
        if (player is null || _pendingRoom is null)
        {
            // An unreadable player is malformed; a readable one with no join pending is ignored.
            return player is not null;
        }

        _pendingRoom.AddPlayer(player);
        player.IsMasterClient = player.ActorNumber == _pendingRoom.MasterActor;
        return true;
    }

    private bool OnJoinCompleted()
    {
        if (_pendingRoom is null)
        {
            return true;
        }

        // Room and State are set before the event, so listeners already see the joined room with
        // its players.
        Room = _pendingRoom;
        _pendingRoom = null;
        State = ClientState.InRoom;
        RoomJoined?.Invoke(Room);
        return true;
    }

    private bool OnJoinFailed(ref NetReader reader)
    {
        var code = (JoinFailureCode)reader.ReadByte();
        var message = reader.ReadString(_limits.MaxStringValueLength);
        if (reader.IsCompleteAndValid)
        {
            // Only a join still waiting falls back to the lobby; in another state the failure is
            // reported without changing it.
            if (State == ClientState.Joining)
            {
                State = ClientState.InLobby;
            }

            JoinFailed?.Invoke(code, message);
        }

        return true;
    }

    /// <summary>
    /// Completes LeaveRoom, which already cleared the room and set Leaving. Clearing again covers a
    /// frame that comes without that call.
    /// </summary>
    private bool OnLeftRoom()
    {
        Room = null;
        LocalActor = 0;
        State = ClientState.InLobby;
        RoomLeft?.Invoke();
        return true;
    }

    private bool OnRefused(ref NetReader reader)
    {
        var operation = (MessageType)reader.ReadByte();
        var code = (RefusalCode)reader.ReadByte();
        var message = reader.ReadString(_limits.MaxStringValueLength);
        if (reader.IsCompleteAndValid)
        {
            ClientLog.Refused(_log, operation, code, message);
            OperationRefused?.Invoke(operation, code, message);
        }

        return true;
    }

    private NetPlayer? ReadPlayer(ref NetReader reader)
    {
        var actor = reader.ReadInt32();
        var nickname = reader.ReadString(_limits.MaxNameLength);
        var properties = PropertyTableCodec.Read(ref reader, _limits);
        // The player must be the last thing in the body, since unread bytes also give null.
        if (!reader.IsCompleteAndValid)
        {
            return null;
        }

        var player = new NetPlayer(actor, nickname, actor == LocalActor);
        foreach (var pair in properties)
        {
            player.Properties[pair.Key] = pair.Value;
        }

        return player;
    }
}
