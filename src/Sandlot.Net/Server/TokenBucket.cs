namespace Sandlot.Net.Server;

/// <summary>Rate limit: refills at a steady rate up to a burst size; each use takes its amount.</summary>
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

    public bool TryTake(long nowMs) => TryTake(nowMs, 1);

    /// <summary>Takes <paramref name="amount"/> if the bucket holds it.</summary>
    public bool TryTake(long nowMs, double amount)
    {
        Refill(nowMs);
        if (_tokens < amount)
        {
            return false;
        }

        _tokens -= amount;
        return true;
    }

    /// <summary>Takes what was already spent, going into debt if need be; false once the bucket is overdrawn.</summary>
    public bool Charge(long nowMs, double amount)
    {
        Refill(nowMs);
        _tokens -= amount;
        return _tokens >= 0;
    }

    private void Refill(long nowMs)
    {
        if (nowMs > _lastMs)
        {
            _tokens = Math.Min(_capacity, _tokens + ((nowMs - _lastMs) * _perMs));
            _lastMs = nowMs;
        }
    }
}
