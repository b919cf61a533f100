/*
 * Runs one or more room servers and their clients on a simulated network and clock, with an
 * in-memory directory joining the servers. A test connects peers to a server by its index, makes a
 * client call and then steps the bed until a condition holds, so results are asserted only after
 * stepping. Covered are the shared lobby, the placement of new rooms, redirected joins and the
 * ways these fail. AskForSeat and UseSeat act out the two halves of a redirected join by hand,
 * which lets a test misuse the token in between.
 */
using Sandlot.Net.Client;
using Sandlot.Net.Cluster;
using Sandlot.Net.Protocol;
using Sandlot.Net.Server;
using Sandlot.Net.Tests.Support;
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Net.Tests.Cluster;

/// <summary>Room servers sharing an in-memory directory: one lobby over all, creates spread out, joins redirected with a seat token.</summary>
public sealed class ClusterTests
{
    [Fact]
    public void The_lobby_of_either_process_lists_the_rooms_of_both()
    {
        using var bed = new ClusterBed(2);
        var alice = bed.Connect("Alice", 0);
        alice.Client.CreateRoom("Alpha", ClusterBed.Listed("Field"));
        var bob = bed.Connect("Bob", 1);
        bob.Client.CreateRoom("Beta", ClusterBed.Listed("Snow"));
        bed.StepUntil(() => alice.Client.State == ClientState.InRoom && bob.Client.State == ClientState.InRoom, "both rooms made");
        // Each room is expected on the process its creator connected to, which gives both lobbies
        // one local and one remote room to list.
        Assert.Equal(0, bed.OwnerOf("Alpha"));
        Assert.Equal(1, bed.OwnerOf("Beta"));

        var onA = bed.Connect("Carol", 0);
        var onB = bed.Connect("Dave", 1);
        foreach (var peer in new[] { onA, onB })
        {
            bed.StepUntil(() => peer.Client.RoomList.Count == 2, $"{peer.Nickname} lists both rooms");
            // Sorting by name fixes which map belongs to which row in the assertions below.
            var rooms = peer.Client.RoomList.OrderBy(r => r.Name).ToList();
            Assert.Equal(["Alpha", "Beta"], rooms.Select(r => r.Name));
            Assert.Equal(["Field", "Snow"], rooms.Select(r => r.ListedProperties["map"]));
            // Each room holds just its creator, since Carol and Dave stay in the lobby.
            Assert.All(rooms, r => Assert.Equal((1, 32), (r.PlayerCount, r.MaxPlayers)));
        }
    }

    [Fact]
    public void A_new_room_goes_to_the_least_loaded_process_without_the_player_seeing_a_second_lobby()
    {
        using var bed = new ClusterBed(3);
        for (var i = 0; i < 3; i++)
        {
            bed.Connect("Idle" + i, 0);
        }

        bed.Connect("Other", 1);
        var creator = bed.Connect("Creator", 0);
        // Three idlers and the creator make a load of 4 on process 0, "Other" makes 1 on process
        // 1, and nobody is on process 2, so process 2 is the one to be chosen.
        bed.StepUntil(() => bed.Directories[0].Published?.Load == 4 && bed.Directories[1].Published?.Load == 1, "loads published");
        // A further refresh interval lets the published loads reach process 0, which handles the
        // create request.
        bed.StepFor(new ClusterOptions().RefreshIntervalMs);

        creator.Client.CreateRoom("Fresh", ClusterBed.Listed("Desert"));
        bed.StepUntil(() => creator.Client.State == ClientState.InRoom, "the room is made");

        Assert.Equal(2, bed.OwnerOf("Fresh"));
        Assert.Equal("Fresh", creator.Client.Room!.Name);
        Assert.Equal("Desert", creator.Client.Room.Properties["map"]);
        // A single "lobby" entry shows that the move to process 2 did not surface as a second
        // lobby.
        Assert.Equal(["lobby", "joined Fresh as 1"], creator.Events);
        // The creator's seat became a player on arrival, so none is left held.
        Assert.Equal(0, bed.Servers[2].HeldSeats);
    }

    [Fact]
    public void Joining_through_a_process_that_does_not_own_the_room_ends_in_the_owners_room()
    {
        using var bed = new ClusterBed(2);
        var host = bed.Connect("Host", 1);
        host.Client.CreateRoom("Arena", ClusterBed.Listed("Field"));
        var guest = bed.Connect("Guest", 0);
        bed.StepUntil(() => guest.Client.RoomList.Any(r => r.Name == "Arena"), "the room is listed on the other process");

        guest.Client.JoinRoom("Arena");
        // Waiting for the host to see two players as well proves that both clients share one room,
        // not two rooms of the same name.
        bed.StepUntil(() => guest.Client.State == ClientState.InRoom && host.Client.Room?.Players.Count == 2, "the guest is in the host's room");

        Assert.Equal(["lobby", "joined Arena as 2"], guest.Events);
        Assert.Equal(2, bed.Servers[1].ListRooms().Single().Players);
        // The guest's first connection must be gone after the redirect, or process 0 would still
        // count a player.
        Assert.Empty(bed.Servers[0].ListPlayers());
        Assert.Equal(0, bed.Servers[1].HeldSeats);
    }

    /// <summary>
    /// Selects how the token from AskForSeat is spoiled before its final use; the inline data pairs
    /// each value with the failure code it must produce.
    /// </summary>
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
    public void A_seat_token_that_is_reused_expired_or_shown_by_another_player_is_refused(Misuse misuse, JoinFailureCode expected)
    {
        using var bed = new ClusterBed(2, new ClusterOptions { SeatLifetimeMs = 500 });
        var host = bed.Connect("Host", 1);
        host.Client.CreateRoom("Arena", new RoomOptions());
        bed.StepUntil(() => host.Client.State == ClientState.InRoom, "room made");
        var token = AskForSeat(bed, "Mallory");

        if (misuse == Misuse.Reused)
        {
            // The first user has the nickname the seat was asked for, so the second attempt under
            // that name can only fail because the token was spent.
            var first = bed.Connect("Mallory", 1);
            UseSeat(first, token);
            bed.StepUntil(() => first.Client.State == ClientState.InRoom, "the first use joins");
        }
        else if (misuse == Misuse.Expired)
        {
            // 600 ms passes the seat lifetime of 500 ms set above, so the seat has lapsed before
            // the token is shown.
            bed.Network.Advance(600);
        }

        var user = bed.Connect(misuse == Misuse.OtherNickname ? "Eve" : "Mallory", 1);
        UseSeat(user, token);
        bed.StepUntil(() => user.LastJoinFailure is not null, "the token is refused");

        Assert.Equal(expected, user.LastJoinFailure);
        Assert.Null(user.Client.Room);
        // The reused token did let its first user in, giving host plus one; in the other two cases
        // the host is alone.
        Assert.Equal(misuse == Misuse.Reused ? 2 : 1, bed.Servers[1].ListRooms().Single().Players);
        // No seat stays held in any of the three cases, including the one where the wrong nickname
        // showed the token.
        Assert.Equal(0, bed.Servers[1].HeldSeats);
    }

    [Fact]
    public void A_held_seat_counts_against_the_room_limit_until_it_is_used()
    {
        using var bed = new ClusterBed(2);
        var host = bed.Connect("Host", 1);
        host.Client.CreateRoom("Pair", new RoomOptions { MaxPlayers = 2 });
        bed.StepUntil(() => host.Client.State == ClientState.InRoom, "room made");
        // The token is not needed here, only the seat it holds: 1 player + 1 held seat = 2, the
        // room's limit, so "Late" is refused although the host is alone inside.
        AskForSeat(bed, "Mallory");

        var late = bed.Connect("Late", 1);
        late.Client.JoinRoom("Pair");
        bed.StepUntil(() => late.LastJoinFailure is not null, "the held seat keeps the room full");
        Assert.Equal(JoinFailureCode.RoomFull, late.LastJoinFailure);
    }

    [Fact]
    public void A_dead_process_takes_its_rooms_out_of_the_list_and_a_join_that_reaches_no_owner_fails_in_words()
    {
        using var bed = new ClusterBed(3, new ClusterOptions { SeatRequestTimeoutMs = 500 });
        var host = bed.Connect("Host", 1);
        host.Client.CreateRoom("Doomed", new RoomOptions());
        var silent = bed.Connect("Silent", 2);
        silent.Client.CreateRoom("Silent", new RoomOptions());
        var watcher = bed.Connect("Watcher", 0);
        // Both rooms must be known to process 0 before the others go quiet, or the joins below
        // would fail for want of a room.
        bed.StepUntil(() => watcher.Client.RoomList.Count == 2, "both rooms listed");

        // One stops polling but its record stays (not yet expired): a join through it times out.
        bed.Dead.Add(2);
        watcher.Client.JoinRoom("Silent");
        // Process 2 is no longer stepped, so the seat request stays unanswered until the 500 ms
        // request timeout ends it.
        bed.StepUntil(() => watcher.LastJoinFailure is not null, "the join times out");
        Assert.Equal(JoinFailureCode.OwnerUnavailable, watcher.LastJoinFailure);
        Assert.Equal(ClientState.InLobby, watcher.Client.State);

        // The other's record expires: its room leaves every lobby.
        bed.Dead.Add(1);
        // Marking a process dead leaves its record standing, as "Silent" shows above, so the
        // directory of process 1 is disposed of too.
        bed.Directories[1].Dispose();
        bed.StepUntil(() => watcher.Client.RoomList.All(r => r.Name != "Doomed"), "the dead process's room is gone");
    }

    [Fact]
    public void A_redirected_join_costs_the_redirect_and_the_new_connections_handshake_and_no_further_round_trip()
    {
        // A slow link makes each round trip plain on the simulated clock: 2 x 60 ms.
        const int OneWayMs = 60;
        var link = new InMemoryLinkOptions { LatencyMs = OneWayMs };
        // Steps of 1 ms keep rounding small enough for the 3 ms of slack in the ranges below.
        using var bed = new ClusterBed(2, stepMs: 1);
        var host = bed.Connect("Host", 1);
        host.Client.CreateRoom("Arena", new RoomOptions());
        // Both peers are connected before any timing starts, so their first handshake over the
        // slow link is not measured.
        var direct = bed.Connect("Direct", 1, link);
        var redirected = bed.Connect("Redirected", 0, link);
        bed.StepUntil(() => redirected.Client.RoomList.Any(r => r.Name == "Arena"), "the room is listed on the other process", 2000);

        var directMs = TimeJoin(bed, direct);
        var redirectedMs = TimeJoin(bed, redirected);

        // One round trip to hear of the redirect, one for the new connection; the token rides with the hello, so
        // the owner's welcome and the room arrive together. The rest is the servers' flush interval and steps.
        var flushMs = new RoomServerOptions().FlushIntervalMs;
        Assert.InRange(directMs, 2 * OneWayMs, (2 * OneWayMs) + flushMs + 3);
        // With 60 ms each way a direct join takes at least 120 ms and a redirected one 240 ms
        // more, 360 in all. A further round trip of 120 ms would have to fit within flushMs + 3 to
        // go unnoticed.
        Assert.InRange(redirectedMs - directMs, 4 * OneWayMs, (4 * OneWayMs) + flushMs + 3);
        // The host is 1 and "Direct", timed first, is 2, so swapping the two TimeJoin calls would
        // change this number.
        Assert.Equal(["lobby", "joined Arena as 3"], redirected.Events);
    }

    [Fact]
    public void A_join_through_a_process_cut_off_from_the_directory_is_refused_at_once_in_its_own_words()
    {
        using var bed = new ClusterBed(2);
        var host = bed.Connect("Host", 1);
        host.Client.CreateRoom("Arena", new RoomOptions());
        var guest = bed.Connect("Guest", 0);
        bed.StepUntil(() => guest.Client.RoomList.Any(r => r.Name == "Arena"), "the room is listed on the other process");

        // The directory is cut only after the room is listed, so the refusal comes from the lost
        // connection and not from an unknown room.
        bed.Directories[0].IsConnected = false;
        guest.Client.JoinRoom("Arena");
        // The small limit on this wait is what checks that the refusal comes at once.
        bed.StepUntil(() => guest.LastJoinFailure is not null, "the join is refused", 3);

        Assert.Equal(JoinFailureCode.ClusterUnavailable, guest.LastJoinFailure);
        Assert.Equal(ClientState.InLobby, guest.Client.State);
        Assert.Equal(0, bed.Servers[1].HeldSeats);
    }

    [Fact]
    public void An_owner_that_cannot_be_reached_after_the_redirect_is_named_as_such()
    {
        using var bed = new ClusterBed(2);
        var host = bed.Connect("Host", 1);
        host.Client.CreateRoom("Arena", new RoomOptions());
        var guest = bed.Connect("Guest", 0);
        bed.StepUntil(() => guest.Client.RoomList.Any(r => r.Name == "Arena"), "the room is listed on the other process");

        // The owner's record points at an address nobody listens on, as a process whose machine went away.
        bed.Servers[1].Cluster = bed.Servers[1].Cluster with { PublicAddress = "nowhere" };
        guest.Client.JoinRoom("Arena");
        bed.StepUntil(() => guest.DisconnectCause is not null, "the guest gives up on the owner");

        Assert.Equal(DisconnectCause.OwnerUnreachable, guest.DisconnectCause);
    }

    /// <summary>
    /// Returns the simulated milliseconds from the join call until the client is in the room, as
    /// fine as the bed's step allows. The room "Arena" must exist and the peer must already be in
    /// the lobby.
    /// </summary>
    private static long TimeJoin(ClusterBed bed, TestPeer peer)
    {
        var started = bed.Network.NowMs;
        peer.Client.JoinRoom("Arena");
        bed.StepUntil(() => peer.Client.State == ClientState.InRoom, $"{peer.Nickname} joins", 2000);
        return bed.Network.NowMs - started;
    }

    [Fact]
    public void Another_process_with_hundreds_of_rooms_is_listed_in_frames_within_the_limit_and_an_oversized_entry_is_left_out()
    {
        using var bed = new ClusterBed(1);
        // This member joins the directory without a server behind it, so the test can publish
        // whatever rooms it likes.
        using var big = bed.Hub.Join();
        // The names pad the number to three digits, so alphabetical and numeric order agree. Two
        // more rooms are appended that must not be listed: one with a 1000-character property, one
        // of another game version.
        var rooms = Enumerable.Range(0, 300)
            .Select(i => new ClusterRoom(ClusterBed.GameVersion, $"Room {i:D3} {new string('x', 40)}", i % 8, 8, true, true, new Dictionary<string, object?> { ["map"] = "Field" }))
            .Append(new ClusterRoom(ClusterBed.GameVersion, "Bloated", 1, 8, true, true, new Dictionary<string, object?> { ["junk"] = new string('j', 1000) }))
            .Append(new ClusterRoom("other version", "Foreign", 1, 8, true, true, new Dictionary<string, object?>()))
            .ToList();
        big.Publish(new ClusterProcess(big.ProcessId, "big", 1, 0, rooms));

        var peer = bed.Connect("Viewer", 0);
        bed.StepUntil(() => peer.Client.RoomList.Count == 300, "every room of the other process listed");
        // 302 rooms were published and a count of 300 does not say which two were dropped, so the
        // names are compared in order.
        Assert.Equal(Enumerable.Range(0, 300).Select(i => $"Room {i:D3} {new string('x', 40)}"), peer.Client.RoomList.Select(r => r.Name));
        Assert.DoesNotContain(peer.Client.RoomList, r => r.Name is "Bloated" or "Foreign");
        Assert.True(peer.Transport.BytesReceived > ProtocolInfo.MaxFrameSize, "the list needed more than one frame");
    }

    /// <summary>A seat request as another process would send it; the owner's token.</summary>
    private static string AskForSeat(ClusterBed bed, string nickname)
    {
        using var asker = bed.Hub.Join();
        // Single throws unless process 1 owns exactly one room, so callers create just one there
        // first. The 7 is the request id, which the answer must repeat.
        asker.Send(bed.Directories[1].ProcessId, new ClusterMessage(ClusterMessageKind.SeatRequest, 7, asker.ProcessId, SeatKind.Join, ClusterBed.GameVersion, bed.Servers[1].ListRooms().Single().Name, nickname));
        ClusterMessage? answer = null;
        bed.StepUntil(() => asker.TryReceive(out answer), "the owner answers");
        Assert.Equal(JoinFailureCode.None, answer!.Code);
        Assert.Equal(("b", 1, 7L), (answer.Address, answer.Port, answer.RequestId));
        return answer.Token;
    }

    /// <summary>
    /// Writes the seat frame by hand and queues it on a connected client, in place of the redirect
    /// that would otherwise bring the token. EndFrame needs the position that BeginFrame returned.
    /// </summary>
    private static void UseSeat(TestPeer peer, string token)
    {
        using var frame = new NetWriter();
        var start = frame.BeginFrame(MessageType.UseSeat);
        frame.WriteString(token);
        frame.EndFrame(start);
        peer.Client.QueueRaw(frame.WrittenSpan);
    }
}
