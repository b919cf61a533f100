using Sandlot.Net.Protocol;

namespace Sandlot.Net.Client;

public sealed partial class RoomClient
{
    /// <summary>The handshake finished and the client is in the lobby.</summary>
    public event Action? ConnectedToLobby;

    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;

    /// <summary>The room, its properties and its players are known; its live objects follow as instantiations.</summary>
    public event Action<ClientRoom>? RoomJoined;

    public event Action<JoinFailureCode, string>? JoinFailed;

    public event Action? RoomLeft;

    public event Action<NetPlayer>? PlayerJoined;

    public event Action<NetPlayer>? PlayerLeft;

    public event Action<NetPlayer>? MasterClientChanged;

    /// <summary>
    /// Another player's properties changed; the entries given are the changed ones (null: removed). The table is the
    /// client's own and reused by the next message: read it during the event, copy what must outlive it.
    /// </summary>
    public event Action<NetPlayer, IReadOnlyDictionary<string, object?>>? PlayerPropertiesChanged;

    /// <summary>The room's properties changed; the table is reused as <see cref="PlayerPropertiesChanged"/>'s is.</summary>
    public event Action<IReadOnlyDictionary<string, object?>>? RoomPropertiesChanged;

    public event Action<NetPlayer>? NicknameChanged;

    /// <summary>Another client created an object, or the object already existed when this client joined.</summary>
    public event Action<NetObjectInfo>? ObjectInstantiated;

    public event Action<NetObjectInfo>? ObjectDestroyed;

    /// <summary>A remote call arrived, as a record of its own that a listener may keep; costs a few allocations per call.</summary>
    public event Action<RpcCall>? RpcReceived;

    /// <summary>A remote call arrived, decoded into reused arrays and boxes: allocates nothing in steady play.</summary>
    public event CallHandler? CallReceived;

    public event StreamHandler? StreamReceived;

    /// <summary>One entry of a batch of state streams, raised in the order the sender wrote them.</summary>
    public event StreamEntryHandler? StreamEntryReceived;

    /// <summary>View id, new owner, previous owner. Owner 0: nobody, so the master client controls it.</summary>
    public event Action<int, int, int>? OwnershipChanged;

    /// <summary>View id and requesting actor, sent to the controller of a view whose ownership is given on request.</summary>
    public event Action<int, int>? OwnershipRequested;

    /// <summary>The server refused an operation of this client and changed nothing.</summary>
    public event Action<MessageType, RefusalCode, string>? OperationRefused;

    public event Action<DisconnectCause, string>? Disconnected;
}
