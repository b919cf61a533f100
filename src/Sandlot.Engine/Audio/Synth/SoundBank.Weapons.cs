/*
 * Synthesises gun shots, launches, a flame loop, an explosion and the gravity pulse. The guns all
 * go through Shot, which mixes four layers weighted by a ShotRecipe; the other sounds build their
 * own layers. Noise, filters and phases are locals captured by the sample lambda and changed on
 * each call, so samples must be produced once each and in order.
 */
using static Sandlot.Engine.Audio.Synth.SynthTools;

namespace Sandlot.Engine.Audio.Synth;

/// <summary>Shots and launches, each weapon with its own layers; the sniper rifle's report rolls away for a second.</summary>
public sealed partial class SoundBank
{
    private static float[] Shot(int rate, ShotRecipe r)
    {
        // Every filter below belongs to one layer, because a filter remembers its last output and
        // sharing one would mix the layers' histories.
        var noise = new SynthNoise(r.Seed);
        var clickFilter = new OnePoleFilter();
        var crackFilter = new OnePoleFilter();
        var tailFilter = new OnePoleFilter();
        var tailFilter2 = new OnePoleFilter();
        var phase = 0f;
        return OneShot(r.Seconds, rate, 0.9f, t =>
        {
            // One draw serves click, crack and tail, so they are differently filtered views of the
            // same noise; only the thump is independent of it.
            var n = noise.Next();
            var click = clickFilter.HighPass(n, 4000f, rate) * Env(t, 0.0002f, 0.0015f) * r.Click;
            // The cutoff falls from Brightness + 400 towards 400 Hz, for the rifle from 9400 Hz,
            // so the crack darkens as it fades. The filter caps it at 0.45 of the sample rate,
            // which means a low rate flattens the brightest recipes.
            var crack = crackFilter.LowPass(n, (r.Brightness * Decay(t, 0.06f)) + 400f, rate) * Env(t, 0.0008f, r.CrackTau);
            // The thump starts at 2.5 times ThumpHz and settles on it: 237.5 Hz down to 95 Hz for
            // the rifle. Adding each sample's share of a cycle keeps the wave continuous while the
            // pitch moves.
            phase += r.ThumpHz * (1f + (1.5f * Decay(t, 0.02f))) / rate;
            var thump = Sine(phase) * Env(t, 0.001f, r.ThumpTau) * r.Thump;
            // Two low-passes in series cut the highs more steeply than one. The first closes from
            // TailCutoff towards 40 percent of it, for the rifle 1800 to 720 Hz, and the second
            // stays at TailCutoff.
            var tail = tailFilter2.LowPass(tailFilter.LowPass(n, r.TailCutoff * (0.4f + (0.6f * Decay(t, r.TailTau))), rate), r.TailCutoff, rate)
                * Env(t, 0.01f, r.TailTau) * r.Tail * 3f;
            return click + (crack * 1.2f) + thump + tail;
        });
    }

    /// <summary>
    /// Arguments follow ShotRecipe's parameter order; after the seed they are all floats, so two
    /// swapped values still compile and only the sound reveals it.
    /// </summary>
    private static float[] RifleShot(int rate) => Shot(rate, new(11, 0.5f, 0.5f, 0.045f, 9000f, 95f, 0.07f, 0.8f, 0.12f, 1800f, 0.35f));

    private static float[] AssaultRifleShot(int rate) => Shot(rate, new(51, 0.55f, 0.4f, 0.06f, 6000f, 75f, 0.09f, 1f, 0.14f, 1400f, 0.4f));

    private static float[] PistolShot(int rate) => Shot(rate, new(52, 0.35f, 0.7f, 0.03f, 10000f, 150f, 0.04f, 0.6f, 0.07f, 2500f, 0.25f));

    private static float[] SubmachineGunShot(int rate) => Shot(rate, new(12, 0.25f, 0.6f, 0.025f, 8000f, 130f, 0.035f, 0.5f, 0.05f, 2200f, 0.2f));

    private static float[] MachineGunShot(int rate) => Shot(rate, new(53, 0.4f, 0.4f, 0.05f, 7000f, 80f, 0.08f, 1f, 0.1f, 1500f, 0.35f));

    private static float[] ShotgunShot(int rate) => Shot(rate, new(13, 0.9f, 0.5f, 0.11f, 4500f, 60f, 0.14f, 1.1f, 0.22f, 1200f, 0.5f));

    /// <summary>A hard, bright crack, a deep boom and a long report that darkens as it rolls away.</summary>
    private static float[] SniperShot(int rate) => Shot(rate, new(14, 1.8f, 0.8f, 0.05f, 12000f, 60f, 0.15f, 1.1f, 0.45f, 900f, 0.6f));

    private static float[] RocketLaunch(int rate)
    {
        var noise = new SynthNoise(15);
        var filter = new OnePoleFilter();
        return OneShot(1.2f, rate, 0.85f, t =>
        {
            // The cutoff rises from 400 to 3400 Hz over the first half second, then holds because
            // of the Min.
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
            // The pitch drops from 150 Hz towards 60 Hz.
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
        var crackle = new OnePoleFilter();
        // Time is ignored: the sound is all noise, and its variation comes from the state of the
        // generators and filters.
        return Looped(2f, rate, 0.7f, _ =>
        {
            var n = noise.Next();
            var roar = low.LowPass(n, 900f, rate);
            var amount = 0.6f + (0.4f * flicker.LowPass(flickerNoise.Next() * 3f, 6f, rate));
            // This is the second draw from flickerNoise in each sample, after the one for amount,
            // so removing or reordering either changes both. Draws above 0.985 let the crackle
            // through in full, the rest at a twentieth.
            var pops = crackle.HighPass(n, 3000f, rate) * (flickerNoise.Next() > 0.985f ? 1f : 0.05f);
            return (roar * amount) + (pops * 0.3f);
        });
    }

    private static float[] Explosion(int rate)
    {
        var noise = new SynthNoise(19);
        var filter = new OnePoleFilter();
        var second = new OnePoleFilter();
        return OneShot(2.5f, rate, 0.95f, t =>
        {
            // The first cutoff closes from 2650 towards 150 Hz, while the second filter holds at
            // 1200 Hz and softens the bright opening.
            var rumble = second.LowPass(filter.LowPass(noise.Next(), 150f + (2500f * Decay(t, 0.15f)), rate), 1200f, rate);
            var boom = Sine(38f * t) * Env(t, 0.004f, 0.35f);
            return (rumble * Env(t, 0.003f, 0.6f) * 2f) + boom;
        });
    }

    /// <summary>The gravity gun's pulse: a short electric zap over a falling tone.</summary>
    private static float[] GravityPulse(int rate)
    {
        var phase = 0f;
        var noise = new SynthNoise(54);
        var filter = new OnePoleFilter();
        return OneShot(0.3f, rate, 0.7f, t =>
        {
            // The tone falls in a straight line from 900 to 300 Hz in 0.2 s and stays there for
            // the rest.
            phase += (900f - (600f * MathF.Min(1f, t / 0.2f))) / rate;
            var zap = filter.HighPass(noise.Next(), 2500f, rate) * Env(t, 0.001f, 0.02f) * 0.5f;
            return (Square(phase, 0.3f) * 0.3f * Env(t, 0.002f, 0.08f)) + zap;
        });
    }
}
