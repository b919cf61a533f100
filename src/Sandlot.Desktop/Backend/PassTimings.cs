using System.Diagnostics;

namespace Sandlot.Desktop.Backend;

/// <summary>Milliseconds spent in each pass of a frame, averaged over the frames measured, for the benchmark report.</summary>
internal sealed class PassTimings
{
    public static readonly string[] Names = ["world", "culling", "shadows", "opaque", "effects", "ui", "present"];

    private readonly double[] _totals = new double[Names.Length];
    private long _mark;

    public int Frames { get; private set; }

    public bool Enabled { get; set; }

    public void Begin()
    {
        if (Enabled)
        {
            _mark = Stopwatch.GetTimestamp();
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
    }

    public void EndFrame()
    {
        if (Enabled)
        {
            Frames++;
        }
    }

    public double Average(int index) => Frames == 0 ? 0 : _totals[index] / Frames;

    public void Reset()
    {
        Array.Clear(_totals);
        Frames = 0;
    }
}
