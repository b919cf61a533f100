using static Sandlot.Engine.Audio.Synth.SynthTools;

namespace Sandlot.Engine.Audio.Synth;

/// <summary>Engine, rotor, jet and wind loops. Tones use whole numbers of cycles per loop so they meet themselves at the seam.</summary>
public sealed partial class SoundBank
{
    private static float[] CarEngineLoop(int rate)
    {
        var noise = new SynthNoise(21);
        var filter = new OnePoleFilter();
        var tone = new OnePoleFilter();
        return Looped(1f, rate, 0.7f, t =>
        {
            // Firing pulses at 30 Hz over a 60 Hz growl, rounded off like a muffler.
            var pulses = MathF.Max(0f, Sine(30f * t)) * 0.6f;
            var growl = (Saw(60f * t) * 0.5f) + (Square(90f * t, 0.3f) * 0.2f);
            var grit = filter.LowPass(noise.Next(), 500f, rate) * 0.3f;
            return tone.LowPass((growl * (0.5f + pulses)) + grit, 900f, rate);
        });
    }

    private static float[] RotorLoop(int rate)
    {
        var noise = new SynthNoise(22);
        var filter = new OnePoleFilter();
        return Looped(1f, rate, 0.75f, t =>
        {
            // Six blade passes a second, each a dull thump of filtered noise and a low tone.
            var blade = t * 6f;
            var within = (blade - MathF.Floor(blade)) / 6f;
            var thump = Decay(within, 0.035f);
            var body = filter.LowPass(noise.Next(), 350f, rate) * 2f;
            // Between the blade slaps the turbine keeps a steady whine and a low hum, so the rotor is never hollow.
            var turbine = (Sine(46f * t) * 0.35f) + (Sine(690f * t) * 0.06f) + (Sine(23f * t) * 0.3f);
            return ((body + (Sine(45f * t) * 0.5f)) * (0.25f + thump)) + turbine;
        });
    }

    private static float[] JetLoop(int rate)
    {
        var noise = new SynthNoise(23);
        var low = new OnePoleFilter();
        var high = new OnePoleFilter();
        return Looped(2f, rate, 0.7f, t =>
        {
            var n = noise.Next();
            var roar = low.LowPass(n, 700f, rate);
            var hiss = high.HighPass(n, 3000f, rate) * 0.25f;
            var whine = Sine(1200f * t) * 0.05f;
            return roar + hiss + whine;
        });
    }

    private static float[] WindLoop(int rate)
    {
        var noise = new SynthNoise(24);
        var filter = new OnePoleFilter();
        return Looped(3f, rate, 0.6f, t =>
        {
            var gust = 0.6f + (0.4f * Sine(t / 3f)) + (0.15f * Sine(t * 2f / 3f));
            return filter.LowPass(noise.Next(), 250f + (350f * gust), rate) * gust;
        });
    }
}
