using System.Diagnostics;

namespace Sandlot.Bench.MatchLoad;

/// <summary>
/// Times one world's frames and counts what they allocate on the stepping thread, into arrays sized up front so
/// the measuring itself allocates nothing. Off until <see cref="Start"/>.
/// </summary>
internal sealed class FrameMeter(int capacity)
{
    private readonly double[] _milliseconds = new double[capacity];
    private readonly long[] _bytes = new long[capacity];
    private long _allocated;
    private long _mark;
    private long _bytesBefore;

    public bool Measuring { get; private set; }


    public int Frames { get; private set; }

    /// <summary>Frames that allocated anything at all.</summary>
    public int AllocatingFrames { get; private set; }

    public long MostInOneFrame { get; private set; }

    public double BytesPerFrame => Frames == 0 ? 0 : (double)_allocated / Frames;

    public void Start() => Measuring = true;

    public void Stop() => Measuring = false;

    public void Begin()
    {
        if (Measuring)
        {
            _bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            _mark = Stopwatch.GetTimestamp();
        }
    }

    public void End()
    {
        if (!Measuring || Frames >= _milliseconds.Length)
        {
            return;
        }

        var elapsed = Stopwatch.GetElapsedTime(_mark).TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesBefore;
        _bytes[Frames] = bytes;
        _milliseconds[Frames++] = elapsed;
        _allocated += bytes;
        if (bytes > 0)
        {
            AllocatingFrames++;
        }

        MostInOneFrame = Math.Max(MostInOneFrame, bytes);
    }

    /// <summary>Bytes allocated by the frame that <paramref name="fraction"/> of the measured frames stay within.</summary>
    public long BytesPercentile(double fraction)
    {
        if (Frames == 0)
        {
            return 0;
        }

        var sorted = _bytes.AsSpan(0, Frames).ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The frame time that <paramref name="fraction"/> of the measured frames stay within.</summary>
    public double Percentile(double fraction)
    {
        if (Frames == 0)
        {
            return 0;
        }

        var sorted = _milliseconds.AsSpan(0, Frames).ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
