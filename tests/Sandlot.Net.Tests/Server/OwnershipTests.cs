/*
 * Follows networked objects as they change hands and checks who owns them, who controls them and
 * whose streams get relayed. Owner and controller are separate: an object owned by 0, or by a
 * number whose actor is absent, is controlled by the master. The tests cover immediate takeover,
 * requests the controller must answer, parking with an absent actor, refused transfers, and an
 * owner leaving. Each one settles the cluster between steps, because a request or transfer takes
 * effect on the other clients only after passing through the server.
 */
using System.Numerics;
using Sandlot.Net.Protocol;
using Sandlot.Net.Tests.Support;

namespace Sandlot.Net.Tests.Server;

public sealed class OwnershipTests
{
    [Fact]
    public void Takeover_is_granted_at_once_and_the_new_owner_alone_streams()
    {
        using var cluster = new TestCluster();
        var master = cluster.Join("master");
        var carrier = cluster.Join("carrier");
        var prop = master.Client.InstantiateRoomObject("Box", Vector3.Zero, Quaternion.Identity, ownership: OwnershipOption.Takeover);
        cluster.Settle();

        carrier.Client.RequestOwnership(prop.ViewId);
        cluster.Settle();
        Assert.Equal(carrier.Actor, master.Client.Room!.ControllerOf(prop.ViewId));
        // A room object starts with owner 0, nobody, so with the carrier as second actor the event
        // reads 0->2.
        Assert.Contains($"owner {prop.ViewId} 0->{carrier.Actor}", master.Events);

        // Both send, but the master lost control with the takeover. Its payload 9 must reach no
        // one, while the carrier's 7 reaches the master.
        master.Client.SendStream(prop.ViewId, [9]);
        carrier.Client.SendStream(prop.ViewId, [7]);
        cluster.Settle();
        Assert.Equal([(carrier.Actor, prop.ViewId, new byte[] { 7 })], master.Streams.Select(s => (s.Sender, s.View, s.Payload)));
        Assert.Empty(carrier.Streams);
    }

    [Fact]
    public void A_request_goes_to_the_controller_which_decides()
    {
        using var cluster = new TestCluster();
        var owner = cluster.Join("owner");
        var asker = cluster.Join("asker");
        var car = owner.Client.Instantiate("Car", Vector3.Zero, Quaternion.Identity, ownership: OwnershipOption.Request);
        cluster.Settle();

        // With the Request option, asking changes nothing by itself. The owner is told who asked,
        // and ownership moves only when it calls TransferOwnership.
        asker.Client.RequestOwnership(car.ViewId);
        cluster.Settle();
        Assert.Contains($"ownership requested {car.ViewId} by {asker.Actor}", owner.Events);
        Assert.Equal(owner.Actor, asker.Client.Room!.OwnerOf(car.ViewId));

        owner.Client.TransferOwnership(car.ViewId, asker.Actor);
        cluster.Settle();
        Assert.Equal(asker.Actor, asker.Client.Room.OwnerOf(car.ViewId));
        Assert.Equal(asker.Actor, owner.Client.Room!.ControllerOf(car.ViewId));
    }

    [Fact]
    public void An_object_parked_with_an_absent_actor_stays_with_the_master_and_never_passes_to_a_newcomer_of_that_number()
    {
        using var cluster = new TestCluster();
        var master = cluster.Join("master");
        var driver = cluster.Join("driver");
        var watcher = cluster.Join("watcher");
        var plane = master.Client.InstantiateRoomObject("Plane", Vector3.Zero, Quaternion.Identity, ownership: OwnershipOption.Takeover);
        cluster.Settle();
        driver.Client.RequestOwnership(plane.ViewId);
        cluster.Settle();

        // Parking: the vehicles hand themselves to a fixed number nobody has yet.
        Assert.True(driver.Client.IsMine(plane.ViewId));
        // Actors 1 to 3 are present, so 5 is a valid number that belongs to nobody yet. The
        // transfer is accepted: the owner becomes 5, and control falls to the master.
        driver.Client.TransferOwnership(plane.ViewId, 5);
        cluster.Settle();
        Assert.False(driver.Client.IsController(plane.ViewId));
        Assert.True(master.Client.IsController(plane.ViewId));
        Assert.Equal(5, watcher.Client.Room!.OwnerOf(plane.ViewId));
        Assert.Equal(master.Actor, watcher.Client.Room.ControllerOf(plane.ViewId));

        // The driver gave the plane away and may no longer stream it, so the watcher should hear
        // the master alone.
        driver.Client.SendStream(plane.ViewId, [1]);
        master.Client.SendStream(plane.ViewId, [2]);
        cluster.Settle();
        Assert.Equal([master.Actor], watcher.Streams.Select(s => s.Sender));

        // The fifth player gets number 5, and with it nothing: the plane went back to nobody first, on every client.
        var fourth = cluster.Join("fourth");
        var fifth = cluster.Join("fifth");
        Assert.Equal(5, fifth.Actor);
        Assert.False(fifth.Client.IsMine(plane.ViewId));
        // Had the owner still been 5 when this player arrived, the plane would have become its own
        // without any request. Resetting the owner to 0 first prevents that, and control stays
        // with the master throughout.
        Assert.Equal(0, fifth.Client.Room!.OwnerOf(plane.ViewId));
        Assert.Equal(0, watcher.Client.Room.OwnerOf(plane.ViewId));
        Assert.Equal(master.Actor, fourth.Client.Room!.ControllerOf(plane.ViewId));
        fifth.Client.SendStream(plane.ViewId, [3]);
        cluster.Settle();
        Assert.DoesNotContain(watcher.Streams, s => s.Sender == fifth.Actor);
    }

    /// <summary>
    /// One below the range, one above it, and the largest int. An absent actor's number inside the
    /// range is a different case and is accepted, as the parking test shows.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(ViewIds.MaxActor + 1)]
    [InlineData(int.MaxValue)]
    public void Transfer_to_a_number_no_actor_can_have_is_refused_and_nothing_changes(int newOwner)
    {
        using var cluster = new TestCluster();
        var owner = cluster.Join("owner");
        var watcher = cluster.Join("watcher");
        var car = owner.Client.Instantiate("Car", Vector3.Zero, Quaternion.Identity, ownership: OwnershipOption.Request);
        cluster.Settle();
        // Taken after the car exists, so an equal description afterwards means the refused
        // transfer left no trace in the server's room.
        var before = cluster.DescribeServerRoom();

        owner.Client.TransferOwnership(car.ViewId, newOwner);
        cluster.Settle();

        Assert.Contains((MessageType.TransferOwnership, RefusalCode.NotAllowed), owner.Refusals);
        Assert.Equal(before, cluster.DescribeServerRoom());
        Assert.Equal(owner.Actor, watcher.Client.Room!.OwnerOf(car.ViewId));
    }

    [Fact]
    public void When_an_owner_leaves_room_objects_stay_under_the_master_and_its_own_objects_go()
    {
        using var cluster = new TestCluster();
        var master = cluster.Join("master");
        var leaver = cluster.Join("leaver");
        var prop = master.Client.InstantiateRoomObject("Box", Vector3.Zero, Quaternion.Identity, ownership: OwnershipOption.Takeover);
        var character = leaver.Client.Instantiate("MyPlayer", Vector3.Zero, Quaternion.Identity);
        cluster.Settle();
        // The leaver now holds one object of each kind: a room object it took over and a character
        // it instantiated itself. The two must fare differently when it goes.
        leaver.Client.RequestOwnership(prop.ViewId);
        cluster.Settle();

        leaver.Client.LeaveRoom();
        cluster.Settle();

        var room = master.Client.Room!;
        Assert.True(room.Objects.ContainsKey(prop.ViewId));
        Assert.False(room.Objects.ContainsKey(character.ViewId));
        // The box survives and returns to owner 0, which puts it under the master's control,
        // whereas the character is destroyed with its creator.
        Assert.Equal(0, room.OwnerOf(prop.ViewId));
        Assert.Equal(master.Actor, room.ControllerOf(prop.ViewId));
        Assert.Contains($"destroyed {character.ViewId}", master.Events);
        Assert.Equal("(no room)", TestCluster.DescribeClientRoom(leaver.Client));
    }
}
