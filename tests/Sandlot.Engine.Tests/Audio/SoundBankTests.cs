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
        Assert.Equal((int)MathF.Round(definition.Duration * SoundBank.DefaultSampleRate), clip.SampleCount);
        Assert.InRange(peak, 0.2f, 1f);
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:0.0000})");
        Assert.Equal(definition.Loop, clip.Loopable);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Loops_meet_themselves_at_the_seam_and_one_shots_end_in_silence(string name)
    {
        var samples = s_bank[name].Samples;
        if (s_bank[name].Loopable)
        {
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
