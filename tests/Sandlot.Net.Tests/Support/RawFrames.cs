/*
 * Builds the bytes a client would send, without a client. Each helper hands Frame a body that
 * writes the fields in the order the server reads them, and the result goes to
 * ScriptedServerTransport.Deliver.
 */
using System.Numerics;
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Tests.Support;

/// <summary>Client frames written by hand, for tests that feed a server through <see cref="ScriptedServerTransport"/>.</summary>
internal static class RawFrames
{
    /// <summary>
    /// The body runs between BeginFrame and EndFrame and may write nothing, as for LeaveRoom. The
    /// result is a copy that outlives the writer, and several results can be joined into one
    /// packet.
    /// </summary>
    public static byte[] Frame(MessageType type, Action<NetWriter> body)
    {
        using var writer = new NetWriter();
        var frame = writer.BeginFrame(type);
        body(writer);
        writer.EndFrame(frame);
        return writer.WrittenSpan.ToArray();
    }

    public static byte[] Hello(string nickname) => Frame(MessageType.Hello, w =>
    {
        w.WriteInt32(ProtocolInfo.Version);
        w.WriteString("1.0");
        w.WriteString(nickname);
    });

    /// <summary>A visible, open room of 12 with no properties.</summary>
    public static byte[] CreateRoom(string name) => Frame(MessageType.CreateRoom, w =>
    {
        w.WriteString(name);
        w.WriteByte(12);
        w.WriteBool(true);
        w.WriteBool(true);
        w.WriteCount(0);
        w.WriteCount(0);
    });

    public static byte[] JoinRoom(string name) => Frame(MessageType.JoinRoom, w => w.WriteString(name));

    /// <summary>
    /// Callers pass actor × ViewIds.PerActor + 1 for a player's first object, so the id falls in
    /// that actor's own range.
    /// </summary>
    public static byte[] Instantiate(int viewId, string template, bool roomObject) => Frame(MessageType.Instantiate, w =>
    {
        w.WriteInt32(viewId);
        w.WriteString(template);
        w.WriteVector3(Vector3.Zero);
        w.WriteQuaternion(Quaternion.Identity);
        w.WriteByte(0);
        w.WriteCount(0);
        w.WriteBool(roomObject);
        w.WriteByte(0);
    });

    /// <summary>Connects <paramref name="players"/> connections from <paramref name="firstConnection"/> on: the first creates the room, the rest join it.</summary>
    public static void FillRoom(ScriptedServerTransport transport, string room, int firstConnection, int players)
    {
        // For firstConnection 13 and 12 players, 13 creates the room and 14 to 24 join it.
        // Everything is only queued, in that order, until the server polls.
        for (var connection = firstConnection; connection < firstConnection + players; connection++)
        {
            transport.Connect(connection);
            transport.Deliver(connection, Hello($"p{connection}"));
            transport.Deliver(connection, connection == firstConnection ? CreateRoom(room) : JoinRoom(room));
        }
    }
}
