/*
 * Runs real clients against a server in a TestCluster to check how a batch of object states is
 * packed, judged and relayed. A client opens a batch with a tick, adds entries and ends it; Settle
 * then lets the messages travel, and the watching clients' BatchEntries show what arrived. The
 * malformed and forged cases go around that client API: they build the frame by hand and send it
 * with QueueRaw. Server statistics are compared with values read after a first Settle, so that
 * joins and instantiations do not count.
 */
using System.Numerics;
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;
using Sandlot.Net.Tests.Support;
using Sandlot.Net.Transport;

namespace Sandlot.Net.Tests.Server;

/// <summary>A client's states of one tick travel as one message; the server judges each entry and relays the rest stamped with the sender.</summary>
public sealed class StreamBatchTests
{
    [Fact]
    public void A_batch_of_many_objects_is_one_message_and_arrives_whole_in_order()
    {
        using var cluster = new TestCluster();
        var master = cluster.Join("master");
        var watcher = cluster.Join("watcher");
        var ids = Enumerable.Range(0, 40).Select(_ => master.Client.InstantiateRoomObject("Prop", Vector3.Zero, Quaternion.Identity).ViewId).ToList();
        // Out of order as well, so the id differences go both ways.
        ids.Reverse(0, 10);
        // The objects must be known to the server and the watcher before the batch is sent, and
        // their own frames must be counted before the baseline is read.
        cluster.Settle();
        var framesBefore = cluster.Server.Stats.FramesReceived;

        master.Client.BeginStreamBatch(9);
        foreach (var id in ids)
        {
            master.Client.AddToStreamBatch(id, Payload(id));
        }

        master.Client.EndStreamBatch();
        cluster.Settle();

        // Forty entries with 3-byte payloads stay far below one packet, so the whole batch counts
        // as a single received frame.
        Assert.Equal(framesBefore + 1, cluster.Server.Stats.FramesReceived);
        // Compares in sequence, so the reversed ids must arrive in the order they were added, each
        // with the sender's actor number and the tick 9. The sender itself gets nothing back.
        Assert.Equal(ids.Select(id => (master.Actor, (byte)9, id, Payload(id))), watcher.BatchEntries);
        Assert.Empty(master.BatchEntries);
    }

    [Fact]
    public void A_batch_too_large_for_one_packet_is_split_and_every_entry_arrives()
    {
        using var cluster = new TestCluster();
        var master = cluster.Join("master");
        var watcher = cluster.Join("watcher");
        var ids = Enumerable.Range(0, 30).Select(_ => master.Client.InstantiateRoomObject("Prop", Vector3.Zero, Quaternion.Identity).ViewId).ToList();
        cluster.Settle();
        var framesBefore = cluster.Server.Stats.FramesReceived;
        var packetsBefore = cluster.Server.Stats.PacketsSent;

        // 30 entries of 100 bytes: about 3 KB, more than two 1,200-byte packets hold.
        master.Client.BeginStreamBatch(1);
        foreach (var id in ids)
        {
            master.Client.AddToStreamBatch(id, new byte[100]);
        }

        master.Client.EndStreamBatch();
        cluster.Settle();

        // The split must not show to the receiver: entries come out as one unbroken list in the
        // order added.
        Assert.Equal(ids, watcher.BatchEntries.Select(e => e.View));
        // With about 2 bytes of id and size, an entry takes some 102 bytes, so 11 fit in 1,200 and
        // 30 split into 11, 11 and 8. The watcher is the only recipient, so three frames in also
        // mean three packets out.
        Assert.Equal(3, cluster.Server.Stats.FramesReceived - framesBefore);
        Assert.Equal(3, cluster.Server.Stats.PacketsSent - packetsBefore);
    }

    [Fact]
    public void Entries_for_views_the_sender_does_not_control_are_refused_and_the_rest_relayed()
    {
        using var cluster = new TestCluster();
        var master = cluster.Join("master");
        var owner = cluster.Join("owner");
        var sender = cluster.Join("sender");
        var character = owner.Client.Instantiate("MyPlayer", Vector3.Zero, Quaternion.Identity).ViewId;
        var roomObject = master.Client.InstantiateRoomObject("Prop", Vector3.Zero, Quaternion.Identity).ViewId;
        var mine = sender.Client.Instantiate("MyPlayer", Vector3.Zero, Quaternion.Identity).ViewId;
        var mine2 = sender.Client.Instantiate("Gun", Vector3.Zero, Quaternion.Identity).ViewId;
        cluster.Settle();
        var refusals = cluster.Server.Stats.Refusals;

        sender.Client.BeginStreamBatch(3);
        // The character belongs to the owner, the room object is the master's, and 99,999 and 5
        // are bare numbers that no Instantiate call here returned. The sender's own two views
        // stand first and last, so the server has to go on reading after a refusal to reach mine2.
        foreach (var id in new[] { mine, character, 99_999, roomObject, 5, mine2 })
        {
            sender.Client.AddToStreamBatch(id, Payload(id));
        }

        sender.Client.EndStreamBatch();
        cluster.Settle();

        var expected = new[] { (sender.Actor, (byte)3, mine, Payload(mine)), (sender.Actor, (byte)3, mine2, Payload(mine2)) };
        Assert.Equal(expected, master.BatchEntries);
        Assert.Equal(expected, owner.BatchEntries);
        // Each refused entry counts by itself, four in one batch, and costs the sender nothing
        // more: it stays in the room.
        Assert.Equal(refusals + 4, cluster.Server.Stats.Refusals);
        Assert.True(cluster.ServerLog.Contains($"Dropped stream of object {character} from actor {sender.Actor}"));
        Assert.Equal(ClientState.InRoom, sender.Client.State);
    }

    /// <summary>
    /// Bodies that follow the message type, each broken in one way. A body is a tick, then entries
    /// of view id difference, payload size and payload. In the second case the size says 10 but 2
    /// bytes follow. In the third, 0x81 0x08 is the variable-length form of 1 + 8 × 128 = 1,025,
    /// and that many bytes do follow, so only the limit is broken. In the fourth, 0x80 announces
    /// another byte that never comes.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "no tick", [] },
        { "a payload cut short", [1, 2, 10, 1, 2] },
        { "a payload over the limit", [.. new byte[] { 1, 2, 0x81, 0x08 }, .. new byte[1025]] },
        { "an unfinished view id", [1, 0x80] },
        { "an entry without its size", [1, 2] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_batch_drops_its_sender_and_nobody_else(string what, byte[] body)
    {
        using var cluster = new TestCluster();
        var master = cluster.Join("master");
        var sender = cluster.Join("sender");
        var mine = sender.Client.Instantiate("MyPlayer", Vector3.Zero, Quaternion.Identity).ViewId;
        cluster.Settle();

        // The frame around the body is well formed, so the server gets as far as reading the
        // batch, and the fault it finds lies in the body alone.
        using var writer = new NetWriter();
        var frame = writer.BeginFrame(MessageType.StreamBatch);
        writer.WriteRaw(body);
        writer.EndFrame(frame);
        sender.Client.QueueRaw(writer.WrittenSpan, DeliveryChannel.UnreliableSequenced);
        cluster.Settle();

        Assert.True(sender.DisconnectCause == DisconnectCause.MalformedData, $"{what}: {sender.DisconnectCause}");
        Assert.Empty(master.BatchEntries);
        Assert.Equal(ClientState.InRoom, master.Client.State);
        // Dropping the sender also takes its objects out of the room, as the master sees it.
        Assert.False(master.Client.Room!.Objects.ContainsKey(mine));
    }

    [Fact]
    public void A_forged_relayed_batch_from_a_client_is_malformed()
    {
        using var cluster = new TestCluster();
        var master = cluster.Join("master");
        var forger = cluster.Join("forger");
        using var writer = new NetWriter();
        // This type is what the server sends to clients, and it names the actor it speaks for.
        // Accepting it from a client would let the forger pass states off as the master's.
        var frame = writer.BeginFrame(MessageType.StreamBatchReceived);
        writer.WriteVarUInt((uint)master.Actor);
        writer.WriteByte(1);
        writer.EndFrame(frame);

        forger.Client.QueueRaw(writer.WrittenSpan, DeliveryChannel.UnreliableSequenced);
        cluster.Settle();

        Assert.Equal(DisconnectCause.MalformedData, forger.DisconnectCause);
    }

    /// <summary>
    /// Carries the low two bytes of the id, so a payload attached to the wrong entry shows up: id
    /// 1001 gives 233, 3, 42.
    /// </summary>
    private static byte[] Payload(int id) => [(byte)id, (byte)(id >> 8), 42];
}
