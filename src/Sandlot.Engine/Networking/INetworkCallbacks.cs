
namespace Sandlot.Engine.Networking;

/// <summary>
/// Room callbacks. Every running component of the current scene that implements this interface gets them
/// during the frame's network step (and any object added with <see cref="NetworkClient.AddCallbackTarget"/>).
/// Each method has an empty default, so a component implements only what it needs.
/// </summary>
public interface INetworkCallbacks
{
    /// <summary>The connection is up and the client is in the lobby; rooms can be created or joined.</summary>
    void OnConnectedToLobby()
    {
    }

    void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
    }

    /// <summary>This client is in a room; its players and properties are known. Live objects arrive after this.</summary>
    void OnJoinedRoom()
    {
    }

    void OnJoinRoomFailed(JoinFailureCode code, string message)
    {
    }

    void OnLeftRoom()
    {
    }

    void OnPlayerEnteredRoom(NetworkPlayer player)
    {
    }

    /// <summary>Another player left; its objects are destroyed at the end of this frame.</summary>
    void OnPlayerLeftRoom(NetworkPlayer player)
    {
    }

    void OnMasterClientSwitched(NetworkPlayer newMaster)
    {
    }

    /// <summary>
    /// A player's properties changed; <paramref name="changes"/> holds the changed keys (null value: removed). The table
    /// and its values are reused by the next change: read them here, copy what must outlive the call.
    /// </summary>
    void OnPlayerPropertiesUpdate(NetworkPlayer player, IReadOnlyDictionary<string, object?> changes)
    {
    }

    /// <summary>The room's properties changed; <paramref name="changes"/> is reused as in <see cref="OnPlayerPropertiesUpdate"/>.</summary>
    void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changes)
    {
    }

    void OnDisconnected(DisconnectCause cause, string message)
    {
    }

    /// <summary>The games found on the local network changed.</summary>
    void OnLanGamesUpdate(IReadOnlyList<DiscoveredServer> games)
    {
    }
}
