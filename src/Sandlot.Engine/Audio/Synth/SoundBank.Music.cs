/*
 * Renders the whole tune sample by sample into one 8-second buffer, which Finish then completes as
 * a loop. For each sample the time picks the beat, bar and half beat; these choose the notes from
 * the two tables, and the time since each began drives its envelope.
 */
using static Sandlot.Engine.Audio.Synth.SynthTools;

namespace Sandlot.Engine.Audio.Synth;

/// <summary>A four-bar tune at 120 beats a minute for the car radio: bass, chords, a lead line, kick and hats.</summary>
public sealed partial class SoundBank
{
    private const float Beat = 0.5f;

    // One chord root per bar (A minor, F, C, G) and a lead note per half beat, as MIDI numbers; 0 rests.
    private static readonly int[] s_roots = [57, 53, 48, 55];

    /// <summary>
    /// Holds 32 entries because 8 seconds contain 32 half beats of 0.25 s; a changed length or
    /// tempo needs a matching table.
    /// </summary>
    private static readonly int[] s_lead =
    [
        76, 0, 72, 74, 76, 0, 79, 76, 77, 0, 76, 74, 72, 0, 69, 0,
        72, 0, 74, 76, 79, 0, 76, 0, 74, 0, 72, 74, 71, 0, 67, 0,
    ];

    private static float[] RadioMusic(int rate)
    {
        var samples = new float[Frames(8f, rate)];
        var noise = new SynthNoise(41);
        var hatFilter = new OnePoleFilter();
        var tone = new OnePoleFilter();
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var beat = t / Beat;
            var beatIndex = (int)beat;
            var inBeat = (beat - beatIndex) * Beat;
            // At t = 1.6, beatIndex is 3, inBeat 0.1 and bar 0. The cap keeps a time rounded up to
            // 8 s inside the last bar.
            var bar = Math.Min(beatIndex / 4, 3);
            var root = s_roots[bar];
            var minor = bar == 0;

            // Even beats play the root an octave down, odd beats a fifth above that: notes 45 and
            // 52 in the first bar.
            var bassNote = Midi(root - 12 + ((beatIndex % 2) * 7));
            var bass = Saw(bassNote * t) * Env(inBeat, 0.005f, 0.2f) * 0.35f;

            var third = root + (minor ? 3 : 4);
            var chord = (Square(Midi(root) * t, 0.4f) + Square(Midi(third) * t, 0.4f) + Square(Midi(root + 7) * t, 0.4f))
                * 0.05f * (0.6f + (0.4f * Decay(inBeat, 0.2f)));

            var half = Math.Min((int)(t / (Beat / 2f)), s_lead.Length - 1);
            var inHalf = t - (half * Beat / 2f);
            var leadNote = s_lead[half];
            var lead = leadNote == 0 ? 0f : (Sine(Midi(leadNote) * t) + (Sine(Midi(leadNote) * 2f * t) * 0.3f)) * Env(inHalf, 0.005f, 0.12f) * 0.25f;

            var kick = beatIndex % 2 == 0 ? Sine(55f * inBeat * (1f + (2f * Decay(inBeat, 0.02f)))) * Env(inBeat, 0.001f, 0.09f) * 0.6f : 0f;
            var hat = hatFilter.HighPass(noise.Next(), 6000f, rate) * Env(inHalf, 0.0005f, 0.02f) * 0.25f;

            // Kick and hat are added after the low-pass, which would otherwise dull the hat.
            samples[i] = tone.LowPass(bass + chord + lead, 5000f, rate) + kick + hat;
        }

        return Finish(samples, 0.7f, rate, loop: true);
    }
}
