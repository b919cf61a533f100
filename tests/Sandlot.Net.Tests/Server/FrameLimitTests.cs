/*
 * Guards the frame size limit from both ends. On the server side, a player piles up properties or
 * sends large calls until the next one would make an outgoing frame too big; that one must be
 * refused, and a newcomer must still be able to join. On the client side, oversized sends must be
 * stopped before they leave, with an error in the client's log. Both tests let the cluster settle
 * before reading its counters.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;
using Sandlot.Net.Tests.Support;

namespace Sandlot.Net.Tests.Server;

/// <summary>No state or call a player sends can make the server build a frame its clients refuse.</summary>
public sealed class FrameLimitTests
{
    /// <summary>Two byte arguments of this length make a call frame of exactly the limit, which the relayed call (three bytes more) would pass.</summary>
    private const int EdgeArgument = 4087;

    [Theory]
    [InlineData("player properties", MessageType.SetPlayerProperties)]
    [InlineData("room properties", MessageType.SetRoomProperties)]
    [InlineData("call", MessageType.Rpc)]
    public void A_player_whose_state_or_call_would_build_an_oversized_frame_is_refused_while_others_keep_joining(string what, MessageType refused)
    {
        using var cluster = new TestCluster();
        var hoarder = cluster.Join("hoarder");
        var witness = cluster.Join("witness");
        var view = hoarder.Client.Instantiate("MyPlayer", Vector3.Zero, Quaternion.Identity).ViewId;
        cluster.Settle();

        // Each step stays under the limit until the last, which would pass it.
        for (var i = 0; i < 3; i++)
        {
            // A new key each round makes the stored state grow instead of being replaced: 4,000
            // bytes, then 8,000, then a third round that would bring it to 12,000.
            var big = new Dictionary<string, object?> { [$"blob{i}"] = new byte[4000] };
            switch (what)
            {
                case "player properties":
                    hoarder.Client.SetLocalPlayerProperties(big);
                    break;
                case "room properties":
                    hoarder.Client.SetRoomProperties(big);
                    break;
                default:
                    // 4,085 + 4,086 bytes still fit once relayed; the third call is three bytes longer.
                    var shorter = i < 2 ? 2 : 0;
                    hoarder.Client.Rpc(view, "Ping", RpcTarget.Others, new byte[EdgeArgument - shorter], new byte[EdgeArgument - (shorter / 2)]);
                    break;
            }

            // Settling after each round has the server judge it against what is already stored, so
            // the refusal can be pinned to the last one.
            cluster.Settle();
        }

        // One refusal in all, carrying the type of the request that caused it; the first two
        // rounds must have been accepted.
        Assert.Equal([(refused, RefusalCode.LimitExceeded)], hoarder.Refusals);
        Assert.Equal(ClientState.InRoom, hoarder.Client.State);
        if (what == "call")
        {
            Assert.Equal(2, witness.Rpcs.Count);
        }

        // The newcomer has to be sent the accumulated state, so this join is where an oversized
        // frame would have to be built if the third round had been kept.
        var late = cluster.Join("late");
        Assert.Equal(ClientState.InRoom, late.Client.State);
        Assert.Equal(3, late.Client.Room!.Players.Count);
        Assert.Equal(ClientState.InRoom, witness.Client.State);
        if (what == "player properties")
        {
            // The third key is absent, showing that a refused update is not stored even in part.
            Assert.Equal(["blob0", "blob1"], late.Client.Room.GetPlayer(hoarder.Actor)!.Properties.Keys.Order());
        }
        else if (what == "room properties")
        {
            Assert.Equal(["blob0", "blob1"], late.Client.Room.Properties.Keys.Order());
        }

        Assert.Equal(0, cluster.Server.Stats.OversizedFrames);
        Assert.Equal(0, cluster.ServerLog.Count(LogLevel.Error));
    }

    [Fact]
    public void A_client_refuses_to_send_a_frame_over_the_shared_limit_and_says_why()
    {
        using var cluster = new TestCluster();
        cluster.ExpectError("not sent: over the frame limit");
        var log = new ListLogger();
        // Connected by hand so that the client writes to a log the test can read. It creates the
        // room under the name Join uses, which lets the other peer enter it.
        var sender = cluster.Connect("sender", log: log);
        sender.Client.CreateRoom("room", new RoomOptions());
        cluster.StepUntil(() => sender.Client.State == ClientState.InRoom, "in the room");
        var other = cluster.Join("other");
        var view = sender.Client.Instantiate("MyPlayer", Vector3.Zero, Quaternion.Identity).ViewId;
        cluster.Settle();
        // Baseline taken after settling, so that only the three sends below can change the count.
        var received = cluster.Server.Stats.FramesReceived;

        // Two sends that are too big, a call and a stream one byte over its payload limit, then a
        // small call to show that the client still works after turning them down.
        sender.Client.Rpc(view, "Ping", RpcTarget.Others, new byte[4096], new byte[4096]);
        sender.Client.SendStream(view, new byte[NetLimits.Default.MaxStreamPayload + 1]);
        sender.Client.Rpc(view, "Small", RpcTarget.Others);
        cluster.Settle();

        Assert.Equal(2, log.Count(LogLevel.Error));
        Assert.True(log.Contains("over the frame limit"));
        // Three sends, one frame: the large ones never reached the server.
        Assert.Equal(received + 1, cluster.Server.Stats.FramesReceived);
        Assert.Equal(["Small"], other.Rpcs.Select(r => r.Method));
        Assert.Equal(ClientState.InRoom, sender.Client.State);
    }
}
