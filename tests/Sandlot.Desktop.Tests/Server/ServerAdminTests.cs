/*
 * Sends the operator's commands as text to a fresh AdminCluster and checks both the answer and
 * what the clients experience. Run steps the network after the command, so notices and disconnects
 * have arrived when the assertions read them. Connection numbers such as #2 follow the order in
 * which the players connect, so the order of the Join calls matters.
 */
using Sandlot.Desktop.Server;
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;

namespace Sandlot.Desktop.Tests.Server;

public sealed class ServerAdminTests
{
    [Fact]
    public void List_shows_every_player_with_its_room_and_actor()
    {
        var cluster = new AdminCluster();
        cluster.Join("Alice", "Field-1");
        cluster.Join("Bob", "Field-1");
        // Connected without a room, to cover the "lobby" form of the line.
        cluster.Connect("Carol");

        var answer = cluster.Run("list");

        Assert.StartsWith("3 players:", answer, StringComparison.Ordinal);
        Assert.Contains("Alice  room \"Field-1\" actor 1", answer, StringComparison.Ordinal);
        Assert.Contains("Bob  room \"Field-1\" actor 2", answer, StringComparison.Ordinal);
        Assert.Contains("Carol  lobby", answer, StringComparison.Ordinal);
        Assert.Equal("no players", new AdminCluster().Run("list"));
    }

    [Fact]
    public void Rooms_shows_each_room_with_its_players_and_master()
    {
        var cluster = new AdminCluster();
        cluster.Join("Alice", "Field-1");
        cluster.Join("Bob", "Field-1");
        cluster.Join("Carol", "Snow-2");

        var answer = cluster.Run("rooms");

        Assert.StartsWith("2 rooms:", answer, StringComparison.Ordinal);
        // The 8 is the MaxPlayers that AdminCluster.Join sets, and Alice is master because she
        // joined first and so created the room.
        Assert.Contains("\"Field-1\"  2/8 players  open  master Alice", answer, StringComparison.Ordinal);
        Assert.Contains("\"Snow-2\"  1/8 players  open  master Carol", answer, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases cover the default reason, a name in another case with a reason of several words,
    /// and a connection number in place of the name.
    /// </summary>
    [Theory]
    [InlineData("kick bob", "kicked by the server's operator")]
    [InlineData("kick BOB stop spamming", "stop spamming")]
    [InlineData("kick #2 stop spamming", "stop spamming")]
    public void Kick_disconnects_the_player_with_the_reason_and_leaves_the_others(string command, string reason)
    {
        var cluster = new AdminCluster();
        var alice = cluster.Join("Alice", "Field-1");
        // Second to connect, so Bob is #2. Swapping the two joins would make the third case kick
        // Alice.
        var bob = cluster.Join("Bob", "Field-1");

        var answer = cluster.Run(command);

        Assert.StartsWith("kicked 1 connection", answer, StringComparison.Ordinal);
        Assert.Equal((DisconnectCause.Kicked, reason), bob.Goodbye);
        Assert.Null(alice.Goodbye);
        // Read from Alice's own client: she has been told that Bob left the room.
        Assert.Single(alice.Client.Room!.Players);
        Assert.Equal(1, cluster.Server.Stats.Kicks);
    }

    [Theory]
    [InlineData("kick Nobody", "no player named \"Nobody\"")]
    [InlineData("kick #99", "no player connection #99")]
    [InlineData("kick", "usage: kick NAME|#ID [reason]")]
    public void Kick_of_no_one_says_so(string command, string answer)
    {
        var cluster = new AdminCluster();
        var alice = cluster.Join("Alice", "Field-1");

        // An unknown name, an unused number and a missing argument each get their own answer, and
        // nobody is disconnected.
        Assert.Equal(answer, cluster.Run(command));
        Assert.Null(alice.Goodbye);
    }

    [Fact]
    public void Ban_closes_the_connection_refuses_the_name_again_in_any_case_and_unban_lifts_it()
    {
        var cluster = new AdminCluster();
        var alice = cluster.Join("Alice", "Field-1");
        var griefer = cluster.Join("Griefer", "Field-1");

        var answer = cluster.Run("ban griefer");

        // The answer repeats the name as the operator typed it, not as the player spells it.
        Assert.Equal("banned \"griefer\"; 1 connection closed", answer);
        Assert.Equal(DisconnectCause.Banned, griefer.Goodbye?.Cause);
        Assert.Null(alice.Goodbye);
        // The refusal is the expected result, so Connect must not insist on the lobby; its wait
        // ends when Goodbye is set.
        var again = cluster.Connect("GRIEFER", expectLobby: false);
        Assert.Equal(DisconnectCause.Banned, again.Goodbye?.Cause);
        Assert.Contains("griefer", cluster.Run("bans"), StringComparison.Ordinal);

        Assert.Equal("unbanned \"Griefer\"", cluster.Run("unban Griefer"));
        Assert.Equal(ClientState.InLobby, cluster.Connect("Griefer").Client.State);
        // The first unban removed the entry, so the same command now finds nothing.
        Assert.Equal("\"Griefer\" is not banned", cluster.Run("unban Griefer"));
        Assert.Equal("the ban list is empty", cluster.Run("bans"));
    }

    [Fact]
    public void Ban_by_connection_bans_that_players_nickname()
    {
        var cluster = new AdminCluster();
        cluster.Join("Alice", "Field-1");
        var bob = cluster.Join("Bob", "Field-1");

        cluster.Run("ban #2 cheating");

        Assert.Equal((DisconnectCause.Banned, "cheating"), bob.Goodbye);
        // The number was resolved to the nickname, and the name alone matches in lower case with
        // no address given.
        Assert.True(cluster.Bans.Contains("bob", null));
        Assert.Equal("no player connection #9", cluster.Run("ban #9"));
    }

    [Fact]
    public void The_ban_list_is_kept_in_its_file_and_read_back()
    {
        var folder = Directory.CreateTempSubdirectory("sandlot-bans-").FullName;
        try
        {
            var path = Path.Combine(folder, "bans.json");
            // The file does not exist yet, and Load then starts with an empty list.
            var cluster = new AdminCluster(BanList.Load(path));
            cluster.Run("ban Griefer");
            // An argument in the form of an IP address is banned as an address: below it matches
            // another nickname from there, but not the neighbouring address.
            cluster.Run("ban 203.0.113.7");

            // Loaded without any save or close in between, so each ban must have been written to
            // the file when it was made.
            var reloaded = BanList.Load(path);

            Assert.True(reloaded.Contains("griefer", null));
            Assert.True(reloaded.Contains("someone", "203.0.113.7"));
            Assert.False(reloaded.Contains("someone", "203.0.113.8"));
            File.WriteAllText(path, "{ broken");
            // A damaged file raises an error. Treating it as empty would silently lift the bans.
            Assert.Throws<InvalidDataException>(() => BanList.Load(path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Say_reaches_every_player_in_rooms_and_in_the_lobby()
    {
        var cluster = new AdminCluster();
        var alice = cluster.Join("Alice", "Field-1");
        var bob = cluster.Join("Bob", "Snow-2");
        var carol = cluster.Connect("Carol");

        var answer = cluster.Run("say Restart in 5 minutes <b>now</b>");

        Assert.Equal("said to 3 players", answer);
        foreach (var player in new[] { alice, bob, carol })
        {
            // One notice per player, with the markup passed on unchanged.
            Assert.Equal(["Restart in 5 minutes <b>now</b>"], player.Notices);
        }

        Assert.Equal("usage: say TEXT", cluster.Run("say"));
    }

    [Fact]
    public void Stop_asks_the_host_to_stop()
    {
        var cluster = new AdminCluster();

        var answer = cluster.Run("stop");

        // The console calls the stop callback it was given, which here just counts; stopping is
        // the host's task.
        Assert.Equal(1, cluster.StopRequests);
        Assert.Contains("stopping", answer, StringComparison.Ordinal);
    }

    /// <summary>
    /// "lst" and "unbann" are one letter away from a real command and get a suggestion.
    /// "frobnicate" resembles none, so the test looks for the pointer to help.
    /// </summary>
    [Theory]
    [InlineData("lst", "did you mean \"list\"?")]
    [InlineData("unbann x", "did you mean \"unban\"?")]
    [InlineData("frobnicate", "(type help)")]
    public void An_unknown_command_says_so_with_the_nearest_one(string command, string hint)
    {
        var answer = new AdminCluster().Run(command);

        Assert.StartsWith("unknown command", answer, StringComparison.Ordinal);
        Assert.Contains(hint, answer, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_names_every_command()
    {
        var help = new AdminCluster().Run("help");

        // Goes through the console's own command list, so a command added there without a help
        // text fails this test.
        foreach (var command in ServerAdmin.Commands)
        {
            if (command != "help")
            {
                Assert.Contains(command, help, StringComparison.Ordinal);
            }
        }
    }
}
