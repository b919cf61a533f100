/*
 * Builds the packets of the fuzz run as plain byte arrays. Hello, Enter and Samples write
 * well-formed frames through Frame, Mutate spoils a copy of one, and Noise makes bytes with no
 * framing at all. Nothing is kept between calls, and the random choices come from the caller's
 * Random, so the same seed and order of calls give the same bytes.
 */
using System.Numerics;
using Sandlot.Net.Protocol;

namespace Sandlot.Bench.Network.Fuzz;

/// <summary>Valid frames of every kind a player sends, some as large as the limits allow, and the ways to spoil them.</summary>
internal static class FuzzFrames
{
    /// <summary>
    /// The body runs between BeginFrame and EndFrame, so it writes the content alone. ToArray
    /// copies the result out before the writer is disposed on return.
    /// </summary>
    public static byte[] Frame(MessageType type, Action<NetWriter> body)
    {
        using var writer = new NetWriter();
        var frame = writer.BeginFrame(type);
        body(writer);
        writer.EndFrame(frame);
        return writer.WrittenSpan.ToArray();
    }

    public static byte[] Hello(string gameVersion, string nickname) => Frame(MessageType.Hello, w =>
    {
        w.WriteInt32(ProtocolInfo.Version);
        w.WriteString(gameVersion);
        w.WriteString(nickname);
    });

    /// <summary>Creates the room, listing a long property, or joins it when it exists already.</summary>
    public static byte[] Enter(string room, bool create) => create
        ? Frame(MessageType.CreateRoom, w =>
        {
            w.WriteString(room);
            w.WriteByte(16);
            w.WriteBool(true);
            w.WriteBool(true);
            PropertyTableCodec.Write(w, new Dictionary<string, object?> { ["Map"] = new string('m', 900), ["b"] = new byte[2000] });
            // Lists Map alone: b travels in the table without being among the listed keys.
            PropertyTableCodec.WriteKeys(w, ["Map"]);
        })
        : Frame(MessageType.JoinRoom, w => w.WriteString(room));

    /// <summary>
    /// The caller can send these arrays again and again, since Mutate edits a copy. The view goes
    /// into four of the five frames, as a fixed Int32 except in the stream, where it is a
    /// variable-length unsigned number.
    /// </summary>
    public static byte[][] Samples(int view) =>
    [
        Frame(MessageType.SetPlayerProperties, w =>
        {
            w.WriteInt32(0);
            PropertyTableCodec.Write(w, new Dictionary<string, object?> { ["Kills"] = 1, ["Big"] = new string('x', 3000), ["v"] = Vector3.One });
        }),
        Frame(MessageType.Rpc, w =>
        {
            w.WriteInt32(view);
            w.WriteByte(0);
            w.WriteString("TakeDamage");
            // Must match the number of values written after it, here the float and the byte array.
            w.WriteCount(2);
            ValueCodec.Write(w, 10f);
            ValueCodec.Write(w, new byte[4000]);
        }),
        Frame(MessageType.Stream, w =>
        {
            w.WriteVarUInt((uint)view);
            w.WriteBytes(new byte[40]);
        }),
        Frame(MessageType.Instantiate, w =>
        {
            w.WriteInt32(view);
            w.WriteString("Box");
            w.WriteVector3(Vector3.One);
            w.WriteQuaternion(Quaternion.Identity);
            w.WriteByte(0);
            w.WriteCount(1);
            w.WriteInt32(1);
            w.WriteBool(true);
            w.WriteByte(1);
        }),
        Frame(MessageType.TransferOwnership, w =>
        {
            w.WriteInt32(view);
            w.WriteInt32(3);
        }),
    ];

    /// <summary>
    /// Makes one to three edits, as the upper bound of Next is exclusive. The result may be empty,
    /// or by chance equal to the input.
    /// </summary>
    public static byte[] Mutate(Random random, byte[] valid)
    {
        var bytes = valid.ToList();
        var edits = random.Next(1, 4);
        // The count is checked again before each edit, because a removal or a cut at 0 can empty
        // the list and leave no index to pick.
        for (var i = 0; i < edits && bytes.Count > 0; i++)
        {
            switch (random.Next(4))
            {
                case 0:
                    bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                    break;
                case 1:
                    bytes.RemoveAt(random.Next(bytes.Count));
                    break;
                case 2:
                    bytes.Insert(random.Next(bytes.Count), (byte)random.Next(256));
                    break;
                default:
                    // Keeps the first cut bytes: with 10 bytes and a cut of 4, the last 6 go.
                    var cut = random.Next(bytes.Count);
                    bytes.RemoveRange(cut, bytes.Count - cut);
                    break;
            }
        }

        return [.. bytes];
    }

    /// <summary>Noise, now and then as large as the largest packet the server takes.</summary>
    public static byte[] Noise(Random random)
    {
        // One packet in eight on average has 1 to 65,535 bytes, the others 1 to 199; none is
        // empty.
        var bytes = new byte[random.Next(8) == 0 ? random.Next(1, 64 * 1024) : random.Next(1, 200)];
        random.NextBytes(bytes);
        return bytes;
    }
}
