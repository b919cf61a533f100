/*
 * Puts a UdpFaultProxy between plain UDP sockets on loopback and looks at what comes out, with no
 * room server or client involved. The first test sends 40 numbered datagrams one way and compares
 * their count, content and order with the proxy's own counters. The second follows replies back
 * through the proxy to the client they belong to. Both poll through WaitUntil and read only when
 * data is available, so a missing datagram ends in a failed test rather than a blocked read.
 */
using System.Net;
using System.Net.Sockets;
using Sandlot.Net.Transport.Faults;

namespace Sandlot.Net.Tests.Transport;

/// <summary>The fault proxy between raw UDP sockets on loopback: what it drops, doubles and reorders, both ways.</summary>
public sealed class UdpFaultProxyTests
{
    private const int MaxIterations = 3000;

    /// <summary>
    /// Chances of 0 and 1 make the counts exact: 40 sent give 40, 0 or 80. Reordering at 0.5
    /// changes the sequence only, so 40 still arrive.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, 0.0, 40)]
    [InlineData(1.0, 0.0, 0.0, 0)]
    [InlineData(0.0, 1.0, 0.0, 80)]
    [InlineData(0.0, 0.0, 0.5, 40)]
    public void Datagrams_are_dropped_doubled_and_held_back_as_asked(double loss, double duplicate, double reorder, int expected)
    {
        using var server = Bound();
        using var client = Bound();
        using var proxy = new UdpFaultProxy(Port(server), new UdpFaultOptions { Loss = loss, DuplicateChance = duplicate, ReorderChance = reorder, ReorderMs = 30, Seed = 5 });
        for (var i = 0; i < 40; i++)
        {
            client.SendTo([(byte)i], new IPEndPoint(IPAddress.Loopback, proxy.Port));
        }

        var received = new List<int>();
        // The first half counts originals dealt with: 80 forwarded less 40 doubles, or 0 forwarded
        // plus 40 dropped, both give 40. Only then does the second half drain the socket.
        // received.Count is read before Drain adds to the list, so 30 held and 10 new make 40
        // without counting any twice.
        WaitUntil(() => proxy.Forwarded + proxy.Dropped - proxy.Duplicated >= 40 && proxy.Forwarded == received.Count + Drain(server, received));

        Assert.Equal(expected, received.Count);
        Assert.Equal(expected, proxy.Forwarded);
        Assert.Equal((int)(40 * loss), proxy.Dropped);
        if (expected > 0)
        {
            Assert.Equal(Enumerable.Range(0, 40), received.Distinct().Order());
        }

        // Held-back datagrams are overtaken by later ones; without that they keep their order (a double comes just after).
        var firsts = received.Distinct().ToList();
        // Second copies are removed first, so a double does not pass for disorder. When all is
        // dropped the list is empty, equals its sorted self and counts as in order.
        Assert.Equal(reorder > 0, !firsts.SequenceEqual(firsts.Order()));
    }

    [Fact]
    public void Each_client_gets_its_own_way_to_the_server_and_the_replies_come_back_to_it()
    {
        using var server = Bound();
        using var a = Bound();
        using var b = Bound();
        using var proxy = new UdpFaultProxy(Port(server), new UdpFaultOptions { LatencyMs = 5, JitterMs = 3 });
        var front = new IPEndPoint(IPAddress.Loopback, proxy.Port);
        a.SendTo([1], front);
        b.SendTo([2], front);

        var senders = new Dictionary<byte, EndPoint>();
        var buffer = new byte[16];
        WaitUntil(() =>
        {
            while (server.Available > 0)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                server.ReceiveFrom(buffer, ref from);
                // The payload byte names the client, and the endpoint stored under it is the
                // proxy's side, as the server sees it.
                senders[buffer[0]] = from;
            }

            return senders.Count == 2;
        });
        // Endpoints compare by address and port, so one shared outgoing socket for both clients
        // would fail here.
        Assert.NotEqual(senders[1], senders[2]);

        server.SendTo([11], senders[1]);
        server.SendTo([22], senders[2]);
        var atA = new List<int>();
        var atB = new List<int>();
        // Drain adds to the same lists on each pass, so the replies may arrive in different
        // passes. The values 11 and 22 would reveal a swap.
        WaitUntil(() =>
        {
            Drain(a, atA);
            Drain(b, atB);
            return atA.Count == 1 && atB.Count == 1;
        });
        Assert.Equal([11], atA);
        Assert.Equal([22], atB);
    }

    private static Socket Bound()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system pick a free port, which Port reads back after the bind.
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    private static int Port(Socket socket) => ((IPEndPoint)socket.LocalEndPoint!).Port;

    /// <summary>Reads what has arrived into <paramref name="into"/>; returns how many came now.</summary>
    private static int Drain(Socket socket, List<int> into)
    {
        var count = 0;
        var buffer = new byte[16];
        // Available is above zero before each read, so Receive does not wait. Only the first byte
        // is kept, which is all these tests send.
        while (socket.Available > 0)
        {
            socket.Receive(buffer);
            into.Add(buffer[0]);
            count++;
        }

        return count;
    }

    /// <summary>
    /// The condition may have side effects, such as draining a socket: it runs once per pass and
    /// not again after it has returned true.
    /// </summary>
    private static void WaitUntil(Func<bool> condition)
    {
        for (var i = 0; i < MaxIterations; i++)
        {
            if (condition())
            {
                return;
            }

            Thread.Sleep(1);
        }

        Assert.Fail($"Condition not reached within {MaxIterations} iterations");
    }
}
