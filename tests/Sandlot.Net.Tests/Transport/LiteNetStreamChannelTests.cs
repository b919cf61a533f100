using System.Net;
using Sandlot.Net.Transport;
using Sandlot.Net.Transport.LiteNet;

namespace Sandlot.Net.Tests.Transport;

/// <summary>State streams over real UDP: unreliable and sequenced, so the other end sends nothing back for them.</summary>
public sealed class LiteNetStreamChannelTests
{
    private const int MaxIterations = 2000;
    private const int Packets = 20;

    /// <summary>Pump passes between two packets: more than the idle server's 15 ms between two updates of the library.</summary>
    private const int PassesBetween = 20;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stream_packets_earn_no_acknowledgement_in_either_direction(bool towardServer)
    {
        var settings = new LiteNetSettings { EnableStatistics = true, PingIntervalMs = 60_000 };
        using var server = new LiteNetServerTransport(IPAddress.Loopback, 0, settings: settings, manualMode: true);
        using var client = new LiteNetClientTransport(settings, manualMode: true);
        var atServer = new Counter();
        var atClient = new Counter();
        server.Start();
        client.Connect("127.0.0.1", server.Port);
        Pump(() => atServer.Connection >= 0 && atClient.Connected, server, client, atServer, atClient);

        // Both ends have sent a stream before, as in a room where everyone streams.
        client.Send(new byte[8], DeliveryChannel.UnreliableSequenced);
        server.Send(atServer.Connection, new byte[8], DeliveryChannel.UnreliableSequenced);
        Pump(() => atServer.Streams == 1 && atClient.Streams == 1, server, client, atServer, atClient);
        var settled = 0;
        Pump(() => ++settled > 30, server, client, atServer, atClient);

        atServer.Streams = 0;
        atClient.Streams = 0;
        var replies = towardServer ? server.DatagramsSent : client.PacketsSent;
        var payload = new byte[40];
        for (var i = 0; i < Packets; i++)
        {
            payload[0] = (byte)i;
            if (towardServer)
            {
                client.Send(payload, DeliveryChannel.UnreliableSequenced);
            }
            else
            {
                server.Send(atServer.Connection, payload, DeliveryChannel.UnreliableSequenced);
            }

            // One packet per serialisation tick, as a game sends them, with each end's library updating in between.
            var passes = 0;
            Pump(() => ++passes > PassesBetween, server, client, atServer, atClient);
        }

        var receiver = towardServer ? atServer : atClient;
        Pump(() => receiver.Streams == Packets, server, client, atServer, atClient);
        var quiet = 0;
        Pump(() => ++quiet > 30, server, client, atServer, atClient);

        // The light peer's sequenced channel answered each with an acknowledgement and sent the last one again until answered.
        Assert.Equal(Packets, receiver.Streams);
        Assert.Equal(replies, towardServer ? server.DatagramsSent : client.PacketsSent);
    }

    private static void Pump(Func<bool> condition, LiteNetServerTransport server, LiteNetClientTransport client, Counter atServer, Counter atClient)
    {
        for (var i = 0; i < MaxIterations; i++)
        {
            server.Poll(atServer);
            client.Poll(atClient);
            server.Flush();
            client.Flush();
            if (condition())
            {
                return;
            }

            Thread.Sleep(1);
        }

        Assert.Fail($"Condition not reached within {MaxIterations} iterations");
    }

    private sealed class Counter : ITransportListener
    {
        public int Connection { get; private set; } = -1;

        public bool Connected { get; private set; }

        public int Streams { get; set; }

        public void OnConnected(int connectionId)
        {
            Connection = connectionId;
            Connected = true;
        }

        public void OnReceived(int connectionId, ReadOnlySpan<byte> packet, DeliveryChannel channel)
        {
            if (channel == DeliveryChannel.UnreliableSequenced)
            {
                Streams++;
            }
        }

        public void OnDisconnected(int connectionId, TransportDisconnectReason reason, ReadOnlySpan<byte> data)
        {
        }
    }
}
