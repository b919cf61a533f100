using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Sandlot.Net.Protocol;

/// <summary>
/// Bounds-checked reader over a received span. A read past the end, or a length over its limit,
/// sets <see cref="Failed"/> and returns a default value, so decoders read straight through and
/// check once at the end. Nothing is allocated before its length has been checked.
/// </summary>
public ref struct NetReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    public NetReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
        Failed = false;
    }

    public bool Failed { get; private set; }

    public readonly int Remaining => _data.Length - _position;

    public readonly int Position => _position;

    /// <summary>True when every byte was read and nothing failed.</summary>
    public readonly bool IsCompleteAndValid => !Failed && _position == _data.Length;

    public void Fail() => Failed = true;

    /// <summary>Moves past <paramref name="count"/> bytes that were checked by another reader.</summary>
    public void Skip(int count)
    {
        if (Has(count))
        {
            _position += count;
        }
    }

    public readonly ReadOnlySpan<byte> Slice(int start, int length) => _data.Slice(start, length);

    public byte ReadByte()
    {
        if (!Has(1))
        {
            return 0;
        }

        return _data[_position++];
    }

    public bool ReadBool()
    {
        var value = ReadByte();
        if (value > 1)
        {
            Failed = true;
        }

        return value == 1;
    }

    public int ReadInt32()
    {
        if (!Has(4))
        {
            return 0;
        }

        var value = BinaryPrimitives.ReadInt32LittleEndian(_data[_position..]);
        _position += 4;
        return value;
    }

    public long ReadInt64()
    {
        if (!Has(8))
        {
            return 0;
        }

        var value = BinaryPrimitives.ReadInt64LittleEndian(_data[_position..]);
        _position += 8;
        return value;
    }

    public ushort ReadUInt16()
    {
        if (!Has(2))
        {
            return 0;
        }

        var value = BinaryPrimitives.ReadUInt16LittleEndian(_data[_position..]);
        _position += 2;
        return value;
    }

    public float ReadFloat()
    {
        if (!Has(4))
        {
            return 0;
        }

        var value = BinaryPrimitives.ReadSingleLittleEndian(_data[_position..]);
        _position += 4;
        return value;
    }

    public uint ReadVarUInt()
    {
        uint result = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte();
            if (Failed)
            {
                return 0;
            }

            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return result;
            }
        }

        Failed = true;
        return 0;
    }

    /// <summary>Reads a count and checks it against a limit and against the bytes left, given a minimum element size.</summary>
    public int ReadCount(int max, int minElementSize)
    {
        var count = ReadVarUInt();
        if (Failed || count > (uint)max || (long)count * minElementSize > Remaining)
        {
            Failed = true;
            return 0;
        }

        return (int)count;
    }

    public ReadOnlySpan<byte> ReadBytesSpan(int maxLength)
    {
        var length = ReadVarUInt();
        if (Failed || length > (uint)maxLength || length > (uint)Remaining)
        {
            Failed = true;
            return default;
        }

        var span = _data.Slice(_position, (int)length);
        _position += (int)length;
        return span;
    }

    public byte[] ReadBytes(int maxLength) => ReadBytesSpan(maxLength).ToArray();

    public string ReadString(int maxLength)
    {
        var span = ReadBytesSpan(maxLength);
        return Failed ? string.Empty : Encoding.UTF8.GetString(span);
    }

    /// <summary>Skips a string, checking only its length; used where the server relays text it need not read.</summary>
    public void SkipString(int maxLength) => ReadBytesSpan(maxLength);

    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    private bool Has(int count)
    {
        if (Failed || _position + count > _data.Length)
        {
            Failed = true;
            return false;
        }

        return true;
    }
}
