/*
 * Synthesises impacts, a skid, a rocket's flight, the gravity gun's sounds and two ambience beds.
 * Single events go through OneShot and sustained sounds through Looped, with a lambda that returns
 * the sample for time t. Lambdas that use noise, filters or a running phase change them on each
 * call, so they depend on being called once per sample in order. In the loops, the slow swells
 * complete whole cycles within the loop length, so they end where they began.
 */
using static Sandlot.Engine.Audio.Synth.SynthTools;

namespace Sandlot.Engine.Audio.Synth;

/// <summary>Things in the world: impacts, a crash, a grenade's bounce, a rocket in flight, the gravity gun, ambience.</summary>
public sealed partial class SoundBank
{
    private static float[] PropImpact(int rate)
    {
        var noise = new SynthNoise(81);
        var filter = new OnePoleFilter();
        return OneShot(0.35f, rate, 0.8f, t =>
            (filter.LowPass(noise.Next(), 900f, rate) * Env(t, 0.001f, 0.04f) * 2f) + (Sine(110f * t) * Env(t, 0.001f, 0.05f) * 0.6f));
    }

    private static float[] Crash(int rate)
    {
        var noise = new SynthNoise(82);
        var band = new OnePoleFilter();
        var low = new OnePoleFilter();
        return OneShot(0.9f, rate, 0.9f, t =>
        {
            var n = noise.Next();
            // Low-pass then high-pass leaves a band between roughly 700 and 5000 Hz.
            var metal = band.HighPass(low.LowPass(n, 5000f, rate), 700f, rate) * Env(t, 0.001f, 0.18f);
            // The last factor swings the level between 0.2 and 1 at 23 Hz, which makes two steady
            // tones rattle.
            var rattle = (Sine(430f * t) + Sine(1170f * t)) * 0.2f * Env(t, 0.001f, 0.25f) * (0.6f + (0.4f * Sine(23f * t)));
            return metal + rattle + (Sine(55f * t) * Env(t, 0.002f, 0.1f));
        });
    }

    /// <summary>Tyres sliding: a rough squeal, a tone wavering over rubbing noise.</summary>
    private static float[] TyreSkidLoop(int rate)
    {
        var noise = new SynthNoise(87);
        var band = new OnePoleFilter();
        var low = new OnePoleFilter();
        var phase = 0f;
        return Looped(2f, rate, 0.5f, t =>
        {
            // The wobbles run 14 and 26 whole cycles in the 2 s loop and cancel out, so the phase
            // advances 2300 cycles, a whole number but for rounding, and the squeal meets itself
            // at the seam. Keep that in mind when changing a frequency or the length.
            phase += (1150f + (60f * Sine(7f * t)) + (25f * Sine(13f * t))) / rate;
            var rub = band.HighPass(low.LowPass(noise.Next(), 4000f, rate), 600f, rate);
            return (Sine(phase) * 0.35f * (0.7f + (0.3f * Sine(5f * t)))) + (rub * 0.6f);
        });
    }

    private static float[] GrenadeBounce(int rate) => OneShot(0.2f, rate, 0.6f, t =>
        ((Sine(1900f * t) * 0.5f) + (Sine(2950f * t) * 0.3f) + (Sine(300f * t) * 0.4f)) * Env(t, 0.0005f, 0.03f));

    private static float[] RocketFlightLoop(int rate)
    {
        var noise = new SynthNoise(83);
        var low = new OnePoleFilter();
        var high = new OnePoleFilter();
        return Looped(1f, rate, 0.6f, t =>
        {
            // Shared by both filters, which keep a dark roar and a faint hiss from the same noise.
            var n = noise.Next();
            return low.LowPass(n, 1500f, rate) + (high.HighPass(n, 5000f, rate) * 0.2f) + (Sine(62f * t) * 0.1f);
        });
    }

    /// <summary>The gravity gun's hum while it holds a prop, beating slowly.</summary>
    private static float[] GravityHoldLoop(int rate) => Looped(1f, rate, 0.5f, t =>
        ((Sine(110f * t) * 0.5f) + (Sine(111f * t) * 0.3f) + (Sine(220f * t) * 0.2f)) * (0.8f + (0.2f * Sine(4f * t))));

    private static float[] GravityGrab(int rate)
    {
        var phase = 0f;
        return OneShot(0.3f, rate, 0.6f, t =>
        {
            // Climbs from 200 to 900 Hz in 0.15 s, then holds while the envelope fades it.
            phase += (200f + (700f * MathF.Min(1f, t / 0.15f))) / rate;
            return ((Sine(phase) * 0.6f) + (Square(phase, 0.5f) * 0.15f)) * Env(t, 0.01f, 0.1f);
        });
    }

    private static float[] GravityThrow(int rate)
    {
        var noise = new SynthNoise(84);
        var filter = new OnePoleFilter();
        var phase = 0f;
        return OneShot(0.45f, rate, 0.75f, t =>
        {
            // The reverse of the grab: 900 Hz falls to 100 Hz in 0.3 s and holds there.
            phase += (900f - (800f * MathF.Min(1f, t / 0.3f))) / rate;
            var whoosh = filter.LowPass(noise.Next(), 3000f * Decay(t, 0.15f) + 300f, rate) * Env(t, 0.005f, 0.12f);
            return (Sine(phase) * 0.4f * Env(t, 0.002f, 0.1f)) + whoosh;
        });
    }

    /// <summary>A quiet outdoor bed: a soft breeze with a bird now and then.</summary>
    private static float[] AmbienceOutdoorLoop(int rate)
    {
        var noise = new SynthNoise(85);
        var filter = new OnePoleFilter();
        return Looped(8f, rate, 0.35f, t =>
        {
            // One and three cycles in 8 s; a new length needs new divisors. The sum stays above
            // zero, so the breeze never drops out fully.
            var gust = 0.6f + (0.4f * Sine(t / 8f)) + (0.2f * Sine(t * 3f / 8f));
            var breeze = filter.LowPass(noise.Next(), 300f + (300f * gust), rate) * gust;
            // Runs from 0 to 1 during the first 0.12 s of each 2.7 s window and beyond 1
            // afterwards, when no chirp sounds.
            var inChirp = (t % 2.7f) / 0.12f;
            // Only every other window passes the first test, so chirps start at 0 and 5.4 s. The
            // half sine brings each one in from silence and back, avoiding a click at its edges.
            var chirp = t % 5.4f < 2.7f && inChirp < 1f ? Sine((3200f + (900f * inChirp)) * t) * MathF.Sin(MathF.PI * inChirp) * 0.08f : 0f;
            return breeze + chirp;
        });
    }

    /// <summary>A colder, stronger wind for the snow and the desert.</summary>
    private static float[] AmbienceWindLoop(int rate)
    {
        var noise = new SynthNoise(86);
        var filter = new OnePoleFilter();
        var whistle = new OnePoleFilter();
        return Looped(6f, rate, 0.4f, t =>
        {
            // One and two cycles in 6 s; the same value moves both the cutoff and the level, so
            // stronger gusts are also brighter.
            var gust = 0.5f + (0.5f * Sine(t / 6f)) + (0.25f * Sine(t * 2f / 6f));
            var n = noise.Next();
            return (filter.LowPass(n, 400f + (600f * gust), rate) * gust) + (whistle.HighPass(n, 2500f, rate) * 0.03f * gust);
        });
    }
}
