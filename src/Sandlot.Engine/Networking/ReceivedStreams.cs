namespace Sandlot.Engine.Networking;

/// <summary>
/// On a client that does not control a view: the last state each filtered component of it read, so the client can
/// hand it that state again on every tick on which the controller left it out for being unchanged. The component
/// then sees its stream every tick, as if every tick had been sent, while only changes travel.
/// </summary>
internal sealed class ReceivedStreams
{
    private readonly byte[][] _last = new byte[NetworkView.MaxStreamedComponents][];
    private readonly int[] _length = new int[NetworkView.MaxStreamedComponents];
    private int _known;
    private int _fresh;

    /// <summary>Keeps what a slot read from a received entry; it counts as read on this tick.</summary>
    public void Store(int slot, ReadOnlySpan<byte> read)
    {
        var buffer = _last[slot];
        if (buffer is null || buffer.Length < read.Length)
        {
            buffer = new byte[Math.Max(16, read.Length)];
            _last[slot] = buffer;
        }

        read.CopyTo(buffer);
        _length[slot] = read.Length;
        _known |= 1 << slot;
        _fresh |= 1 << slot;
    }

    /// <summary>The kept state of a slot that has one and read nothing new since the last tick.</summary>
    public bool TryTakeStale(int slot, out ReadOnlySpan<byte> state)
    {
        var bit = 1 << slot;
        state = (_known & bit) != 0 && (_fresh & bit) == 0 ? _last[slot].AsSpan(0, _length[slot]) : default;
        return (_known & bit) != 0 && (_fresh & bit) == 0;
    }

    /// <summary>Starts the next tick: every slot is stale until an entry brings it something.</summary>
    public void EndTick() => _fresh = 0;

    public void Clear()
    {
        _known = 0;
        _fresh = 0;
    }
}
