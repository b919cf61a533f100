/*
 * Covers what a client sees when it enters a room already in use, and when it holds back room
 * messages while loading. The first test changes properties, objects and ownership before the
 * newcomer joins, then compares text descriptions of the room from all four clients. The second
 * pauses dispatch on joining, sends traffic meanwhile, and checks that it is delivered in order
 * once dispatch resumes.
 */
using System.Numerics;
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;
using Sandlot.Net.Tests.Support;

namespace Sandlot.Net.Tests.Server;

public sealed class LateJoinTests
{
    [Fact]
    public void A_late_joiner_sees_every_object_owner_and_property_as_the_others_do()
    {
        using var cluster = new TestCluster();
        var master = cluster.Join("master", options: new RoomOptions
        {
            Properties = new Dictionary<string, object?> { ["Map"] = "Field", ["GameMode"] = 1 },
            LobbyKeys = ["Map"],
        });
        var a = cluster.Join("a");
        var b = cluster.Join("b");
        master.Client.SetLocalPlayerProperties(new Dictionary<string, object?> { ["Kills"] = 4, ["Deaths"] = 1 });
        a.Client.SetLocalPlayerProperties(new Dictionary<string, object?> { ["curVehicleViewId"] = 1001 });
        a.Client.Instantiate("MyPlayer", new Vector3(1, 2, 3), Quaternion.Identity);
        var bonus = master.Client.InstantiateRoomObject("Bonus", new Vector3(4, 0, 4), Quaternion.Identity, data: [3, 1]);
        // Takeover is what allows another player to claim the car below by asking for it.
        var car = master.Client.InstantiateRoomObject("Car", Vector3.UnitX, Quaternion.Identity, ownership: OwnershipOption.Takeover);
        var doomed = b.Client.Instantiate("Explosion1", Vector3.Zero, Quaternion.Identity);
        // The objects must be known to all clients before the next lines claim or destroy them.
        cluster.Settle();
        a.Client.RequestOwnership(car.ViewId);
        b.Client.Destroy(doomed.ViewId);
        master.Client.Destroy(bonus.ViewId);
        cluster.Settle();

        // Joining after the changes means the newcomer can learn of them only from the state it is
        // sent, not from the original messages.
        var late = cluster.Join("late");

        var expected = TestCluster.DescribeClientRoom(master.Client);
        Assert.Equal(expected, TestCluster.DescribeClientRoom(late.Client));
        Assert.Equal(expected, TestCluster.DescribeClientRoom(a.Client));
        Assert.Equal(expected, TestCluster.DescribeClientRoom(b.Client));
        Assert.Equal(a.Actor, late.Client.Room!.OwnerOf(car.ViewId));
        // Four objects were created and two destroyed, so only the player and the car are
        // announced; the destroyed ones must not appear even briefly.
        Assert.Equal(2, late.Events.Count(e => e.StartsWith("instantiated", StringComparison.Ordinal)));
        // The join event has to come first, so that game code has a room before objects are
        // announced in it.
        Assert.True(late.Events.IndexOf("joined room as 4") < late.Events.FindIndex(e => e.StartsWith("instantiated", StringComparison.Ordinal)));
    }

    [Fact]
    public void Room_messages_wait_while_dispatch_is_paused_and_arrive_in_order_after()
    {
        using var cluster = new TestCluster();
        var master = cluster.Join("master");
        var loader = cluster.Connect("loader");
        master.Client.InstantiateRoomObject("Bonus", Vector3.Zero, Quaternion.Identity);
        cluster.Settle();

        // Pausing inside the handler leaves no gap between joining and the pause in which a room
        // message could slip through.
        loader.Client.RoomJoined += _ => loader.Client.PauseDispatch();
        loader.Client.JoinRoom("room");
        cluster.StepUntil(() => loader.Client.State == ClientState.InRoom, "joined");
        master.Client.Rpc(7, "PostMassage", RpcTarget.All, "one");
        master.Client.Rpc(7, "PostMassage", RpcTarget.All, "two");
        // Enough time for the object and both calls to arrive, so their absence below is due to
        // the pause and not to delay.
        cluster.Settle(20);
        Assert.DoesNotContain(loader.Events, e => e.StartsWith("instantiated", StringComparison.Ordinal));
        Assert.Empty(loader.Rpcs);

        loader.Client.ResumeDispatch();
        // One step is enough, since the messages are already waiting on the client.
        cluster.Step();
        Assert.Contains(loader.Events, e => e.StartsWith("instantiated", StringComparison.Ordinal));
        Assert.Equal(["one", "two"], loader.Rpcs.Select(r => (string)r.Arguments[0]!));
    }
}
