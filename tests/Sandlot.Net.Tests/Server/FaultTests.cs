/*
 * Exercises the server when things go wrong around it: a master that falls silent, a server that
 * stops, and links that lose, delay and reorder packets. Each test builds a TestCluster, sets link
 * behaviour through InMemoryLinkOptions when joining, and then advances it by stepping or settling
 * before it asserts. Checks are made on what the remaining clients see, so they cover both the
 * server's reaction and its delivery to peers.
 */
using System.Numerics;
using Sandlot.Net.Protocol;
using Sandlot.Net.Tests.Support;
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Net.Tests.Server;

public sealed class FaultTests
{
    [Fact]
    public void A_client_that_vanishes_is_removed_its_objects_destroyed_and_the_master_re_elected()
    {
        using var cluster = new TestCluster();
        var link = new InMemoryLinkOptions { LatencyMs = 20, TimeoutMs = 2000 };
        var master = cluster.Join("master", link: link);
        var second = cluster.Join("second", link: link);
        var third = cluster.Join("third", link: link);
        var character = master.Client.Instantiate("MyPlayer", Vector3.Zero, Quaternion.Identity);
        var bonus = master.Client.InstantiateRoomObject("Bonus", Vector3.Zero, Quaternion.Identity);
        cluster.Settle(10);

        master.Transport.Vanish();
        // This wait ends before the 2000 ms link timeout, so the silent master must still be
        // listed. Dropping it here would mean that a brief silence costs a player its place.
        cluster.Settle(150);
        Assert.Equal([1, 2, 3], third.Client.Room!.Players.Select(p => p.ActorNumber));

        cluster.StepUntil(() => third.Client.Room!.Players.Count == 2, "the silent master is dropped");
        cluster.Settle(10);
        Assert.True(second.Client.IsMasterClient);
        Assert.Equal(second.Actor, third.Client.Room.MasterActor);
        // The two objects part ways: the character goes with the player that owned it, while the
        // room object stays and passes to the control of the new master, actor 2.
        Assert.False(third.Client.Room.Objects.ContainsKey(character.ViewId));
        Assert.True(third.Client.Room.Objects.ContainsKey(bonus.ViewId));
        Assert.Equal(second.Actor, third.Client.Room.ControllerOf(bonus.ViewId));
        Assert.Equal(TestCluster.DescribeClientRoom(second.Client), TestCluster.DescribeClientRoom(third.Client));
    }

    [Fact]
    public void Stopping_the_server_disconnects_every_client_at_once()
    {
        using var cluster = new TestCluster();
        // The third peer is connected but in no room, so the stop has to reach clients outside
        // rooms as well.
        var peers = new[] { cluster.Join("a"), cluster.Join("b"), cluster.Connect("lobby") };

        cluster.Server.Stop();
        // A single step, not a settle: the reason must arrive at once rather than after a timeout.
        cluster.Step();

        Assert.All(peers, p => Assert.Equal(DisconnectCause.ServerStopping, p.DisconnectCause));
    }

    [Fact]
    public void Over_a_lossy_slow_reordering_link_reliable_messages_arrive_once_in_order_and_streams_converge()
    {
        using var cluster = new TestCluster(seed: 7);
        var bad = new InMemoryLinkOptions
        {
            LatencyMs = 100,
            UnreliableLoss = 0.1,
            ReliableLoss = 0.1,
            ReorderChance = 0.3,
            ReorderJitterMs = 80,
        };
        var sender = cluster.Join("sender", link: bad);
        var receiver = cluster.Join("receiver", link: bad);
        var view = sender.Client.Instantiate("MyPlayer", Vector3.Zero, Quaternion.Identity).ViewId;
        cluster.Settle(30);

        const int Count = 300;
        for (var i = 0; i < Count; i++)
        {
            sender.Client.Rpc(view, "Seq", RpcTarget.Others, i);
            if (i % 10 == 0)
            {
                // Runs at i = 0, 10, ... 290, which is why the receiver must end with Kills at
                // 290.
                sender.Client.SetLocalPlayerProperties(new Dictionary<string, object?> { ["Kills"] = i });
            }

            sender.Client.SendStream(view, BitConverter.GetBytes(i));
            cluster.Step();
        }

        // The owner keeps sending its last state, as a sync component does while nothing moves.
        for (var i = 0; i < 30; i++)
        {
            sender.Client.SendStream(view, BitConverter.GetBytes(Count - 1));
            cluster.Step();
        }

        cluster.Settle(100);
        // Comparing the whole sequence 0 to 299 catches a lost, repeated or swapped call in one
        // assertion.
        Assert.Equal(Enumerable.Range(0, Count), receiver.Rpcs.Select(r => (int)r.Arguments[0]!));
        Assert.Equal(290, receiver.Client.Room!.GetPlayer(sender.Actor)!.Properties["Kills"]);
        var states = receiver.Streams.Select(s => BitConverter.ToInt32(s.Payload)).ToList();
        // 330 states were sent. Receiving fewer proves the link really dropped some, so the test
        // cannot pass on a perfect link.
        Assert.True(states.Count < Count + 30, "some stream packets were lost");
        // Equal neighbours are allowed because 299 is sent repeatedly at the end; a smaller value
        // after a larger one is not.
        Assert.True(states.Zip(states.Skip(1)).All(p => p.First <= p.Second), "streams never go back in time");
        Assert.Equal(Count - 1, states[^1]);
    }
}
