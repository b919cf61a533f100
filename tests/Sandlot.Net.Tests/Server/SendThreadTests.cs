/*
 * Fills 20 rooms of 12 players, lets every player stream once per round, and checks that the
 * packet and frame totals are exact with one sender thread and with four. All input is queued on
 * the scripted transport first and handled in Poll, so the thread count is the only thing that
 * differs between the two cases. Totals are compared with a baseline taken after the setup polls,
 * because joining and instantiating send packets too.
 */
using System.Numerics;
using Sandlot.Net.Protocol;
using Sandlot.Net.Server;
using Sandlot.Net.Tests.Support;
using Sandlot.Net.Transport;

namespace Sandlot.Net.Tests.Server;

/// <summary>A flush shared out over sender threads sends exactly what one thread would.</summary>
public sealed class SendThreadTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Every_recipient_gets_one_packet_per_channel_per_flush_however_many_threads_send(int threads)
    {
        const int Rooms = 20;
        var transport = new ScriptedServerTransport();
        using var server = new RoomServer(transport, new RoomServerOptions { SendThreads = threads, FlushIntervalMs = 5 });
        server.Start();
        for (var connection = 1; connection <= Rooms * 12; connection++)
        {
            // Connections count from 1 and fill the rooms in blocks of 12: connection 12 is actor
            // 12 of room0, connection 13 is actor 1 of room1. Actor 1 has to come first, since it
            // creates the room the others join.
            var room = $"room{(connection - 1) / 12}";
            var actor = ((connection - 1) % 12) + 1;
            transport.Connect(connection);
            transport.Deliver(connection, Frame(MessageType.Hello, w =>
            {
                w.WriteInt32(ProtocolInfo.Version);
                w.WriteString("1.0");
                w.WriteString($"p{connection}");
            }));
            transport.Deliver(connection, actor == 1
                ? Frame(MessageType.CreateRoom, w =>
                {
                    w.WriteString(room);
                    w.WriteByte(12);
                    w.WriteBool(true);
                    w.WriteBool(true);
                    w.WriteCount(0);
                    w.WriteCount(0);
                })
                : Frame(MessageType.JoinRoom, w => w.WriteString(room)));
            transport.Deliver(connection, Frame(MessageType.Instantiate, w =>
            {
                w.WriteInt32((actor * ViewIds.PerActor) + 1);
                w.WriteString("MyPlayer");
                w.WriteVector3(Vector3.Zero);
                w.WriteQuaternion(Quaternion.Identity);
                w.WriteByte(0);
                w.WriteCount(0);
                w.WriteBool(false);
                w.WriteByte(0);
            }));
        }

        server.Poll(0);
        server.Poll(100);
        // Taken only after two polls 100 ms apart, so that the setup traffic is not counted with
        // the streams.
        var before = transport.PacketsSent;
        var delivered = server.Stats.FramesDelivered;

        // Every player streams once: each of the 240 recipients has one unreliable packet due.
        for (var round = 0; round < 10; round++)
        {
            for (var connection = 1; connection <= Rooms * 12; connection++)
            {
                var actor = ((connection - 1) % 12) + 1;
                transport.Deliver(connection, Frame(MessageType.Stream, w =>
                {
                    w.WriteVarUInt((uint)((actor * ViewIds.PerActor) + 1));
                    w.WriteBytes(new byte[40]);
                }), DeliveryChannel.UnreliableSequenced);
            }

            // Rounds are 10 ms apart and each is polled twice, one flush interval apart. A frame
            // left over from the first poll can go in the second, but a recipient sent to in both
            // would push the packet count over the exact total.
            server.Poll(200 + (round * 10));
            server.Poll(205 + (round * 10));
        }

        // One packet per recipient per round is 10 × 240 = 2,400, while each player's frame goes
        // to the 11 others in the room, 26,400 deliveries. So 11 frames must share each packet,
        // and their 40-byte payloads fit easily in 1,200 bytes.
        Assert.Equal(10 * Rooms * 12, transport.PacketsSent - before);
        Assert.Equal(10L * Rooms * 12 * 11, server.Stats.FramesDelivered - delivered);
        Assert.Equal(0, server.Stats.Kicks);
        Assert.Equal(0, server.Stats.SendFailures);
    }

    private static byte[] Frame(MessageType type, Action<NetWriter> body)
    {
        using var writer = new NetWriter();
        var frame = writer.BeginFrame(type);
        body(writer);
        writer.EndFrame(frame);
        // Copied out because the writer is disposed on return, while the transport keeps the
        // packet queued until the next poll.
        return writer.WrittenSpan.ToArray();
    }
}
