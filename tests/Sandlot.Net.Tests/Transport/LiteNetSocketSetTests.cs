/*
 * Starts a host with two UDP sockets on one port and checks that clients on different sockets
 * still share one server. The first test adds clients until both sockets have one, then takes that
 * same group through listing, joining, calling, a leave and the stop. The second repeats the port
 * clash and discovery with different socket counts. The host works by itself once started, and
 * PumpUntil keeps the clients serviced during every wait.
 */
using System.Net;
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;
using Sandlot.Net.Server;
using Sandlot.Net.Transport.LiteNet;

namespace Sandlot.Net.Tests.Transport;

/// <summary>Several UDP sockets sharing one port, each on its own thread, behind one server.</summary>
public sealed class LiteNetSocketSetTests
{
    private const int MaxIterations = 2000;

    /// <summary>The system spreads clients by address; with this many, both sockets are all but sure to get one.</summary>
    private const int MaxClients = 32;

    [Fact]
    public async Task Clients_on_both_sockets_get_distinct_ids_share_a_room_hear_each_other_in_order_and_see_leaves_and_the_stop()
    {
        using var host = new RoomServerHost(new RoomServerHostOptions { Port = 0, TransportSockets = 2 });
        host.Start();
        var clients = new List<RoomClient>();
        try
        {
            // Needs at least three clients, so that the first, the leaving and the last one below
            // are different. After that it goes on while a socket is empty: counts of 3 and 0 add
            // another client, 3 and 1 stop.
            while (clients.Count < MaxClients && (clients.Count < 3 || host.ConnectionsPerSocket().Min() == 0))
            {
                var client = RoomClient.CreateUdp();
                clients.Add(client);
                client.Connect("127.0.0.1", host.Port, "1.0", $"p{clients.Count}");
                // Pumps the earlier clients too, so their connections stay serviced while the new
                // one connects.
                PumpUntil(() => client.State == ClientState.InLobby, [.. clients]);
            }

            // If the limit of 32 was reached with one socket still empty, the test stops here,
            // before later checks could pass without using both.
            Assert.All(host.ConnectionsPerSocket(), count => Assert.True(count > 0));
            var all = clients.ToArray();
            var listing = host.Server.Invoke(server => server.ListPlayers());
            // Waits by pumping instead of blocking on the task, so the clients are still serviced
            // while the server answers.
            PumpUntil(() => listing.IsCompleted, all);
            var ids = (await listing).Select(p => p.Connection).ToList();
            Assert.Equal(clients.Count, ids.Distinct().Count());
            // With two sockets, ids of both remainders must occur: ids 0, 2 and 3 leave 0, 0 and
            // 1, which reduce to 0 and 1.
            Assert.Equal([0, 1], ids.Select(id => id % 2).Distinct().Order());

            var first = clients[0];
            first.CreateRoom("spread", new RoomOptions { MaxPlayers = 64 });
            PumpUntil(() => first.State == ClientState.InRoom, all);
            foreach (var client in clients.Skip(1))
            {
                client.JoinRoom("spread");
            }

            // Looks at the first client's player list as well, since joining clients can be in the
            // room before the first one has heard of them all.
            PumpUntil(() => clients.All(c => c.State == ClientState.InRoom) && first.Room!.Players.Count == clients.Count, all);

            var heard = clients.ToDictionary(c => c, _ => new List<(int Sender, int Seq)>());
            foreach (var client in clients)
            {
                var log = heard[client];
                // Attached before any call is made, so none is missed. Each handler captures the
                // list of its own client.
                client.RpcReceived += call => log.Add((call.SenderActor, (int)call.Arguments[0]!));
            }

            const int Calls = 20;
            var last = clients[^1];
            for (var i = 0; i < Calls; i++)
            {
                first.Rpc(1, "Seq", RpcTarget.Others, i);
                last.Rpc(1, "Seq", RpcTarget.Others, i);
            }

            // Others leaves out the caller, so the first and last client each expect 20 calls and
            // the rest expect 40 from the two together.
            PumpUntil(() => clients.All(c => heard[c].Count == (c == first || c == last ? Calls : 2 * Calls)), all);
            foreach (var (client, log) in heard)
            {
                foreach (var sender in new[] { first, last }.Where(s => s != client))
                {
                    // Order is checked per sender only; how the calls of the two senders
                    // interleave is left open.
                    Assert.Equal(Enumerable.Range(0, Calls), log.Where(h => h.Sender == sender.LocalActor).Select(h => h.Seq));
                }
            }

            var leaving = clients[1];
            leaving.Disconnect();
            // The leaving client is no longer pumped. With three clients, each of the other two
            // must come to see two players.
            var staying = clients.Where(c => c != leaving).ToArray();
            PumpUntil(() => staying.All(c => c.Room!.Players.Count == clients.Count - 1), staying);

            var stopped = 0;
            foreach (var client in staying)
            {
                // Counts only this cause, so a client that drops for another reason leaves the
                // total short and the wait below fails.
                client.Disconnected += (cause, _) => stopped += cause == DisconnectCause.ServerStopping ? 1 : 0;
            }

            host.Stop();
            PumpUntil(() => stopped == staying.Length, staying);
        }
        finally
        {
            // Also runs when an assertion fails. The clients go before the host, whose using scope
            // encloses this block.
            foreach (var client in clients)
            {
                client.Dispose();
            }
        }
    }

    /// <summary>
    /// Sockets of one host may share a port, so each mix checks that a second host is still
    /// refused, including a single socket against two and two against two.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    [InlineData(1, 2)]
    public void A_second_host_never_shares_a_taken_port_and_discovery_finds_the_first(int firstSockets, int secondSockets)
    {
        using var first = new RoomServerHost(new RoomServerHostOptions { Port = 0, TransportSockets = firstSockets, AnnounceOnLan = true, ServerName = "first", GameVersion = "1.0" });
        first.Start();
        Assert.Null(RoomServerHost.TryStart(new RoomServerHostOptions { Port = first.Port, TransportSockets = secondSockets }));

        using var discovery = new LanDiscoveryClient();
        discovery.Search(first.Port, [IPAddress.Loopback]);
        for (var i = 0; i < MaxIterations && discovery.Servers.Count == 0; i++)
        {
            discovery.Poll();
            Thread.Sleep(1);
        }

        var found = Assert.Single(discovery.Servers);
        Assert.Equal(("first", first.Port, "1.0"), (found.Name, found.Port, found.GameVersion));
    }

    private static void PumpUntil(Func<bool> condition, params RoomClient[] clients)
    {
        for (var i = 0; i < MaxIterations; i++)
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

        Assert.Fail($"Condition not reached within {MaxIterations} iterations");
    }
}
