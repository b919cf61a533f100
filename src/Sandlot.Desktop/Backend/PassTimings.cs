using System.Diagnostics;

namespace Sandlot.Desktop.Backend;

/// <summary>Milliseconds spent in each pass of a frame, averaged over the frames measured, for the benchmark report.</summary>
internal sealed class PassTimings
{
    public static readonly string[] Names = ["world", "culling", "shadows", "opaque", "effects", "ui", "present"];

    private readonly double[] _totals = new double[Names.Length];
    private readonly long[] _bytes = new long[Names.Length];
    private long _bytesMark;
    private readonly List<double> _frames = new(4096);
    private long _mark;
    private long _frameStart;
    private long _bytesAtFrameStart;
    private long _processBytesAtReset;

    public int Frames { get; private set; }

    /// <summary>Bytes the main thread allocated in the measured frames, and the frames that allocated any.</summary>
    public long AllocatedBytes { get; private set; }

    public int AllocatingFrames { get; private set; }

    /// <summary>Bytes the whole process allocated since the reset (the physics workers, the sound and network threads too).</summary>
    public long ProcessAllocatedBytes => GC.GetTotalAllocatedBytes() - _processBytesAtReset;

    public bool Enabled { get; set; }

    public void Begin()
    {
        if (Enabled)
        {
            _bytesAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
            _bytesMark = _bytesAtFrameStart;
            _mark = Stopwatch.GetTimestamp();
            _frameStart = _mark;
        }
    }

    /// <summary>Adds the time since the last mark to pass <paramref name="index"/> and starts the next mark.</summary>
    public void Lap(int index)
    {
        if (!Enabled)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        _totals[index] += Stopwatch.GetElapsedTime(_mark, now).TotalMilliseconds;
        _mark = now;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _bytes[index] += bytes - _bytesMark;
        _bytesMark = bytes;
    }

    public void EndFrame()
    {
        if (Enabled)
        {
            // Counted before the list of frame times grows, which is the measuring's own.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesAtFrameStart;
            Frames++;
            _frames.Add(Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds);
            AllocatedBytes += bytes;
            if (bytes > 0)
            {
                AllocatingFrames++;
            }
        }
    }

    /// <summary>The frame time (from the world's frame to the swap) that <paramref name="fraction"/> of the measured frames stay within.</summary>
    public double FramePercentile(double fraction)
    {
        if (_frames.Count == 0)
        {
            return 0;
        }

        var sorted = _frames.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public double Average(int index) => Frames == 0 ? 0 : _totals[index] / Frames;

    /// <summary>Bytes the main thread allocated in pass <paramref name="index"/>, per measured frame.</summary>
    public double AverageBytes(int index) => Frames == 0 ? 0 : _bytes[index] / (double)Frames;

    public void Reset()
    {
        Array.Clear(_totals);
        Array.Clear(_bytes);
        _frames.Clear();
        Frames = 0;
        AllocatedBytes = 0;
        AllocatingFrames = 0;
        _processBytesAtReset = GC.GetTotalAllocatedBytes();
    }
}
