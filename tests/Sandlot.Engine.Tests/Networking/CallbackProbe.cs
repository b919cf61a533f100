/*
 * Turns room callbacks into short strings in one list, so a test can check both which callbacks
 * came and their order with a single comparison. The strings leave details out, so the last
 * disconnect cause, the last join failure and the entered players are also kept as values. Tests
 * fetch the probe of a world with Of.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Tests.Networking;

/// <summary>Records the room callbacks it gets, in order, as short strings.</summary>
public sealed class CallbackProbe : Component, INetworkCallbacks
{
    public List<string> Events { get; } = [];

    /// <summary>
    /// Runs after "joined" is recorded, so events that the hook causes come later in the list.
    /// </summary>
    public Action<CallbackProbe>? JoinedRoom { get; set; }

    public DisconnectCause? LastDisconnect { get; private set; }

    public JoinFailureCode? LastJoinFailure { get; private set; }

    public void OnConnectedToLobby() => Events.Add("lobby");

    public void OnJoinedRoom()
    {
        Events.Add("joined");
        JoinedRoom?.Invoke(this);
    }

    public void OnJoinRoomFailed(JoinFailureCode code, string message)
    {
        LastJoinFailure = code;
        Events.Add($"failed:{code}");
    }

    /// <summary>The players the entered callback handed over, in order.</summary>
    public List<NetworkPlayer> Entered { get; } = [];

    public void OnPlayerEnteredRoom(NetworkPlayer player)
    {
        Entered.Add(player);
        Events.Add($"entered:{player.ActorNumber}");
    }

    public void OnPlayerLeftRoom(NetworkPlayer player) => Events.Add($"left:{player.ActorNumber}");

    public void OnMasterClientSwitched(NetworkPlayer newMaster) => Events.Add($"master:{newMaster.ActorNumber}");

    /// <summary>
    /// Adds one event for each changed key, so an empty set of changes leaves no trace; a null
    /// value prints as nothing after the equals sign.
    /// </summary>
    public void OnPlayerPropertiesUpdate(NetworkPlayer player, IReadOnlyDictionary<string, object?> changes)
    {
        foreach (var pair in changes)
        {
            Events.Add($"player:{player.ActorNumber}:{pair.Key}={pair.Value}");
        }
    }

    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changes)
    {
        foreach (var pair in changes)
        {
            Events.Add($"room:{pair.Key}={pair.Value}");
        }
    }

    public void OnDisconnected(DisconnectCause cause, string message)
    {
        LastDisconnect = cause;
        Events.Add($"disconnected:{cause}");
    }

    /// <summary>
    /// Needs a loaded scene that holds a probe; the null-forgiving mark checks nothing at run time.
    /// </summary>
    public static CallbackProbe Of(World world) => world.FindComponent<CallbackProbe>()!;
}
