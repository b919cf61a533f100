using System.Numerics;
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Client;

public sealed partial class RoomClient
{
    private int _nextViewSlot = 1;

    public void CreateRoom(string name, RoomOptions options)
    {
        // Kept in case the cluster sends this client to another process to create the room there.
        _lastCreate = (name, options);
        var frame = BeginReliable(MessageType.CreateRoom);
        _reliableOut.WriteString(name);
        _reliableOut.WriteByte(options.MaxPlayers);
        _reliableOut.WriteBool(options.IsVisible);
        _reliableOut.WriteBool(options.IsOpen);
        PropertyTableCodec.Write(_reliableOut, options.Properties);
        PropertyTableCodec.WriteKeys(_reliableOut, options.LobbyKeys);
        EndReliable(frame);
        State = ClientState.Joining;
    }

    public void JoinRoom(string name)
    {
        var frame = BeginReliable(MessageType.JoinRoom);
        _reliableOut.WriteString(name);
        EndReliable(frame);
        State = ClientState.Joining;
    }

    /// <summary>Leaves the room; what the room still sends until the server confirms is ignored.</summary>
    public void LeaveRoom()
    {
        EndReliable(BeginReliable(MessageType.LeaveRoom));
        Room = null;
        LocalActor = 0;
        State = ClientState.Leaving;
    }

    public void SetNickname(string nickname)
    {
        Nickname = nickname;
        LocalPlayer?.Nickname = nickname;
        var frame = BeginReliable(MessageType.SetNickname);
        _reliableOut.WriteString(nickname);
        EndReliable(frame);
    }

    /// <summary>Writes this client's own player properties; they apply locally at once (null removes a key).</summary>
    public void SetLocalPlayerProperties(IReadOnlyDictionary<string, object?> changes)
    {
        Apply(LocalProperties, changes);
        if (LocalPlayer is { } player)
        {
            Apply(player.Properties, changes);
        }

        SetPlayerProperties(LocalActor, changes);
    }

    /// <summary>Asks to write a player's properties. The server allows it for this client's own actor only.</summary>
    public void SetPlayerProperties(int actor, IReadOnlyDictionary<string, object?> changes)
    {
        var frame = BeginReliable(MessageType.SetPlayerProperties);
        _reliableOut.WriteInt32(actor);
        PropertyTableCodec.Write(_reliableOut, changes);
        EndReliable(frame);
    }

    /// <summary>Writes room properties; allowed to the master client. They apply locally at once.</summary>
    public void SetRoomProperties(IReadOnlyDictionary<string, object?> changes)
    {
        if (Room is not null)
        {
            Apply(Room.Properties, changes);
        }

        var frame = BeginReliable(MessageType.SetRoomProperties);
        PropertyTableCodec.Write(_reliableOut, changes);
        EndReliable(frame);
    }

    /// <summary>A free view id from this client's range, or 0 when the range is used up.</summary>
    public int AllocateViewId()
    {
        var room = Room;
        for (var tries = 1; tries < ViewIds.PerActor; tries++)
        {
            var candidate = (LocalActor * ViewIds.PerActor) + _nextViewSlot;
            _nextViewSlot = (_nextViewSlot % (ViewIds.PerActor - 1)) + 1;
            if (room is null || !room.Objects.ContainsKey(candidate))
            {
                return candidate;
            }
        }

        ClientLog.NoViewId(_log, LocalActor);
        return 0;
    }

    /// <summary>Creates an object owned by this client; its record exists here at once, the others learn of it.</summary>
    public NetObjectInfo Instantiate(string template, Vector3 position, Quaternion rotation, byte group = 0, int[]? data = null, OwnershipOption ownership = OwnershipOption.Fixed) =>
        SendInstantiate(template, position, rotation, group, data, ownership, isRoomObject: false);

    /// <summary>Creates a room object: it outlives its creator and the master client controls it. The master client's call.</summary>
    public NetObjectInfo InstantiateRoomObject(string template, Vector3 position, Quaternion rotation, byte group = 0, int[]? data = null, OwnershipOption ownership = OwnershipOption.Fixed) =>
        SendInstantiate(template, position, rotation, group, data, ownership, isRoomObject: true);

    /// <summary>Destroys an object everywhere; the caller removes its own copy. Allowed to the object's controller.</summary>
    public void Destroy(int viewId)
    {
        Room?.Objects.Remove(viewId);
        var frame = BeginReliable(MessageType.Destroy);
        _reliableOut.WriteInt32(viewId);
        EndReliable(frame);
    }

    /// <summary>Calls a method by name on a view's object on the target clients. All includes this client, via the server.</summary>
    public void Rpc(int viewId, string method, RpcTarget target, params object?[] arguments)
    {
        var frame = BeginReliable(MessageType.Rpc);
        _reliableOut.WriteInt32(viewId);
        _reliableOut.WriteByte((byte)target);
        _reliableOut.WriteString(method);
        _reliableOut.WriteCount(arguments.Length);
        foreach (var argument in arguments)
        {
            ValueCodec.Write(_reliableOut, argument);
        }

        EndReliable(frame);
    }

    /// <summary>Queues one state-stream payload of a view this client controls; streams travel unreliable and sequenced.</summary>
    public void SendStream(int viewId, ReadOnlySpan<byte> payload)
    {
        if (payload.Length > _limits.MaxStreamPayload)
        {
            ClientLog.TooLarge(_log, MessageType.Stream, payload.Length, _limits.MaxStreamPayload);
            return;
        }

        EndStreamBatch();
        if (_unreliableOut.Length > 0 && _unreliableOut.Length + payload.Length + 12 > _transport.MaxUnreliablePacketSize)
        {
            Flush();
        }

        var frame = _unreliableOut.BeginFrame(MessageType.Stream);
        _unreliableOut.WriteVarUInt((uint)viewId);
        _unreliableOut.WriteBytes(payload);
        _unreliableOut.EndFrame(frame);
    }

    /// <summary>Asks for a view: granted at once where it allows takeover, passed to its controller where it asks first.</summary>
    public void RequestOwnership(int viewId)
    {
        var frame = BeginReliable(MessageType.RequestOwnership);
        _reliableOut.WriteInt32(viewId);
        EndReliable(frame);
    }

    /// <summary>Hands a view to any actor number; one that is not in the room leaves it to the master client.</summary>
    public void TransferOwnership(int viewId, int newOwner)
    {
        var frame = BeginReliable(MessageType.TransferOwnership);
        _reliableOut.WriteInt32(viewId);
        _reliableOut.WriteInt32(newOwner);
        EndReliable(frame);
    }

    private NetObjectInfo SendInstantiate(string template, Vector3 position, Quaternion rotation, byte group, int[]? data, OwnershipOption ownership, bool isRoomObject)
    {
        var item = new NetObjectInfo
        {
            ViewId = AllocateViewId(),
            Template = template,
            Position = position,
            Rotation = rotation,
            Group = group,
            Data = data ?? [],
            CreatorActor = LocalActor,
            OwnerActor = isRoomObject ? 0 : LocalActor,
            IsRoomObject = isRoomObject,
            Ownership = ownership,
        };
        Room?.Objects[item.ViewId] = item;
        var frame = BeginReliable(MessageType.Instantiate);
        _reliableOut.WriteInt32(item.ViewId);
        _reliableOut.WriteString(template);
        _reliableOut.WriteVector3(position);
        _reliableOut.WriteQuaternion(rotation);
        _reliableOut.WriteByte(group);
        _reliableOut.WriteCount(item.Data.Length);
        foreach (var value in item.Data)
        {
            _reliableOut.WriteInt32(value);
        }

        _reliableOut.WriteBool(isRoomObject);
        _reliableOut.WriteByte((byte)ownership);
        EndReliable(frame);
        return item;
    }

    private int BeginReliable(MessageType type) => _reliableOut.BeginFrame(type);

    /// <summary>Closes a frame; one over the frame limit the server and every client share is dropped here with an error, reaching nobody.</summary>
    private bool EndReliable(int frame)
    {
        var size = _reliableOut.Length - frame - 2;
        if (size > _limits.MaxMessageSize || !_reliableOut.EndFrame(frame))
        {
            ClientLog.TooLarge(_log, (MessageType)_reliableOut.WrittenSpan[frame + 2], size, _limits.MaxMessageSize);
            _reliableOut.Truncate(frame);
            return false;
        }

        return true;
    }

    private static void Apply(Dictionary<string, object?> table, IReadOnlyDictionary<string, object?> changes)
    {
        // A dictionary walked as itself, not through the interface, boxes no enumerator.
        if (changes is Dictionary<string, object?> dictionary)
        {
            foreach (var pair in dictionary)
            {
                Apply(table, pair);
            }

            return;
        }

        foreach (var pair in changes)
        {
            Apply(table, pair);
        }
    }

    private static void Apply(Dictionary<string, object?> table, KeyValuePair<string, object?> pair)
    {
        if (pair.Value is null)
        {
            table.Remove(pair.Key);
        }
        else
        {
            table[pair.Key] = pair.Value;
        }
    }
}
