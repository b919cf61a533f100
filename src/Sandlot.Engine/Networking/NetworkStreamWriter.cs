using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Sandlot.Engine.Networking;

/// <summary>
/// Writes one view's state for one serialisation tick. The reader on the other clients reads the same
/// values in the same order. Whole numbers are variable length, so small values cost one byte.
/// </summary>
public sealed class NetworkStreamWriter
{
    private readonly byte[] _buffer;
    private int _length;

    internal NetworkStreamWriter(int capacity) => _buffer = new byte[capacity];

    /// <summary>Bytes written so far in this tick's payload.</summary>
    public int Length => _length;

    /// <summary>True when a write did not fit; the tick's payload is then dropped.</summary>
    public bool Overflowed { get; private set; }

    /// <summary>True on a keyframe: write everything, changed or not (a late joiner or lost packets need it).</summary>
    public bool IsKeyframe { get; internal set; }

    /// <summary>This serialisation tick's number (it wraps at 256); the readers see the same number.</summary>
    public byte Tick { get; internal set; }

    /// <summary>
    /// Seconds this frame is past the tick's own moment (ticks fall on frames, so a little late). Readers take a state as
    /// it was at that moment; a component that can tell its value at an earlier time may write that one.
    /// </summary>
    public float TickAge { get; internal set; }

    internal ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    internal ReadOnlySpan<byte> WrittenFrom(int start) => _buffer.AsSpan(start, _length - start);

    internal void Reset(int length)
    {
        _length = length;
        Overflowed = false;
    }

    internal void SetByteAt(int position, byte value) => _buffer[position] = value;

    public void WriteByte(byte value)
    {
        if (Reserve(1))
        {
            _buffer[_length++] = value;
        }
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteVarUInt(uint value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }

        WriteByte((byte)value);
    }

    /// <summary>A signed whole number, zig-zag coded: -1 and 1 cost one byte each.</summary>
    public void WriteInt(int value) => WriteVarUInt((uint)((value << 1) ^ (value >> 31)));

    public void WriteFloat(float value)
    {
        if (Reserve(4))
        {
            BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length), value);
            _length += 4;
        }
    }

    public void WriteVector3(Vector3 value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
    }

    /// <summary>A float rounded to a multiple of <paramref name="step"/>; read it with the same step.</summary>
    public void WriteQuantized(float value, float step) => WriteInt(Quantization.Quantize(value, step));

    public void WriteQuantized(Vector3 value, float step)
    {
        WriteQuantized(value.X, step);
        WriteQuantized(value.Y, step);
        WriteQuantized(value.Z, step);
    }

    /// <summary>A rotation in four bytes (about a tenth of a degree of error).</summary>
    public void WriteRotation(Quaternion value)
    {
        if (Reserve(4))
        {
            BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(_length), Quantization.PackRotation(value));
            _length += 4;
        }
    }

    /// <summary>A full-precision rotation (16 bytes).</summary>
    public void WriteQuaternion(Quaternion value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
        WriteFloat(value.W);
    }

    /// <summary>A string or nothing (null): its UTF-8 length plus one, then the bytes; nothing is a single zero.</summary>
    public void WriteString(string? value)
    {
        if (value == null)
        {
            WriteVarUInt(0);
            return;
        }

        var count = Encoding.UTF8.GetByteCount(value);
        WriteVarUInt((uint)count + 1);
        if (Reserve(count))
        {
            _length += Encoding.UTF8.GetBytes(value, _buffer.AsSpan(_length));
        }
    }

    private bool Reserve(int count)
    {
        if (_length + count <= _buffer.Length)
        {
            return true;
        }

        Overflowed = true;
        return false;
    }
}
