/*
 * Joins one client per nickname in the given order and checks that each client works out the same
 * display names, listed by actor number.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Testing;
using Sandlot.Game.Match;

namespace Sandlot.Game.Tests.Match;

public sealed class DisplayNamesTests
{
    /// <summary>
    /// A suffix someone already typed is skipped: with Ann, Ann and Ann (2), the second Ann becomes
    /// Ann (3). Outer spaces go before names are compared, so " Bo " clashes with Bo.
    /// </summary>
    [Theory]
    [InlineData("Ann|Bo|Cy", "Ann|Bo|Cy")]
    [InlineData("Ann|Ann|Ann", "Ann|Ann (2)|Ann (3)")]
    [InlineData("Ann|Ann|Ann (2)", "Ann|Ann (3)|Ann (2)")]
    [InlineData("Ann (2)|Ann|Ann", "Ann (2)|Ann|Ann (3)")]
    [InlineData(" Bo |Bo|<b>Bo</b>", "Bo|Bo (2)|<b>Bo</b>")]
    public void Every_client_gives_every_player_the_same_name_and_no_two_players_share_one(string joined, string shown)
    {
        using var service = new LocalRoomService(new LocalRoomServiceOptions { Clients = 0 });
        foreach (var nickname in joined.Split('|'))
        {
            service.AddClient(nickname);
        }

        service.JoinAll();
        foreach (var viewer in service.Clients)
        {
            var names = viewer.Network.Players.OrderBy(p => p.ActorNumber).Select(p => DisplayNames.Of(viewer, p));
            Assert.Equal(shown, string.Join('|', names));
        }

        Assert.Equal(service[1].Network.Players.OrderBy(p => p.ActorNumber).Select(p => DisplayNames.Of(service[1], p)).ElementAt(1), DisplayNames.Local(service[1]));
    }
}
