/*
 * Checks the life of networked objects across several worlds in one process: creation, late
 * joining, destruction and what happens when a player leaves. A test acts on one client's Network,
 * steps the service so that messages travel, and then looks up the same view id in each world.
 * Actor numbers start at 1 in joining order, so the client at index 0 is actor 1 and the master at
 * first.
 */
using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Tests.Networking;

public sealed class NetworkObjectTests
{
    [Fact]
    public void The_creator_gets_its_copy_at_once_with_identity_before_creation_callbacks()
    {
        using var service = NetContent.Service(1);
        service.JoinAll();
        // Starts as null, so the test also fails if the creation callback never runs.
        int? idSeenAtCreation = null;
        // Registered in this one world, which is enough because the service has a single client.
        service[0].Templates.Register("Spy", w =>
        {
            var o = new SceneObject(w, "Spy");
            o.AddComponent<NetworkView>();
            // The spy reads the view from its own object, so the object must carry a NetworkView
            // by the time OnCreated runs.
            o.AddComponent(new CreationSpy(view => idSeenAtCreation = view.ViewId));
            return o;
        });

        // Nothing is stepped between this call and the checks, so the copy and its identity must
        // be complete when Instantiate returns.
        var obj = service[0].Network.Instantiate("Spy", Vector3.One, Quaternion.Identity);

        var view = obj!.GetComponent<NetworkView>()!;
        Assert.Equal(view.ViewId, idSeenAtCreation);
        Assert.True(view.IsMine);
        Assert.Equal(1, view.OwnerActor);
    }

    [Fact]
    public void Instantiation_is_seen_by_all_with_pose_data_and_owner()
    {
        using var service = NetContent.Service(3);
        service.JoinAll();
        // Made by actor 2 rather than the master, with a value in each optional argument, so a
        // field lost on the way shows up as a difference in some world.
        var created = service[1].Network.Instantiate(NetContent.Crate, new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(1, 0, 0), group: 4, data: [7, 8]);
        var id = created!.GetComponent<NetworkView>()!.ViewId;

        service.StepUntilOrFail(() => service.Clients.All(c => NetContent.View(c, id) is not null), "every copy exists");

        foreach (var client in service.Clients)
        {
            var view = NetContent.View(client, id)!;
            Assert.Equal(2, view.OwnerActor);
            // True in the creator's world alone; the other two hold copies they do not control.
            Assert.Equal(client == service[1], view.IsMine);
            Assert.Equal([7, 8], view.InstantiationData);
            Assert.Equal(4, view.Group);
            Assert.Equal(new Vector3(1, 2, 3), view.Transform.Position);
            Assert.Equal("Crate(Clone)", view.Name);
        }

        service.AssertNoErrors();
    }

    [Fact]
    public void A_late_joiner_sees_every_live_object_with_the_owner_the_others_see()
    {
        using var service = NetContent.Service(2);
        service.JoinAll();
        // Four objects, one for each history a late joiner must get right: untouched, taken over,
        // owned by the room and already destroyed.
        var a = service[0].Network.Instantiate(NetContent.Crate, Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!;
        var b = service[1].Network.Instantiate(NetContent.Takeable, Vector3.UnitX, Quaternion.Identity)!.GetComponent<NetworkView>()!;
        var room = service[0].Network.InstantiateRoomObject(NetContent.Crate, Vector3.UnitY, Quaternion.Identity)!.GetComponent<NetworkView>()!;
        var gone = service[1].Network.Instantiate(NetContent.Crate, Vector3.UnitZ, Quaternion.Identity)!;
        // Lets the objects reach the other world first; without these frames, client 0 would have
        // no copy of b to request.
        service.Step(3);
        service[1].Network.Destroy(gone);
        // Takeable allows takeover, so b passes from actor 2 to actor 1 before the late client
        // joins.
        NetContent.View(service[0], b.ViewId)!.RequestOwnership();
        service.Step(5);

        var late = service.AddClient();
        service.Join(late);
        service.Step(3);

        // The destroyed object is left out, so a joiner that was still told of it would fail the
        // comparison. Both sides are sorted because the order of views is not under test.
        int[] expected = [a.ViewId, b.ViewId, room.ViewId];
        Assert.Equal(expected.Order(), late.Network.Views.Select(v => v.ViewId).Order());
        foreach (var id in expected)
        {
            Assert.Equal(NetContent.View(service[0], id)!.OwnerActor, NetContent.View(late, id)!.OwnerActor);
            Assert.Equal(NetContent.View(service[1], id)!.OwnerActor, NetContent.View(late, id)!.OwnerActor);
        }

        // The loop shows that the worlds agree; this pins the value they agree on, the new owner 1
        // and not the creator 2.
        Assert.Equal(1, NetContent.View(late, b.ViewId)!.OwnerActor);
        Assert.True(NetContent.View(late, room.ViewId)!.IsRoomObject);
        service.AssertNoErrors();
    }

    [Fact]
    public void A_leaving_player_takes_its_objects_and_room_objects_pass_to_the_new_master()
    {
        using var service = NetContent.Service(3);
        service.JoinAll();
        var own = service[0].Network.Instantiate(NetContent.Crate, Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!.ViewId;
        var room = service[0].Network.InstantiateRoomObject(NetContent.Crate, Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!.ViewId;
        // Waits for the room object to arrive, as the checks on the other clients need a copy to
        // look at.
        service.StepUntilOrFail(() => NetContent.View(service[2], room) is not null, "room object everywhere");
        Assert.True(NetContent.View(service[0], room)!.IsMine);
        Assert.False(NetContent.View(service[1], room)!.IsMine);

        service[0].Network.LeaveRoom();
        service.StepUntilOrFail(() => NetContent.View(service[1], own) is null && NetContent.View(service[2], own) is null, "own object gone");
        service.Step(2);

        // Control moves to actor 2, the new master, and client 2 must agree: it does not control
        // the object itself and names 2 as the controller.
        Assert.True(NetContent.View(service[1], room)!.IsMine);
        Assert.False(NetContent.View(service[2], room)!.IsMine);
        Assert.Equal(2, NetContent.View(service[2], room)!.ControllerActor);
        // The leaver's own world must be emptied too, room object included.
        Assert.Empty(service[0].Network.Views);
        service.AssertNoErrors();
    }

    [Fact]
    public void Only_the_controller_destroys_an_object_everywhere()
    {
        using var service = NetContent.Service(2);
        service.JoinAll();
        var id = service[0].Network.Instantiate(NetContent.Crate, Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!.ViewId;
        service.StepUntilOrFail(() => NetContent.View(service[1], id) is not null, "copy exists");

        // The first attempt comes from the client that does not control the object. It must leave
        // that client's copy alive, not even marked for destruction, and write a line to its log.
        service[1].Network.Destroy(NetContent.View(service[1], id)!.SceneObject);
        service.Step(3);
        Assert.NotNull(NetContent.View(service[1], id));
        Assert.True(service.LogOf(service[1]).Contains("is not destroyed"));

        // The same call from the controller removes the object in both worlds.
        service[0].Network.Destroy(NetContent.View(service[0], id)!.SceneObject);
        service.StepUntilOrFail(() => NetContent.View(service[1], id) is null, "destroyed everywhere");
        Assert.Null(NetContent.View(service[0], id));
    }

    [Fact]
    public void Only_the_master_creates_room_objects()
    {
        using var service = NetContent.Service(2);
        service.JoinAll();

        // Client 1 is not the master and gets null back, with no step needed; the same call on
        // client 0 shows that the arguments were not the reason.
        Assert.Null(service[1].Network.InstantiateRoomObject(NetContent.Crate, Vector3.Zero, Quaternion.Identity));
        Assert.NotNull(service[0].Network.InstantiateRoomObject(NetContent.Crate, Vector3.Zero, Quaternion.Identity));
    }

    /// <summary>
    /// Hands the object's view to the given action from within OnCreated, so a test can see what is
    /// already set at that point.
    /// </summary>
    private sealed class CreationSpy(Action<NetworkView> seen) : Component
    {
        protected internal override void OnCreated() => seen(GetComponent<NetworkView>()!);
    }
}
