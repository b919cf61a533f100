using Sandlot.Net.Client;

namespace Sandlot.Engine.Networking;

public sealed partial class NetworkClient
{
    private (DisconnectCause Cause, string Message)? _pendingDisconnect;

    private void Subscribe(RoomClient client)
    {
        client.ConnectedToLobby += () => Deliver(0, static (c, _) => c.OnConnectedToLobby());
        client.RoomListUpdated += _ => Deliver(RoomList, static (c, r) => c.OnRoomListUpdate(r));
        client.RoomJoined += _ => OnRoomJoined();
        client.JoinFailed += (code, message) => Deliver((code: (JoinFailureCode)code, message), static (c, a) => c.OnJoinRoomFailed(a.code, a.message));
        client.RoomLeft += () => Deliver(0, static (c, _) => c.OnLeftRoom());
        client.PlayerJoined += OnPlayerJoined;
        client.PlayerLeft += player => Deliver(View(player)!, static (c, p) => c.OnPlayerLeftRoom(p));
        client.MasterClientChanged += OnMasterChanged;
        client.PlayerPropertiesChanged += (player, changes) => Deliver((player: View(player)!, changes), static (c, a) => c.OnPlayerPropertiesUpdate(a.player, a.changes));
        client.RoomPropertiesChanged += changes => Deliver(changes, static (c, a) => c.OnRoomPropertiesUpdate(a));
        client.ObjectInstantiated += OnObjectInstantiated;
        client.ObjectDestroyed += OnObjectDestroyed;
        client.CallReceived += OnCallReceived;
        client.StreamReceived += OnStreamReceived;
        client.StreamEntryReceived += OnStreamEntryReceived;
        client.OwnershipChanged += OnOwnershipChanged;
        client.OwnershipRequested += OnOwnershipRequested;
        client.Disconnected += (cause, message) => OnDisconnected((DisconnectCause)cause, message);
        client.ServerNoticeReceived += OnServerNotice;
    }

    private void OnRoomJoined()
    {
        _nonFiniteSenders.Clear();
        ForgetPlayers();
        RequestKeyframes();
        Deliver(0, static (c, _) => c.OnJoinedRoom());
    }

    private void OnPlayerJoined(NetPlayer player)
    {
        // The newcomer knows only where objects were created; send it the present state.
        RequestKeyframes();
        Deliver(View(player)!, static (c, p) => c.OnPlayerEnteredRoom(p));
    }

    private void OnMasterChanged(NetPlayer player)
    {
        RequestKeyframes();
        Deliver(View(player)!, static (c, p) => c.OnMasterClientSwitched(p));
    }

    private void OnDisconnected(DisconnectCause cause, string message)
    {
        _levelLoading = false;
        RemoveInstantiatedViews();
        // Delivered in the network step even when game code disconnected in the middle of a frame.
        _pendingDisconnect = (cause, message);
    }

    private void DeliverPendingDisconnect()
    {
        if (_pendingDisconnect is not { } pending)
        {
            return;
        }

        _pendingDisconnect = null;
        Deliver(pending, static (c, a) => c.OnDisconnected(a.Cause, a.Message));
    }
}
