/*
 * Checks that the server turns down operations a client has no right to perform, and that a
 * relayed call names the peer that really sent it. The theory runs once per entry of Intrusions:
 * three peers set up a room, Snapshot records it, Intrude performs the named operation from the
 * third peer, and a second snapshot must equal the first while the refusal count rises by one.
 * Entries and case labels in Intrude are tied by their exact text. InstantiateFrame builds frames
 * by hand where the test must pick the view id, which the client's own Instantiate does not take.
 */
using System.Numerics;
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;
using Sandlot.Net.Tests.Support;

namespace Sandlot.Net.Tests.Server;

/// <summary>Every operation a client is not entitled to is refused, logged, and leaves the room as it was.</summary>
public sealed class AuthorizationTests
{
    /// <summary>
    /// A view id used without instantiating anything. The server relays calls on it, as the second
    /// test shows, while a call on 54,321 is refused.
    /// </summary>
    private const int SceneView = 5;

    /// <summary>
    /// Each string is both the test case's name and the key Intrude switches on, so adding or
    /// rewording one means changing the matching case label too.
    /// </summary>
    public static TheoryData<string> Intrusions =>
    [
        "write another player's properties",
        "write room properties without being master",
        "stream an object it does not control",
        "stream a scene view it does not control",
        "destroy an object it does not control",
        "destroy a room object without being master",
        "transfer an object it does not control",
        "transfer a room object without being master",
        "take over an object with fixed ownership",
        "create a room object without being master",
        "create an object with an id from another actor's range",
        "create an object with an id that exists",
        "call a method on a view that does not exist",
    ];

    [Theory]
    [MemberData(nameof(Intrusions))]
    public void Unauthorised_operation_is_refused_and_changes_nothing(string intrusion)
    {
        using var cluster = new TestCluster();
        var master = cluster.Join("master", options: new RoomOptions
        {
            Properties = new Dictionary<string, object?> { ["Map"] = "Desert" },
            LobbyKeys = ["Map"],
        });
        // Join order fixes the actor numbers: master is 1 and holds the master role, owner is 2,
        // intruder is 3. The intruder therefore neither is master nor owns the character.
        var owner = cluster.Join("owner");
        var intruder = cluster.Join("intruder");
        var character = owner.Client.Instantiate("MyPlayer", Vector3.One, Quaternion.Identity);
        var bonus = master.Client.InstantiateRoomObject("Bonus", Vector3.Zero, Quaternion.Identity, data: [1, 2]);
        owner.Client.SetLocalPlayerProperties(new Dictionary<string, object?> { ["Kills"] = 1 });
        // Settling first lets the objects and properties reach all peers. Without it, late setup
        // traffic would show up as a difference between the two snapshots.
        cluster.Settle();
        var before = Snapshot(cluster, master, owner);
        var refusalsBefore = cluster.Server.Stats.Refusals;
        var streamsBefore = master.Streams.Count + owner.Streams.Count;
        var rpcsBefore = master.Rpcs.Count + owner.Rpcs.Count;

        Intrude(intrusion, intruder.Client, owner, character.ViewId, bonus.ViewId);
        cluster.Settle();

        Assert.Equal(before, Snapshot(cluster, master, owner));
        // Exactly one more refusal: zero would mean the operation was ignored without being
        // counted, two that one attempt was counted twice.
        Assert.Equal(refusalsBefore + 1, cluster.Server.Stats.Refusals);
        // A rejected stream may be logged with the second wording instead of the first, so either
        // one satisfies the check.
        Assert.True(cluster.ServerLog.Contains("Refused") || cluster.ServerLog.Contains("Dropped stream"));
        Assert.Equal(streamsBefore, master.Streams.Count + owner.Streams.Count);
        Assert.Equal(rpcsBefore, master.Rpcs.Count + owner.Rpcs.Count);
        // A refusal must not cost the intruder its connection; it stays in the room.
        Assert.Equal(ClientState.InRoom, intruder.Client.State);
    }

    [Fact]
    public void A_forged_sender_cannot_be_sent_and_relayed_calls_carry_the_real_one()
    {
        using var cluster = new TestCluster();
        var master = cluster.Join("master");
        var victim = cluster.Join("victim");
        var forger = cluster.Join("forger");

        // A server-to-client call frame claiming to come from the victim.
        using var forged = new NetWriter();
        var frame = forged.BeginFrame(MessageType.RpcReceived);
        forged.WriteInt32(victim.Actor);
        forged.WriteInt32(SceneView);
        forged.WriteString("KillMessage");
        forged.WriteCount(0);
        forged.EndFrame(frame);
        // QueueRaw sends the bytes as they are. The client's Rpc method has no sender parameter,
        // so this is how the test puts another actor's number in a frame.
        forger.Client.QueueRaw(forged.WrittenSpan);
        cluster.Settle();

        // The frame is not treated as a refusable request: its sender is disconnected for
        // malformed data, the master receives no call, and actor 3 leaves the player list.
        Assert.Equal(DisconnectCause.MalformedData, forger.DisconnectCause);
        Assert.Empty(master.Rpcs);
        Assert.Equal([1, 2], master.Client.Room!.Players.Select(p => p.ActorNumber));

        // An ordinary call through the same view shows the other half: the caller passes no
        // sender, yet the master sees the victim's actor number on it.
        victim.Client.Rpc(SceneView, "PostMassage", RpcTarget.Others, "hello");
        cluster.Settle();
        var call = Assert.Single(master.Rpcs);
        Assert.Equal((victim.Actor, "PostMassage", "hello"), (call.SenderActor, call.Method, (string)call.Arguments[0]!));
    }

    private static void Intrude(string intrusion, RoomClient intruder, TestPeer owner, int character, int bonus)
    {
        switch (intrusion)
        {
            case "write another player's properties":
                intruder.SetPlayerProperties(owner.Actor, new Dictionary<string, object?> { ["Kills"] = 99 });
                break;
            case "write room properties without being master":
                intruder.SetRoomProperties(new Dictionary<string, object?> { ["Map"] = "Snow" });
                break;
            case "stream an object it does not control":
                intruder.SendStream(character, [1, 2, 3]);
                break;
            case "stream a scene view it does not control":
                intruder.SendStream(SceneView, [1, 2, 3]);
                break;
            case "destroy an object it does not control":
                intruder.Destroy(character);
                break;
            case "destroy a room object without being master":
                intruder.Destroy(bonus);
                break;
            case "transfer an object it does not control":
                intruder.TransferOwnership(character, intruder.LocalActor);
                break;
            case "transfer a room object without being master":
                intruder.TransferOwnership(bonus, intruder.LocalActor);
                break;
            case "take over an object with fixed ownership":
                intruder.RequestOwnership(character);
                break;
            case "create a room object without being master":
                intruder.InstantiateRoomObject("Bonus", Vector3.Zero, Quaternion.Identity);
                break;
            case "create an object with an id from another actor's range":
                // The owner is actor 2, so this is 2 * PerActor + 77: an unused id, but one from
                // the owner's range and not the intruder's.
                intruder.QueueRaw(InstantiateFrame((owner.Actor * ViewIds.PerActor) + 77));
                break;
            case "create an object with an id that exists":
                // The character's id is already taken by a live object.
                intruder.QueueRaw(InstantiateFrame(character));
                break;
            case "call a method on a view that does not exist":
                intruder.Rpc(54_321, "TakeDamage", RpcTarget.All, 10f, "intruder");
                break;
            default:
                // An entry without a case stops here with its own text in the exception, instead
                // of failing later on the refusal count.
                throw new ArgumentOutOfRangeException(nameof(intrusion), intrusion, null);
        }
    }

    /// <summary>
    /// Writes a complete Instantiate frame around the given id. The write order is the wire order,
    /// so it has to follow the message's layout; only the id differs between the two uses, leaving
    /// it as the reason for refusal.
    /// </summary>
    private static byte[] InstantiateFrame(int viewId)
    {
        using var writer = new NetWriter();
        var frame = writer.BeginFrame(MessageType.Instantiate);
        writer.WriteInt32(viewId);
        writer.WriteString("MyPlayer");
        writer.WriteVector3(Vector3.Zero);
        writer.WriteQuaternion(Quaternion.Identity);
        writer.WriteByte(0);
        writer.WriteCount(0);
        writer.WriteBool(false);
        writer.WriteByte(0);
        writer.EndFrame(frame);
        // Copied into a new array because the writer is disposed when the method returns.
        return writer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Joins the server's room with the master's and owner's view of it, plus the room list size of
    /// each peer, into one string that can be compared whole. The intruder's own view of the room
    /// is left out.
    /// </summary>
    private static string Snapshot(TestCluster cluster, TestPeer master, TestPeer owner) =>
        cluster.DescribeServerRoom() + TestCluster.DescribeClientRoom(master.Client) + TestCluster.DescribeClientRoom(owner.Client) +
        string.Join(",", cluster.Peers.Select(p => p.Client.RoomList.Count));
}
