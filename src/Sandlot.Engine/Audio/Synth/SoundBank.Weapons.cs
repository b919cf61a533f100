using static Sandlot.Engine.Audio.Synth.SynthTools;

namespace Sandlot.Engine.Audio.Synth;

/// <summary>Shots and launches: a noise crack for the muzzle blast over a low thump for the body of the sound.</summary>
public sealed partial class SoundBank
{
    private static float[] Gunshot(int rate, uint seed, float seconds, float crackTau, float thumpHz, float thumpTau, float brightness)
    {
        var noise = new SynthNoise(seed);
        var filter = new OnePoleFilter();
        return OneShot(seconds, rate, 0.9f, t =>
        {
            var crack = filter.LowPass(noise.Next(), brightness * Decay(t, 0.08f) + 300f, rate) * Env(t, 0.001f, crackTau);
            var thump = Sine(thumpHz * t * (1f + Decay(t, 0.03f))) * Env(t, 0.002f, thumpTau);
            return (crack * 1.2f) + (thump * 0.8f);
        });
    }

    private static float[] RifleShot(int rate) => Gunshot(rate, 11, 0.45f, 0.05f, 90f, 0.08f, 6000f);

    private static float[] MachineGunShot(int rate) => Gunshot(rate, 12, 0.25f, 0.03f, 110f, 0.05f, 8000f);

    private static float[] ShotgunShot(int rate) => Gunshot(rate, 13, 0.8f, 0.12f, 60f, 0.15f, 4000f);

    private static float[] SniperShot(int rate)
    {
        var dry = Gunshot(rate, 14, 1.2f, 0.06f, 70f, 0.12f, 9000f);
        // A distant echo of the crack gives the long rifle its size.
        var delay = rate / 4;
        var wet = new float[dry.Length];
        for (var i = 0; i < dry.Length; i++)
        {
            wet[i] = dry[i] + (i >= delay ? wet[i - delay] * 0.35f : 0f);
        }

        return Finish(wet, 0.9f, rate, loop: false);
    }

    private static float[] RocketLaunch(int rate)
    {
        var noise = new SynthNoise(15);
        var filter = new OnePoleFilter();
        return OneShot(1.2f, rate, 0.85f, t =>
        {
            var whoosh = filter.LowPass(noise.Next(), 400f + (3000f * MathF.Min(1f, t * 2f)), rate);
            return (whoosh * Env(t, 0.05f, 0.45f)) + (Sine(80f * t) * Env(t, 0.002f, 0.06f));
        });
    }

    private static float[] GrenadeLaunch(int rate)
    {
        var noise = new SynthNoise(16);
        var filter = new OnePoleFilter();
        var phase = 0f;
        return OneShot(0.5f, rate, 0.85f, t =>
        {
            phase += (60f + (90f * Decay(t, 0.05f))) / rate;
            var thunk = Sine(phase) * Env(t, 0.002f, 0.09f);
            var click = filter.LowPass(noise.Next(), 2500f, rate) * Env(t, 0.001f, 0.015f);
            return thunk + (click * 0.6f);
        });
    }

    private static float[] FlameLoop(int rate)
    {
        var noise = new SynthNoise(17);
        var low = new OnePoleFilter();
        var flicker = new OnePoleFilter();
        var flickerNoise = new SynthNoise(18);
        return Looped(2f, rate, 0.7f, _ =>
        {
            var roar = low.LowPass(noise.Next(), 900f, rate);
            var amount = 0.6f + (0.4f * flicker.LowPass(flickerNoise.Next() * 3f, 6f, rate));
            return roar * amount;
        });
    }

    private static float[] Explosion(int rate)
    {
        var noise = new SynthNoise(19);
        var filter = new OnePoleFilter();
        var second = new OnePoleFilter();
        return OneShot(2.5f, rate, 0.95f, t =>
        {
            var rumble = second.LowPass(filter.LowPass(noise.Next(), 150f + (2500f * Decay(t, 0.15f)), rate), 1200f, rate);
            var boom = Sine(38f * t) * Env(t, 0.004f, 0.35f);
            return (rumble * Env(t, 0.003f, 0.6f) * 2f) + boom;
        });
    }
}
