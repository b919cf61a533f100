/*
 * Drives a RoomServer with chosen times and counts the packets that go to one recipient, to pin
 * down when a frame is held back and when it leaves. Start puts a sender and a receiver in one
 * room and polls until the join traffic has had time to go; each test then queues stream frames
 * with Deliver and lets Poll carry them through the server. Deliver only queues, so nothing
 * reaches the server before the next Poll. Counts taken before the frames keep the setup packets
 * out of the sums.
 */
using Sandlot.Net.Protocol;
using Sandlot.Net.Server;
using Sandlot.Net.Tests.Support;
using Sandlot.Net.Transport;

namespace Sandlot.Net.Tests.Server;

/// <summary>
/// How often a recipient gets a packet: a frame for a recipient that has had nothing for a flush
/// interval leaves in the poll that made it; a busy recipient gets one packet per interval at most
/// (small frames here, so a packet never fills up before its time).
/// </summary>
public sealed class SendPacingTests
{
    private const int Sender = 1;
    private const int Receiver = 2;

    [Theory]
    [InlineData(5)]
    [InlineData(15)]
    [InlineData(30)]
    public void A_lone_frame_leaves_at_once_and_the_next_waits_one_interval_after_it(int interval)
    {
        var (server, transport) = Start(interval);
        // A poll just before the measured one, so that a packet still held from the setup leaves
        // before the count is taken and does not pass for the lone frame.
        server.Poll(999);
        var before = transport.SentTo(Receiver);
        transport.Deliver(Sender, StreamOf(Sender), DeliveryChannel.UnreliableSequenced);
        server.Poll(1000);
        Assert.Equal(before + 1, transport.SentTo(Receiver));

        // The receiver got a packet at 1000, so this frame must wait. With an interval of 5, the
        // polls at 1001 to 1004 send nothing and the one at 1005 sends it: the wait runs from the
        // last packet, not from the frame's arrival, which would give 1006.
        transport.Deliver(Sender, StreamOf(Sender), DeliveryChannel.UnreliableSequenced);
        server.Poll(1001);
        for (var now = 1002; now < 1000 + interval; now++)
        {
            server.Poll(now);
        }

        Assert.Equal(before + 1, transport.SentTo(Receiver));
        server.Poll(1000 + interval);
        Assert.Equal(before + 2, transport.SentTo(Receiver));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(15)]
    [InlineData(30)]
    public void A_recipient_fed_every_millisecond_gets_one_packet_per_interval_and_loses_no_frame(int interval)
    {
        var (server, transport) = Start(interval);
        var packetsBefore = transport.SentTo(Receiver);
        var deliveredBefore = server.Stats.FramesDelivered;
        const int Frames = 600;
        for (var now = 1000; now < 1000 + Frames; now++)
        {
            transport.Deliver(Sender, StreamOf(Sender), DeliveryChannel.UnreliableSequenced);
            server.Poll(now);
        }

        // Frames still held when the feeding stops need up to one more interval to leave; without
        // these polls the delivered count could fall short of 600.
        for (var now = 1000 + Frames; now <= 1000 + Frames + interval; now++)
        {
            server.Poll(now);
        }

        var packets = transport.SentTo(Receiver) - packetsBefore;
        // At an interval of 15, 600 ms make 40 packets; the two extra leave room for the packets
        // at either end of the run.
        Assert.InRange(packets, Frames / interval, (Frames / interval) + 2);
        Assert.Equal(Frames, server.Stats.FramesDelivered - deliveredBefore);
    }

    /// <summary>From 5 ms, the interval grows with the connections to 30 ms at 40 of them, and stays there.</summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(18, 15)]
    [InlineData(38, 30)]
    [InlineData(78, 30)]
    public void A_busier_server_gathers_longer_in_step_with_its_connections(int idleConnections, int interval)
    {
        // The two players count as connections too, so 18 idle ones make 20. The expected
        // intervals fit 30 × connections / 40 held between 5 and 30: 20 give 15, 40 give 30, 80
        // stay at 30, and the 1.5 for 2 is raised to 5.
        var (server, transport) = Start(5, new RoomServerOptions { FlushIntervalMs = 5, BusyFlushIntervalMs = 30, BusyConnections = 40 });
        for (var i = 0; i < idleConnections; i++)
        {
            // Ids from 100 up stay clear of the two players. The server learns of these
            // connections in the first poll of the loop below.
            transport.Connect(100 + i);
        }

        var packetsBefore = transport.SentTo(Receiver);
        const int Frames = 600;
        for (var now = 1000; now < 1000 + Frames; now++)
        {
            transport.Deliver(Sender, StreamOf(Sender), DeliveryChannel.UnreliableSequenced);
            server.Poll(now);
        }

        Assert.Equal(interval, server.FlushIntervalMs);
        Assert.InRange(transport.SentTo(Receiver) - packetsBefore, Frames / interval, (Frames / interval) + 2);
    }

    private static (RoomServer Server, ScriptedServerTransport Transport) Start(int interval, RoomServerOptions? options = null)
    {
        var transport = new ScriptedServerTransport();
        var server = new RoomServer(transport, options ?? new RoomServerOptions { FlushIntervalMs = interval });
        server.Start();
        foreach (var connection in new[] { Sender, Receiver })
        {
            transport.Connect(connection);
            transport.Deliver(connection, RawFrames.Hello($"p{connection}"));
            transport.Deliver(connection, connection == Sender ? RawFrames.CreateRoom("room") : RawFrames.JoinRoom("room"));
            transport.Deliver(connection, RawFrames.Instantiate((connection * ViewIds.PerActor) + 1, "MyPlayer", roomObject: false));
        }

        // The first poll takes in all that was queued above; the next two, 100 ms apart, let paced
        // packets out.
        server.Poll(0);
        server.Poll(100);
        server.Poll(200);
        Assert.Equal(2, server.ConnectionCount);
        return (server, transport);
    }

    private static byte[] StreamOf(int actor) => RawFrames.Frame(MessageType.Stream, w =>
    {
        // This must be the view id instantiated in Start. The creator is actor 1 and the joiner
        // actor 2, so connection numbers double as actor numbers.
        w.WriteVarUInt((uint)((actor * ViewIds.PerActor) + 1));
        w.WriteBytes(new byte[8]);
    });
}
