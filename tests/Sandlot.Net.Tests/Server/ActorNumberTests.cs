/*
 * Checks that a room hands out actor numbers in rising order, reuses free ones after the highest,
 * and refuses a join when none is free. View ids come in blocks per actor number, so the blocks
 * must fit an int. The room tests lower MaxActorNumber to reach the limit within a few joins.
 */
using System.Numerics;
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;
using Sandlot.Net.Server;
using Sandlot.Net.Tests.Support;

namespace Sandlot.Net.Tests.Server;

/// <summary>Actor numbers and the view ids made from them stay valid however many players come and go.</summary>
public sealed class ActorNumberTests
{
    [Fact]
    public void The_highest_actor_numbers_range_of_view_ids_fits_a_32_bit_id()
    {
        // An actor's last id is actor * PerActor + PerActor - 1, computed as long so that it
        // cannot wrap. The second assertion shows that MaxActor is the largest number that fits.
        Assert.True(((long)ViewIds.MaxActor * ViewIds.PerActor) + ViewIds.PerActor - 1 <= int.MaxValue);
        Assert.True(((long)(ViewIds.MaxActor + 1) * ViewIds.PerActor) + ViewIds.PerActor - 1 > int.MaxValue);
    }

    [Fact]
    public void After_many_joins_numbers_are_reused_once_the_highest_is_reached_and_newcomers_objects_are_accepted()
    {
        const int Highest = 6;
        using var cluster = new TestCluster(new RoomServerOptions { MaxActorNumber = Highest });
        var stayer = cluster.Join("stayer", options: new RoomOptions { MaxPlayers = 4 });
        var seen = new List<int>();
        for (var round = 0; round < 40; round++)
        {
            var guest = cluster.Join($"guest{round}");
            seen.Add(guest.Actor);
            Assert.InRange(guest.Actor, 2, Highest);
            // Equal counts mean that no two players present share a number.
            Assert.Equal(guest.Client.Room!.Players.Count, guest.Client.Room.Players.Select(p => p.ActorNumber).Distinct().Count());

            var item = guest.Client.Instantiate("MyPlayer", Vector3.Zero, Quaternion.Identity);
            cluster.Settle();
            Assert.True(ViewIds.IsInRange(item.ViewId, guest.Actor));
            Assert.True(stayer.Client.Room!.Objects.ContainsKey(item.ViewId));
            Assert.Empty(guest.Refusals);

            // Every third guest stays a while, so reuse has to step around numbers still present.
            if (round % 3 != 0 || guest.Client.Room.Players.Count == 4)
            {
                // The guest of round 0 stays with number 2, round 1 adds number 3, and then both
                // leave here. ToList fixes the selection before LeaveRoom can change the states it
                // filters on.
                foreach (var leaving in cluster.Peers.Where(p => p != stayer && p.Client.State == ClientState.InRoom).ToList())
                {
                    leaving.Client.LeaveRoom();
                }

                cluster.Settle();
            }
        }

        // Counting up first: a number is not handed out again until the highest has been.
        Assert.Equal([2, 3, 4, 5, 6], seen.Take(5));
        // The stayer holds number 1 through all 40 rounds, which is why guests start at 2.
        Assert.Equal(1, stayer.Actor);
    }

    [Fact]
    public void When_every_number_is_taken_the_join_is_refused_with_a_reason()
    {
        using var cluster = new TestCluster(new RoomServerOptions { MaxActorNumber = 2 });
        cluster.Join("one", options: new RoomOptions { MaxPlayers = 4 });
        cluster.Join("two");

        var third = cluster.Connect("three");
        third.Client.JoinRoom("room");
        cluster.Settle();

        // Two of the room's four places are still free, so the refusal comes from the numbers; the
        // log text below tells it apart from a room that is really full.
        Assert.Equal(JoinFailureCode.RoomFull, third.LastJoinFailure);
        Assert.Equal(ClientState.InLobby, third.Client.State);
        Assert.True(cluster.ServerLog.Contains("no free actor number"));
    }
}
