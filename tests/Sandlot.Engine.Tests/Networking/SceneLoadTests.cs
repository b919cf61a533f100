/*
 * Checks what happens to networked objects when a client changes level, and how objects built into
 * a level take part in calls. The first two tests run the same late join and load the arena from
 * the JoinedRoom callback, once through Network.LoadLevel and once through World.LoadScene, and
 * expect opposite fates for the crate. The other two use fixed view ids: one calls through an id
 * that both clients get from the level, the other assigns an id out of range.
 */
using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Tests.Networking;

public sealed class SceneLoadTests
{
    [Fact]
    public void Room_messages_wait_while_the_level_loads_so_objects_land_in_the_new_scene()
    {
        using var service = NetContent.Service(2);
        service.WaitForLobby();
        service[0].Network.CreateRoom("room");
        service.StepUntilOrFail(() => service[0].Network.InRoom, "room created");
        var id = service[0].Network.Instantiate(NetContent.Crate, Vector3.One, Quaternion.Identity)!.GetComponent<NetworkView>()!.ViewId;
        service.Step(2);

        var joiner = service[1];
        // The callback is set before JoinRoom, so loading starts as soon as the room is joined,
        // before the joiner has built the crate.
        CallbackProbe.Of(joiner).JoinedRoom = probe => probe.World.Network.LoadLevel(NetContent.Arena);
        joiner.Network.JoinRoom("room");
        service.StepUntilOrFail(() => NetContent.View(joiner, id) is not null, "the crate reaches the joiner", 120);
        // The scene name is taken at the step where the crate first appears. Read at the end, it
        // would be the arena even if the crate had been built too early.
        var sceneAtCreation = joiner.ActiveSceneName;
        service.Step(3);

        Assert.Equal(NetContent.Arena, sceneAtCreation);
        Assert.NotNull(NetContent.View(joiner, id));
        Assert.Contains(NetContent.View(joiner, id)!.SceneObject, joiner.Roots);
        Assert.False(joiner.Network.IsLoadingLevel);
        service.AssertNoErrors();
    }

    [Fact]
    public void Without_waiting_the_old_scene_would_have_taken_the_object_with_it()
    {
        // The same join, loading the scene directly instead of through the service: the crate is
        // built into the lobby scene and destroyed with it. This is what the waiting prevents.
        using var service = NetContent.Service(2);
        service.WaitForLobby();
        service[0].Network.CreateRoom("room");
        service.StepUntilOrFail(() => service[0].Network.InRoom, "room created");
        var id = service[0].Network.Instantiate(NetContent.Crate, Vector3.One, Quaternion.Identity)!.GetComponent<NetworkView>()!.ViewId;
        service.Step(2);

        var joiner = service[1];
        CallbackProbe.Of(joiner).JoinedRoom = probe => probe.World.LoadScene(NetContent.Arena);
        joiner.Network.JoinRoom("room");
        service.StepUntilOrFail(() => joiner.Network.InRoom, "joined", 120);
        service.Step(5);

        Assert.Null(NetContent.View(joiner, id));
    }

    [Fact]
    public void A_scene_object_with_a_fixed_view_id_takes_calls_on_every_client()
    {
        using var service = NetContent.Service(2);
        service.JoinAll();
        // Each client loads the level itself and gets the altar from it. Nothing is instantiated
        // over the network; the shared fixed id is what ties the copies together.
        foreach (var client in service.Clients)
        {
            client.Network.LoadLevel(NetContent.Arena);
        }

        service.Step(2);
        var altar = NetContent.View(service[1], NetContent.ArenaViewId)!;
        Assert.True(altar.IsSceneView);
        // Client 0 controls the scene object, yet the call below comes from client 1, so control
        // is not needed to make a call.
        Assert.False(altar.IsMine);
        Assert.True(NetContent.View(service[0], NetContent.ArenaViewId)!.IsMine);

        altar.RPC(nameof(CallTarget.Hit), RpcTarget.All, 9, "altar");
        service.Step(4);

        foreach (var client in service.Clients)
        {
            Assert.Equal(["Hit 9 altar"], NetContent.View(client, NetContent.ArenaViewId)!.GetComponent<CallTarget>()!.Calls);
        }

        service.AssertNoErrors();
    }

    [Fact]
    public void A_scene_view_id_outside_the_scene_range_is_refused()
    {
        using var service = NetContent.Service(1);
        service.ExpectError("fixed ids of scene objects are 1 to 999");
        var world = service[0];
        using (world.BeginConstruction())
        {
            // 5000 is above the limit of 999, so the view is never registered and FindView returns
            // null. The check works without joining a room.
            new SceneObject(world, "bad").AddComponent<NetworkView>().ViewId = 5000;
        }

        Assert.Null(world.Network.FindView(5000));
        Assert.True(service.LogOf(world).Contains("fixed ids of scene objects"));
    }
}
