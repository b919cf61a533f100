/*
 * Checks who owns and who controls an object after requests and transfers. Each test spawns an
 * object in one world, asks for a change from a chosen client, steps six frames and compares the
 * copies. Owner and controller are separate: the owner is the actor named on the view, while the
 * controller is the one whose IsMine is true, and the two differ when the owner is not in the
 * room.
 */
using Sandlot.Engine.Networking;

namespace Sandlot.Engine.Tests.Networking;

public sealed class OwnershipTests
{
    /// <summary>
    /// Actor 2 asks for an object of actor 1. Crate is Fixed and stays with 1, while Takeable goes
    /// to 2; Askable also goes to 2, because its controller has not turned requests down.
    /// </summary>
    [Theory]
    [InlineData(NetContent.Crate, 1)]
    [InlineData(NetContent.Takeable, 2)]
    [InlineData(NetContent.Askable, 2)]
    public void A_request_obeys_the_object_s_ownership_option(string template, int expectedOwner)
    {
        using var service = NetContent.Service(3);
        service.JoinAll();
        var id = RpcTests.Spawn(service, 0, template);

        NetContent.View(service[1], id)!.RequestOwnership();
        service.Step(6);

        foreach (var client in service.Clients)
        {
            Assert.Equal(expectedOwner, NetContent.View(client, id)!.OwnerActor);
        }

        Assert.Equal(expectedOwner == 2, NetContent.View(service[1], id)!.IsMine);
        Assert.Equal(expectedOwner == 1, NetContent.View(service[0], id)!.IsMine);
    }

    [Fact]
    public void A_controller_that_withholds_requests_keeps_the_object()
    {
        using var service = NetContent.Service(2);
        service.JoinAll();
        var id = RpcTests.Spawn(service, 0, NetContent.Askable);
        // Set on the controller's copy, which is where a request is decided; the same request goes
        // through in the test above.
        NetContent.View(service[0], id)!.GrantOwnershipRequests = false;

        NetContent.View(service[1], id)!.RequestOwnership();
        service.Step(6);

        Assert.Equal(1, NetContent.View(service[1], id)!.OwnerActor);
    }

    /// <summary>
    /// Actor 3 is present, so it becomes both owner and controller. Actor 42 is not in a room of
    /// three: the view still names 42 as owner, and control falls to the master, actor 1.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(42, 1)]
    public void A_transfer_hands_control_to_the_actor_or_to_the_master_when_it_is_absent(int newOwner, int expectedController)
    {
        using var service = NetContent.Service(3);
        service.JoinAll();
        // Spawned by actor 2, so control ending at actor 1 means that it moved and did not just
        // stay where it was.
        var id = RpcTests.Spawn(service, 1);

        NetContent.View(service[1], id)!.TransferOwnership(newOwner);
        service.Step(6);

        foreach (var client in service.Clients)
        {
            var view = NetContent.View(client, id)!;
            Assert.Equal(newOwner, view.OwnerActor);
            Assert.Equal(expectedController, view.ControllerActor);
            // Compared with the controller, not the owner: for owner 42 the object is still mine
            // in the master's world.
            Assert.Equal(client.Network.LocalActor == expectedController, view.IsMine);
        }
    }

    [Fact]
    public void Only_the_controller_may_hand_an_object_on()
    {
        using var service = NetContent.Service(2);
        service.JoinAll();
        var id = RpcTests.Spawn(service, 0);

        NetContent.View(service[1], id)!.TransferOwnership(2);
        service.Step(6);

        Assert.Equal(1, NetContent.View(service[0], id)!.OwnerActor);
        // The refusal is logged in the world that tried, which does not control the object.
        Assert.True(service.LogOf(service[1]).Contains("not handed on"));
    }

    [Fact]
    public void Components_on_the_object_hear_of_the_change()
    {
        using var service = NetContent.Service(2);
        service.JoinAll();
        var id = RpcTests.Spawn(service, 0, NetContent.Takeable);
        // Added after the spawn and to the old owner's copy alone, so the list holds what that
        // world is told about the later change.
        var listener = NetContent.View(service[0], id)!.SceneObject.AddComponent<OwnershipListener>();

        NetContent.View(service[1], id)!.RequestOwnership();
        service.Step(6);

        Assert.Equal(["1->2"], listener.Changes);
        // A change of owner leaves the ownership option as the template set it.
        Assert.Equal(OwnershipOption.Takeover, NetContent.View(service[1], id)!.Ownership);
    }
}
