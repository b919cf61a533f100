/*
 * Tests the mixer's handling of voices, fades, limiting and volumes by listening to its output.
 * Source creates a non-spatial source with a constant-level clip, so an output sample can be
 * worked out as level times volumes, and Mix renders a block of interleaved stereo. A test sets up
 * and starts its sources, mixes to let the mixer act, then looks at voice counts, source state or
 * samples. Output passes through a limiter with a look-ahead delay, so the first frames of a mix
 * lag behind the sources. Tests about fades mix at 44100 Hz, where a few milliseconds span many
 * frames.
 */
using Sandlot.Engine.Audio;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// The clip runs at 1000 samples a second, so a frame is a millisecond and the frame count is
    /// the length in milliseconds. Each call makes its own object and its own clip.
    /// </summary>
    private static AudioSource Source(World world, int frames, bool loop, float pitch, float level = 0.25f)
    {
        var source = new SceneObject(world, "Speaker").AddComponent<AudioSource>();
        source.SpatialBlend = 0f;
        source.Loop = loop;
        source.Pitch = pitch;
        source.Clip = new AudioClip("flat", Enumerable.Repeat(level, frames).ToArray(), 1000);
        return source;
    }

    /// <summary>
    /// At the default rate, equal to the clips' own, one output frame uses up one clip frame at
    /// pitch 1. The buffer needs two floats for each frame.
    /// </summary>
    private static float[] Mix(World world, int frames, int rate = 1000)
    {
        var buffer = new float[frames * 2];
        world.Audio.Mix(buffer, rate);
        return buffer;
    }

    /// <summary>
    /// The clip has 100 frames. Pitch 2 uses it up in 50 output frames, so it is over by 60; pitch
    /// 0.5 needs 200, so it still plays at 150; the loop goes round ten times in 1000.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 100, false)]
    [InlineData(2f, false, 60, false)]
    [InlineData(0.5f, false, 150, true)]
    [InlineData(1f, true, 1000, true)]
    public void A_clip_plays_for_its_length_over_its_pitch_unless_it_loops(float pitch, bool loop, int mixedFrames, bool stillPlaying)
    {
        using var test = new TestWorld();
        var world = test.World;
        var source = Source(world, 100, loop, pitch);
        source.Play();

        Mix(world, mixedFrames);

        Assert.Equal(stillPlaying, source.IsPlaying);
    }

    [Fact]
    public void One_source_keeps_at_most_three_copies_of_a_clip_and_the_pool_never_exceeds_its_voices()
    {
        using var test = new TestWorld();
        var world = test.World;
        var source = Source(world, 100, loop: false, pitch: 1f);
        for (var i = 0; i < 10; i++)
        {
            source.PlayOneShot(source.Clip);
        }

        Mix(world, 10);
        // Ten one-shots of the same clip on one source leave only the permitted number of voices
        // sounding.
        Assert.Equal(AudioMixer.MaxInstancesPerClip, world.Audio.Mixer.ActiveVoiceCount);

        for (var i = 0; i < 40; i++)
        {
            // A new source with its own clip each time, so the limit on copies does not apply and
            // only the size of the pool holds the count down.
            var other = Source(world, 100, loop: false, pitch: 1f);
            other.PlayOneShot(other.Clip);
        }

        Mix(world, 10);
        Assert.Equal(AudioMixer.MaxVoices, world.Audio.Mixer.UsedVoiceCount);
    }

    [Fact]
    public void When_voices_run_short_the_most_audible_loops_play_and_a_crowded_out_loop_comes_back_when_it_is_heard()
    {
        using var test = new TestWorld();
        var world = test.World;
        var loops = new List<AudioSource>();
        for (var i = 0; i < AudioMixer.MaxVoices + 6; i++)
        {
            var source = Source(world, 500, loop: true, pitch: 1f);
            // Volumes rise from 0.01 in equal steps. With six loops more than there are voices,
            // exactly the first six go without.
            source.Volume = 0.01f * (i + 1);
            source.Play();
            loops.Add(source);
        }

        Mix(world, 50);
        for (var i = 0; i < loops.Count; i++)
        {
            Assert.Equal(i >= 6, world.Audio.Mixer.HasVoice(loops[i]));
            // A loop without a voice still counts as playing, which is what allows it to return
            // later.
            Assert.True(loops[i].IsPlaying);
        }

        // The quietest becomes the loudest: it takes the voice of the one that is now least audible.
        loops[0].Volume = 1f;
        Mix(world, 50);
        Assert.True(world.Audio.Mixer.HasVoice(loops[0]));
        // Loop 6, at volume 0.07, was the quietest of those holding a voice, so it is the one that
        // makes room.
        Assert.False(world.Audio.Mixer.HasVoice(loops[6]));
        Assert.Equal(AudioMixer.MaxVoices, world.Audio.Mixer.ActiveVoiceCount);
    }

    [Fact]
    public void A_silent_loop_lets_its_voice_go_keeps_its_place_and_comes_back_with_a_fade()
    {
        using var test = new TestWorld();
        var world = test.World;
        var source = Source(world, 1000, loop: true, pitch: 1f);
        source.Volume = 0f;
        source.Play();

        Mix(world, 300);
        Assert.True(source.IsPlaying);
        // Playing and holding a voice are separate: an inaudible loop goes on while its voice is
        // free for others.
        Assert.Equal(0, world.Audio.Mixer.UsedVoiceCount);

        Mix(world, 200);
        // 300 and 200 frames at 1000 Hz make half a second, so the loop's position advanced
        // although nothing was rendered for it.
        Assert.Equal(0.5f, source.Time, 2);

        source.Volume = 1f;
        var buffer = new float[40 * 2];
        // Update gives the loop a voice again and Render advances it. The 40 frames at 44100 Hz
        // last under a millisecond, so a position just past 0.5 shows that it resumed there and
        // did not restart.
        world.Audio.Mixer.Update(world.Audio.Listener);
        world.Audio.Mixer.Render(buffer, 44100);
        Assert.Equal(1, world.Audio.Mixer.ActiveVoiceCount);
        Assert.True(world.Audio.Mixer.HasVoice(source));
        Assert.InRange(source.Time, 0.5f, 0.51f);
    }

    [Fact]
    public void Stopping_a_loop_fades_it_out_within_a_few_milliseconds_without_a_jump()
    {
        using var test = new TestWorld();
        var world = test.World;
        var source = Source(world, 1000, loop: true, pitch: 1f, level: 0.5f);
        source.Play();
        var rate = 44100;
        var warm = new float[2000 * 2];
        world.Audio.Mix(warm, rate);
        // The left sample of the last frame before the stop. The step from here to the next buffer
        // has to be measured as well, since that is where a sudden cut would show.
        var held = warm[^2];

        source.Stop();
        Assert.False(source.IsPlaying);
        var buffer = new float[2000 * 2];
        world.Audio.Mix(buffer, rate);

        var steepest = MathF.Abs(buffer[0] - held);
        for (var f = 1; f < 2000; f++)
        {
            steepest = MathF.Max(steepest, MathF.Abs(buffer[f * 2] - buffer[(f - 1) * 2]));
        }

        // Cutting the steady 0.5 at once would make a single step of 0.5; the fade must spread it
        // into steps below 0.01.
        Assert.True(steepest < 0.01f, $"steepest step {steepest}");
        Assert.Equal(0f, buffer[^2]);
        Assert.Equal(0, world.Audio.Mixer.UsedVoiceCount);
    }

    [Fact]
    public void A_voice_taken_by_a_louder_sound_fades_out_instead_of_stopping_dead()
    {
        using var test = new TestWorld();
        var world = test.World;
        var quiet = new List<AudioSource>();
        for (var i = 0; i < AudioMixer.MaxVoices; i++)
        {
            var source = Source(world, 5000, loop: false, pitch: 1f, level: 0.02f);
            source.PlayOneShot(source.Clip);
            quiet.Add(source);
        }

        var rate = 44100;
        // The first block, about 11 ms, lets the voices settle and the limiter's delay pass, so
        // the next one measures a steady level.
        world.Audio.Mix(new float[500 * 2], rate);
        var before = new float[500 * 2];
        world.Audio.Mix(before, rate);

        // Silence for the new sound, so only the stolen voice's fade is left to hear in the first frames.
        var loud = Source(world, 5000, loop: false, pitch: 1f, level: 0f);
        loud.PlayOneShot(new AudioClip("silence", new float[5000], 1000));
        Assert.Equal(AudioMixer.MaxVoices, world.Audio.Mixer.UsedVoiceCount);
        loud.Volume = 1f;
        loud.PlayOneShot(loud.Clip = new AudioClip("loud", Enumerable.Repeat(0.0001f, 5000).ToArray(), 1000));
        var after = new float[500 * 2];
        world.Audio.Mix(after, rate);

        // The voices all play the same constant, so they add up plainly to 0.02 for each voice in
        // the pool.
        var full = 0.02f * AudioMixer.MaxVoices;
        Assert.Equal(full, before[^2], 3);
        Assert.True(after[MasterLimiter.LookAhead * 2] > full - 0.021f, "the stolen voice vanished at once");
        // With one quiet voice replaced by the loud clip's 0.0001, the level ends 0.0199 below the
        // full sum, just past this bound.
        Assert.True(after[^2] < full - 0.019f, "the stolen voice did not go");
    }

    [Fact]
    public void The_limiter_holds_any_pile_up_under_the_ceiling_and_passes_a_quiet_mix_untouched()
    {
        using var test = new TestWorld();
        var world = test.World;
        for (var i = 0; i < AudioMixer.MaxVoices; i++)
        {
            var s = Source(world, 4000, loop: true, pitch: 1f + (i * 0.013f), level: 0.9f);
            // Each square wave flips sign every 7 + i samples, and the pitches differ too, so the
            // voices drift against each other and their peaks pile up in changing ways.
            s.Clip = new AudioClip("square", Enumerable.Range(0, 4000).Select(k => k / (7 + i) % 2 == 0 ? 0.9f : -0.9f).ToArray(), 44100, loopable: true);
            s.Play();
        }

        var rate = 44100;
        var atClamp = 0;
        var peak = 0f;
        for (var block = 0; block < 40; block++)
        {
            var buffer = new float[512 * 2];
            world.Audio.Mix(buffer, rate);
            foreach (var s in buffer)
            {
                atClamp += MathF.Abs(s) >= 0.999f ? 1 : 0;
                peak = MathF.Max(peak, MathF.Abs(s));
            }
        }

        Assert.Equal(0, atClamp);
        // The lower bound matters as much as the ceiling: a limiter that merely silenced the mix
        // would fail here.
        Assert.InRange(peak, 0.5f, MasterLimiter.Ceiling + 1e-4f);

        using var quietTest = new TestWorld();
        var quiet = quietTest.World;
        var tone = Source(quiet, 1000, loop: true, pitch: 1f, level: 0.5f);
        tone.Play();
        var out1 = new float[2000 * 2];
        quiet.Audio.Mix(out1, 44100);
        // The first frame is still silent because the sound has yet to come through the
        // look-ahead. By the end of the block the tone has its own level of 0.5, and a lowest gain
        // of 1 shows the limiter never turned it down.
        Assert.Equal(0f, out1[0]);
        Assert.Equal(0.5f, out1[^1], 4);
        Assert.Equal(1f, quiet.Audio.Mixer.Limiter.LowestGain);
    }

    /// <summary>
    /// The clip's level is 0.25, so halving the volume of its own channel gives 0.125. In the third
    /// row only the effects volume is halved, and the music source keeps its full 0.25.
    /// </summary>
    [Theory]
    [InlineData(AudioChannel.Effects, 0.5f, 1f, false, 0.125f)]
    [InlineData(AudioChannel.Music, 1f, 0.5f, false, 0.125f)]
    [InlineData(AudioChannel.Music, 0.5f, 1f, false, 0.25f)]
    [InlineData(AudioChannel.Effects, 1f, 1f, true, 0f)]
    public void Effects_and_music_volumes_and_mute_scale_their_bus(AudioChannel channel, float effects, float music, bool muted, float expected)
    {
        using var test = new TestWorld();
        var world = test.World;
        var source = Source(world, 1000, loop: true, pitch: 1f);
        source.Channel = channel;
        source.Play();
        var mixer = world.Audio.Mixer;
        mixer.EffectsVolume = effects;
        mixer.MusicVolume = music;
        mixer.Muted = muted;

        var buffer = Mix(world, 200);

        // The last sample is read because by then the limiter's delay has passed and the level is
        // steady.
        Assert.Equal(expected, buffer[^1], 4);
    }

    /// <summary>
    /// The first two rows differ only in the channel: 0.25 * 0.5 * 0.8 is 0.1 for effects, and 0.25
    /// * 0.5 * 0.3 is 0.0375 for music. The last row silences effects to show that music does not
    /// follow it.
    /// </summary>
    [Theory]
    [InlineData(AudioChannel.Effects, 0.5f, 0.8f, 0.3f, 0.25f * 0.5f * 0.8f)]
    [InlineData(AudioChannel.Music, 0.5f, 0.8f, 0.3f, 0.25f * 0.5f * 0.3f)]
    [InlineData(AudioChannel.Effects, 0f, 1f, 1f, 0f)]
    [InlineData(AudioChannel.Music, 1f, 0f, 1f, 0.25f)]
    public void A_source_plays_at_the_master_volume_times_its_channels_volume(AudioChannel channel, float master, float effects, float music, float expected)
    {
        using var test = new TestWorld();
        var world = test.World;
        var source = Source(world, 100, loop: false, pitch: 1f);
        source.Channel = channel;
        world.Audio.Mixer.MasterVolume = master;
        world.Audio.Mixer.EffectsVolume = effects;
        world.Audio.Mixer.MusicVolume = music;
        source.Play();

        // The master limiter's look-ahead delays everything by a few frames.
        var delay = MasterLimiter.LookAhead - 1;
        var buffer = new float[(delay + 10) * 2];
        world.Audio.Mix(buffer, 1000);

        // Skips two floats for each delayed frame and checks the remaining ten frames in both
        // ears, so the sound must have its full level from its first audible frame.
        Assert.All(buffer[(delay * 2)..], s => Assert.Equal(expected, s, 5));
    }
}
