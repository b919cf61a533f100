/*
 * Throws random bytes and damaged copies of valid frames at the server while two honest clients
 * share the room with the sender. ValidFrames builds one sample per message type covered, and each
 * round sends either RandomBytes or a Mutate result from a raw peer. When the server closes that
 * peer, a new one connects, says Hello and joins the room, so the damaged frames keep arriving
 * from a room member. Sequence-numbered calls between the honest clients run alongside and must
 * arrive complete, in order and without a server error.
 */
using System.Numerics;
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;
using Sandlot.Net.Tests.Support;

namespace Sandlot.Net.Tests.Server;

/// <summary>Random and mutated packets thrown at the server: it drops the sender, never itself, and keeps serving.</summary>
public sealed class FuzzTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Garbage_never_escapes_the_decoder_and_honest_clients_keep_being_served(int seed)
    {
        using var cluster = new TestCluster(seed: seed);
        var honestA = cluster.Join("a");
        var honestB = cluster.Join("b");
        var view = honestA.Client.Instantiate("MyPlayer", Vector3.Zero, Quaternion.Identity).ViewId;
        cluster.Settle();
        // The same seed drives the cluster and the mutations, so a failing case can be run again
        // with the same input.
        var random = new Random(seed);
        var samples = ValidFrames(view);
        RawPeer? attacker = null;
        var attackers = 0;

        for (var i = 0; i < 4000; i++)
        {
            // Closed is brought up to date by the Poll at the end of the previous round, so a
            // dropped peer is replaced before the next packet is sent.
            if (attacker is null || attacker.Closed)
            {
                attacker = new RawPeer(cluster.Network);
                attackers++;
                // One step between connecting and the greeting gives the connection time to open.
                cluster.Step();
                attacker.Send(Hello());
                attacker.Send(Join());
            }

            // About one packet in three is pure noise. The rest start from a valid frame, so they
            // get further into the decoder before they go wrong.
            attacker.Send(random.Next(3) == 0 ? RandomBytes(random) : Mutate(random, samples[random.Next(samples.Length)]));
            if (i % 100 == 0)
            {
                // Rounds 0, 100, ... 3900 send the values 0 to 39, the forty calls checked at the
                // end.
                honestA.Client.Rpc(view, "Seq", RpcTarget.Others, i / 100);
            }

            cluster.Step();
            attacker.Poll();
        }

        cluster.Settle();
        Assert.True(cluster.Server.Stats.FramesReceived > 4000);
        // The lower bound proves that bad input does get peers dropped; the upper one that many
        // packets are survived, since a drop on each would need 4,000 peers.
        Assert.True(attackers > 100 && attackers < 4000, $"{attackers} attackers");
        Assert.Equal(Enumerable.Range(0, 40), honestB.Rpcs.Where(r => r.Method == "Seq").Select(r => (int)r.Arguments[0]!));
        Assert.Equal(ClientState.InRoom, honestA.Client.State);
        Assert.Equal(ClientState.InRoom, honestB.Client.State);
        Assert.Equal(0, cluster.ServerLog.Count(Microsoft.Extensions.Logging.LogLevel.Error));
        Assert.True(cluster.Server.Stats.Kicks > 0);
    }

    /// <summary>
    /// Returns well-formed frames as raw material for Mutate. Each body must write its fields in
    /// the order the decoder reads them, or the damage would start from a frame that is already
    /// broken.
    /// </summary>
    private static byte[][] ValidFrames(int view)
    {
        var frames = new List<byte[]>();
        void Add(MessageType type, Action<NetWriter> body)
        {
            using var writer = new NetWriter();
            var frame = writer.BeginFrame(type);
            body(writer);
            writer.EndFrame(frame);
            frames.Add(writer.WrittenSpan.ToArray());
        }

        Add(MessageType.CreateRoom, w =>
        {
            w.WriteString("fuzz");
            w.WriteByte(4);
            w.WriteBool(true);
            w.WriteBool(true);
            PropertyTableCodec.Write(w, new Dictionary<string, object?> { ["Map"] = "Snow", ["b"] = new byte[] { 1, 2 } });
            PropertyTableCodec.WriteKeys(w, ["Map"]);
        });
        Add(MessageType.SetPlayerProperties, w =>
        {
            // The honest clients joined as 1 and 2, so 3 is the number that falls to the first
            // fuzzing peer to join.
            w.WriteInt32(3);
            PropertyTableCodec.Write(w, new Dictionary<string, object?> { ["Kills"] = 1, ["v"] = Vector3.One, ["q"] = Quaternion.Identity });
        });
        Add(MessageType.Rpc, w =>
        {
            w.WriteInt32(view);
            w.WriteByte(0);
            w.WriteString("TakeDamage");
            w.WriteCount(3);
            ValueCodec.Write(w, 10f);
            ValueCodec.Write(w, "me");
            ValueCodec.Write(w, new Vector3(1, 2, 3));
        });
        Add(MessageType.Stream, w =>
        {
            // Stream writes the view id as a variable-length integer, unlike Rpc and
            // TransferOwnership, which use a fixed 32-bit one.
            w.WriteVarUInt((uint)view);
            w.WriteBytes(new byte[40]);
        });
        Add(MessageType.StreamBatch, w =>
        {
            // Starts at zero for each batch and is passed by reference from one entry to the next,
            // so the entries of a batch must share this variable.
            var previous = 0;
            w.WriteByte(7);
            StreamBatchCodec.WriteEntry(w, ref previous, view, new byte[12]);
            StreamBatchCodec.WriteEntry(w, ref previous, view + 1, new byte[3]);
        });
        Add(MessageType.Instantiate, w =>
        {
            w.WriteInt32(3001);
            w.WriteString("Box");
            w.WriteVector3(Vector3.One);
            w.WriteQuaternion(Quaternion.Identity);
            w.WriteByte(0);
            w.WriteCount(2);
            w.WriteInt32(1);
            w.WriteInt32(2);
            w.WriteBool(true);
            w.WriteByte(1);
        });
        Add(MessageType.TransferOwnership, w =>
        {
            w.WriteInt32(view);
            w.WriteInt32(3);
        });
        return [.. frames];
    }

    /// <summary>
    /// Applies one to three edits to a copy, leaving the sample intact for later rounds. An edit
    /// overwrites, removes or inserts a byte, or cuts off the tail: a cut at 4 in a 10-byte frame
    /// leaves 4 bytes, and a cut at 0 leaves an empty packet.
    /// </summary>
    private static byte[] Mutate(Random random, byte[] valid)
    {
        var bytes = valid.ToList();
        var edits = random.Next(1, 4);
        // The count check ends the loop once a cut or removal has emptied the list, because the
        // edits index into it and would throw.
        for (var i = 0; i < edits && bytes.Count > 0; i++)
        {
            switch (random.Next(4))
            {
                case 0:
                    bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                    break;
                case 1:
                    bytes.RemoveRange(random.Next(bytes.Count), 1);
                    break;
                case 2:
                    bytes.Insert(random.Next(bytes.Count), (byte)random.Next(256));
                    break;
                default:
                    var cut = random.Next(bytes.Count);
                    bytes.RemoveRange(cut, bytes.Count - cut);
                    break;
            }
        }

        return [.. bytes];
    }

    private static byte[] RandomBytes(Random random)
    {
        var bytes = new byte[random.Next(1, 200)];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// A greeting with the current protocol and game version, so the peer is dropped for its later
    /// packets and not for a version mismatch.
    /// </summary>
    private static byte[] Hello()
    {
        using var writer = new NetWriter();
        var frame = writer.BeginFrame(MessageType.Hello);
        writer.WriteInt32(ProtocolInfo.Version);
        writer.WriteString(TestCluster.GameVersion);
        writer.WriteString("fuzzer");
        writer.EndFrame(frame);
        return writer.WrittenSpan.ToArray();
    }

    private static byte[] Join()
    {
        using var writer = new NetWriter();
        var frame = writer.BeginFrame(MessageType.JoinRoom);
        writer.WriteString("room");
        writer.EndFrame(frame);
        return writer.WrittenSpan.ToArray();
    }
}
