/*
 * Runs clients over real UDP sockets on loopback against a RoomServerHost, which works by itself
 * once started, so only the clients are pumped here. Each test asks for port 0, lets the system
 * choose a free port and reads it back from the host. PumpUntil services the given clients and
 * checks a condition until it holds, and fails the test when the passes run out. The tests cover
 * calls and streams in a room, a port clash with LAN discovery, and calls through a proxy that
 * damages the traffic.
 */
using System.Net;
using System.Numerics;
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;
using Sandlot.Net.Server;
using Sandlot.Net.Transport.Faults;
using Sandlot.Net.Transport.LiteNet;

namespace Sandlot.Net.Tests.Transport;

/// <summary>The real UDP transport on loopback, with the server on its own thread as a game embeds it.</summary>
public sealed class LiteNetLoopbackTests
{
    /// <summary>
    /// Limits passes, not time: each failed pass sleeps for 1 ms or more, so 2000 of them last at
    /// least about two seconds.
    /// </summary>
    private const int MaxIterations = 2000;

    [Fact]
    public void Two_clients_meet_in_a_room_exchange_calls_and_streams_and_see_the_stop_at_once()
    {
        using var host = new RoomServerHost(new RoomServerHostOptions { Port = 0 });
        host.Start();
        using var a = RoomClient.CreateUdp();
        using var b = RoomClient.CreateUdp();
        var streams = new List<byte[]>();
        var calls = new List<RpcCall>();
        var disconnects = new List<DisconnectCause>();
        b.StreamReceived += (_, _, payload) => streams.Add(payload.ToArray());
        b.RpcReceived += calls.Add;
        a.Disconnected += (cause, _) => disconnects.Add(cause);
        b.Disconnected += (cause, _) => disconnects.Add(cause);

        a.Connect("127.0.0.1", host.Port, "1.0", "a");
        b.Connect("127.0.0.1", host.Port, "1.0", "b");
        PumpUntil(() => a.State == ClientState.InLobby && b.State == ClientState.InLobby, a, b);
        a.CreateRoom("udp", new RoomOptions { Properties = new Dictionary<string, object?> { ["Map"] = "Snow" }, LobbyKeys = ["Map"] });
        // Waiting for b's room list too shows that a client in the lobby hears of the new room
        // before it joins.
        PumpUntil(() => a.State == ClientState.InRoom && b.RoomList.Count == 1, a, b);
        b.JoinRoom("udp");
        // The calls below go to the others in the room, so a must see both players first.
        PumpUntil(() => b.State == ClientState.InRoom && a.Room!.Players.Count == 2, a, b);

        var view = a.Instantiate("MyPlayer", Vector3.One, Quaternion.Identity).ViewId;
        for (var i = 0; i < 50; i++)
        {
            // The counter travels as the first argument, so the check below can tell a lost,
            // repeated or swapped call.
            a.Rpc(view, "Seq", RpcTarget.Others, i, new Vector3(i, 0, 0), "text", new byte[] { 1, 2 });
        }

        a.SendStream(view, new byte[40]);
        a.Flush();
        // Waits for the object as well as the calls, so the test does not rest on which of them b
        // handles first.
        PumpUntil(() => calls.Count == 50 && b.Room!.Objects.ContainsKey(view), a, b);
        Assert.Equal(Enumerable.Range(0, 50), calls.Select(c => (int)c.Arguments[0]!));
        Assert.All(calls, c => Assert.Equal(a.LocalActor, c.SenderActor));
        // A single stream packet may be lost, so each pass in which b has heard none sends
        // another. ResendStream returns false only to keep this wait going.
        PumpUntil(() => streams.Count > 0 || ResendStream(a, view), a, b);

        host.Stop();
        PumpUntil(() => disconnects.Count == 2, a, b);
        Assert.Equal([DisconnectCause.ServerStopping, DisconnectCause.ServerStopping], disconnects);
    }

    [Fact]
    public void A_second_host_on_a_taken_port_stays_off_and_discovery_finds_the_first()
    {
        using var first = new RoomServerHost(new RoomServerHostOptions { Port = 0, AnnounceOnLan = true, ServerName = "first", GameVersion = "1.0" });
        first.Start();
        // The first host still holds the port, and TryStart must answer that with null rather than
        // an exception.
        Assert.Null(RoomServerHost.TryStart(new RoomServerHostOptions { Port = first.Port }));

        using var discovery = new LanDiscoveryClient();
        discovery.Search(first.Port, [IPAddress.Loopback]);
        // Ends at the first server found or when the passes run out; in the latter case
        // Assert.Single below fails on the empty list.
        for (var i = 0; i < MaxIterations && discovery.Servers.Count == 0; i++)
        {
            discovery.Poll();
            Thread.Sleep(1);
        }

        var found = Assert.Single(discovery.Servers);
        Assert.Equal(("first", first.Port, "1.0"), (found.Name, found.Port, found.GameVersion));
    }

    [Fact]
    public void Through_a_proxy_that_drops_a_tenth_of_all_datagrams_and_doubles_and_reorders_some_calls_still_arrive_once_and_in_order()
    {
        using var host = new RoomServerHost(new RoomServerHostOptions { Port = 0 });
        host.Start();
        // Only the lossy client connects through the relay. Its own calls cross it on the way to
        // the server, and the direct client's calls cross it on the way back, so both lists test
        // the faulty path.
        using var relay = new UdpFaultProxy(host.Port, new UdpFaultOptions { Loss = 0.1, DuplicateChance = 0.05, ReorderChance = 0.1, LatencyMs = 5, JitterMs = 3, Seed = 3 });
        using var lossy = RoomClient.CreateUdp();
        using var direct = RoomClient.CreateUdp();
        var atDirect = new List<int>();
        var atLossy = new List<int>();
        direct.RpcReceived += c => atDirect.Add((int)c.Arguments[0]!);
        lossy.RpcReceived += c => atLossy.Add((int)c.Arguments[0]!);

        lossy.Connect("127.0.0.1", relay.Port, "1.0", "lossy");
        direct.Connect("127.0.0.1", host.Port, "1.0", "direct");
        // Lost connection requests are retried every half second, so the waits here are longer.
        PumpUntil(10 * MaxIterations, () => lossy.State == ClientState.InLobby && direct.State == ClientState.InLobby, lossy, direct);
        lossy.CreateRoom("lossy", new RoomOptions());
        PumpUntil(10 * MaxIterations, () => lossy.State == ClientState.InRoom, lossy, direct);
        direct.JoinRoom("lossy");
        PumpUntil(10 * MaxIterations, () => direct.State == ClientState.InRoom && lossy.Room!.Players.Count == 2, lossy, direct);

        for (var i = 0; i < 200; i++)
        {
            lossy.Rpc(1, "Seq", RpcTarget.Others, i);
            direct.Rpc(1, "Seq", RpcTarget.Others, i);
            // Services both clients once at 0, 20, ... 180, ten times in all. PumpUntil checks
            // after servicing and before sleeping, so a condition that is already true gives
            // exactly one pass without a pause.
            if (i % 20 == 0)
            {
                PumpUntil(() => true, lossy, direct);
            }
        }

        // Uses at least 200 rather than exactly 200: a call delivered twice then ends the wait and
        // shows up in the comparison below, instead of running into the limit.
        PumpUntil(10 * MaxIterations, () => atDirect.Count >= 200 && atLossy.Count >= 200, lossy, direct);
        Assert.Equal(Enumerable.Range(0, 200), atDirect);
        Assert.Equal(Enumerable.Range(0, 200), atLossy);
        // Shows that the faults really occurred; on an undisturbed link the order checks above
        // would prove little.
        Assert.True(relay.Dropped > 0);
        Assert.True(relay.Duplicated > 0);
        Assert.True(relay.Reordered > 0);
    }

    private static bool ResendStream(RoomClient client, int view)
    {
        client.SendStream(view, new byte[40]);
        return false;
    }

    private static void PumpUntil(Func<bool> condition, params RoomClient[] clients) => PumpUntil(MaxIterations, condition, clients);

    /// <summary>
    /// Services before it checks, so even a condition that holds from the start gets one pass.
    /// </summary>
    private static void PumpUntil(int maxIterations, Func<bool> condition, params RoomClient[] clients)
    {
        for (var i = 0; i < maxIterations; i++)
        {
            foreach (var client in clients)
            {
                client.Service();
            }

            if (condition())
            {
                return;
            }

            Thread.Sleep(1);
        }

        Assert.Fail($"Condition not reached within {maxIterations} iterations");
    }
}
