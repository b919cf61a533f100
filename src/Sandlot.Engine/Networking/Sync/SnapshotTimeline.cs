namespace Sandlot.Engine.Networking.Sync;

/// <summary>
/// The times of the last few received snapshots, oldest first, in a ring of fixed slots. A sync component
/// keeps its values in arrays indexed by slot and asks the timeline where a render time falls.
/// </summary>
internal sealed class SnapshotTimeline(int capacity)
{
    private readonly double[] _times = new double[capacity];
    private int _start;

    public int Count { get; private set; }

    public int Capacity => _times.Length;

    public double NewestTime => _times[Slot(Count - 1)];

    public void Clear()
    {
        _start = 0;
        Count = 0;
    }

    /// <summary>Slot of the i-th oldest snapshot.</summary>
    public int Slot(int i) => (_start + i) % _times.Length;

    public double TimeAt(int i) => _times[Slot(i)];

    /// <summary>Reserves a slot for a snapshot newer than all kept ones (dropping the oldest when full); -1 for a stale one.</summary>
    public int Push(double time)
    {
        if (Count > 0 && time <= NewestTime + 1e-6)
        {
            return -1;
        }

        if (Count == _times.Length)
        {
            _start = (_start + 1) % _times.Length;
            Count--;
        }

        var slot = Slot(Count);
        _times[slot] = time;
        Count++;
        return slot;
    }

    /// <summary>
    /// Where <paramref name="time"/> falls: between snapshots <c>older</c> and <c>older + 1</c> at <paramref name="alpha"/>,
    /// or past the newest by <paramref name="beyond"/> seconds (then <paramref name="older"/> is the newest), or before the oldest.
    /// </summary>
    public void Locate(double time, out int older, out float alpha, out double beyond)
    {
        beyond = 0;
        alpha = 0f;
        if (time <= TimeAt(0))
        {
            older = 0;
            return;
        }

        if (time >= NewestTime)
        {
            older = Count - 1;
            beyond = time - NewestTime;
            return;
        }

        for (var i = Count - 2; i >= 0; i--)
        {
            var a = TimeAt(i);
            if (time >= a)
            {
                var b = TimeAt(i + 1);
                older = i;
                alpha = (float)((time - a) / (b - a));
                return;
            }
        }

        older = 0;
    }

    /// <summary>Forgets snapshots that no render time will need again, keeping one before <paramref name="time"/>.</summary>
    public void DropBefore(double time)
    {
        while (Count > 2 && TimeAt(1) <= time)
        {
            _start = (_start + 1) % _times.Length;
            Count--;
        }
    }
}
