/*
 * Fills a test server's lobby through raw in-memory transports and checks what ordinary lobby
 * clients then receive from it. Both crowd tests keep one order: connect the transports, step the
 * cluster, send each one's HelloAndCreate packet, settle, let the creators vanish, and only then
 * connect the client under observation. RoomName and MapValue build the entries from an index, and
 * the first test calls them again to work out what the newcomer should hold. The last test takes
 * the other side of the size limit, with a room whose listed share is too big.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;
using Sandlot.Net.Tests.Support;
using Sandlot.Net.Transport;
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Net.Tests.Server;

/// <summary>A full lobby: as many rooms as the server allows, each with the longest name and listed entry it accepts.</summary>
public sealed class LobbySizeTests
{
    [Fact]
    public void A_lobby_of_1024_rooms_with_the_longest_names_and_listed_properties_reaches_a_newcomer_whole()
    {
        using var cluster = new TestCluster();
        var creators = new List<InMemoryClientTransport>();
        for (var i = 0; i < 1024; i++)
        {
            var transport = cluster.Network.CreateClient();
            transport.Connect("server", 0);
            creators.Add(transport);
        }

        // The connection attempts need this step before the loop below polls the transports and
        // sends on them.
        cluster.Step();
        var listener = new Ignore();
        for (var i = 0; i < creators.Count; i++)
        {
            creators[i].Poll(listener);
            creators[i].Send(HelloAndCreate(i), DeliveryChannel.ReliableOrdered);
        }

        cluster.Settle(2);

        // The creators go silent (their rooms stay until they time out), so only the newcomer reads what the server sends.
        creators.ForEach(c => c.Vanish());
        Assert.Equal(1024, cluster.Server.RoomCount);

        var newcomer = cluster.Connect("newcomer");
        cluster.StepUntil(() => newcomer.Client.RoomList.Count == 1024, "the newcomer has the whole list");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var room in newcomer.Client.RoomList)
        {
            // The first four characters carry the index, so "0007rrr..." parses to 7 and both the
            // expected name and the expected map value can be rebuilt from it. The check therefore
            // doesn't depend on the order of the list.
            var index = int.Parse(room.Name.AsSpan(0, 4), CultureInfo.InvariantCulture);
            Assert.Equal(RoomName(index), room.Name);
            Assert.Equal(["Map"], room.ListedProperties.Keys);
            Assert.Equal(MapValue(index), room.ListedProperties["Map"]);
            names.Add(room.Name);
        }

        // The list holds 1024 entries, so 1024 different names mean that no room came twice in
        // place of another.
        Assert.Equal(1024, names.Count);
        Assert.Equal(ClientState.InLobby, newcomer.Client.State);
        Assert.Equal(0, cluster.Server.Stats.OversizedFrames);
        Assert.Equal(0, cluster.Server.Stats.SendFailures);
        Assert.Equal(0, cluster.ServerLog.Count(LogLevel.Error));
    }

    [Fact]
    public void A_big_lobby_that_keeps_changing_is_pushed_to_each_lobby_client_at_a_bounded_byte_rate()
    {
        using var cluster = new TestCluster();
        var creators = new List<InMemoryClientTransport>();
        for (var i = 0; i < 200; i++)
        {
            // The creators vanish before the churn starts, so their link timeout has to outlast
            // the five seconds of the loop; otherwise the 200 rooms would drop out and shrink the
            // lists being measured.
            var transport = cluster.Network.CreateClient(new InMemoryLinkOptions { TimeoutMs = 60_000 });
            transport.Connect("server", 0);
            creators.Add(transport);
        }

        cluster.Step();
        var listener = new Ignore();
        for (var i = 0; i < creators.Count; i++)
        {
            creators[i].Poll(listener);
            creators[i].Send(HelloAndCreate(i), DeliveryChannel.ReliableOrdered);
        }

        cluster.Settle(2);
        creators.ForEach(c => c.Vanish());
        var watcher = cluster.Connect("watcher");
        cluster.StepUntil(() => watcher.Client.RoomList.Count == 200, "the watcher has the list");
        var churner = cluster.Connect("churner");
        // The baseline is read after the watcher has its first full list, which keeps that list
        // out of the byte count. The push counter starts at the same point.
        var start = watcher.Transport.BytesReceived;
        var pushes = 0;
        watcher.Client.RoomListUpdated += _ => pushes++;

        // Five seconds of a room appearing and going every few steps: the list changes all the time.
        for (var step = 0; step < 500; step++)
        {
            // A cycle takes four steps: create on 0, leave on 2, with a step after each for the
            // message to travel. That makes 125 calls to create over 500 steps. The state check
            // skips the leave when the room hasn't been entered yet.
            if (step % 4 == 0)
            {
                churner.Client.CreateRoom("churn", new RoomOptions());
            }
            else if (step % 4 == 2 && churner.Client.State == ClientState.InRoom)
            {
                churner.Client.LeaveRoom();
            }

            cluster.Step();
        }

        var received = watcher.Transport.BytesReceived - start;
        // The average size of a push, counting all the bytes received in the window. Math.Max
        // avoids a division by zero when no list came, so that the range check below reports it
        // instead.
        var oneList = received / Math.Max(1, pushes);
        Assert.InRange(pushes, 2, 10);
        // Five seconds at 64 KiB are 327,680 bytes, and one average list is allowed on top because
        // a push may straddle the edge of the window. For example, 350,000 bytes in 7 lists
        // average 50,000, which gives a limit of 377,680 and passes.
        Assert.True(received <= (5 * 64 * 1024) + oneList, $"{received} bytes in {pushes} lists");
    }

    [Fact]
    public void A_room_whose_listed_properties_pass_their_bound_is_refused_and_the_lobby_goes_on()
    {
        using var cluster = new TestCluster();
        var watcher = cluster.Connect("watcher");
        var greedy = cluster.Connect("greedy");
        // MapValue reaches the bound with 4 + 244 = 248 characters, so 300 under the same key are
        // too many.
        greedy.Client.CreateRoom("greedy", new RoomOptions
        {
            Properties = new Dictionary<string, object?> { ["Map"] = new string('m', 300) },
            LobbyKeys = ["Map"],
        });
        cluster.Settle();
        Assert.Equal(JoinFailureCode.InvalidRequest, greedy.LastJoinFailure);

        // The same text, kept out of the list, is fine: only the lobby's share is bounded.
        greedy.Client.CreateRoom("greedy", new RoomOptions
        {
            Properties = new Dictionary<string, object?> { ["Map"] = "Field", ["Notes"] = new string('m', 300) },
            LobbyKeys = ["Map"],
        });
        cluster.StepUntil(() => greedy.Client.State == ClientState.InRoom, "greedy creates the modest room");
        cluster.StepUntil(() => watcher.Client.RoomList.Count == 1, "the watcher sees it");

        // Changing an existing room has to meet the same bound as creating one, but the answer
        // arrives as a refusal of the operation and not as a join failure.
        greedy.Client.SetRoomProperties(new Dictionary<string, object?> { ["Map"] = new string('m', 300) });
        cluster.Settle();
        Assert.Contains((MessageType.SetRoomProperties, RefusalCode.LimitExceeded), greedy.Refusals);
        // The longer wait gives a wrongly accepted value time to reach the watcher; without it the
        // old value might still show merely because no new list had been pushed.
        cluster.Settle(30);
        Assert.Equal("Field", watcher.Client.RoomList[0].ListedProperties["Map"]);
    }

    /// <summary>The longest name the server takes: 64 bytes, numbered in front.</summary>
    private static string RoomName(int index) => index.ToString("D4", CultureInfo.InvariantCulture) + new string('r', 60);

    /// <summary>A listed entry of exactly the bound: count, key "Map", string tag, two length bytes and 248 characters.</summary>
    private static string MapValue(int index) => index.ToString("D4", CultureInfo.InvariantCulture) + new string('v', 244);

    /// <summary>
    /// Puts two frames into one packet, Hello before CreateRoom, so a creator needs a single send
    /// to get its room. The fields are written by hand and must stay in the order the server reads
    /// them.
    /// </summary>
    private static byte[] HelloAndCreate(int index)
    {
        using var writer = new NetWriter();
        var frame = writer.BeginFrame(MessageType.Hello);
        writer.WriteInt32(ProtocolInfo.Version);
        writer.WriteString(TestCluster.GameVersion);
        writer.WriteString($"creator{index}");
        writer.EndFrame(frame);
        frame = writer.BeginFrame(MessageType.CreateRoom);
        writer.WriteString(RoomName(index));
        writer.WriteByte(12);
        writer.WriteBool(true);
        writer.WriteBool(true);
        // GameMode goes into the table but not into the keys written next, which is what lets the
        // first test check that unlisted properties stay out of the lobby.
        PropertyTableCodec.Write(writer, new Dictionary<string, object?> { ["Map"] = MapValue(index), ["GameMode"] = 3 });
        PropertyTableCodec.WriteKeys(writer, ["Map"]);
        writer.EndFrame(frame);
        return writer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Poll needs a listener, but the creators have nothing to do with what they receive, so the
    /// callbacks are empty.
    /// </summary>
    private sealed class Ignore : ITransportListener
    {
        public void OnConnected(int connectionId)
        {
        }

        public void OnReceived(int connectionId, ReadOnlySpan<byte> packet, DeliveryChannel channel)
        {
        }

        public void OnDisconnected(int connectionId, TransportDisconnectReason reason, ReadOnlySpan<byte> data)
        {
        }
    }
}
