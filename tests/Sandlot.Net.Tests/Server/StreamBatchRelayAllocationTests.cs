using Sandlot.Net.Protocol;
using Sandlot.Net.Server;
using Sandlot.Net.Tests.Support;
using Sandlot.Net.Transport;

namespace Sandlot.Net.Tests.Server;

/// <summary>Judging and relaying a full room's stream batches allocates nothing per batch.</summary>
public sealed class StreamBatchRelayAllocationTests
{
    [Fact]
    public void Relaying_batches_of_many_objects_allocates_nothing_in_steady_state()
    {
        using var transport = new ScriptedServerTransport();
        using var server = new RoomServer(transport, new RoomServerOptions { FlushIntervalMs = 0, MessageRate = 1e9, MessageBurst = 1e9 });
        server.Start();
        RawFrames.FillRoom(transport, "room", 1, 12);

        // The master's 80 room objects, and one view it does not control, refused in every batch.
        for (var view = 1001; view <= 1080; view++)
        {
            transport.Deliver(1, RawFrames.Instantiate(view, "Prop", roomObject: true));
        }

        var batch = RawFrames.Frame(MessageType.StreamBatch, w =>
        {
            var previous = StreamBatchCodec.FirstPrevious(1);
            w.WriteByte(1);
            for (var view = 1001; view <= 1080; view++)
            {
                StreamBatchCodec.WriteEntry(w, ref previous, view, new byte[15]);
            }

            StreamBatchCodec.WriteEntry(w, ref previous, 2001, new byte[15]);
        });
        long now = 0;
        void Round()
        {
            transport.Deliver(1, batch, DeliveryChannel.UnreliableSequenced);
            server.Poll(now += 5);
        }

        SteadyState.WarmUp(Round, 200);
        var delivered = server.Stats.FramesDelivered;
        var allocated = SteadyState.Allocated(Round, 1000);
        // 80 entries of 17 bytes do not fit one 1,200-byte packet: two relayed batches for each of 11 players.
        Assert.Equal(1000 * 2 * 11, server.Stats.FramesDelivered - delivered);
        Assert.Equal(0, server.Stats.Kicks);
        // Well under a byte per relayed batch, so any allocation per batch or per entry shows; the few hundred
        // bytes a busy machine's runtime may charge to this thread once in a while do not.
        Assert.True(allocated < 12 * 1024, $"{allocated} bytes allocated for 1,000 batches");
    }
}
