using Sandlot.Net.Protocol;

namespace Sandlot.Net.Server;

public sealed partial class RoomServer
{
    /// <summary>
    /// Below this many busy rooms in a poll the polling thread handles them alone: a poll that runs every
    /// millisecond or so sees a few packets per room, and waking the workers for that costs more than it saves.
    /// </summary>
    private const int ParallelRoomMinimum = 48;

    private readonly List<ServerRoom> _busyRooms = [];
    private readonly List<ClientSession> _leftOver = [];

    /// <summary>
    /// Frames that touch only the sender's room and the sender: safe to handle on a room worker while
    /// other rooms are handled on others. Anything else (the lobby, names, leaving) waits for the polling thread.
    /// </summary>
    private static bool IsRoomLocal(MessageType type) => type is MessageType.Stream or MessageType.StreamBatch or MessageType.Rpc
        or MessageType.SetPlayerProperties or MessageType.Instantiate or MessageType.Destroy
        or MessageType.RequestOwnership or MessageType.TransferOwnership;

    private void QueueForRoom(ClientSession session, ReadOnlySpan<byte> packet)
    {
        session.Inbox.WriteRaw(packet);
        var room = session.Room!;
        if (!room.InboxQueued)
        {
            room.InboxQueued = true;
            _busyRooms.Add(room);
        }
    }

    /// <summary>
    /// Handles the queued room traffic, rooms side by side on the workers; then, on this thread, what
    /// a worker left: frames that reach beyond the room, and kicks.
    /// </summary>
    private void RunRoomPhase()
    {
        if (_busyRooms.Count == 0)
        {
            return;
        }

        if (_workers is not null && _busyRooms.Count >= ParallelRoomMinimum)
        {
            _workers.Run(_busyRooms.Count, _roomRange);
        }
        else
        {
            HandleRooms(0, _busyRooms.Count);
        }

        foreach (var room in _busyRooms)
        {
            room.InboxQueued = false;
        }

        _busyRooms.Clear();
        foreach (var session in _leftOver)
        {
            var offset = session.InboxOffset;
            session.InboxOffset = -1;
            if (session.DeferredKick is { } kick)
            {
                session.DeferredKick = null;
                Kick(session, kick.Cause, kick.Reason);
            }
            else if (session.State != SessionState.Closed)
            {
                ProcessFrames(session, session.Inbox.WrittenSpan[offset..], roomOnly: false);
            }

            session.Inbox.Clear();
        }

        _leftOver.Clear();
    }

    /// <summary>Runs on a worker: the rooms of one slice, each player's packets in the order they came.</summary>
    private void HandleRooms(int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            foreach (var player in _busyRooms[i].Players)
            {
                if (player.Inbox.Length == 0)
                {
                    continue;
                }

                var stopped = ProcessFrames(player, player.Inbox.WrittenSpan, roomOnly: true);
                if (stopped >= 0 || player.DeferredKick is not null)
                {
                    player.InboxOffset = Math.Max(0, stopped);
                    lock (_leftOver)
                    {
                        _leftOver.Add(player);
                    }
                }
                else
                {
                    player.Inbox.Clear();
                }
            }
        }

        FoldCounters();
    }

    /// <summary>
    /// Handles a packet's frames in order. With <paramref name="roomOnly"/> (on a room worker) it stops at
    /// the first frame that reaches beyond the room and returns its offset, and decides kicks without
    /// carrying them out; otherwise it handles everything. -1 when nothing is left to do.
    /// </summary>
    private int ProcessFrames(ClientSession session, ReadOnlySpan<byte> packet, bool roomOnly)
    {
        var frames = new FrameReader(packet, _limits.MaxMessageSize);
        var offset = 0;
        while (frames.TryNext(out var type, out var body))
        {
            if (roomOnly && !IsRoomLocal(type))
            {
                return offset;
            }

            offset += body.Length + 3;
            t_framesReceived++;
            if (session.Budget.TakeMessage(_now) is { } overMessages)
            {
                return Close(session, DisconnectCause.Flooding, overMessages, roomOnly);
            }

            bool wellFormed;
            session.FanOutMessages = 0;
            session.FanOutBytes = 0;
            t_charged = session;
            try
            {
                wellFormed = Handle(session, type, body);
            }
            catch (Exception exception)
            {
                // A fault of ours must cost one client, never the server.
                ServerLog.HandlerFailed(_log, type, session.ConnectionId, exception);
                wellFormed = false;
            }
            finally
            {
                t_charged = null;
            }

            // Every message type is charged alike, by what it made the server deliver to others.
            if (session.FanOutMessages > 0 && session.State != SessionState.Closed
                && session.Budget.TakeFanOut(_now, session.FanOutMessages, session.FanOutBytes) is { } overFanOut)
            {
                return Close(session, DisconnectCause.Flooding, overFanOut, roomOnly);
            }

            if (!wellFormed)
            {
                return Close(session, DisconnectCause.MalformedData, $"malformed {type}", roomOnly);
            }

            if (session.State == SessionState.Closed)
            {
                return -1;
            }
        }

        return frames.Failed ? Close(session, DisconnectCause.MalformedData, "malformed frame", roomOnly) : -1;
    }

    private int Close(ClientSession session, DisconnectCause cause, string reason, bool deferred)
    {
        if (deferred)
        {
            session.DeferredKick = (cause, reason);
        }
        else
        {
            Kick(session, cause, reason);
        }

        return -1;
    }
}
