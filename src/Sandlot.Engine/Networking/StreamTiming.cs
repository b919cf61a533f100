namespace Sandlot.Engine.Networking;

/// <summary>
/// Turns the one-byte tick a controller stamps on each stream payload into a time on the receiving
/// world's clock. The offset follows the fastest arrivals, so jitter only ever delays a snapshot's
/// estimated time, never makes it early.
/// </summary>
internal sealed class StreamTiming
{
    private const double ResetAfterSeconds = 5.0;
    private bool _started;
    private long _lastTick;
    private double _lastArrival;
    private double _offset;

    public void Reset() => _started = false;

    /// <summary>The estimated local time at which the payload stamped <paramref name="tick"/> was sent.</summary>
    public double Arrive(byte tick, double now, double interval)
    {
        long full;
        // The tick wraps at 256 and a gap is read as at most 127 ticks, so a longer silence starts the count afresh.
        if (!_started || now - _lastArrival > Math.Min(ResetAfterSeconds, 100 * interval))
        {
            full = tick;
            _lastTick = tick;
            _offset = now - (tick * interval);
            _started = true;
        }
        else
        {
            var delta = (sbyte)(byte)(tick - (byte)_lastTick);
            full = _lastTick + delta;
            if (delta > 0)
            {
                _lastTick = full;
            }
        }

        _lastArrival = now;
        var sent = full * interval;
        var sample = now - sent;
        // Drop fast to the quickest arrival; creep up slowly so a clock that drifts is followed.
        _offset = sample < _offset ? sample : _offset + ((sample - _offset) * 0.005);
        return sent + _offset;
    }
}
