using Sandlot.Net.Protocol;

namespace Sandlot.Net.Server;

public sealed partial class RoomServer
{
    /// <summary>
    /// A client's states of one tick. The whole batch is checked for form first (malformed drops the client);
    /// then each entry is judged on its own by the same rule as a single stream: only the controller of a
    /// view writes its state. Refused entries are logged and left out; the rest go on to every other player
    /// of the room as one batch stamped with the real sender, split where one packet would not hold it.
    /// </summary>
    private bool HandleStreamBatch(ClientSession session, ReadOnlySpan<byte> body)
    {
        var reader = new NetReader(body);
        var tick = reader.ReadByte();
        var first = StreamBatchCodec.FirstPrevious(session.Actor);
        var previous = first;
        while (!reader.Failed && reader.Remaining > 0)
        {
            StreamBatchCodec.TryReadEntry(ref reader, ref previous, _limits.MaxStreamPayload, out _, out _);
        }

        if (!reader.IsCompleteAndValid)
        {
            return false;
        }

        var room = session.Room;
        if (room is null || room.Players.Count < 2)
        {
            // A batch can still be on its way after a leave, and nobody else would receive it anyway.
            return true;
        }

        var limit = Math.Min(_transport.MaxUnreliablePacketSize, _limits.MaxMessageSize + 2);
        var entries = new NetReader(body[1..]);
        var frame = -1;
        var relayedPrevious = first;
        previous = first;
        while (entries.Remaining > 0 && StreamBatchCodec.TryReadEntry(ref entries, ref previous, _limits.MaxStreamPayload, out var viewId, out var payload))
        {
            if (!MayStream(session, room, viewId))
            {
                continue;
            }

            if (frame >= 0 && _scratch.Length + StreamBatchCodec.EntrySize(relayedPrevious, viewId, payload.Length) > limit)
            {
                RelayBatch(session, room, frame);
                frame = -1;
            }

            if (frame < 0)
            {
                frame = BeginScratch(MessageType.StreamBatchReceived);
                _scratch.WriteVarUInt((uint)session.Actor);
                _scratch.WriteByte(tick);
                relayedPrevious = first;
            }

            StreamBatchCodec.WriteEntry(_scratch, ref relayedPrevious, viewId, payload);
        }

        if (frame >= 0)
        {
            RelayBatch(session, room, frame);
        }

        return true;
    }

    private bool MayStream(ClientSession session, ServerRoom room, int viewId)
    {
        if (!TryGetOwnership(room, viewId, out var owner, out _))
        {
            DropStream(viewId, session.Actor, "no such object");
            return false;
        }

        if (room.ControllerOf(owner) != session.Actor)
        {
            DropStream(viewId, session.Actor, "sender does not control it");
            return false;
        }

        return true;
    }

    private void RelayBatch(ClientSession sender, ServerRoom room, int frame)
    {
        var bytes = EndScratch(frame);
        foreach (var player in room.Players)
        {
            if (player != sender)
            {
                SendUnreliable(player, bytes);
            }
        }
    }
}
