/*
 * Makes footsteps, a jump and a landing as short one-shots of filtered noise, some with a low tone
 * underneath. The three footsteps share Step and differ only in its arguments, while the jump and
 * the landing shape their own noise.
 */
using static Sandlot.Engine.Audio.Synth.SynthTools;

namespace Sandlot.Engine.Audio.Synth;

/// <summary>Footsteps by surface, a jump and a landing.</summary>
public sealed partial class SoundBank
{
    private static float[] Step(int rate, uint seed, float cutoff, float tau, float crunch)
    {
        var noise = new SynthNoise(seed);
        var filter = new OnePoleFilter();
        var grit = new OnePoleFilter();
        return OneShot(0.18f, rate, 0.5f, t =>
        {
            // Drawn once and fed to both filters, so thud and scrape are the dark and bright parts
            // of one noise. They cannot share a filter, since each carries its last output into
            // the next sample.
            var n = noise.Next();
            var thud = filter.LowPass(n, cutoff, rate) * Env(t, 0.002f, tau) * 2f;
            var scrape = grit.HighPass(n, 3000f, rate) * Env(t, 0.004f, tau * 1.5f) * crunch;
            return thud + scrape + (Sine(90f * t) * Env(t, 0.002f, 0.02f) * 0.3f);
        });
    }

    private static float[] FootstepHard(int rate) => Step(rate, 71, 1800f, 0.018f, 0.1f);

    private static float[] FootstepSoft(int rate) => Step(rate, 72, 700f, 0.03f, 0.25f);

    private static float[] FootstepSnow(int rate) => Step(rate, 73, 1200f, 0.05f, 0.6f);

    private static float[] Jump(int rate)
    {
        var noise = new SynthNoise(74);
        var filter = new OnePoleFilter();
        // The cutoff opens from 600 Hz at the start to 975 Hz at 0.25 s.
        return OneShot(0.25f, rate, 0.45f, t => filter.LowPass(noise.Next(), 600f + (1500f * t), rate) * Env(t, 0.03f, 0.06f));
    }

    private static float[] Land(int rate)
    {
        var noise = new SynthNoise(75);
        var filter = new OnePoleFilter();
        return OneShot(0.3f, rate, 0.7f, t =>
            (filter.LowPass(noise.Next(), 500f, rate) * Env(t, 0.002f, 0.05f) * 2f) + (Sine(60f * t) * Env(t, 0.002f, 0.06f)));
    }
}
