/*
 * Checks that remote calls reach the right players with their arguments unchanged, and that player
 * properties set before joining are carried into the room. The peers of a cluster record the calls
 * they receive, so the first test sends one call and then looks at every peer's record.
 */
using System.Numerics;
using Sandlot.Net.Protocol;
using Sandlot.Net.Tests.Support;

namespace Sandlot.Net.Tests.Server;

public sealed class RpcTests
{
    [Theory]
    [InlineData(RpcTarget.All, new[] { "master", "sender", "other" })]
    [InlineData(RpcTarget.Others, new[] { "master", "other" })]
    [InlineData(RpcTarget.MasterClient, new[] { "master" })]
    public void Calls_reach_their_target_group_with_every_argument_type_intact(RpcTarget target, string[] expected)
    {
        using var cluster = new TestCluster();
        cluster.Join("master");
        // Joining second keeps the sender from being master, so the three targets give three
        // different groups: all of them, all but the sender, and the first player alone.
        var sender = cluster.Join("sender");
        cluster.Join("other");
        var view = sender.Client.Instantiate("MyPlayer", Vector3.Zero, Quaternion.Identity).ViewId;
        cluster.Settle();
        object?[] arguments = [1.5f, 7, "name", true, new Vector3(1, 2, 3), new Quaternion(0, 0, 0, 1), new byte[] { 9 }, null];

        sender.Client.Rpc(view, "ParticleHit", target, arguments);
        cluster.Settle();

        Assert.Equal(expected, cluster.Peers.Where(p => p.Rpcs.Count > 0).Select(p => p.Nickname));
        foreach (var peer in cluster.Peers.Where(p => p.Rpcs.Count > 0))
        {
            // Single also catches a call delivered twice, for instance to a sender that is
            // included in All.
            var call = Assert.Single(peer.Rpcs);
            Assert.Equal((sender.Actor, view, "ParticleHit"), (call.SenderActor, call.ViewId, call.Method));
            Assert.Equal(arguments, call.Arguments);
        }
    }

    [Fact]
    public void Properties_written_in_the_lobby_travel_into_the_room()
    {
        using var cluster = new TestCluster();
        var host = cluster.Join("host");
        var guest = cluster.Connect("guest");
        // There is no room yet, so the client has to keep these values and hand them over when it
        // joins.
        guest.Client.SetLocalPlayerProperties(new Dictionary<string, object?> { ["Deaths"] = 2 });

        guest.Client.JoinRoom("room");
        cluster.StepUntil(() => guest.Client.Room is not null, "guest joins");
        cluster.Settle();

        Assert.Equal(2, host.Client.Room!.GetPlayer(guest.Actor)!.Properties["Deaths"]);
        Assert.Equal(2, guest.Client.LocalPlayer!.Properties["Deaths"]);
    }
}
