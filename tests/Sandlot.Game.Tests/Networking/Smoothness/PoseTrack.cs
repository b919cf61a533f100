/*
 * Keeps times and positions in two parallel lists, where the same index belongs to one sample.
 */
using System.Numerics;

namespace Sandlot.Game.Tests.Networking.Smoothness;

/// <summary>Positions at increasing times, read back at any time between them by straight-line interpolation.</summary>
public sealed class PoseTrack
{
    private readonly List<double> _times = [];
    private readonly List<Vector3> _positions = [];

    public int Count => _times.Count;

    public double FirstTime => _times[0];

    public double LastTime => _times[^1];

    public void Add(double time, Vector3 position)
    {
        // Dropping repeated or earlier times keeps the list strictly rising, which the binary
        // search needs and which keeps b - a above zero in At.
        if (_times.Count > 0 && time <= _times[^1] + 1e-9)
        {
            return;
        }

        _times.Add(time);
        _positions.Add(position);
    }

    public Vector3 At(double time)
    {
        if (time <= _times[0])
        {
            return _positions[0];
        }

        if (time >= _times[^1])
        {
            return _positions[^1];
        }

        var index = _times.BinarySearch(time);
        if (index >= 0)
        {
            return _positions[index];
        }

        // A miss returns the complement of the next later index: for times 0, 1, 2 and time 1.25,
        // after is 2 and the fraction 0.25.
        var after = ~index;
        var a = _times[after - 1];
        var b = _times[after];
        return Vector3.Lerp(_positions[after - 1], _positions[after], (float)((time - a) / (b - a)));
    }
}
