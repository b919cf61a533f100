/*
 * Turns the events a RoomClient raises into callbacks for game code. Subscribe attaches the
 * handlers; some hand their data straight to Deliver, while others first update this client's own
 * state and then deliver. When the world has an allocation probe, the bytes allocated by the
 * measured handlers are booked under a named part. A disconnect takes two steps: OnDisconnected
 * cleans up and fills _pendingDisconnect, and DeliverPendingDisconnect later empties it and tells
 * the game.
 */
using Sandlot.Net.Client;

namespace Sandlot.Engine.Networking;

public sealed partial class NetworkClient
{
    /// <summary>
    /// Null while no disconnect waits. There is one slot, so a second disconnect before delivery
    /// replaces the first. StartHost also fills it when hosting for the LAN fails.
    /// </summary>
    private (DisconnectCause Cause, string Message)? _pendingDisconnect;

    /// <summary>
    /// Call it once for each client: handlers add up, so a second call would deliver its events
    /// twice.
    /// </summary>
    private void Subscribe(RoomClient client)
    {
        // The inner lambdas are static and capture nothing, so their data travels as Deliver's
        // first argument; events without data pass an unused 0.
        client.ConnectedToLobby += () => Deliver(0, static (c, _) => c.OnConnectedToLobby());
        client.RoomListUpdated += _ => Deliver(RoomList, static (c, r) => c.OnRoomListUpdate(r));
        client.RoomJoined += _ => OnRoomJoined();
        client.JoinFailed += (code, message) => Deliver((code: (JoinFailureCode)code, message), static (c, a) => c.OnJoinRoomFailed(a.code, a.message));
        client.RoomLeft += () => Deliver(0, static (c, _) => c.OnLeftRoom());
        client.PlayerJoined += OnPlayerJoined;
        // View returns null only for a null player, hence the "!".
        client.PlayerLeft += player => Deliver(View(player)!, static (c, p) => c.OnPlayerLeftRoom(p));
        client.MasterClientChanged += OnMasterChanged;
        client.PlayerPropertiesChanged += (player, changes) =>
        {
            // The counter belongs to the current thread, so the start value and AddPart must run
            // on the same one.
            var since = _world.Allocations != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            Deliver((player: View(player)!, changes), static (c, a) => c.OnPlayerPropertiesUpdate(a.player, a.changes));
            _world.Allocations?.AddPart("received: player properties", since);
        };
        client.RoomPropertiesChanged += changes => Deliver(changes, static (c, a) => c.OnRoomPropertiesUpdate(a));
        // The part name is built before Probed reads the counter, so its own string is not charged
        // to the instantiation.
        client.ObjectInstantiated += info => Probed(info, _world.Allocations != null ? InstantiationPart(info.Template) : string.Empty, OnObjectInstantiated);
        client.ObjectDestroyed += info => Probed(info, "received: destruction", OnObjectDestroyed);
        client.CallReceived += (sender, viewId, method, arguments) =>
        {
            var since = _world.Allocations != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            OnCallReceived(sender, viewId, method, arguments);
            if (_world.Allocations is { } probe)
            {
                probe.AddPart(ReceivedPart(method), since);
            }
        };
        client.StreamReceived += OnStreamReceived;
        client.StreamEntryReceived += (sender, tick, viewId, payload) =>
        {
            var since = _world.Allocations != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            OnStreamEntryReceived(sender, tick, viewId, payload);
            _world.Allocations?.AddPart("received: stream", since);
        };
        client.OwnershipChanged += OnOwnershipChanged;
        client.OwnershipRequested += OnOwnershipRequested;
        client.Disconnected += (cause, message) => OnDisconnected((DisconnectCause)cause, message);
        client.ServerNoticeReceived += OnServerNotice;
    }

    // Part names made once each, so the probe adds nothing to the frames it measures after the first.
    private readonly Dictionary<string, string> _instantiationParts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _callParts = new(StringComparer.Ordinal);

    private string InstantiationPart(string template) => Part(_instantiationParts, template, "received: instantiation of ");

    private string ReceivedPart(string method) => Part(_callParts, method, "received: call ");

    /// <summary>
    /// Looks the full name up by its short one and joins the strings only on a miss: a call "Fire"
    /// gives "received: call Fire" once, then the same string again.
    /// </summary>
    private static string Part(Dictionary<string, string> parts, string name, string prefix)
    {
        if (!parts.TryGetValue(name, out var part))
        {
            part = prefix + name;
            parts[name] = part;
        }

        return part;
    }

    /// <summary>Runs a handler, adding what it allocated to a part of the world's allocation probe when one is set.</summary>
    private void Probed<T>(T argument, string part, Action<T> handler)
    {
        var since = _world.Allocations != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        handler(argument);
        _world.Allocations?.AddPart(part, since);
    }

    /// <summary>
    /// State kept for the previous room is dropped before the callback, so game code in
    /// OnJoinedRoom meets fresh player objects.
    /// </summary>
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

    /// <summary>
    /// Instantiated views are gone at once, so they are no longer in Views when the game hears of
    /// the disconnect.
    /// </summary>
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

        // Emptied before delivery, so a disconnect caused by the callback itself is kept for the
        // next call.
        _pendingDisconnect = null;
        Deliver(pending, static (c, a) => c.OnDisconnected(a.Cause, a.Message));
    }
}
