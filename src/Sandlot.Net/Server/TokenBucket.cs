namespace Sandlot.Net.Server;

/// <summary>Rate limit: refills at a steady rate up to a burst size; each message takes one token.</summary>
internal sealed class TokenBucket
{
    private readonly double _perMs;
    private readonly double _capacity;
    private double _tokens;
    private long _lastMs;

    public TokenBucket(double perSecond, double capacity, long nowMs)
    {
        _perMs = perSecond / 1000.0;
        _capacity = capacity;
        _tokens = capacity;
        _lastMs = nowMs;
    }

    public bool TryTake(long nowMs)
    {
        if (nowMs > _lastMs)
        {
            _tokens = Math.Min(_capacity, _tokens + ((nowMs - _lastMs) * _perMs));
            _lastMs = nowMs;
        }

        if (_tokens < 1)
        {
            return false;
        }

        _tokens -= 1;
        return true;
    }
}
