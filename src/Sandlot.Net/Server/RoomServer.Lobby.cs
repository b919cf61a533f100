/*
 * Takes a client from its hello into the lobby, in and out of rooms, and keeps lobby clients
 * informed of the room list. Handlers read the whole body first and return false only when it is
 * malformed; a refusal is answered to the client and returns true. Creating and joining both end
 * in EnterRoom, unless the cluster methods take the request over, and LeaveRoom undoes it. Each of
 * these changes marks the game version dirty, and PushRoomLists later sends the new list to that
 * version's lobby sessions. Frames are built one at a time in the shared scratch writer, so each
 * must be ended and sent before the next begins.
 */
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Server;

public sealed partial class RoomServer
{
    /// <summary>
    /// Game versions whose list changed since the last push; as a set, it turns many changes into
    /// one push.
    /// </summary>
    private readonly HashSet<string> _dirtyRoomLists = new(StringComparer.Ordinal);
    /// <summary>
    /// The lowest value lets the first push go out without waiting.
    /// </summary>
    private long _nextRoomListPush = long.MinValue;

    /// <summary>The client reads at most this many rooms from one frame.</summary>
    private const int RoomsPerListFrame = 64;

    private bool HandleHello(ClientSession session, ReadOnlySpan<byte> body)
    {
        var reader = new NetReader(body);
        var protocol = reader.ReadInt32();
        var gameVersion = reader.ReadString(_limits.MaxNameLength);
        var nickname = reader.ReadString(_limits.MaxNameLength);
        // The reads above are checked only here, so none of their values may be used earlier.
        if (!reader.IsCompleteAndValid)
        {
            return false;
        }

        if (protocol != ProtocolInfo.Version)
        {
            Kick(session, DisconnectCause.ProtocolMismatch, $"server speaks protocol {ProtocolInfo.Version}, client {protocol}");
            return true;
        }

        if (PlayerNames.HasForbiddenCharacters(nickname))
        {
            // The refused nickname goes through ForLog because it is known to hold control
            // characters.
            Kick(session, DisconnectCause.InvalidNickname, $"the nickname \"{PlayerNames.ForLog(nickname)}\" holds control characters");
            return true;
        }

        // Version and cleaned nickname are set before the ban check, because RefuseBanned reads
        // the nickname from the session.
        session.GameVersion = gameVersion;
        session.Nickname = PlayerNames.CleanOrGenerate(nickname, session.ConnectionId, _limits.MaxNameLength);
        if (RefuseBanned(session))
        {
            return true;
        }

        // Only now does the session count as a lobby member, which makes PushRoomLists include it.
        session.State = SessionState.Lobby;
        var versionForLog = PlayerNames.ForLog(gameVersion);
        ServerLog.InLobby(_log, session.ConnectionId, session.Nickname, versionForLog);
        var frame = BeginScratch(MessageType.Welcome);
        _scratch.WriteInt32(ProtocolInfo.Version);
        _scratch.WriteInt64(_now);
        SendReliable(session, EndScratch(frame));
        // The list is sent at once, since the next push may be some time off or, with nothing
        // dirty, not come at all.
        SendRoomList(session);
        return true;
    }

    /// <summary>
    /// Builds the room completely and registers it only after the last check, so a refused create
    /// leaves nothing in _rooms.
    /// </summary>
    private bool HandleCreateRoom(ClientSession session, ReadOnlySpan<byte> body)
    {
        var reader = new NetReader(body);
        var name = reader.ReadString(_limits.MaxNameLength);
        var maxPlayers = reader.ReadByte();
        var visible = reader.ReadBool();
        var open = reader.ReadBool();
        var properties = PropertyTableCodec.Read(ref reader, _limits);
        var lobbyKeys = PropertyTableCodec.ReadKeys(ref reader, _limits);
        if (!reader.IsCompleteAndValid)
        {
            return false;
        }

        if (session.Room is not null)
        {
            FailJoin(session, JoinFailureCode.AlreadyInRoom, "already in a room");
            return true;
        }

        if (name.Length == 0)
        {
            FailJoin(session, JoinFailureCode.InvalidRequest, "a room needs a name");
            return true;
        }

        if (PlayerNames.HasForbiddenCharacters(name))
        {
            FailJoin(session, JoinFailureCode.InvalidRequest, "a room name may not hold control characters");
            return true;
        }

        // The key includes the game version, so two versions may each have a room of the same
        // name.
        var key = RoomKey(session.GameVersion, name);
        if (_rooms.ContainsKey(key))
        {
            FailJoin(session, JoinFailureCode.NameTaken, $"a room named {name} exists");
            return true;
        }

        // True means the player has been answered or a seat requested elsewhere. This comes before
        // the room limit, so a process with no space for rooms can still pass the create on to a
        // less busy one.
        if (CreateElsewhere(session, name, key))
        {
            return true;
        }

        if (_rooms.Count >= _options.MaxRooms)
        {
            FailJoin(session, JoinFailureCode.ServerFull, "the server hosts its maximum of rooms");
            return true;
        }

        var cap = _options.MaxPlayersPerRoom;
        // Zero asks for the server's cap, and a larger wish is cut to it: with a cap of 16, 0 and
        // 40 both give 16, while 4 stays 4.
        var limit = maxPlayers == 0 ? cap : Math.Min(maxPlayers, cap);
        var room = new ServerRoom(key, name, session.GameVersion, limit) { IsOpen = open, IsVisible = visible };
        foreach (var pair in properties)
        {
            // A null value is not stored, so a new room starts without null entries.
            if (pair.Value is not null)
            {
                room.Properties[pair.Key] = pair.Value;
            }
        }

        foreach (var lobbyKey in lobbyKeys)
        {
            room.LobbyKeys.Add(lobbyKey);
        }

        // Needs both the properties and the lobby keys in place, since the keys decide which
        // entries count as listed.
        if (RoomStateTooLarge(room, room.Properties) is { } tooLarge)
        {
            FailJoin(session, JoinFailureCode.InvalidRequest, tooLarge);
            return true;
        }

        // Registered before entering, because EnterRoom removes the room again by its key if no
        // actor number can be given.
        _rooms[key] = room;
        ServerLog.RoomCreated(_log, session.Nickname, name, limit);
        EnterRoom(session, room);
        return true;
    }

    /// <summary>
    /// The first check that fails decides the answer, so a client gets one reason even when several
    /// apply.
    /// </summary>
    private bool HandleJoinRoom(ClientSession session, ReadOnlySpan<byte> body)
    {
        var reader = new NetReader(body);
        var name = reader.ReadString(_limits.MaxNameLength);
        if (!reader.IsCompleteAndValid)
        {
            return false;
        }

        if (session.Room is not null)
        {
            FailJoin(session, JoinFailureCode.AlreadyInRoom, "already in a room");
        }
        else if (!_rooms.TryGetValue(RoomKey(session.GameVersion, name), out var room))
        {
            // True means the request was taken over: the client gets a redirect or a failure from
            // there, so nothing more is sent here.
            if (!TryJoinElsewhere(session, name))
            {
                FailJoin(session, JoinFailureCode.RoomNotFound, $"no room named {name}");
            }
        }
        else if (!room.IsOpen)
        {
            FailJoin(session, JoinFailureCode.RoomClosed, $"room {name} is closed");
        }
        else if (room.Players.Count + _seats.Held(room.Key) >= room.MaxPlayers)
        {
            // Seats held for redirected players count as taken: with a limit of 4, three players
            // and one held seat turn a direct join away.
            FailJoin(session, JoinFailureCode.RoomFull, $"room {name} is full");
        }
        else if (PlayerFrameSize(session.Properties) > _limits.MaxMessageSize)
        {
            // The player's data must fit one frame, because everyone in the room is sent it.
            FailJoin(session, JoinFailureCode.InvalidRequest, "this player's properties are too large to share");
        }
        else
        {
            EnterRoom(session, room);
        }

        return true;
    }

    private bool HandleLeaveRoom(ClientSession session, ReadOnlySpan<byte> body)
    {
        // Leaving carries no data, so any body at all is malformed.
        if (!body.IsEmpty)
        {
            return false;
        }

        if (session.Room is null)
        {
            Refuse(session, MessageType.LeaveRoom, RefusalCode.NotInRoom, "not in a room");
            return true;
        }

        LeaveRoom(session, notifySelf: true);
        return true;
    }

    /// <summary>
    /// Answers failed creates, joins and seat requests alike; the log gets the message through
    /// ForLog, the client gets it unchanged.
    /// </summary>
    private void FailJoin(ClientSession session, JoinFailureCode code, string message)
    {
        var messageForLog = PlayerNames.ForLog(message);
        ServerLog.JoinFailed(_log, session.Nickname, code, messageForLog);
        var frame = BeginScratch(MessageType.JoinFailed);
        _scratch.WriteByte((byte)code);
        _scratch.WriteString(message);
        SendReliable(session, EndScratch(frame));
    }

    /// <summary>
    /// Adds the session to the room, tells the others, then sends the newcomer the full state in a
    /// fixed order: room, players, end of join, objects, scene owners. The caller has already
    /// checked that the room may be entered.
    /// </summary>
    private void EnterRoom(ClientSession session, ServerRoom room)
    {
        var actor = NextActor(room);
        if (actor == 0)
        {
            FailJoin(session, JoinFailureCode.RoomFull, $"room {room.Name} has no free actor number");
            // A room just created for this player would otherwise stay registered with nobody in
            // it.
            if (room.Players.Count == 0)
            {
                _rooms.Remove(room.Key);
            }

            return;
        }

        // An object handed to a number nobody had (a fixed parking number, say) must not pass to the
        // newcomer who now gets that number: it goes back to nobody first, for everyone.
        ReleaseObjectsOf(room, actor);
        // Membership is complete before any frame is built, since WritePlayer reads the actor
        // number from the session.
        session.Room = room;
        session.Actor = actor;
        session.State = SessionState.InRoom;
        room.Players.Add(session);
        MarkRoomListDirty(room);

        var frame = BeginScratch(MessageType.PlayerJoined);
        WritePlayer(session);
        // The newcomer is left out here; it finds itself among the RoomPlayer frames below, as it
        // is already in the player list.
        SendToRoom(room, EndScratch(frame), except: session);

        frame = BeginScratch(MessageType.JoinedRoom);
        _scratch.WriteString(room.Name);
        _scratch.WriteByte((byte)room.MaxPlayers);
        _scratch.WriteBool(room.IsOpen);
        _scratch.WriteBool(room.IsVisible);
        _scratch.WriteInt32(session.Actor);
        _scratch.WriteInt32(room.MasterActor);
        PropertyTableCodec.Write(_scratch, room.Properties);
        PropertyTableCodec.WriteKeys(_scratch, room.LobbyKeys);
        SendReliable(session, EndScratch(frame));

        foreach (var player in room.Players)
        {
            frame = BeginScratch(MessageType.RoomPlayer);
            WritePlayer(player);
            SendReliable(session, EndScratch(frame));
        }

        frame = BeginScratch(MessageType.JoinCompleted);
        SendReliable(session, EndScratch(frame));

        // Objects follow the players, so an owner number that belongs to a player arrives after
        // that player is known.
        foreach (var item in room.Objects.Values)
        {
            frame = BeginScratch(MessageType.Instantiated);
            item.Write(_scratch);
            SendReliable(session, EndScratch(frame));
        }

        foreach (var pair in room.SceneOwners)
        {
            SendOwnershipChanged(session, pair.Key, pair.Value, 0);
        }
    }

    /// <summary>
    /// Numbers count up, so a player who left is not mistaken for a newcomer; once the highest number
    /// whose view ids fit is reached, the lowest free one is reused. 0 when every number is taken.
    /// </summary>
    private int NextActor(ServerRoom room)
    {
        // The clamp keeps at least one number usable even if the option is zero or negative.
        var max = Math.Clamp(_options.MaxActorNumber, 1, ViewIds.MaxActor);
        if (room.NextActor <= max)
        {
            // Handing out the highest number leaves the counter at max + 1, so each later call
            // goes to the search below.
            return room.NextActor++;
        }

        for (var candidate = 1; candidate <= max; candidate++)
        {
            // With a maximum of 3 and players 1 and 3 present, 2 is returned; the counter does not
            // move.
            if (room.FindPlayer(candidate) is null)
            {
                return candidate;
            }
        }

        return 0;
    }

    /// <summary>
    /// Writes into the frame the caller has begun. PlayerFrameSize counts these same fields, so the
    /// two must change together.
    /// </summary>
    private void WritePlayer(ClientSession player)
    {
        _scratch.WriteInt32(player.Actor);
        _scratch.WriteString(player.Nickname);
        PropertyTableCodec.Write(_scratch, player.Properties);
    }

    /// <summary>
    /// The session must be in a room. With notifySelf false the others are still told, but the
    /// leaver is sent nothing from here.
    /// </summary>
    private void LeaveRoom(ClientSession session, bool notifySelf)
    {
        var room = session.Room!;
        var actor = session.Actor;
        // Read before the player is removed; after that, MasterActor is taken as the successor's
        // number.
        var wasMaster = room.MasterActor == actor;
        room.Players.Remove(session);
        session.Room = null;
        session.Actor = 0;
        session.State = SessionState.Lobby;
        ServerLog.LeftRoom(_log, session.Nickname, actor, room.Name);

        // The last player takes the room along, with its objects and properties, and nobody is
        // left to tell.
        if (room.Players.Count == 0)
        {
            _rooms.Remove(room.Key);
        }
        else
        {
            // Objects are released first, then the new master is announced, and only then the
            // departure.
            ReleaseObjectsOf(room, actor);
            if (wasMaster)
            {
                var frame = BeginScratch(MessageType.MasterChanged);
                _scratch.WriteInt32(room.MasterActor);
                SendToRoom(room, EndScratch(frame));
                ServerLog.MasterChanged(_log, room.Name, room.MasterActor);
            }

            var left = BeginScratch(MessageType.PlayerLeft);
            _scratch.WriteInt32(actor);
            SendToRoom(room, EndScratch(left));
        }

        // Needed for a removed room too, so that it vanishes from the lobby lists.
        MarkRoomListDirty(room);
        if (notifySelf)
        {
            var frame = BeginScratch(MessageType.LeftRoom);
            SendReliable(session, EndScratch(frame));
            SendRoomList(session);
        }
    }

    /// <summary>
    /// The line break keeps version 1 with room 0a apart from version 10 with room a; HandleUseSeat
    /// cuts the name back out after it.
    /// </summary>
    private static string RoomKey(string gameVersion, string name) => gameVersion + "\n" + name;

    /// <summary>
    /// One mark serves both audiences: PushRoomLists for this process's lobby, and RunCluster's
    /// next publish for the other processes.
    /// </summary>
    private void MarkRoomListDirty(ServerRoom room)
    {
        _dirtyRoomLists.Add(room.GameVersion);
        _clusterDirty = true;
    }

    private void PushRoomLists()
    {
        // Versions stay marked while the interval runs, so changes made meanwhile go out together.
        if (_dirtyRoomLists.Count == 0 || _now < _nextRoomListPush)
        {
            return;
        }

        var largest = 0;
        foreach (var version in _dirtyRoomLists)
        {
            // Encoded once per version and shared by all its lobby sessions.
            using var frames = EncodeRoomList(version);
            // The largest list, not the sum, sets the pace, because a session receives the list of
            // its own version only.
            largest = Math.Max(largest, frames.Length);
            foreach (var session in _sessions.Values)
            {
                if (session.State == SessionState.Lobby && session.GameVersion == version)
                {
                    SendFrames(session, frames.WrittenSpan);
                }
            }
        }

        // A big lobby is pushed less often, so each lobby client receives a bounded byte rate however many rooms there are.
        var spacing = Math.Max(_options.RoomListIntervalMs, (long)(largest * 1000.0 / _options.RoomListBytesPerSecond));
        // With a largest list of 60,000 bytes and 20,000 bytes per second allowed, the next push
        // waits 3000 ms, or RoomListIntervalMs if that is longer.
        _nextRoomListPush = _now + spacing;
        _dirtyRoomLists.Clear();
    }

    /// <summary>
    /// Sends to one client outside the push schedule, leaving the dirty marks and the next push
    /// time as they are.
    /// </summary>
    private void SendRoomList(ClientSession session)
    {
        using var frames = EncodeRoomList(session.GameVersion);
        SendFrames(session, frames.WrittenSpan);
    }

    /// <summary>Gathers frames one by one, so a long list leaves in packets the transport carries.</summary>
    private void SendFrames(ClientSession session, ReadOnlySpan<byte> frames)
    {
        var reader = new FrameReader(frames, int.MaxValue);
        var offset = 0;
        while (reader.TryNext(out _, out var body))
        {
            // Each frame takes three header bytes besides its body: bodies of 10 and 20 bytes give
            // slices at 0 of 13 and at 13 of 23. A change of the header size must be made here
            // too.
            var size = body.Length + 3;
            SendReliable(session, frames.Slice(offset, size));
            offset += size;
        }
    }

    /// <summary>The visible rooms of one game version, in as many frames as the frame limit needs; the client puts them back together.</summary>
    private NetWriter EncodeRoomList(string gameVersion)
    {
        // The caller owns the returned writer and must dispose it once the frames are sent.
        var output = new NetWriter(1024);
        var rooms = new List<ServerRoom>();
        foreach (var room in _rooms.Values)
        {
            if (room.IsVisible && room.GameVersion == gameVersion)
            {
                rooms.Add(room);
            }
        }

        // Rooms other processes of the cluster own follow this process's own.
        var remote = RemoteRoomsFor(gameVersion);
        // One index runs over both lists: with 3 own rooms and 2 remote ones, index 4 is
        // remote[1].
        var total = rooms.Count + remote.Count;

        // Header: two flags and a count of at most two bytes.
        var budget = _limits.MaxMessageSize - 1 - 4;
        var index = 0;
        // The body runs at least once, so an empty lobby still gets a frame, with both flags set
        // and a count of zero.
        do
        {
            var count = 0;
            var size = 0;
            while (index + count < total && count < RoomsPerListFrame)
            {
                var at = index + count;
                var entry = at < rooms.Count ? RoomEntrySize(rooms[at]) : RemoteEntrySize(remote[at - rooms.Count]);
                // The first entry is taken whatever its size; otherwise an entry over the budget
                // would leave count at zero and the outer loop would never advance.
                if (count > 0 && size + entry > budget)
                {
                    break;
                }

                size += entry;
                count++;
            }

            var frame = output.BeginFrame(MessageType.RoomList);
            output.WriteBool(index == 0);
            // For 150 small rooms the frames hold 64, 64 and 22 entries; the first flag is true on
            // the first frame only, this one on the third only.
            output.WriteBool(index + count >= total);
            output.WriteCount(count);
            for (var i = index; i < index + count; i++)
            {
                if (i >= rooms.Count)
                {
                    WriteRemoteEntry(output, remote[i - rooms.Count]);
                    continue;
                }

                var room = rooms[i];
                // The layout must match WriteRemoteEntry, since both kinds of entry share a frame.
                output.WriteString(room.Name);
                output.WriteByte((byte)room.Players.Count);
                output.WriteByte((byte)room.MaxPlayers);
                output.WriteBool(room.IsOpen);
                output.WriteBool(room.IsVisible);
                // The count precedes the entries, so CountListed must use the same key test as the
                // loop below.
                output.WriteCount(CountListed(room));
                foreach (var pair in room.Properties)
                {
                    if (room.LobbyKeys.Contains(pair.Key))
                    {
                        output.WriteString(pair.Key);
                        ValueCodec.Write(output, pair.Value);
                    }
                }
            }

            output.EndFrame(frame);
            index += count;
        }
        while (index < total);

        return output;
    }

    /// <summary>
    /// The 4 covers the two player-count bytes and the two flags; the listed table is sized apart.
    /// </summary>
    private static int RoomEntrySize(ServerRoom room) =>
        NetWriter.StringSize(room.Name) + 4 + PropertyTableCodec.SizeOfListed(room.Properties, room.LobbyKeys);

    /// <summary>Bytes of the frame that tells a player about another: actor, nickname (at its longest) and properties.</summary>
    private int PlayerFrameSize(IReadOnlyDictionary<string, object?> properties) =>
        1 + 4 + 1 + _limits.MaxNameLength + PropertyTableCodec.SizeOf(properties);

    /// <summary>
    /// Why a room with these properties cannot be shared, or null: the join frame must fit the frame
    /// limit and the listed entries the lobby's bound.
    /// </summary>
    private string? RoomStateTooLarge(ServerRoom room, IReadOnlyDictionary<string, object?> properties)
    {
        // The leading 1 is the message type; the 11 is the player limit (1), two flags (2) and two
        // actor numbers (8), as EnterRoom writes them.
        var joined = 1 + NetWriter.StringSize(room.Name) + 11 + PropertyTableCodec.SizeOf(properties) + PropertyTableCodec.SizeOfKeys(room.LobbyKeys);
        if (joined > _limits.MaxMessageSize)
        {
            return $"room properties of {joined} bytes are over the limit of {_limits.MaxMessageSize}";
        }

        // RemoteRoomsFor holds rooms of other processes to this same bound.
        var listed = PropertyTableCodec.SizeOfListed(properties, room.LobbyKeys);
        return listed > _limits.MaxListedBytes
            ? $"listed room properties of {listed} bytes are over the limit of {_limits.MaxListedBytes}"
            : null;
    }

    private static int CountListed(ServerRoom room)
    {
        var count = 0;
        // Goes through the properties, not the lobby keys: with keys map and mode but only map
        // set, the count is 1.
        foreach (var key in room.Properties.Keys)
        {
            if (room.LobbyKeys.Contains(key))
            {
                count++;
            }
        }

        return count;
    }
}
