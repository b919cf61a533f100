namespace Sandlot.Engine.Audio;

/// <summary>
/// A look-ahead peak limiter on the stereo master: the gain needed for each frame is known a short delay before the frame
/// is heard, so it glides down in time instead of clipping, holds, and comes back up slowly. Both channels share one
/// gain so the image does not shift. No allocation after construction.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>Frames of look-ahead (and of delay): 1.5 ms at 44.1 kHz.</summary>
    public const int LookAhead = 64;

    /// <summary>The loudest a frame may leave the limiter: -1 dBFS.</summary>
    public const float Ceiling = 0.891f;

    private const float ReleaseSeconds = 0.08f;

    private readonly float[] _delay = new float[LookAhead * 2];
    private readonly float[] _envelope = new float[LookAhead];
    private readonly float[] _minValues = new float[LookAhead];
    private readonly long[] _minIndices = new long[LookAhead];
    private int _minHead;
    private int _minCount;
    private long _index;
    private double _sum = LookAhead;
    private float _release = 1f;

    public MasterLimiter() => Array.Fill(_envelope, 1f);

    /// <summary>The lowest gain applied since the last <see cref="ResetStatistics"/> (1 when nothing was limited).</summary>
    public float LowestGain { get; private set; } = 1f;

    public void ResetStatistics() => LowestGain = 1f;

    /// <summary>Limits interleaved stereo in place.</summary>
    public void Process(Span<float> stereo, int sampleRate)
    {
        var releaseStep = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        var frames = stereo.Length / 2;
        for (var f = 0; f < frames; f++)
        {
            var l = stereo[f * 2];
            var r = stereo[(f * 2) + 1];
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            var needed = peak > Ceiling ? Ceiling / peak : 1f;
            var slot = (int)(_index % LookAhead);

            PushMinimum(needed);
            var minimum = _minValues[_minHead];

            // The release only ever lowers the envelope below the window's minimum, never raises it above.
            _release = MathF.Min(minimum, _release + ((1f - _release) * releaseStep));
            _sum += _release - _envelope[slot];
            _envelope[slot] = _release;
            var gain = (float)Math.Min(1.0, _sum / LookAhead);
            LowestGain = MathF.Min(LowestGain, gain);

            // The frame leaving the delay line is the one that entered LookAhead - 1 frames ago.
            var delayed = (int)((_index + 1) % LookAhead);
            var outL = _delay[delayed * 2];
            var outR = _delay[(delayed * 2) + 1];
            _delay[slot * 2] = l;
            _delay[(slot * 2) + 1] = r;
            if (slot == delayed)
            {
                outL = l;
                outR = r;
            }

            stereo[f * 2] = outL * gain;
            stereo[(f * 2) + 1] = outR * gain;
            _index++;
        }

        // Keep the running sum exact when nothing is being limited.
        if (_release >= 1f && _minCount > 0 && _minValues[_minHead] >= 1f)
        {
            _sum = LookAhead;
            Array.Fill(_envelope, 1f);
        }
    }

    /// <summary>A sliding minimum over the last <see cref="LookAhead"/> frames, kept as a ring of rising values.</summary>
    private void PushMinimum(float value)
    {
        // Drop values that left the window.
        while (_minCount > 0 && _minIndices[_minHead] <= _index - LookAhead)
        {
            _minHead = (_minHead + 1) % LookAhead;
            _minCount--;
        }

        // Drop values at the back that the new one undercuts.
        while (_minCount > 0)
        {
            var back = (_minHead + _minCount - 1) % LookAhead;
            if (_minValues[back] < value)
            {
                break;
            }

            _minCount--;
        }

        var at = (_minHead + _minCount) % LookAhead;
        _minValues[at] = value;
        _minIndices[at] = _index;
        _minCount++;
    }
}
