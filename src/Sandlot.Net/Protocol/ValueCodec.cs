/*
 * Turns one loosely typed value into a tag byte followed by its payload, and back again. Write,
 * SizeOf, Read and Skip each switch over the same set of types, so adding a type or changing a
 * payload means changing all four and IsSupported together, or sizes and read positions drift
 * apart. An unsupported value throws on the sending side, while an unknown tag on the receiving
 * side only marks the reader as failed. PropertyTableCodec relies on this for the value half of
 * each table entry.
 */
using System.Numerics;

namespace Sandlot.Net.Protocol;

/// <summary>
/// Encodes the values that property tables and remote-call arguments carry: null, int, float, bool,
/// string, byte[], Vector3 and Quaternion. Anything else is a programming error on the sending side.
/// </summary>
public static class ValueCodec
{
    public static bool IsSupported(object? value) =>
        value is null or int or float or bool or string or byte[] or Vector3 or Quaternion;

    /// <summary>
    /// An unsupported type throws before its tag is written, but a count or key that
    /// PropertyTableCodec wrote just before stays in the writer.
    /// </summary>
    public static void Write(NetWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteByte((byte)ValueTag.Null);
                break;
            case int i:
                writer.WriteByte((byte)ValueTag.Int);
                writer.WriteInt32(i);
                break;
            case float f:
                writer.WriteByte((byte)ValueTag.Float);
                writer.WriteFloat(f);
                break;
            // The tag itself carries the value, so a bool takes one byte and has no payload, as
            // SizeOf counts it.
            case bool b:
                writer.WriteByte((byte)(b ? ValueTag.True : ValueTag.False));
                break;
            // The text "abc" takes 5 bytes: the tag, a length byte of 3 and three UTF-8 bytes.
            case string s:
                writer.WriteByte((byte)ValueTag.String);
                writer.WriteString(s);
                break;
            case byte[] bytes:
                writer.WriteByte((byte)ValueTag.Bytes);
                writer.WriteBytes(bytes);
                break;
            case Vector3 v:
                writer.WriteByte((byte)ValueTag.Vector3);
                writer.WriteVector3(v);
                break;
            case Quaternion q:
                writer.WriteByte((byte)ValueTag.Quaternion);
                writer.WriteQuaternion(q);
                break;
            default:
                throw new ArgumentException($"Values of type {value.GetType().Name} cannot be sent.", nameof(value));
        }
    }

    /// <summary>Bytes <see cref="Write"/> takes for this value.</summary>
    public static int SizeOf(object? value) => value switch
    {
        null or bool => 1,
        int or float => 5,
        string s => 1 + NetWriter.StringSize(s),
        byte[] bytes => 1 + NetWriter.VarUIntSize((uint)bytes.Length) + bytes.Length,
        Vector3 => 13,
        Quaternion => 17,
        _ => throw new ArgumentException($"Values of type {value.GetType().Name} cannot be sent.", nameof(value)),
    };

    /// <summary>
    /// A null result means either a Null tag or an unknown one, so callers have to check
    /// reader.Failed before using it, as PropertyTableCodec.Read does before storing an entry.
    /// </summary>
    public static object? Read(ref NetReader reader, NetLimits limits)
    {
        var tag = (ValueTag)reader.ReadByte();
        switch (tag)
        {
            case ValueTag.Null:
                return null;
            case ValueTag.Int:
                return reader.ReadInt32();
            case ValueTag.Float:
                return reader.ReadFloat();
            case ValueTag.False:
                return false;
            case ValueTag.True:
                return true;
            case ValueTag.String:
                return reader.ReadString(limits.MaxStringValueLength);
            case ValueTag.Bytes:
                return reader.ReadBytes(limits.MaxBytesValueLength);
            case ValueTag.Vector3:
                return reader.ReadVector3();
            case ValueTag.Quaternion:
                return reader.ReadQuaternion();
            default:
                // The size of an unknown tag's payload can't be known, so nothing after it could
                // be located either.
                reader.Fail();
                return null;
        }
    }

    /// <summary>Checks one value without allocating, so the server can relay it as raw bytes.</summary>
    public static void Skip(ref NetReader reader, NetLimits limits)
    {
        // Each case has to consume the same bytes under the same limits as Read, or a value
        // accepted here could be refused by whoever receives the relayed bytes.
        var tag = (ValueTag)reader.ReadByte();
        switch (tag)
        {
            case ValueTag.Null:
            case ValueTag.False:
            case ValueTag.True:
                break;
            // Both payloads are four bytes wide, so one integer read moves past either.
            case ValueTag.Int:
            case ValueTag.Float:
                reader.ReadInt32();
                break;
            case ValueTag.String:
                reader.SkipString(limits.MaxStringValueLength);
                break;
            case ValueTag.Bytes:
                reader.ReadBytesSpan(limits.MaxBytesValueLength);
                break;
            case ValueTag.Vector3:
                reader.ReadVector3();
                break;
            case ValueTag.Quaternion:
                reader.ReadQuaternion();
                break;
            default:
                reader.Fail();
                break;
        }
    }
}
