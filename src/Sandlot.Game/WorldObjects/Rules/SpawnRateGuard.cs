namespace Sandlot.Game.WorldObjects.Rules;

/// <summary>
/// The master's guard against bursts of requests from clients that skip the menu: each player has a bucket of
/// <c>burst</c> requests that refills at one per <c>refillSeconds</c>. For spawns that is faster than the menu's
/// cooldown lets anyone press, so honest players never meet it and delayed requests arriving together still pass.
/// </summary>
public sealed class SpawnRateGuard(int burst = SpawnRateGuard.Burst, double refillSeconds = SpawnRateGuard.RefillSeconds)
{
    /// <summary>Spawn requests taken at once.</summary>
    public const int Burst = 3;

    /// <summary>Seconds for one more spawn request to be taken.</summary>
    public const float RefillSeconds = 0.5f;

    private readonly Dictionary<int, Bucket> _buckets = [];

    /// <summary>Takes one request of <paramref name="actor"/> at <paramref name="now"/>; false when it comes too soon.</summary>
    /// <param name="firstRefusal">True for the first refusal of a burst, which is logged and told; the rest are dropped quietly.</param>
    public bool TryTake(int actor, double now, out bool firstRefusal)
    {
        if (!_buckets.TryGetValue(actor, out var bucket))
        {
            bucket = new Bucket { Tokens = burst, Since = now };
        }

        var refilled = Math.Min(burst, bucket.Tokens + ((now - bucket.Since) / refillSeconds));
        bucket.Since = now;
        if (refilled >= burst)
        {
            // A full bucket ends the burst: its next refusal is news again.
            bucket.Reported = false;
        }

        firstRefusal = false;
        if (refilled < 1d)
        {
            bucket.Tokens = refilled;
            firstRefusal = !bucket.Reported;
            bucket.Reported = true;
            _buckets[actor] = bucket;
            return false;
        }

        bucket.Tokens = refilled - 1d;
        _buckets[actor] = bucket;
        return true;
    }

    public void Forget(int actor) => _buckets.Remove(actor);

    private struct Bucket
    {
        public double Tokens;
        public double Since;
        public bool Reported;
    }
}
