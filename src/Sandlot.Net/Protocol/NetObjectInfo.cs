/*
 * Holds one networked object's state and its wire form. Write and Read handle the same fields in
 * the same order with nothing to mark them, so a change to one needs the same change to the other.
 * Read reports bad input through the reader's Failed flag and still returns an object, partly
 * filled with defaults, so its caller must check the reader before using it.
 */
using System.Numerics;

namespace Sandlot.Net.Protocol;

/// <summary>
/// A networked object as the server records it and as clients learn of it. Owner 0 means nobody:
/// a room object, or one whose owner left, controlled by the master client.
/// </summary>
public sealed class NetObjectInfo
{
    public required int ViewId { get; init; }

    public required string Template { get; init; }

    public Vector3 Position { get; init; }

    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    public byte Group { get; init; }

    public int[] Data { get; init; } = [];

    public int CreatorActor { get; init; }

    public int OwnerActor { get; set; }

    public bool IsRoomObject { get; init; }

    public OwnershipOption Ownership { get; init; }

    internal void Write(NetWriter writer)
    {
        writer.WriteInt32(ViewId);
        writer.WriteString(Template);
        writer.WriteVector3(Position);
        writer.WriteQuaternion(Rotation);
        writer.WriteByte(Group);
        writer.WriteCount(Data.Length);
        foreach (var value in Data)
        {
            writer.WriteInt32(value);
        }

        writer.WriteInt32(CreatorActor);
        writer.WriteInt32(OwnerActor);
        writer.WriteBool(IsRoomObject);
        writer.WriteByte((byte)Ownership);
    }

    /// <param name="names">Turns the template's name into a string, a kept one where it can (null: a new string).</param>
    internal static NetObjectInfo Read(ref NetReader reader, NetLimits limits, TextDecoder? names = null)
    {
        var viewId = reader.ReadInt32();
        // Both ways consume the same length-prefixed bytes under the same limit; only the making
        // of the string differs.
        var template = names is null ? reader.ReadString(limits.MaxNameLength) : ReadName(ref reader, limits, names);
        var position = reader.ReadVector3();
        var rotation = reader.ReadQuaternion();
        var group = reader.ReadByte();
        var data = ReadData(ref reader, limits);
        var creator = reader.ReadInt32();
        var owner = reader.ReadInt32();
        var isRoom = reader.ReadBool();
        var option = ReadOption(ref reader);
        return new NetObjectInfo
        {
            ViewId = viewId,
            Template = template,
            Position = position,
            Rotation = rotation,
            Group = group,
            Data = data,
            CreatorActor = creator,
            OwnerActor = owner,
            IsRoomObject = isRoom,
            Ownership = option,
        };
    }

    private static string ReadName(ref NetReader reader, NetLimits limits, TextDecoder names)
    {
        var bytes = reader.ReadBytesSpan(limits.MaxNameLength);
        // The decoder sees only a name that passed its length check; a failure gives an empty
        // string, as ReadString does.
        return reader.Failed ? string.Empty : names(bytes);
    }

    internal static int[] ReadData(ref NetReader reader, NetLimits limits)
    {
        // Each int takes four bytes, so a count of 3 needs 12 bytes left. A count that fails comes
        // back as 0 and yields the empty array below; only the reader's flag tells that from a
        // list that is really empty.
        var count = reader.ReadCount(limits.MaxInstantiationData, 4);
        if (count == 0)
        {
            return [];
        }

        var data = new int[count];
        for (var i = 0; i < count; i++)
        {
            data[i] = reader.ReadInt32();
        }

        return data;
    }

    internal static OwnershipOption ReadOption(ref NetReader reader)
    {
        var value = reader.ReadByte();
        // An undefined value marks the reader failed but is still returned, so callers must go by
        // the flag.
        if (value > (byte)OwnershipOption.Request)
        {
            reader.Fail();
        }

        return (OwnershipOption)value;
    }
}
