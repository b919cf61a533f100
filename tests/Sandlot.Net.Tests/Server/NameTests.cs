/*
 * Sends names with blanks, markup and control characters through the three ways a client can
 * supply them: the hello, a later nickname change, and a room name. Acceptable nicknames are
 * trimmed and stored, while those with control characters are refused. Every test ends by scanning
 * the server log, where such a name may appear only in the form PlayerNames.ForLog gives it, so
 * that it can't start a forged line or drive a terminal.
 */
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;
using Sandlot.Net.Tests.Support;

namespace Sandlot.Net.Tests.Server;

public sealed class NameTests
{
    [Theory]
    [InlineData("Bob", "Bob", false)]
    [InlineData("  Bob  ", "Bob", false)]
    [InlineData("<size=80>Big</size>", "<size=80>Big</size>", false)]
    [InlineData("   ", "Player", false)]
    [InlineData("Eve\nINFO Room server stopped", null, true)]
    [InlineData("\u001b[2J\u001b[31mRed", null, true)]
    [InlineData("Tab\tSoh\u0001", null, true)]
    public void A_nickname_in_hello_is_cleaned_or_refused_with_control_characters_and_logged_escaped(string nickname, string? stored, bool refused)
    {
        using var cluster = new TestCluster();
        var host = cluster.Join("host");
        var transport = cluster.Network.CreateClient();
        // The peer is put together by hand because the hello may end in either of two ways, and
        // the wait below has to accept both the lobby and a disconnection.
        var peer = new TestPeer(nickname, new RoomClient(transport), transport);
        cluster.Peers.Add(peer);
        peer.Client.Connect("server", 0, TestCluster.GameVersion, nickname);
        cluster.StepUntil(() => peer.Client.State is ClientState.InLobby or ClientState.Disconnected, "hello answered");

        if (refused)
        {
            Assert.Equal(DisconnectCause.InvalidNickname, peer.DisconnectCause);
            Assert.Single(cluster.ServerLog.Lines, l => l.Text.Contains(PlayerNames.ForLog(nickname), StringComparison.Ordinal));
        }
        else
        {
            peer.Client.JoinRoom("room");
            cluster.StepUntil(() => peer.Client.State == ClientState.InRoom, "joined");
            cluster.Settle();
            // Only the start is compared, which leaves room for a suffix. A nickname of nothing
            // but blanks falls back to one that starts with "Player".
            Assert.StartsWith(stored!, host.Client.Room!.GetPlayer(peer.Actor)!.Nickname, StringComparison.Ordinal);
        }

        Assert.DoesNotContain(cluster.ServerLog.Lines, l => l.Text.Any(PlayerNames.IsForbidden));
    }

    [Theory]
    [InlineData("renamed", "renamed", false)]
    [InlineData(" renamed ", "renamed", false)]
    [InlineData("new\nline", "guest", true)]
    [InlineData("\u001b]0;title\u0007", "guest", true)]
    public void A_nickname_change_is_cleaned_or_refused_once_and_the_room_keeps_the_old_name(string nickname, string shown, bool refused)
    {
        using var cluster = new TestCluster();
        var host = cluster.Join("host");
        var guest = cluster.Join("guest");
        guest.Client.SetNickname(nickname);
        cluster.Settle();

        Assert.Equal(shown, host.Client.Room!.GetPlayer(guest.Actor)!.Nickname);
        // An exact count, not mere presence: one bad change must give one refusal at the client
        // and one line in the server log, and a good change neither.
        Assert.Equal(refused ? 1 : 0, guest.Refusals.Count(r => r.Operation == MessageType.SetNickname));
        Assert.Equal(refused ? 1 : 0, cluster.ServerLog.Lines.Count(l => l.Text.Contains("Refused SetNickname", StringComparison.Ordinal)));
        Assert.DoesNotContain(cluster.ServerLog.Lines, l => l.Text.Any(PlayerNames.IsForbidden));
    }

    [Theory]
    [InlineData("room\nINFO forged")]
    [InlineData("\u001b[31mred room")]
    public void Room_names_with_control_characters_are_refused_and_a_join_by_such_a_name_is_logged_escaped(string room)
    {
        using var cluster = new TestCluster();
        var peer = cluster.Connect("host");
        peer.Client.CreateRoom(room, new RoomOptions());
        cluster.Settle();
        Assert.Equal(JoinFailureCode.InvalidRequest, peer.LastJoinFailure);
        Assert.Equal(0, cluster.Server.RoomCount);

        // Creating fails as an invalid request, but joining merely finds no room of that name. The
        // different code also proves that the second answer arrived, since LastJoinFailure still
        // held the first.
        peer.Client.JoinRoom(room);
        cluster.Settle();
        Assert.Equal(JoinFailureCode.RoomNotFound, peer.LastJoinFailure);
        Assert.DoesNotContain(cluster.ServerLog.Lines, l => l.Text.Any(PlayerNames.IsForbidden));
        Assert.Contains(cluster.ServerLog.Lines, l => l.Text.Contains(PlayerNames.ForLog(room), StringComparison.Ordinal));
    }
}
