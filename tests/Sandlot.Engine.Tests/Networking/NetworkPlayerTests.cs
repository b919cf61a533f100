/*
 * Checks that a world keeps one player object for each actor, whichever way it is reached, and
 * that the list follows the room. The tests look from the host's world, actor 1, while other
 * clients join or leave. Lookups take actor numbers, which start at 1, while list positions start
 * at 0.
 */
using Sandlot.Engine.Networking;

namespace Sandlot.Engine.Tests.Networking;

/// <summary>The room and its players as engine types: one object per player and world, current as the room changes.</summary>
public sealed class NetworkPlayerTests
{
    [Fact]
    public void The_callbacks_the_player_list_and_the_room_hand_out_the_same_player_object()
    {
        using var service = NetContent.Service(2);
        service.JoinAll();
        var host = service[0];

        // The host joined first, so with two clients exactly one player enters after it: actor 2.
        var entered = Assert.Single(CallbackProbe.Of(host).Entered);

        // Assert.Same compares references, so an equal but separate player object would fail.
        Assert.Same(entered, host.Network.GetPlayer(2));
        Assert.Same(entered, host.Network.Room!.GetPlayer(2));
        Assert.Same(entered, host.Network.Players[1]);
        Assert.Same(host.Network.LocalPlayer, host.Network.Players[0]);
        Assert.Equal((1, true, true), (host.Network.Players[0].ActorNumber, host.Network.Players[0].IsLocal, host.Network.Players[0].IsMasterClient));
        Assert.Equal(("client1", false, false), (entered.Nickname, entered.IsLocal, entered.IsMasterClient));
        Assert.Equal(1, host.Network.Room!.MasterActor);
    }

    [Fact]
    public void The_player_list_follows_leavers_and_is_empty_outside_a_room()
    {
        using var service = NetContent.Service(3);
        service.JoinAll();
        var host = service[0];
        var players = host.Network.Players;
        Assert.Equal([1, 2, 3], players.Select(p => p.ActorNumber));

        service[1].Network.LeaveRoom();
        service.StepUntilOrFail(() => host.Network.Players.Count == 2, "the leaver is gone from the host's list");

        // The remaining players keep their numbers: after actor 2 leaves, actor 3 moves up in the
        // list but is still 3.
        Assert.Equal([1, 3], host.Network.Players.Select(p => p.ActorNumber));
        // Leaving takes effect after some frames, hence the wait before the list and the room are
        // checked.
        host.Network.LeaveRoom();
        service.StepUntilOrFail(() => !host.Network.InRoom, "the host is out of the room");
        Assert.Empty(host.Network.Players);
        Assert.Null(host.Network.Room);
    }
}
