using System.Diagnostics;
using Sandlot.Net.Protocol;
using Sandlot.Net.Transport;

namespace Sandlot.Net.Server;

public sealed partial class RoomServer
{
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

    private ReadOnlySpan<byte> EndScratch(int frame) =>
        _scratch.EndFrame(frame) ? _scratch.WrittenSpan : ReadOnlySpan<byte>.Empty;

    private void SendReliable(ClientSession session, ReadOnlySpan<byte> frame) => Gather(session, frame, DeliveryChannel.ReliableOrdered);

    private void SendUnreliable(ClientSession session, ReadOnlySpan<byte> frame) => Gather(session, frame, DeliveryChannel.UnreliableSequenced);

    /// <summary>Adds a frame to the session's packet for that channel, sending the packet first when the frame would not fit.</summary>
    private void Gather(ClientSession session, ReadOnlySpan<byte> frame, DeliveryChannel channel)
    {
        if (frame.IsEmpty || session.State == SessionState.Closed)
        {
            return;
        }

        var reliable = channel == DeliveryChannel.ReliableOrdered;
        var output = reliable ? session.ReliableOut : session.UnreliableOut;
        var limit = reliable ? _options.ReliableGatherLimit : _transport.MaxUnreliablePacketSize;
        if (output.Length > 0 && output.Length + frame.Length > limit)
        {
            SendNow(session, output, channel);
        }

        output.WriteRaw(frame);
        Stats.FramesDelivered++;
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
            session.PendingFlush = true;
            session.PendingSince = _previousPoll;
            _pendingFlush.Add(session);
        }
    }

    private void Flush()
    {
        if (_pendingFlush.Count == 0)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        foreach (var session in _pendingFlush)
        {
            Stats.AddedDelay.Add(Stopwatch.GetElapsedTime(session.PendingSince, now).TotalMilliseconds);
            FlushSession(session);
            session.PendingFlush = false;
            if (session.State == SessionState.Closed)
            {
                session.Dispose();
            }
        }

        _pendingFlush.Clear();
        _transport.Flush();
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

    private void SendNow(ClientSession session, NetWriter output, DeliveryChannel channel)
    {
        _transport.Send(session.ConnectionId, output.WrittenSpan, channel);
        Stats.PacketsSent++;
        Stats.BytesSent += output.Length;
        output.Clear();
    }
}
