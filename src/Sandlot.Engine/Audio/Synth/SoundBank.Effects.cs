/*
 * Builds three one-shot sounds from filtered noise and enveloped tones at the given sample rate.
 * Each method creates its own noise and filter, and the lambda it hands to OneShot advances them
 * on every call, so the lambda must run once per sample, in time order.
 */
using static Sandlot.Engine.Audio.Synth.SynthTools;

namespace Sandlot.Engine.Audio.Synth;

/// <summary>Impacts of shots on scenery and on bodies, and death.</summary>
public sealed partial class SoundBank
{
    private static float[] Hit(int rate)
    {
        var noise = new SynthNoise(31);
        var filter = new OnePoleFilter();
        return OneShot(0.15f, rate, 0.8f, t =>
            (filter.HighPass(noise.Next(), 1500f, rate) * Env(t, 0.0005f, 0.02f)) + (Sine(900f * t) * Env(t, 0.001f, 0.015f) * 0.4f));
    }

    private static float[] BodyHit(int rate)
    {
        var noise = new SynthNoise(32);
        var filter = new OnePoleFilter();
        return OneShot(0.25f, rate, 0.8f, t =>
            (filter.LowPass(noise.Next(), 700f, rate) * Env(t, 0.002f, 0.05f) * 2f) + (Sine(120f * t) * Env(t, 0.002f, 0.06f)));
    }

    private static float[] Death(int rate)
    {
        var noise = new SynthNoise(33);
        var filter = new OnePoleFilter();
        // Summed in cycles, one step per sample, because the pitch falls from 350 Hz towards 90
        // Hz; multiplying a changing frequency by t would give another pitch.
        var phase = 0f;
        return OneShot(1f, rate, 0.8f, t =>
        {
            // A falling groan over a breath of noise.
            phase += (90f + (260f * Decay(t, 0.35f))) / rate;
            var voice = (Saw(phase) * 0.5f) + (Sine(phase * 2f) * 0.3f);
            var breath = filter.LowPass(noise.Next(), 1200f, rate) * 0.3f;
            return (voice + breath) * Env(t, 0.02f, 0.35f);
        });
    }
}
