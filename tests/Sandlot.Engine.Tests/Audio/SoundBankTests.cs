/*
 * Checks the synthesised sound bank by measuring the samples it produces, without any reference
 * recordings. The theories run once per entry in the bank's definitions, so a newly defined sound
 * is tested without touching this class. All tests read one shared bank, and only the
 * repeatability test builds a second to compare with it. Length, loudness, offset and the clip's
 * ends are checked per sound, while the sniper's decay and the difference between weapon shots
 * have tests of their own.
 */
using Sandlot.Engine.Audio.Synth;

namespace Sandlot.Engine.Tests.Audio;

public class SoundBankTests
{
    private static readonly SoundBank s_bank = SoundBank.Shared;

    public static TheoryData<string> Names
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var definition in SoundBank.Definitions)
            {
                data.Add(definition.Name);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_has_its_length_and_is_audible_without_clipping(string name)
    {
        // Single throws on a second match, so two definitions sharing a name fail here too.
        var definition = SoundBank.Definitions.Single(d => d.Name == name);
        var clip = s_bank[name];
        var samples = clip.Samples;
        double sum = 0;
        var peak = 0f;
        foreach (var s in samples)
        {
            Assert.True(float.IsFinite(s));
            sum += s * s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        var rms = Math.Sqrt(sum / samples.Length);
        // The length must match to the sample: 0.5 s at 44100 Hz would have to give 22050.
        Assert.Equal((int)MathF.Round(definition.Duration * SoundBank.DefaultSampleRate), clip.SampleCount);
        Assert.InRange(peak, 0.2f, 1f);
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:0.0000})");
        Assert.Equal(definition.Loop, clip.Loopable);
        // The mean is taken with the signs kept, so a waveform shifted up or down shows here even
        // when its peak and rms pass.
        Assert.True(Math.Abs(samples.ToArray().Average()) < 0.005, $"{name} sits off zero");
    }

    [Fact]
    public void The_bank_keeps_the_high_end_and_the_sniper_report_rolls_away_instead_of_repeating()
    {
        Assert.Equal(44100, s_bank.SampleRate);
        var sniper = s_bank[SoundNames.SniperShot].Samples;

        // Level in 100 ms windows from 0.1 s to 1.7 s: it falls every step, with no echo coming back.
        var previous = double.MaxValue;
        // At 44100 Hz a window is 4410 samples, so windows 1 to 16 read samples 4410 to 74969; a
        // shorter clip would fail on the index.
        for (var w = 1; w < 17; w++)
        {
            double sum = 0;
            for (var i = w * 4410; i < (w + 1) * 4410; i++)
            {
                sum += sniper[i] * sniper[i];
            }

            // A rise of up to 5 % over the window before is tolerated, as noise makes neighbouring
            // windows uneven.
            Assert.True(sum < previous * 1.05, $"window {w} rises again");
            previous = sum;
        }

        Assert.True(previous > 0, "the report ends too soon");
    }

    [Fact]
    public void Every_weapon_of_the_character_has_a_shot_of_its_own()
    {
        string[] shots = [SoundNames.RifleShot, SoundNames.AssaultRifleShot, SoundNames.PistolShot, SoundNames.SubmachineGunShot,
            SoundNames.MachineGunShot, SoundNames.ShotgunShot, SoundNames.SniperShot];
        for (var a = 0; a < shots.Length; a++)
        {
            // Starting at a + 1 compares each pair once: 21 pairs for the seven shots.
            for (var b = a + 1; b < shots.Length; b++)
            {
                Assert.False(s_bank[shots[a]].Samples.SequenceEqual(s_bank[shots[b]].Samples), $"{shots[a]} and {shots[b]}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Loops_meet_themselves_at_the_seam_and_one_shots_end_in_silence(string name)
    {
        var samples = s_bank[name].Samples;
        if (s_bank[name].Loopable)
        {
            // A loop plays its first sample right after its last, so the step between those two
            // must stay small.
            Assert.True(MathF.Abs(samples[^1] - samples[0]) < 0.2f, $"{name} jumps at its seam");
        }
        else
        {
            Assert.True(MathF.Abs(samples[^1]) < 0.01f && MathF.Abs(samples[0]) < 0.01f);
        }
    }

    [Fact]
    public void The_synthesiser_makes_the_same_sounds_every_time()
    {
        var again = new SoundBank(SoundBank.DefaultSampleRate);
        foreach (var clip in s_bank.Clips)
        {
            Assert.True(clip.Samples.SequenceEqual(again[clip.Name].Samples), $"{clip.Name} differs between runs");
        }
    }
}
