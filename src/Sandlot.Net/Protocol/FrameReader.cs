/*
 * Walks a received packet frame by frame without copying: each successful TryNext yields one body
 * as a slice of the packet. False means either a clean end or a malformed packet, so the caller
 * must look at Failed to tell them apart.
 */
using System.Buffers.Binary;

namespace Sandlot.Net.Protocol;

/// <summary>Splits a packet into frames: a 16-bit length, then the type byte and body.</summary>
public ref struct FrameReader
{
    private readonly ReadOnlySpan<byte> _packet;
    private readonly int _maxFrame;
    private int _position;

    public FrameReader(ReadOnlySpan<byte> packet, int maxFrame)
    {
        _packet = packet;
        _maxFrame = maxFrame;
        _position = 0;
        Failed = false;
    }

    public bool Failed { get; private set; }

    public bool TryNext(out MessageType type, out ReadOnlySpan<byte> body)
    {
        type = default;
        body = default;
        if (Failed || _position == _packet.Length)
        {
            return false;
        }

        if (_packet.Length - _position < 3)
        {
            Failed = true;
            return false;
        }

        int size = BinaryPrimitives.ReadUInt16LittleEndian(_packet[_position..]);
        // The size counts the type byte and body but not its own two bytes: size 5 gives a 4-byte
        // body and moves on by 7.
        if (size < 1 || size > _maxFrame || size > _packet.Length - _position - 2)
        {
            Failed = true;
            return false;
        }

        type = (MessageType)_packet[_position + 2];
        body = _packet.Slice(_position + 3, size - 1);
        _position += 2 + size;
        return true;
    }
}
