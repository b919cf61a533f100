using Sandlot.Net.Protocol;

namespace Sandlot.Net.Server;

public sealed partial class RoomServer
{
    /// <summary>
    /// Checks a remote call's arguments without decoding them and relays its bytes stamped with the
    /// real sender, so the hot path allocates nothing.
    /// </summary>
    private bool HandleRpc(ClientSession session, ReadOnlySpan<byte> body)
    {
        var reader = new NetReader(body);
        var viewId = reader.ReadInt32();
        var target = reader.ReadByte();
        var methodStart = reader.Position;
        reader.SkipString(_limits.MaxNameLength);
        var argumentCount = reader.ReadCount(_limits.MaxRpcArguments, 1);
        for (var i = 0; i < argumentCount && !reader.Failed; i++)
        {
            ValueCodec.Skip(ref reader, _limits);
        }

        if (!reader.IsCompleteAndValid || target > (byte)RpcTarget.MasterClient)
        {
            return false;
        }

        var room = session.Room;
        if (room is null)
        {
            Refuse(session, MessageType.Rpc, RefusalCode.NotInRoom, "not in a room");
            return true;
        }

        if (!ViewIds.IsSceneView(viewId) && !room.Objects.ContainsKey(viewId))
        {
            Refuse(session, MessageType.Rpc, RefusalCode.UnknownObject, $"no object {viewId}");
            return true;
        }

        // The relayed call carries the sender and the view in place of the target: three bytes more than it came with.
        if (body.Length + 4 > _limits.MaxMessageSize)
        {
            Refuse(session, MessageType.Rpc, RefusalCode.LimitExceeded, $"a call of {body.Length + 1} bytes would pass the frame limit of {_limits.MaxMessageSize} bytes once relayed");
            return true;
        }

        var frame = BeginScratch(MessageType.RpcReceived);
        _scratch.WriteInt32(session.Actor);
        _scratch.WriteInt32(viewId);
        _scratch.WriteRaw(body[methodStart..]);
        var bytes = EndScratch(frame);
        switch ((RpcTarget)target)
        {
            case RpcTarget.All:
                SendToRoom(room, bytes);
                break;
            case RpcTarget.Others:
                SendToRoom(room, bytes, except: session);
                break;
            default:
                SendReliable(room.Master!, bytes);
                break;
        }

        return true;
    }

    private bool HandleStream(ClientSession session, ReadOnlySpan<byte> body)
    {
        // Streams are most of the traffic, so their ids travel as variable-length integers.
        var reader = new NetReader(body);
        var raw = reader.ReadVarUInt();
        reader.ReadBytesSpan(_limits.MaxStreamPayload);
        var viewId = (int)Math.Min(raw, int.MaxValue);
        if (!reader.IsCompleteAndValid)
        {
            return false;
        }

        var room = session.Room;
        if (room is null)
        {
            // A stream can still be on its way after a leave; not worth a refusal message.
            return true;
        }

        if (!TryGetOwnership(room, viewId, out var owner, out _))
        {
            DropStream(viewId, session.Actor, "no such object");
            return true;
        }

        if (room.ControllerOf(owner) != session.Actor)
        {
            DropStream(viewId, session.Actor, "sender does not control it");
            return true;
        }

        var frame = BeginScratch(MessageType.StreamReceived);
        _scratch.WriteVarUInt((uint)session.Actor);
        _scratch.WriteRaw(body);
        var bytes = EndScratch(frame);
        foreach (var player in room.Players)
        {
            if (player != session)
            {
                SendUnreliable(player, bytes);
            }
        }

        return true;
    }

    private void DropStream(int viewId, int actor, string reason)
    {
        t_refusals++;
        if (AllowRefusalLine())
        {
            ServerLog.StreamDropped(_log, viewId, actor, reason);
        }
    }
}
