namespace Sandlot.Net.Server;

/// <summary>
/// Lets a few lines of one kind through per second and counts the rest, so a hostile client cannot
/// fill the disk with the server's complaints about it.
/// </summary>
internal sealed class LogThrottle
{
    private readonly int _perSecond;
    private long _windowStart = long.MinValue / 2;
    private int _written;

    public LogThrottle(int perSecond) => _perSecond = perSecond;

    /// <summary>Lines held back since the last summary.</summary>
    public long Suppressed { get; private set; }

    /// <summary>True when this line may be written. <paramref name="summary"/> receives the count held back in the window that just ended.</summary>
    public bool Allow(long nowMs, out long summary)
    {
        summary = 0;
        if (nowMs - _windowStart >= 1000)
        {
            summary = Suppressed;
            Suppressed = 0;
            _windowStart = nowMs;
            _written = 0;
        }

        if (_written < _perSecond)
        {
            _written++;
            return true;
        }

        Suppressed++;
        return false;
    }

    /// <summary>Ends a window whose time is up even when no new line comes; returns the count held back.</summary>
    public long Drain(long nowMs)
    {
        if (Suppressed == 0 || nowMs - _windowStart < 1000)
        {
            return 0;
        }

        var count = Suppressed;
        Suppressed = 0;
        _windowStart = nowMs;
        _written = 0;
        return count;
    }
}
