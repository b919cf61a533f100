/*
 * Checks that a RoomServer gives the same results with one worker thread as with four. Start fills
 * 64 rooms of 12 through the scripted transport, and StreamRound queues one stream frame for every
 * connection. One test checks exact packet and delivery totals; the other runs Scenario, which
 * mixes in misbehaving players, once per thread count and compares the two text reports. Work
 * happens only inside Poll, so the same queued input and the same poll times make the runs
 * comparable.
 */
using Sandlot.Net.Protocol;
using Sandlot.Net.Server;
using Sandlot.Net.Tests.Support;
using Sandlot.Net.Transport;

namespace Sandlot.Net.Tests.Server;

/// <summary>Rooms handled side by side, and a flush shared out, do exactly what one thread does.</summary>
public sealed class WorkerThreadTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Every_recipient_gets_one_packet_per_channel_per_flush_however_many_threads_work(int threads)
    {
        var (server, transport) = Start(threads);
        // A variable from a deconstruction cannot be declared with using, so a second name for the
        // same server takes care of disposing it.
        using var disposing = server;
        var before = transport.PacketsSent;
        var delivered = server.Stats.FramesDelivered;

        // Every player streams once: each of the 768 recipients has one unreliable packet due.
        for (var round = 0; round < 10; round++)
        {
            StreamRound(transport);
            server.Poll(200 + (round * 10));
            server.Poll(205 + (round * 10));
        }

        // Ten rounds to 768 recipients make 7,680 packets, and 11 roommates for each streamed
        // frame make 84,480 deliveries. Every packet therefore carries 11 frames.
        Assert.Equal(10 * Rooms * 12, transport.PacketsSent - before);
        Assert.Equal(10L * Rooms * 12 * 11, server.Stats.FramesDelivered - delivered);
        Assert.Equal(0, server.Stats.Kicks);
        Assert.Equal(0, server.Stats.SendFailures);
    }

    [Fact]
    public void Rooms_handled_side_by_side_end_exactly_as_on_one_thread_with_kicks_leaves_and_refusals()
    {
        var alone = Scenario(1);
        // The whole report is compared, totals and room descriptions alike, so a difference in any
        // one room fails the test.
        Assert.Equal(alone, Scenario(4));
        // The flooder is closed; the refusals: five calls to no object, and four leaves from outside a room.
        Assert.Contains("kicks=1 refusals=9 closed=36\n", alone, StringComparison.Ordinal);
        // Splitting gives one piece more than there are player lines, hence the minus one. Of 768
        // players, the flooder and the one who left are missing.
        Assert.Equal((Rooms * 12) - 2, alone.Split("\n  player ").Length - 1);
    }

    /// <summary>Enough that a poll has more busy rooms and due recipients than the polling thread handles alone.</summary>
    private const int Rooms = 64;

    /// <summary>Busy rooms, with a flooder sending garbage, a player who leaves and streams on, and calls refused.</summary>
    private static string Scenario(int threads)
    {
        var (server, transport) = Start(threads);
        using var disposing = server;
        for (var round = 0; round < 5; round++)
        {
            StreamRound(transport);
            // Connection 36 is actor 12 of room2. It is closed for this in the first round, yet
            // the transport goes on delivering its packets, and the later ones must not count as
            // further kicks.
            transport.Deliver(3 * 12, [0xFF, 0xFF, 0x01]);
            // Connection 62 is actor 2 of room5. Both frames travel in one packet, so the stream
            // is read when its sender has just left the room. The leave succeeds in the first
            // round and is refused in the other four; the streams add no refusals.
            transport.Deliver((5 * 12) + 2, [.. RawFrames.Frame(MessageType.LeaveRoom, _ => { }), .. StreamOf(3)]);
            // Connection 88, actor 4 of room7, calls an object id that nobody instantiated, which
            // makes one refusal per round.
            transport.Deliver((7 * 12) + 4, RawFrames.Frame(MessageType.Rpc, w =>
            {
                w.WriteInt32(424_242);
                w.WriteByte((byte)RpcTarget.All);
                w.WriteString("Nowhere");
                w.WriteCount(0);
            }));
            // Connection 109 is actor 1 of room9 and calls its own object, so this is accepted and
            // relayed, and shows in the totals rather than in the refusals.
            transport.Deliver((9 * 12) + 1, RawFrames.Frame(MessageType.Rpc, w =>
            {
                w.WriteInt32((1 * ViewIds.PerActor) + 1);
                w.WriteByte((byte)RpcTarget.All);
                w.WriteString("Hit");
                w.WriteCount(1);
                ValueCodec.Write(w, 3f);
            }));
            server.Poll(200 + (round * 10));
            server.Poll(205 + (round * 10));
        }

        var text = new System.Text.StringBuilder();
        text.Append(System.Globalization.CultureInfo.InvariantCulture, $"delivered={server.Stats.FramesDelivered} received={server.Stats.FramesReceived} packets={transport.PacketsSent} kicks={server.Stats.Kicks} refusals={server.Stats.Refusals} closed={string.Join(',', transport.Disconnected)}\n");
        for (var room = 0; room < Rooms; room++)
        {
            text.Append(server.DescribeRoom("1.0", $"room{room}"));
        }

        return text.ToString();
    }

    private static (RoomServer Server, ScriptedServerTransport Transport) Start(int threads)
    {
        var transport = new ScriptedServerTransport();
        // Both intervals are 5 because the flush interval otherwise grows with the number of
        // connections, and the polls 5 ms apart rely on it staying at 5.
        var server = new RoomServer(transport, new RoomServerOptions { WorkerThreads = threads, FlushIntervalMs = 5, BusyFlushIntervalMs = 5 });
        server.Start();
        for (var connection = 1; connection <= Rooms * 12; connection++)
        {
            var room = $"room{(connection - 1) / 12}";
            var actor = ((connection - 1) % 12) + 1;
            transport.Connect(connection);
            transport.Deliver(connection, RawFrames.Hello($"p{connection}"));
            transport.Deliver(connection, actor == 1 ? RawFrames.CreateRoom(room) : RawFrames.JoinRoom(room));
            transport.Deliver(connection, RawFrames.Instantiate((actor * ViewIds.PerActor) + 1, "MyPlayer", roomObject: false));
        }

        // Joins and instantiations are handled in the first poll; the second gives held packets
        // time to leave before a caller reads its baseline.
        server.Poll(0);
        server.Poll(100);
        return (server, transport);
    }

    private static void StreamRound(ScriptedServerTransport transport)
    {
        for (var connection = 1; connection <= Rooms * 12; connection++)
        {
            transport.Deliver(connection, StreamOf(((connection - 1) % 12) + 1), DeliveryChannel.UnreliableSequenced);
        }
    }

    private static byte[] StreamOf(int actor) => RawFrames.Frame(MessageType.Stream, w =>
    {
        // The id that this actor instantiated in Start. Actor numbers repeat from room to room, so
        // the same bytes serve all 64 rooms.
        w.WriteVarUInt((uint)((actor * ViewIds.PerActor) + 1));
        w.WriteBytes(new byte[40]);
    });
}
