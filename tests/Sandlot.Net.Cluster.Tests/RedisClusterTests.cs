/*
 * Runs several room servers against one real Redis and checks what players see across them: shared
 * room lists, joins that land on another server, placement by load, seat tokens and the loss of a
 * server. Each test builds its own RedisBed, connects clients to a server by index and steps the
 * bed until a condition holds, since news from Redis arrives on the directories' own threads.
 * Server 0 has address \"a\" and server 1 \"b\". The last tests need no bed and cover only
 * connecting and address parsing.
 */
using Sandlot.Net.Client;
using Sandlot.Net.Cluster.Redis;
using Sandlot.Net.Cluster.Tests.Support;
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Cluster.Tests;

/// <summary>Room servers as separate processes would run them, sharing one real redis-server.</summary>
public sealed class RedisClusterTests(RedisServer redis) : IClassFixture<RedisServer>
{
    [Fact]
    public void Either_lobby_lists_both_processes_rooms_and_a_join_through_the_other_lands_in_the_owners_room()
    {
        using var bed = new RedisBed(redis, 2);
        var alice = bed.Connect("Alice", 0);
        alice.Client.CreateRoom("Alpha", Listed("Field"));
        var bob = bed.Connect("Bob", 1);
        bob.Client.CreateRoom("Beta", Listed("Snow"));
        bed.StepUntil(() => alice.Client.State == ClientState.InRoom && bob.Client.State == ClientState.InRoom, "both rooms made");

        var carol = bed.Connect("Carol", 0);
        var dave = bed.Connect("Dave", 1);
        bed.StepUntil(() => carol.Client.RoomList.Count == 2 && dave.Client.RoomList.Count == 2, "both lobbies list both rooms");
        // Sorted before comparing, so the test does not depend on the order in which the lobby
        // lists rooms.
        Assert.Equal(["Alpha:Field", "Beta:Snow"], carol.Client.RoomList.Select(r => $"{r.Name}:{r.ListedProperties["map"]}").Order());

        // Carol is connected to server 0 while Beta lives on server 1, so this join has to move
        // her to the other server.
        carol.Client.JoinRoom("Beta");
        bed.StepUntil(() => carol.Client.State == ClientState.InRoom && bob.Client.Room?.Players.Count == 2, "Carol is in Bob's room");
        // The whole event list is compared, so an extra event during the move, or an actor number
        // other than 2, fails the test.
        Assert.Equal(["lobby", "joined Beta as 2"], carol.Events);
        Assert.Equal(1, bed.OwnerOf("Beta"));
        Assert.Equal(2, bed.Servers[1].ListRooms().Single(r => r.Name == "Beta").Players);
        Assert.DoesNotContain(bed.Servers[0].ListPlayers(), p => p.Nickname == "Carol");
        bed.StepUntil(() => dave.Client.RoomList.Any(r => r.Name == "Beta" && r.PlayerCount == 2), "the lobby shows the new count");
        Assert.All(bed.Logs, log => Assert.Empty(log.Errors()));
    }

    [Fact]
    public void A_new_room_goes_to_the_least_loaded_of_three_processes()
    {
        using var bed = new RedisBed(redis, 3);
        // Three idle players and the creator make four on server 0, \"Other\" makes one on server
        // 1, and server 2 has none, so the room must go to index 2.
        for (var i = 0; i < 3; i++)
        {
            bed.Connect("Idle" + i, 0);
        }

        bed.Connect("Other", 1);
        var creator = bed.Connect("Creator", 0);
        // Server 0 must know both other servers and the load of 1 on \"b\" first; otherwise the
        // choice could rest on loads from before the players connected.
        bed.StepUntil(() => bed.Directories[0].Others.Count == 2 && bed.Directories[0].Others.Single(o => o.Address == "b").Load == 1, "the loads are in the directory");
        bed.StepFor(new ClusterOptions().RefreshIntervalMs);

        creator.Client.CreateRoom("Fresh", Listed("Desert"));
        bed.StepUntil(() => creator.Client.State == ClientState.InRoom, "the room is made");
        Assert.Equal(2, bed.OwnerOf("Fresh"));
        Assert.Equal(["lobby", "joined Fresh as 1"], creator.Events);
    }

    public enum Misuse
    {
        Reused,
        Expired,
        OtherNickname,
    }

    [Theory]
    [InlineData(Misuse.Reused, JoinFailureCode.InvalidSeat)]
    [InlineData(Misuse.Expired, JoinFailureCode.SeatExpired)]
    [InlineData(Misuse.OtherNickname, JoinFailureCode.SeatForAnotherPlayer)]
    public void A_seat_token_reused_expired_or_shown_by_another_player_is_refused(Misuse misuse, JoinFailureCode expected)
    {
        // The short lifetime lets the 600 ms advance in the expired case outlast the seat without
        // a long wait.
        using var bed = new RedisBed(redis, 2, new ClusterOptions { SeatLifetimeMs = 500 });
        var host = bed.Connect("Host", 1);
        host.Client.CreateRoom("Arena", new RoomOptions());
        bed.StepUntil(() => host.Client.State == ClientState.InRoom, "room made");

        // A seat asked for through Redis, as another process would ask.
        using var asker = bed.Directory();
        // The extra directory plays a process without a server of its own. It asks server 1 for a
        // seat in Arena for Mallory, and the request number 5 must come back in the answer.
        asker.Send(bed.Directories[1].ProcessId, new ClusterMessage(ClusterMessageKind.SeatRequest, 5, asker.ProcessId, SeatKind.Join, RedisBed.GameVersion, "Arena", "Mallory"));
        ClusterMessage? answer = null;
        bed.StepUntil(() => asker.TryReceive(out answer), "the owner answers");
        Assert.Equal((JoinFailureCode.None, "b", 5L), (answer!.Code, answer.Address, answer.RequestId));

        if (misuse == Misuse.Reused)
        {
            var first = bed.Connect("Mallory", 1);
            UseSeat(first.Client, answer.Token);
            bed.StepUntil(() => first.Client.State == ClientState.InRoom, "the first use joins");
        }
        else if (misuse == Misuse.Expired)
        {
            bed.Network.Advance(600);
        }

        // The seat was made out to Mallory, so Eve fails on the name alone. In the other cases the
        // name matches, and the refusal must come from the earlier use or the elapsed time.
        var user = bed.Connect(misuse == Misuse.OtherNickname ? "Eve" : "Mallory", 1);
        UseSeat(user.Client, answer.Token);
        bed.StepUntil(() => user.LastJoinFailure is not null, "the token is refused");
        Assert.Equal(expected, user.LastJoinFailure);
        // A first valid use leaves the host and one Mallory in the room, hence 2; in the other
        // cases the host is alone. The refused player must not be counted.
        Assert.Equal(misuse == Misuse.Reused ? 2 : 1, bed.Servers[1].ListRooms().Single().Players);
    }

    [Fact]
    public void A_killed_process_rooms_leave_the_lobby_when_its_record_expires_while_the_others_play_on()
    {
        using var bed = new RedisBed(redis, 2);
        var doomed = bed.Connect("Doomed", 1);
        doomed.Client.CreateRoom("Gone", new RoomOptions());
        var host = bed.Connect("Host", 0);
        host.Client.CreateRoom("Stays", new RoomOptions());
        var guest = bed.Connect("Guest", 0);
        bed.StepUntil(() => guest.Client.RoomList.Count == 2, "both rooms listed");
        guest.Client.JoinRoom("Stays");
        bed.StepUntil(() => guest.Client.State == ClientState.InRoom, "the guest plays on process a");

        bed.Kill(1);
        // Kill sends no goodbye, so the record goes only when its expiry in Redis runs out, and
        // the bed has to step until then.
        bed.StepUntil(() => bed.Directories[0].Others.Count == 0, "the killed process's record expires");
        var watcher = bed.Connect("Watcher", 0);
        bed.StepUntil(() => watcher.Client.RoomList.Count == 1, "only the live room is listed");
        Assert.Equal("Stays", watcher.Client.RoomList.Single().Name);

        // A property that travels from guest to host shows that the live room still relays, which
        // its state alone would not.
        guest.Client.SetLocalPlayerProperties(new Dictionary<string, object?> { ["score"] = 3 });
        bed.StepUntil(() => host.Client.Room?.GetPlayer(guest.Client.LocalActor)?.Properties.GetValueOrDefault("score") is 3, "the room on the live process plays on");
    }

    [Fact]
    public void Redis_that_does_not_answer_at_start_is_one_clear_error()
    {
        // Nothing is expected to listen on a free port, and the 300 ms timeout keeps the failure
        // quick.
        var port = RedisServer.FreePort();
        var error = Assert.Throws<ClusterUnavailableException>(() => RedisRoomDirectory.Connect(new RedisDirectoryOptions { Url = $"redis://127.0.0.1:{port}", ConnectTimeoutMs = 300 }));
        Assert.StartsWith($"the cluster's Redis at redis://127.0.0.1:{port} does not answer", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The scheme may be left out, and a missing port becomes 6379, as in the last case.
    /// </summary>
    [Theory]
    [InlineData("redis://10.0.0.5:6400", "10.0.0.5:6400")]
    [InlineData("cache.local:7000", "cache.local:7000")]
    [InlineData("redis://cache.local", "cache.local:6379")]
    public void Cluster_addresses_read_with_or_without_the_scheme(string url, string endpoint) =>
        Assert.Equal(endpoint, RedisRoomDirectory.ParseUrl(url));

    /// <summary>
    /// Another scheme, a missing host and a trailing path are each refused.
    /// </summary>
    [Theory]
    [InlineData("http://cache:6379")]
    [InlineData("redis://")]
    [InlineData("redis://cache:6379/extra")]
    public void Anything_else_is_refused_as_no_redis_address(string url) =>
        Assert.Throws<ClusterUnavailableException>(() => RedisRoomDirectory.ParseUrl(url));

    /// <summary>
    /// LobbyKeys names the properties that the lobby shows; the room-list test reads \"map\" from
    /// there.
    /// </summary>
    internal static RoomOptions Listed(string map) => new()
    {
        Properties = new Dictionary<string, object?> { ["map"] = map },
        LobbyKeys = ["map"],
    };

    /// <summary>
    /// Writes the UseSeat frame by hand, so a test can present a token that this client did not get
    /// for itself. EndFrame needs the start that BeginFrame returned, and must run before the span
    /// is read.
    /// </summary>
    internal static void UseSeat(RoomClient client, string token)
    {
        using var frame = new NetWriter();
        var start = frame.BeginFrame(MessageType.UseSeat);
        frame.WriteString(token);
        frame.EndFrame(start);
        client.QueueRaw(frame.WrittenSpan);
    }
}
