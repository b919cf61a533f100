namespace Sandlot.Engine.Audio.Synth;

/// <summary>Small building blocks of the synthesiser: waves, envelopes, level and seams.</summary>
internal static class SynthTools
{
    public const float TwoPi = MathF.PI * 2f;

    public static float Sine(float phase) => MathF.Sin(TwoPi * phase);

    /// <summary>Sawtooth in -1..1 for a phase counted in cycles.</summary>
    public static float Saw(float phase) => (2f * (phase - MathF.Floor(phase))) - 1f;

    public static float Square(float phase, float duty = 0.5f) => phase - MathF.Floor(phase) < duty ? 1f : -1f;

    /// <summary>Exponential decay with time constant <paramref name="tau"/> seconds.</summary>
    public static float Decay(float t, float tau) => MathF.Exp(-t / tau);

    /// <summary>Rises linearly over <paramref name="attack"/> seconds, then decays.</summary>
    public static float Env(float t, float attack, float tau) => t < attack ? t / attack : Decay(t - attack, tau);

    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Removes any offset, scales to a peak of <paramref name="peak"/> and fades the very ends so a one-shot never clicks.</summary>
    public static float[] Finish(float[] samples, float peak, int sampleRate, bool loop)
    {
        // No offset from zero: it wastes headroom and thumps when a sound starts or stops.
        var mean = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            mean += samples[i];
        }

        mean = samples.Length > 0 ? mean / samples.Length : 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] -= (float)mean;
        }

        var max = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(samples[i]));
        }

        var scale = max > 1e-9f ? peak / max : 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= scale;
        }

        if (!loop)
        {
            var fade = Math.Min(samples.Length / 4, sampleRate / 200);
            for (var i = 0; i < fade; i++)
            {
                var g = (float)i / fade;
                samples[i] *= g;
                samples[^(i + 1)] *= g;
            }
        }

        return samples;
    }

    /// <summary>Blends the last <paramref name="overlap"/> samples into the first ones, so the clip repeats without a seam.</summary>
    public static float[] MakeSeamless(float[] samples, int overlap)
    {
        overlap = Math.Min(overlap, samples.Length / 2);
        var result = new float[samples.Length - overlap];
        Array.Copy(samples, result, result.Length);
        for (var i = 0; i < overlap; i++)
        {
            var g = (float)i / overlap;
            result[i] = (samples[result.Length + i] * (1f - g)) + (samples[i] * g);
        }

        return result;
    }
}
