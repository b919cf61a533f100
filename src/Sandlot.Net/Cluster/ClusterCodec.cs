/*
 * Turns process records and seat messages into bytes and back, with one Encode and one decoder for
 * each. Fields carry no names or tags, so each pair must handle the same fields in the same order,
 * and a change to one side needs the other side and FormatVersion changed with it. The decoders
 * read straight through, because a failed NetReader keeps returning defaults, and judge the result
 * once at the end, where leftover bytes also give null.
 */
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Cluster;

/// <summary>
/// The binary form of what processes share through a directory. A record written by another process is read with
/// the same checks as anything from a client: a damaged or foreign one reads as null, never as an exception.
/// </summary>
public static class ClusterCodec
{
    /// <summary>Bumped when the form changes, so processes of two builds ignore each other's records.</summary>
    private const byte FormatVersion = 1;

    /// <summary>Rooms one process record may hold when read back.</summary>
    private const int MaxRooms = 1_000_000;

    public static byte[] Encode(ClusterProcess process)
    {
        using var writer = new NetWriter(256 + (process.Rooms.Count * 48));
        writer.WriteByte(FormatVersion);
        writer.WriteString(process.Id);
        writer.WriteString(process.Address);
        writer.WriteInt32(process.Port);
        writer.WriteInt32(process.Load);
        writer.WriteCount(process.Rooms.Count);
        foreach (var room in process.Rooms)
        {
            writer.WriteString(room.GameVersion);
            writer.WriteString(room.Name);
            // Clamping comes before the cast because a bare cast keeps only the low eight bits:
            // 256 players would go out as 0, while clamped they go out as 255.
            writer.WriteByte((byte)Math.Clamp(room.Players, 0, 255));
            writer.WriteByte((byte)Math.Clamp(room.MaxPlayers, 0, 255));
            writer.WriteBool(room.IsOpen);
            writer.WriteBool(room.IsVisible);
            PropertyTableCodec.Write(writer, room.Listed);
        }

        return writer.WrittenSpan.ToArray();
    }

    public static ClusterProcess? DecodeProcess(ReadOnlySpan<byte> data, NetLimits? limits = null)
    {
        limits ??= NetLimits.Default;
        var reader = new NetReader(data);
        // Empty data is refused here as well: ReadByte then returns 0, which is not the version.
        if (reader.ReadByte() != FormatVersion)
        {
            return null;
        }

        var id = reader.ReadString(limits.MaxNameLength);
        var address = reader.ReadString(limits.MaxStringValueLength);
        var port = reader.ReadInt32();
        var load = reader.ReadInt32();
        // A room takes at least seven bytes: a length byte for each of two strings, two player
        // counts, two flags and one byte for the property table. The count must fit the bytes
        // left, which also bounds the list's capacity: with 20 bytes left, a count of 3 would need
        // 21 and fails.
        var count = reader.ReadCount(MaxRooms, 7);
        var rooms = new List<ClusterRoom>(count);
        // A failure inside one room ends the loop. That half-read room is still added, but the
        // final check then drops the whole record.
        for (var i = 0; i < count && !reader.Failed; i++)
        {
            var version = reader.ReadString(limits.MaxNameLength);
            var name = reader.ReadString(limits.MaxNameLength);
            int players = reader.ReadByte();
            int max = reader.ReadByte();
            var open = reader.ReadBool();
            var visible = reader.ReadBool();
            var listed = PropertyTableCodec.Read(ref reader, limits);
            rooms.Add(new ClusterRoom(version, name, players, max, open, visible, listed));
        }

        return reader.IsCompleteAndValid && port is > 0 and <= 65535
            ? new ClusterProcess(id, address, port, load, rooms)
            : null;
    }

    public static byte[] Encode(ClusterMessage message)
    {
        using var writer = new NetWriter(128);
        writer.WriteByte(FormatVersion);
        writer.WriteByte((byte)message.Kind);
        writer.WriteInt64(message.RequestId);
        writer.WriteString(message.From);
        writer.WriteByte((byte)message.Seat);
        writer.WriteString(message.GameVersion);
        writer.WriteString(message.RoomName);
        writer.WriteString(message.Nickname);
        writer.WriteByte((byte)message.Code);
        writer.WriteString(message.Text);
        writer.WriteString(message.Token);
        writer.WriteString(message.Address);
        writer.WriteInt32(message.Port);
        return writer.WrittenSpan.ToArray();
    }

    public static ClusterMessage? DecodeMessage(ReadOnlySpan<byte> data, NetLimits? limits = null)
    {
        limits ??= NetLimits.Default;
        var reader = new NetReader(data);
        if (reader.ReadByte() != FormatVersion)
        {
            return null;
        }

        var kind = (ClusterMessageKind)reader.ReadByte();
        var requestId = reader.ReadInt64();
        var from = reader.ReadString(limits.MaxNameLength);
        var seat = (SeatKind)reader.ReadByte();
        var version = reader.ReadString(limits.MaxNameLength);
        var room = reader.ReadString(limits.MaxNameLength);
        var nickname = reader.ReadString(limits.MaxNameLength);
        var code = (JoinFailureCode)reader.ReadByte();
        var text = reader.ReadString(limits.MaxStringValueLength);
        var token = reader.ReadString(limits.MaxNameLength);
        var address = reader.ReadString(limits.MaxStringValueLength);
        var port = reader.ReadInt32();
        // Both enums start at 1, so a zero byte is refused, and an answer must carry a defined
        // seat kind just as a request does. The port has no range check here, unlike in
        // DecodeProcess: a message that leaves it unset carries 0.
        if (!reader.IsCompleteAndValid || !Enum.IsDefined(kind) || !Enum.IsDefined(seat))
        {
            return null;
        }

        return new ClusterMessage(kind, requestId, from, seat, version, room, nickname)
        {
            Code = code,
            Text = text,
            Token = token,
            Address = address,
            Port = port,
        };
    }
}
