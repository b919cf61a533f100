using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Sandlot.Engine.Networking;

/// <summary>
/// Reads one view's state as its controller wrote it. Reading past the end never throws: it returns
/// zeros and sets <see cref="Failed"/>, and the view discards what such a payload produced. A float that is
/// not finite (NaN or an infinity) is refused the same way, with <see cref="NonFinite"/> set: a component
/// applies what it read only when the read did not fail, so such a value never reaches the scene or the physics.
/// </summary>
public sealed class NetworkStreamReader
{
    private readonly byte[] _buffer;
    private int _length;
    private int _position;

    internal NetworkStreamReader(int capacity) => _buffer = new byte[capacity];

    public bool Failed { get; private set; }

    /// <summary>The read failed because the sender wrote a float that is not finite.</summary>
    public bool NonFinite { get; private set; }

    public int Remaining => _length - _position;

    /// <summary>When the controller wrote this state, on this world's unscaled clock (an estimate that absorbs latency jitter).</summary>
    public double SentTime { get; internal set; }

    public int SenderActor { get; internal set; }

    /// <summary>The controller's serialisation tick that wrote this state (it wraps at 256).</summary>
    public byte Tick { get; internal set; }

    /// <summary>
    /// True when the controller left this component's state out as unchanged and the client hands it the state it
    /// last read again, so the component sees its stream on every tick.
    /// </summary>
    public bool IsRepeat { get; internal set; }

    internal void Load(ReadOnlySpan<byte> payload)
    {
        payload.CopyTo(_buffer);
        _length = payload.Length;
        _position = 0;
        Failed = false;
        NonFinite = false;
        IsRepeat = false;
    }

    internal int Position
    {
        get => _position;
        set => _position = value;
    }

    public byte ReadByte()
    {
        if (_position >= _length)
        {
            Failed = true;
            return 0;
        }

        return _buffer[_position++];
    }

    public bool ReadBool() => ReadByte() != 0;

    public uint ReadVarUInt()
    {
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte();
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return value;
            }
        }

        Failed = true;
        return 0;
    }

    public int ReadInt()
    {
        var raw = ReadVarUInt();
        return (int)(raw >> 1) ^ -(int)(raw & 1);
    }

    public float ReadFloat()
    {
        if (!TryTake(4, out var bytes))
        {
            return 0f;
        }

        var value = BinaryPrimitives.ReadSingleLittleEndian(bytes);
        if (float.IsFinite(value))
        {
            return value;
        }

        NonFinite = true;
        Failed = true;
        return 0f;
    }

    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public float ReadQuantized(float step) => ReadInt() * step;

    public Vector3 ReadQuantizedVector3(float step) => new(ReadQuantized(step), ReadQuantized(step), ReadQuantized(step));

    public Quaternion ReadRotation() =>
        TryTake(4, out var bytes) ? Quantization.UnpackRotation(BinaryPrimitives.ReadUInt32LittleEndian(bytes)) : Quaternion.Identity;

    public Quaternion ReadQuaternion()
    {
        var q = new Quaternion(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());
        var length = q.Length();
        return length > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    /// <summary>
    /// A string or nothing, as <see cref="NetworkStreamWriter.WriteString"/> wrote it. When the text equals
    /// <paramref name="reuse"/>, that instance comes back, so a value repeated every tick allocates nothing.
    /// A length past the end fails the read and gives null.
    /// </summary>
    public string? ReadString(string? reuse = null)
    {
        var marker = ReadVarUInt();
        if (marker == 0 || Failed)
        {
            return null;
        }

        if (marker - 1 > (uint)Remaining || !TryTake((int)(marker - 1), out var bytes))
        {
            Failed = true;
            _position = _length;
            return null;
        }

        if (reuse != null && Encoding.UTF8.GetByteCount(reuse) == bytes.Length && Matches(reuse, bytes))
        {
            return reuse;
        }

        return Encoding.UTF8.GetString(bytes);
    }

    private static bool Matches(string text, ReadOnlySpan<byte> utf8)
    {
        Span<byte> scratch = stackalloc byte[256];
        if (utf8.Length > scratch.Length)
        {
            return Encoding.UTF8.GetString(utf8) == text;
        }

        var written = Encoding.UTF8.GetBytes(text, scratch);
        return scratch[..written].SequenceEqual(utf8);
    }

    /// <summary>The next <paramref name="count"/> bytes; when fewer are left, the read fails and the rest is skipped.</summary>
    private bool TryTake(int count, out ReadOnlySpan<byte> bytes)
    {
        if (_position + count > _length)
        {
            Failed = true;
            _position = _length;
            bytes = default;
            return false;
        }

        bytes = _buffer.AsSpan(_position, count);
        _position += count;
        return true;
    }
}
