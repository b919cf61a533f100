using Sandlot.Net.Protocol;
using Sandlot.Net.Server;
using Sandlot.Net.Tests.Support;
using Sandlot.Net.Transport;

namespace Sandlot.Net.Tests.Server;

/// <summary>The hot path of a busy room, streams and calls relayed to its players, allocates nothing per message.</summary>
public sealed class RelayAllocationTests
{
    [Fact]
    public void Relaying_streams_and_calls_allocates_nothing_in_steady_state()
    {
        using var transport = new ScriptedServerTransport();
        using var server = new RoomServer(transport, new RoomServerOptions { FlushIntervalMs = 0, MessageRate = 1e9, MessageBurst = 1e9, ByteRate = 1e9, FanOutMessageRate = 1e9, FanOutByteRate = 1e9 });
        server.Start();
        RawFrames.FillRoom(transport, "room", 1, 12);

        const int View = 1001;
        transport.Deliver(1, RawFrames.Instantiate(View, "MyPlayer", roomObject: false));
        var streams = RawFrames.Frame(MessageType.Stream, w =>
        {
            w.WriteVarUInt(View);
            w.WriteBytes(new byte[40]);
        });
        var call = RawFrames.Frame(MessageType.Rpc, w =>
        {
            w.WriteInt32(View);
            w.WriteByte((byte)RpcTarget.Others);
            w.WriteString("TakeDamage");
            w.WriteCount(2);
            ValueCodec.Write(w, 10f);
            ValueCodec.Write(w, "shooter");
        });
        byte[] threeStreams = [.. streams, .. streams, .. streams];
        long now = 0;
        void Round()
        {
            transport.Deliver(1, threeStreams, DeliveryChannel.UnreliableSequenced);
            transport.Deliver(1, call);
            server.Poll(now += 5);
        }

        SteadyState.WarmUp(Round, 200);
        var delivered = server.Stats.FramesDelivered;
        var allocated = SteadyState.Allocated(Round, 1000);
        Assert.Equal(1000 * 4 * 11, server.Stats.FramesDelivered - delivered);
        Assert.Equal(0, server.Stats.Kicks);
        // Far below one byte a message: any allocation per message or per packet shows; the few
        // hundred bytes a busy machine's runtime may charge to this thread once in a while do not.
        Assert.True(allocated < 16 * 1024, $"{allocated} bytes allocated for 44,000 relayed messages");
    }
}
