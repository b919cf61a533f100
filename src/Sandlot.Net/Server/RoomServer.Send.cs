using System.Diagnostics;
using Sandlot.Net.Protocol;
using Sandlot.Net.Transport;

namespace Sandlot.Net.Server;

public sealed partial class RoomServer
{
    private readonly List<ClientSession> _failedSends = [];

    /// <summary>
    /// Below this many due recipients the polling thread sends alone: waking the sender threads for a
    /// poll's few packets costs more than it saves. A poll that finds this many is one that fell behind.
    /// </summary>
    private const int ParallelFlushMinimum = 512;

    /// <summary>The recipients of the flush under way.</summary>
    private readonly List<ClientSession> _due = [];

    /// <summary>Per thread, so room workers each build their frames in their own.</summary>
    [ThreadStatic]
    private static NetWriter? t_scratch;

    /// <summary>The connection whose message this thread is handling; what it makes the server send to others is charged to it.</summary>
    [ThreadStatic]
    private static ClientSession? t_charged;

    /// <summary>Counted per thread while handling, added to <see cref="Stats"/> at the end of each phase.</summary>
    [ThreadStatic]
    private static long t_framesReceived;

    [ThreadStatic]
    private static long t_framesDelivered;

    [ThreadStatic]
    private static long t_refusals;

    [ThreadStatic]
    private static long t_oversized;

    /// <summary>The shared frame buffer of this thread, which holds one frame at a time.</summary>
#pragma warning disable IDE1006 // keeps the name every handler uses for it
    private static NetWriter _scratch => t_scratch ??= new NetWriter(1024);
#pragma warning restore IDE1006

    private void FoldCounters()
    {
        Stats.Fold(t_framesReceived, t_framesDelivered, t_refusals, t_oversized);
        t_framesReceived = 0;
        t_framesDelivered = 0;
        t_refusals = 0;
        t_oversized = 0;
    }

    internal static void WriteGoodbye(NetWriter writer, DisconnectCause cause, string reason)
    {
        var frame = writer.BeginFrame(MessageType.Goodbye);
        writer.WriteByte((byte)cause);
        writer.WriteString(reason);
        writer.EndFrame(frame);
    }

    /// <summary>Starts a frame in the shared scratch buffer, which holds one frame at a time.</summary>
    private int BeginScratch(MessageType type)
    {
        _scratch.Clear();
        return _scratch.BeginFrame(type);
    }

    /// <summary>Closes the scratch frame; one over the frame limit is refused here, logged, and reaches nobody.</summary>
    private ReadOnlySpan<byte> EndScratch(int frame)
    {
        var size = _scratch.Length - frame - 2;
        if (size > _limits.MaxMessageSize || !_scratch.EndFrame(frame))
        {
            t_oversized++;
            ServerLog.FrameTooLarge(_log, (MessageType)_scratch.WrittenSpan[frame + 2], size, _limits.MaxMessageSize);
            _scratch.Truncate(frame);
            return ReadOnlySpan<byte>.Empty;
        }

        return _scratch.WrittenSpan;
    }

    private void SendReliable(ClientSession session, ReadOnlySpan<byte> frame) => Gather(session, frame, DeliveryChannel.ReliableOrdered);

    private void SendUnreliable(ClientSession session, ReadOnlySpan<byte> frame) => Gather(session, frame, DeliveryChannel.UnreliableSequenced);

    /// <summary>Adds one frame to the session's packet for that channel, sending the packet first when the frame would not fit.</summary>
    private void Gather(ClientSession session, ReadOnlySpan<byte> frame, DeliveryChannel channel)
    {
        if (frame.IsEmpty || session.State == SessionState.Closed)
        {
            return;
        }

        if (t_charged is { } sender && sender != session)
        {
            sender.FanOutBytes += frame.Length;
            sender.FanOutMessages++;
        }

        var reliable = channel == DeliveryChannel.ReliableOrdered;
        var output = reliable ? session.ReliableOut : session.UnreliableOut;
        var limit = reliable ? _reliableLimit : _transport.MaxUnreliablePacketSize;
        if (output.Length > 0 && output.Length + frame.Length > limit)
        {
            SendNow(session, output, channel);
        }

        output.WriteRaw(frame);
        t_framesDelivered++;
        MarkPending(session);
    }

    private void SendToRoom(ServerRoom room, ReadOnlySpan<byte> frame, ClientSession? except = null)
    {
        foreach (var player in room.Players)
        {
            if (player != except)
            {
                SendReliable(player, frame);
            }
        }
    }

    private void MarkPending(ClientSession session)
    {
        if (!session.PendingFlush)
        {
            // A recipient is in one room, so only one worker ever marks it; the list is shared.
            session.PendingFlush = true;
            session.PendingSince = _previousPoll;
            lock (_pendingFlush)
            {
                _pendingFlush.Add(session);
            }
        }
    }

    /// <summary>
    /// Sends each waiting recipient whose previous packet left at least the flush interval ago: a frame
    /// for a recipient that has had nothing for a while leaves at the end of the poll that made it, and a
    /// busy recipient gets one packet per interval holding everything that came in between. Both channels
    /// leave together, so the transport can put them in one datagram.
    /// </summary>
    private void FlushDue()
    {
        if (_options.FlushIntervalMs <= 0)
        {
            Flush();
            return;
        }

        var interval = FlushIntervalMs = FlushIntervalFor(_sessions.Count);
        var now = Stopwatch.GetTimestamp();
        _due.Clear();
        var kept = 0;
        for (var i = 0; i < _pendingFlush.Count; i++)
        {
            var session = _pendingFlush[i];
            if (session.LastSentMs + interval > _now && session.State != SessionState.Closed)
            {
                _pendingFlush[kept++] = session;
                continue;
            }

            Stats.AddedDelay.Add(Stopwatch.GetElapsedTime(session.PendingSince, now).TotalMilliseconds);
            session.LastSentMs = _now;
            _due.Add(session);
        }

        _pendingFlush.RemoveRange(kept, _pendingFlush.Count - kept);
        SendDue();
    }

    /// <summary>The flush interval at this many connections: the small server's, growing with them up to the busy server's.</summary>
    private int FlushIntervalFor(int connections)
    {
        var least = _options.FlushIntervalMs;
        var busy = Math.Max(least, _options.BusyFlushIntervalMs);
        if (_options.BusyConnections <= 0 || busy == least)
        {
            return least;
        }

        return (int)Math.Clamp((long)busy * connections / _options.BusyConnections, least, busy);
    }

    /// <summary>Sends everything gathered, due or not.</summary>
    private void Flush()
    {
        var now = Stopwatch.GetTimestamp();
        _due.Clear();
        foreach (var session in _pendingFlush)
        {
            Stats.AddedDelay.Add(Stopwatch.GetElapsedTime(session.PendingSince, now).TotalMilliseconds);
            session.LastSentMs = _now;
            _due.Add(session);
        }

        _pendingFlush.Clear();
        SendDue();
    }

    /// <summary>Sends the due recipients' packets, shared out over the sender threads when there are many.</summary>
    private void SendDue()
    {
        if (_due.Count == 0)
        {
            return;
        }

        if (_workers is not null && _due.Count >= ParallelFlushMinimum)
        {
            _workers.Run(_due.Count, _sendRange);
        }
        else
        {
            SendRange(0, _due.Count);
        }

        _due.Clear();
    }

    /// <summary>Runs on the room thread or a sender thread; touches only these recipients, the transport's thread-safe send and shared counters.</summary>
    private void SendRange(int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            var session = _due[i];
            FlushSession(session);
            session.PendingFlush = false;
            if (session.State == SessionState.Closed)
            {
                session.Dispose();
            }
            else
            {
                session.TrimBuffers();
            }
        }
    }

    private void FlushSession(ClientSession session)
    {
        if (session.State == SessionState.Closed)
        {
            session.ReliableOut.Clear();
            session.UnreliableOut.Clear();
            return;
        }

        if (session.ReliableOut.Length > 0)
        {
            SendNow(session, session.ReliableOut, DeliveryChannel.ReliableOrdered);
        }

        if (session.UnreliableOut.Length > 0)
        {
            SendNow(session, session.UnreliableOut, DeliveryChannel.UnreliableSequenced);
        }
    }

    /// <summary>Hands a packet to the transport. A send the transport refuses is logged and closes that connection, never the server.</summary>
    private void SendNow(ClientSession session, NetWriter output, DeliveryChannel channel)
    {
        try
        {
            _transport.Send(session.ConnectionId, output.WrittenSpan, channel);
            Stats.CountSent(output.Length);
        }
        catch (Exception exception)
        {
            Stats.CountSendFailure();
            ServerLog.SendFailed(_log, session.ConnectionId, session.Nickname, output.Length, channel, exception);
            lock (_failedSends)
            {
                if (!session.SendFailed)
                {
                    session.SendFailed = true;
                    _failedSends.Add(session);
                }
            }
        }

        output.Clear();
    }

    /// <summary>A connection that missed a reliable packet would see a room that differs from everyone's; it is closed with a reason.</summary>
    private void CloseFailedSends()
    {
        for (var i = 0; i < _failedSends.Count; i++)
        {
            Kick(_failedSends[i], DisconnectCause.ServerError, "the server could not send to this connection");
        }

        _failedSends.Clear();
    }
}
