namespace Sandlot.Net.Transport.LiteNet;

/// <summary>
/// Events from one socket's thread to the server's polling thread, in the order they happened. The
/// socket thread fills one half while the poll drains the other, so each side takes the lock only briefly
/// and the buffers are reused, allocating nothing in steady state.
/// </summary>
internal sealed class LaneInbox
{
    private readonly Lock _lock = new();
    private List<LaneEvent> _filling = new(256);
    private List<LaneEvent> _draining = new(256);
    private byte[] _fillingBytes = new byte[16 * 1024];
    private byte[] _drainingBytes = new byte[16 * 1024];
    private int _fillingLength;
    private volatile int _pending;

    /// <summary>Events waiting for the poll; read from the socket's thread to hold back when the poll falls behind.</summary>
    public int Pending => _pending;

    /// <summary>Runs on the socket's thread.</summary>
    public void Add(LaneEventKind kind, LiteNetLib.LiteNetPeer peer, ReadOnlySpan<byte> data, DeliveryChannel channel = default, TransportDisconnectReason reason = default)
    {
        lock (_lock)
        {
            if (_fillingLength + data.Length > _fillingBytes.Length)
            {
                Array.Resize(ref _fillingBytes, Math.Max(_fillingBytes.Length * 2, _fillingLength + data.Length));
            }

            data.CopyTo(_fillingBytes.AsSpan(_fillingLength));
            _filling.Add(new LaneEvent(kind, peer, _fillingLength, data.Length, channel, reason));
            _fillingLength += data.Length;
            _pending = _filling.Count;
        }
    }

    /// <summary>Runs on the polling thread: takes everything added so far; valid until the next call.</summary>
    public (List<LaneEvent> Events, byte[] Bytes) Take()
    {
        _draining.Clear();
        lock (_lock)
        {
            (_filling, _draining) = (_draining, _filling);
            (_fillingBytes, _drainingBytes) = (_drainingBytes, _fillingBytes);
            _fillingLength = 0;
            _pending = 0;
        }

        return (_draining, _drainingBytes);
    }
}
