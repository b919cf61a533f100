using static Sandlot.Engine.Audio.Synth.SynthTools;

namespace Sandlot.Engine.Audio.Synth;

/// <summary>What tells a player something happened: hit and kill confirmations, reloads, an empty clip, switching, the interface.</summary>
public sealed partial class SoundBank
{
    /// <summary>The shooter's hit confirmation: a short, high tick that cuts through any fight.</summary>
    private static float[] HitMarker(int rate) => OneShot(0.08f, rate, 0.6f, t =>
        ((Sine(2400f * t) * 0.7f) + (Sine(3600f * t) * 0.3f)) * Env(t, 0.0005f, 0.012f));

    /// <summary>The killer's confirmation: two rising notes.</summary>
    private static float[] KillConfirm(int rate) => OneShot(0.4f, rate, 0.6f, t =>
    {
        var second = t >= 0.09f;
        var note = second ? Midi(88) : Midi(81);
        var local = second ? t - 0.09f : t;
        return ((Sine(note * t) * 0.7f) + (Sine(note * 2f * t) * 0.2f)) * Env(local, 0.002f, second ? 0.1f : 0.04f);
    });

    private static float[] ReloadStart(int rate) => Clack(rate, 61, 0.25f, 2600f, 0f);

    private static float[] ReloadEnd(int rate) => Clack(rate, 62, 0.4f, 1800f, 0.16f);

    private static float[] EmptyClick(int rate) => Clack(rate, 63, 0.12f, 5000f, 0f);

    private static float[] WeaponSwitch(int rate) => Clack(rate, 64, 0.3f, 1500f, 0.08f);

    /// <summary>Metal parts meeting: one or two filtered clicks with a short ring.</summary>
    private static float[] Clack(int rate, uint seed, float seconds, float ring, float secondAt)
    {
        var noise = new SynthNoise(seed);
        var filter = new OnePoleFilter();
        return OneShot(seconds, rate, 0.6f, t =>
        {
            var hit = Env(t, 0.0003f, 0.006f) + (secondAt > 0f && t >= secondAt ? Env(t - secondAt, 0.0003f, 0.01f) * 1.2f : 0f);
            var click = filter.HighPass(noise.Next(), 1200f, rate) * hit;
            var tone = Sine(ring * t) * hit * 0.4f;
            return click + tone;
        });
    }

    private static float[] PickUp(int rate) => OneShot(0.35f, rate, 0.6f, t =>
    {
        var note = t < 0.12f ? Midi(76) : Midi(83);
        var local = t < 0.12f ? t : t - 0.12f;
        return ((Square(note * t, 0.25f) * 0.5f) + (Sine(note * t) * 0.5f)) * Env(local, 0.004f, 0.08f);
    });

    private static float[] UiClick(int rate) => OneShot(0.06f, rate, 0.5f, t => Sine(2200f * t) * Env(t, 0.0005f, 0.008f));
}
