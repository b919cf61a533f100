namespace Sandlot.Engine.Audio.Synth;

/// <summary>A one-pole low-pass filter; the high-pass output is what the low-pass takes away.</summary>
internal struct OnePoleFilter
{
    private float _y;

    public float LowPass(float x, float cutoffHz, int sampleRate)
    {
        var a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoffHz, 1f, sampleRate * 0.45f) / sampleRate);
        _y += a * (x - _y);
        return _y;
    }

    public float HighPass(float x, float cutoffHz, int sampleRate) => x - LowPass(x, cutoffHz, sampleRate);
}
