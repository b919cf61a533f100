/*
 * Tests the limits that end a connection: message rate, and input that is too large or speaks
 * another protocol version. The rate tests shrink MessageRate and MessageBurst through
 * RoomServerOptions so that few messages are needed to reach them. The input test picks one
 * violation per case, sends it through a client or a raw peer, and compares the disconnect cause.
 * Where a second player is in the room, it must stay there undisturbed.
 */
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;
using Sandlot.Net.Server;
using Sandlot.Net.Tests.Support;

namespace Sandlot.Net.Tests.Server;

public sealed class LimitTests
{
    [Fact]
    public void A_flooding_client_is_cut_off_and_the_others_go_on()
    {
        using var cluster = new TestCluster(new RoomServerOptions { MessageRate = 100, MessageBurst = 200 });
        var flooder = cluster.Join("flooder");
        var calm = cluster.Join("calm");

        // Up to 1,000 calls against a burst of 200, so the allowance runs out within a few steps;
        // the loop stops as soon as the cut-off is seen.
        for (var step = 0; step < 10 && flooder.DisconnectCause is null; step++)
        {
            for (var i = 0; i < 100; i++)
            {
                flooder.Client.Rpc(1, "Spam", RpcTarget.Others);
            }

            calm.Client.Rpc(1, "Calm", RpcTarget.Others);
            cluster.Step();
        }

        cluster.Settle();
        Assert.Equal(DisconnectCause.Flooding, flooder.DisconnectCause);
        Assert.Equal(ClientState.InRoom, calm.Client.State);
        // Only the calm player is left in its own list, so the flooder was also removed from the
        // room.
        Assert.Equal([calm.Actor], calm.Client.Room!.Players.Select(p => p.ActorNumber));
    }

    [Fact]
    public void A_steady_client_under_the_rate_is_never_cut_off()
    {
        using var cluster = new TestCluster(new RoomServerOptions { MessageRate = 100, MessageBurst = 20 });
        var steady = cluster.Join("steady");

        // One call a step for 500 steps is 25 times the burst of 20, so the client survives only
        // if its allowance is refilled as time passes.
        for (var step = 0; step < 500; step++)
        {
            steady.Client.Rpc(1, "Tick", RpcTarget.All);
            cluster.Step();
        }

        cluster.Settle();
        Assert.Equal(ClientState.InRoom, steady.Client.State);
        // RpcTarget.All includes the caller, so each call comes back and the count shows that none
        // was dropped.
        Assert.Equal(500, steady.Rpcs.Count);
    }

    [Theory]
    [InlineData("name")]
    [InlineData("table")]
    [InlineData("payload")]
    [InlineData("protocol")]
    public void Oversized_or_foreign_input_disconnects_with_a_reason(string what)
    {
        using var cluster = new TestCluster();
        var victim = cluster.Join("victim");
        var bad = cluster.Join("bad");
        var expected = DisconnectCause.MalformedData;
        using var writer = new NetWriter();
        switch (what)
        {
            case "name":
                bad.Client.SetNickname(new string('x', 65));
                break;
            case "table":
                bad.Client.SetLocalPlayerProperties(Enumerable.Range(0, 33).ToDictionary(i => $"k{i}", i => (object?)i));
                break;
            case "payload":
                // A well-behaved client refuses this itself, so the hostile one writes the frame by hand.
                var stream = writer.BeginFrame(MessageType.Stream);
                writer.WriteVarUInt(1);
                writer.WriteBytes(new byte[1100]);
                writer.EndFrame(stream);
                // Sent on the unreliable sequenced channel, so the stream frame is judged for its
                // size and not for its channel.
                bad.Client.QueueRaw(writer.WrittenSpan, Sandlot.Net.Transport.DeliveryChannel.UnreliableSequenced);
                break;
            default:
                var frame = writer.BeginFrame(MessageType.Hello);
                // One above the current version, a mismatch that holds whatever the version is.
                writer.WriteInt32(ProtocolInfo.Version + 1);
                writer.WriteString("1.0");
                writer.WriteString("future");
                writer.EndFrame(frame);
                expected = DisconnectCause.ProtocolMismatch;
                break;
        }

        if (what == "protocol")
        {
            // The joined client has already passed its handshake, so the foreign Hello goes out as
            // the first frame of a fresh connection.
            var raw = new RawPeer(cluster.Network);
            cluster.Step();
            raw.Send(writer.WrittenSpan.ToArray());
            cluster.Settle();
            raw.Poll();
            // The cause is the byte at index 3 of the farewell frame. A missing or shorter frame
            // gives null, which then fails the comparison instead of throwing.
            var cause = raw.Goodbye is { Length: > 3 } goodbye ? (DisconnectCause?)goodbye[3] : null;
            Assert.Equal(expected, cause);
        }
        else
        {
            cluster.Settle();
            Assert.Equal(expected, bad.DisconnectCause);
        }

        Assert.Equal(ClientState.InRoom, victim.Client.State);
        Assert.True(cluster.ServerLog.Contains("Disconnecting"));
    }
}
