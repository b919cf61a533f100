/*
 * Subscribes to a client's events on construction and records them in lists that a test can assert
 * on. Lobby, room, object and ownership events become text lines in Events, while calls, streams
 * and refusals go to typed lists, so order is kept within a list but not between lists. Build it
 * before the client connects, or the first events are missed.
 */
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Net.Tests.Support;

/// <summary>One in-memory client with a record of everything it was told.</summary>
internal sealed class TestPeer
{
    public TestPeer(string nickname, RoomClient client, InMemoryClientTransport transport)
    {
        Nickname = nickname;
        Client = client;
        Transport = transport;
        client.ConnectedToLobby += () => Events.Add("lobby");
        client.RoomJoined += r => Events.Add($"joined {r.Name} as {client.LocalActor}");
        // Kept twice: as a line in order with the other events, and as the latest code, which a
        // later successful join does not clear.
        client.JoinFailed += (code, _) => { Events.Add($"join failed {code}"); LastJoinFailure = code; };
        client.RoomLeft += () => Events.Add("left");
        client.PlayerJoined += p => Events.Add($"player joined {p.ActorNumber}");
        client.PlayerLeft += p => Events.Add($"player left {p.ActorNumber}");
        client.MasterClientChanged += p => Events.Add($"master {p.ActorNumber}");
        client.ObjectInstantiated += o => Events.Add($"instantiated {o.ViewId}");
        client.ObjectDestroyed += o => Events.Add($"destroyed {o.ViewId}");
        // View 5 passing from actor 1 to actor 2 reads "owner 5 1->2".
        client.OwnershipChanged += (view, owner, previous) => Events.Add($"owner {view} {previous}->{owner}");
        client.OwnershipRequested += (view, requester) => Events.Add($"ownership requested {view} by {requester}");
        client.RpcReceived += Rpcs.Add;
        // ToArray takes a copy, so the record does not depend on the payload's memory once the
        // handler has returned.
        client.StreamReceived += (sender, view, payload) => Streams.Add((sender, view, payload.ToArray()));
        client.StreamEntryReceived += (sender, tick, view, payload) => BatchEntries.Add((sender, tick, view, payload.ToArray()));
        client.OperationRefused += (op, code, _) => Refusals.Add((op, code));
        client.Disconnected += (cause, _) => { Events.Add($"disconnected {cause}"); DisconnectCause = cause; };
    }

    public string Nickname { get; }

    public RoomClient Client { get; }

    public InMemoryClientTransport Transport { get; }

    public List<string> Events { get; } = [];

    public List<RpcCall> Rpcs { get; } = [];

    public List<(int Sender, int View, byte[] Payload)> Streams { get; } = [];

    /// <summary>Entries of received stream batches, in order.</summary>
    public List<(int Sender, byte Tick, int View, byte[] Payload)> BatchEntries { get; } = [];

    public List<(MessageType Operation, RefusalCode Code)> Refusals { get; } = [];

    public JoinFailureCode? LastJoinFailure { get; private set; }

    /// <summary>
    /// Null until the first disconnect; a later one overwrites it.
    /// </summary>
    public DisconnectCause? DisconnectCause { get; private set; }

    /// <summary>
    /// Read from the client at each use, so it follows the client's current state rather than the
    /// state at construction.
    /// </summary>
    public int Actor => Client.LocalActor;
}
