using System.Collections.Concurrent;
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Server;

/// <summary>
/// What the server's operator may do: list, kick, ban, speak to everyone. The methods below run on the server's
/// own thread; another thread queues them with <see cref="Invoke{T}"/>, and the next poll runs them.
/// </summary>
public sealed partial class RoomServer
{
    private readonly ConcurrentQueue<Action> _adminCalls = new();

    /// <summary>Asked at every hello: true turns the connection away as banned. Nickname and address (or null) are given.</summary>
    public Func<string, string?, bool>? IsBanned { get; set; }

    /// <summary>Runs <paramref name="call"/> on the server's thread at its next poll and hands back its result.</summary>
    public Task<T> Invoke<T>(Func<RoomServer, T> call)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _adminCalls.Enqueue(() =>
        {
            try
            {
                result.SetResult(call(this));
            }
            catch (Exception exception)
            {
                result.SetException(exception);
            }
        });
        if (!_running)
        {
            // A stopped server polls no more; answer at once rather than never.
            RunAdminCalls();
        }

        return result.Task;
    }

    /// <summary>Every connection that has said hello, in connection order.</summary>
    public IReadOnlyList<AdminPlayer> ListPlayers()
    {
        var players = new List<AdminPlayer>(_sessions.Count);
        foreach (var session in _sessions.Values)
        {
            if (session.State is SessionState.Handshaking or SessionState.Closed)
            {
                continue;
            }

            players.Add(new AdminPlayer(session.ConnectionId, session.Nickname, session.Room?.Name, session.Actor, session.GameVersion, _transport.AddressOf(session.ConnectionId)));
        }

        players.Sort(static (a, b) => a.Connection.CompareTo(b.Connection));
        return players;
    }

    public IReadOnlyList<AdminRoom> ListRooms()
    {
        var rooms = new List<AdminRoom>(_rooms.Count);
        foreach (var room in _rooms.Values)
        {
            rooms.Add(new AdminRoom(room.Name, room.GameVersion, room.Players.Count, room.MaxPlayers, room.IsOpen, room.Objects.Count, room.Master?.Nickname ?? string.Empty));
        }

        rooms.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return rooms;
    }

    /// <summary>Disconnects every player <paramref name="match"/> picks, telling each why; the count kicked.</summary>
    public int KickWhere(Func<AdminPlayer, bool> match, string reason, bool banned = false)
    {
        var chosen = new List<ClientSession>();
        foreach (var session in _sessions.Values)
        {
            if (session.State is not (SessionState.Handshaking or SessionState.Closed)
                && match(new AdminPlayer(session.ConnectionId, session.Nickname, session.Room?.Name, session.Actor, session.GameVersion, _transport.AddressOf(session.ConnectionId))))
            {
                chosen.Add(session);
            }
        }

        foreach (var session in chosen)
        {
            Kick(session, banned ? DisconnectCause.Banned : DisconnectCause.Kicked, reason);
        }

        return chosen.Count;
    }

    /// <summary>Sends a line to every connected player, in a room or in the lobby; the count reached.</summary>
    public int SayToAll(string text)
    {
        if (text.Length > _limits.MaxStringValueLength)
        {
            text = text[.._limits.MaxStringValueLength];
        }

        var reached = 0;
        foreach (var session in _sessions.Values)
        {
            if (session.State is SessionState.Handshaking or SessionState.Closed)
            {
                continue;
            }

            var frame = BeginScratch(MessageType.ServerNotice);
            _scratch.WriteString(text);
            SendReliable(session, EndScratch(frame));
            reached++;
        }

        return reached;
    }

    private void RunAdminCalls()
    {
        while (_adminCalls.TryDequeue(out var call))
        {
            call();
        }
    }

    /// <summary>At hello: turns a banned player away with a reason it can show; true when it did.</summary>
    private bool RefuseBanned(ClientSession session)
    {
        if (IsBanned is not { } check || !check(session.Nickname, _transport.AddressOf(session.ConnectionId)))
        {
            return false;
        }

        Kick(session, DisconnectCause.Banned, "banned from this server");
        return true;
    }
}
