using Sandlot.Net.Cluster;
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Server;

/// <summary>
/// The room server's part in a cluster. Each room lives on one process; the directory tells every process about
/// the others' rooms, so any lobby lists them all. A join (or a create sent to a less busy process) is a seat
/// request through the directory to the owner, which holds the seat and answers with a one-time token; the client
/// is then redirected to the owner and shows the token there. Without a directory none of this runs.
/// </summary>
public sealed partial class RoomServer
{
    private static readonly List<ClusterRoom> NoRemoteRooms = [];

    private readonly SeatBook _seats = new();
    private readonly Dictionary<long, PendingSeat> _pendingSeats = [];
    private IReadOnlyList<ClusterProcess> _others = [];
    private long _nextSeatRequest = 1;
    private long _nextPublish = long.MinValue;
    private long _nextRefresh = long.MinValue;
    private bool _clusterDirty = true;
    private int _publishedLoad = -1;

    /// <summary>The cluster this server belongs to; null (the default) is a server on its own. Set before <see cref="Start"/>.</summary>
    public IRoomDirectory? Directory { get; set; }

    public ClusterOptions Cluster { get; set; } = new();

    /// <summary>Seats reserved here for players still on their way.</summary>
    public int HeldSeats => _seats.Count;

    private void RunCluster()
    {
        if (Directory is not { } directory)
        {
            return;
        }

        while (directory.TryReceive(out var message))
        {
            if (message.Kind == ClusterMessageKind.SeatRequest)
            {
                AnswerSeatRequest(directory, message);
            }
            else
            {
                TakeSeatAnswer(message);
            }
        }

        ExpireSeatRequests();
        _seats.Expire(_now);
        if (_now >= _nextRefresh)
        {
            _nextRefresh = _now + Cluster.RefreshIntervalMs;
            RefreshOthers(directory.Others);
        }

        if ((_clusterDirty || _publishedLoad != _sessions.Count) && _now >= _nextPublish)
        {
            _nextPublish = _now + Cluster.PublishIntervalMs;
            _clusterDirty = false;
            _publishedLoad = _sessions.Count;
            directory.Publish(DescribeSelf(directory.ProcessId));
        }
    }

    /// <summary>
    /// The operator's view of the cluster: this process as it is now, then the others as last read from the
    /// directory; null on a server on its own.
    /// </summary>
    public IReadOnlyList<AdminProcess>? ListCluster()
    {
        if (Directory is not { } directory)
        {
            return null;
        }

        var self = DescribeSelf(directory.ProcessId);
        var processes = new List<AdminProcess>(_others.Count + 1) { new(self.Id, self.Address, self.Port, self.Load, true, self.Rooms) };
        foreach (var other in _others)
        {
            processes.Add(new AdminProcess(other.Id, other.Address, other.Port, other.Load, false, other.Rooms));
        }

        return processes;
    }

    /// <summary>The cluster's directory answers at the moment; false on a server on its own.</summary>
    public bool IsClusterReachable => Directory?.IsConnected ?? false;

    private ClusterProcess DescribeSelf(string id)
    {
        var rooms = new List<ClusterRoom>(_rooms.Count);
        foreach (var room in _rooms.Values)
        {
            var listed = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var pair in room.Properties)
            {
                if (room.LobbyKeys.Contains(pair.Key))
                {
                    listed[pair.Key] = pair.Value;
                }
            }

            rooms.Add(new ClusterRoom(room.GameVersion, room.Name, room.Players.Count, room.MaxPlayers, room.IsOpen, room.IsVisible, listed));
        }

        return new ClusterProcess(id, Cluster.PublicAddress, Cluster.PublicPort, _sessions.Count, rooms);
    }

    /// <summary>Takes the latest snapshot; when any process or room changed, the lobby hears of it.</summary>
    private void RefreshOthers(IReadOnlyList<ClusterProcess> others)
    {
        var changed = others.Count != _others.Count;
        for (var i = 0; !changed && i < others.Count; i++)
        {
            changed = !ReferenceEquals(others[i], _others[i]);
        }

        if (!changed)
        {
            return;
        }

        _others = others;
        foreach (var session in _sessions.Values)
        {
            if (session.State == SessionState.Lobby)
            {
                _dirtyRoomLists.Add(session.GameVersion);
            }
        }
    }

    /// <summary>The visible rooms other processes own for this game version, leaving out names this one lists.</summary>
    private List<ClusterRoom> RemoteRoomsFor(string gameVersion)
    {
        if (_others.Count == 0)
        {
            return NoRemoteRooms;
        }

        var rooms = new List<ClusterRoom>();
        foreach (var process in _others)
        {
            foreach (var room in process.Rooms)
            {
                // A record from another process is trusted no further than the lobby's own bounds.
                if (room.IsVisible && room.GameVersion == gameVersion && !_rooms.ContainsKey(RoomKey(gameVersion, room.Name))
                    && PropertyTableCodec.SizeOf(room.Listed) <= _limits.MaxListedBytes)
                {
                    rooms.Add(room);
                }
            }
        }

        return rooms;
    }

    private ClusterProcess? OwnerOf(string gameVersion, string name)
    {
        foreach (var process in _others)
        {
            foreach (var room in process.Rooms)
            {
                if (room.GameVersion == gameVersion && room.Name == name)
                {
                    return process;
                }
            }
        }

        return null;
    }

    /// <summary>The process a new room should go to when it is not this one: moving the creator there must even out the load.</summary>
    private ClusterProcess? LessLoadedProcess()
    {
        ClusterProcess? best = null;
        foreach (var process in _others)
        {
            if (process.Load + 1 < _sessions.Count && (best is null || process.Load < best.Load))
            {
                best = process;
            }
        }

        return best;
    }

    /// <summary>A join of a room this process does not have: asks its owner for a seat. False when no process has it.</summary>
    private bool TryJoinElsewhere(ClientSession session, string name)
    {
        if (Directory is null || OwnerOf(session.GameVersion, name) is not { } owner)
        {
            return false;
        }

        RequestSeat(session, owner, SeatKind.Join, name);
        return true;
    }

    /// <summary>
    /// A create on this process: refused when another process has the name, sent on when another process is less
    /// busy (unless the player was sent here to create it). True when it was handled here.
    /// </summary>
    private bool CreateElsewhere(ClientSession session, string name, string key)
    {
        if (Directory is null)
        {
            return false;
        }

        if (OwnerOf(session.GameVersion, name) is not null || _seats.IsCreating(key))
        {
            FailJoin(session, JoinFailureCode.NameTaken, $"a room named {name} exists");
            return true;
        }

        if (session.PlacedRoomKey == key)
        {
            session.PlacedRoomKey = null;
            return false;
        }

        if (LessLoadedProcess() is not { } target)
        {
            return false;
        }

        RequestSeat(session, target, SeatKind.Create, name);
        return true;
    }

    private void RequestSeat(ClientSession session, ClusterProcess owner, SeatKind kind, string name)
    {
        if (session.AwaitingSeat)
        {
            FailJoin(session, JoinFailureCode.InvalidRequest, "a join is under way already");
            return;
        }

        if (!Directory!.IsConnected)
        {
            // The request would be lost; the player hears why at once rather than after the answer's timeout.
            FailJoin(session, JoinFailureCode.ClusterUnavailable, "the cluster's directory cannot be reached");
            return;
        }

        var id = _nextSeatRequest++;
        session.AwaitingSeat = true;
        _pendingSeats[id] = new PendingSeat(session, _now + Cluster.SeatRequestTimeoutMs);
        ClusterLog.SeatRequested(_log, session.Nickname, kind, name, owner.Id);
        Directory!.Send(owner.Id, new ClusterMessage(ClusterMessageKind.SeatRequest, id, Directory.ProcessId, kind, session.GameVersion, name, session.Nickname));
    }

    /// <summary>On the owner: holds a seat (or a room name) and answers with its token, or says why not.</summary>
    private void AnswerSeatRequest(IRoomDirectory directory, ClusterMessage request)
    {
        var key = RoomKey(request.GameVersion, request.RoomName);
        var (code, text) = request.Seat switch
        {
            // However many requests arrive, the seats held stay bounded by what the server may hold at all.
            _ when _seats.Count >= _options.MaxConnections => (JoinFailureCode.ServerFull, "the server holds as many seats as it may"),
            SeatKind.Join => CanSeat(key, request.RoomName),
            _ => CanCreate(key, request.RoomName),
        };
        var token = code == JoinFailureCode.None
            ? _seats.Issue(request.Seat, key, request.Nickname, _now + Cluster.SeatLifetimeMs)
            : string.Empty;
        if (code == JoinFailureCode.None)
        {
            ClusterLog.SeatHeld(_log, request.Nickname, request.Seat, request.RoomName, request.From);
        }

        directory.Send(request.From, request with
        {
            Kind = ClusterMessageKind.SeatAnswer,
            From = directory.ProcessId,
            Code = code,
            Text = text,
            Token = token,
            Address = Cluster.PublicAddress,
            Port = Cluster.PublicPort,
        });
    }

    private (JoinFailureCode Code, string Text) CanSeat(string key, string name)
    {
        if (!_rooms.TryGetValue(key, out var room))
        {
            return (JoinFailureCode.RoomNotFound, $"no room named {name}");
        }

        if (!room.IsOpen)
        {
            return (JoinFailureCode.RoomClosed, $"room {name} is closed");
        }

        return room.Players.Count + _seats.Held(key) >= room.MaxPlayers
            ? (JoinFailureCode.RoomFull, $"room {name} is full")
            : (JoinFailureCode.None, string.Empty);
    }

    private (JoinFailureCode Code, string Text) CanCreate(string key, string name)
    {
        if (_rooms.ContainsKey(key) || _seats.IsCreating(key))
        {
            return (JoinFailureCode.NameTaken, $"a room named {name} exists");
        }

        return _rooms.Count >= _options.MaxRooms || _sessions.Count >= _options.MaxConnections
            ? (JoinFailureCode.ServerFull, "the server hosts its maximum of rooms")
            : (JoinFailureCode.None, string.Empty);
    }

    /// <summary>On the asking process: sends the client on to the owner, or tells it why not.</summary>
    private void TakeSeatAnswer(ClusterMessage answer)
    {
        if (!_pendingSeats.Remove(answer.RequestId, out var pending))
        {
            return;
        }

        var session = pending.Session;
        session.AwaitingSeat = false;
        if (session.State != SessionState.Lobby)
        {
            return;
        }

        if (answer.Code != JoinFailureCode.None)
        {
            FailJoin(session, answer.Code, answer.Text);
            return;
        }

        ClusterLog.Redirected(_log, session.Nickname, answer.Seat, answer.RoomName, answer.Address, answer.Port);
        var frame = BeginScratch(MessageType.Redirect);
        _scratch.WriteByte((byte)answer.Seat);
        _scratch.WriteString(answer.Address);
        _scratch.WriteInt32(answer.Port);
        _scratch.WriteString(answer.RoomName);
        _scratch.WriteString(answer.Token);
        _scratch.WriteString(session.Nickname);
        SendReliable(session, EndScratch(frame));

        // Nothing else is owed to a client that leaves: the redirect goes now rather than after the flush interval.
        FlushSession(session);
        _transport.Flush();
    }

    private void ExpireSeatRequests()
    {
        if (_pendingSeats.Count == 0)
        {
            return;
        }

        List<long>? late = null;
        foreach (var pair in _pendingSeats)
        {
            if (_now >= pair.Value.Deadline || pair.Value.Session.State == SessionState.Closed)
            {
                (late ??= []).Add(pair.Key);
            }
        }

        if (late is null)
        {
            return;
        }

        foreach (var id in late)
        {
            _pendingSeats.Remove(id, out var pending);
            pending.Session.AwaitingSeat = false;
            if (pending.Session.State == SessionState.Lobby)
            {
                FailJoin(pending.Session, JoinFailureCode.OwnerUnavailable, "the server that holds the room did not answer");
            }
        }
    }

    /// <summary>On the owner: a redirected client shows its token; a join seat puts it in the room, a create seat lets it create the room here.</summary>
    private bool HandleUseSeat(ClientSession session, ReadOnlySpan<byte> body)
    {
        var reader = new NetReader(body);
        var token = reader.ReadString(_limits.MaxNameLength);
        if (!reader.IsCompleteAndValid)
        {
            return false;
        }

        if (session.Room is not null)
        {
            FailJoin(session, JoinFailureCode.AlreadyInRoom, "already in a room");
            return true;
        }

        if (_seats.Take(token, session.Nickname, _now, out var code, out var refusal) is not { } seat)
        {
            FailJoin(session, code, refusal);
            return true;
        }

        var name = seat.RoomKey[(seat.RoomKey.IndexOf('\n', StringComparison.Ordinal) + 1)..];
        if (RoomKey(session.GameVersion, name) != seat.RoomKey)
        {
            FailJoin(session, JoinFailureCode.SeatForAnotherRoom, "the seat token is for a room of another game version");
            return true;
        }

        if (seat.Kind == SeatKind.Create)
        {
            session.PlacedRoomKey = seat.RoomKey;
            return true;
        }

        if (!_rooms.TryGetValue(seat.RoomKey, out var room))
        {
            FailJoin(session, JoinFailureCode.RoomNotFound, $"no room named {name}");
        }
        else if (room.Players.Count >= room.MaxPlayers)
        {
            FailJoin(session, JoinFailureCode.RoomFull, $"room {name} is full");
        }
        else
        {
            EnterRoom(session, room);
        }

        return true;
    }

    private static int RemoteEntrySize(ClusterRoom room) =>
        NetWriter.StringSize(room.Name) + 4 + PropertyTableCodec.SizeOf(room.Listed);

    /// <summary>The same entry the lobby shows for a room of this process.</summary>
    private static void WriteRemoteEntry(NetWriter output, ClusterRoom room)
    {
        output.WriteString(room.Name);
        output.WriteByte((byte)room.Players);
        output.WriteByte((byte)room.MaxPlayers);
        output.WriteBool(room.IsOpen);
        output.WriteBool(room.IsVisible);
        PropertyTableCodec.Write(output, room.Listed);
    }

    private readonly record struct PendingSeat(ClientSession Session, long Deadline);
}
