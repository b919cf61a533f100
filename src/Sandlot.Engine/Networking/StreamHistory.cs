namespace Sandlot.Engine.Networking;

/// <summary>
/// What each streamed component of one view last sent, so a component that writes the same bytes tick after
/// tick (a flag, a weapon index) costs nothing once its change has gone out a few times. Buffers grow only
/// when a component writes more than ever before, so steady ticks allocate nothing.
/// </summary>
internal sealed class StreamHistory
{
    /// <summary>Times a changed value is sent again after the change, so one lost packet does not leave the others off.</summary>
    public const int Repeats = 2;

    private readonly byte[][] _last = new byte[NetworkView.MaxStreamedComponents][];
    private readonly int[] _length = new int[NetworkView.MaxStreamedComponents];
    private readonly int[] _repeats = new int[NetworkView.MaxStreamedComponents];
    private int _known;

    /// <summary>True when the slot's bytes equal the last sent and their repeats are done: leave them out.</summary>
    public bool IsRepeat(int slot, ReadOnlySpan<byte> written, bool keyframe)
    {
        var bit = 1 << slot;
        if ((_known & bit) == 0 || !written.SequenceEqual(_last[slot].AsSpan(0, _length[slot])))
        {
            Remember(slot, written);
            _known |= bit;
            _repeats[slot] = Repeats;
            return false;
        }

        if (keyframe)
        {
            return false;
        }

        if (_repeats[slot] > 0)
        {
            _repeats[slot]--;
            return false;
        }

        return true;
    }

    /// <summary>Forgets what was sent: the next write of every slot goes out.</summary>
    public void Clear() => _known = 0;

    private void Remember(int slot, ReadOnlySpan<byte> written)
    {
        var buffer = _last[slot];
        if (buffer is null || buffer.Length < written.Length)
        {
            buffer = new byte[Math.Max(16, written.Length)];
            _last[slot] = buffer;
        }

        written.CopyTo(buffer);
        _length[slot] = written.Length;
    }
}
