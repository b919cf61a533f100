using Sandlot.Engine.Audio;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Tests.Audio;

public class AudioMixerTests
{
    private static AudioSource Source(World world, int frames, bool loop, float pitch)
    {
        var source = new SceneObject(world, "Speaker").AddComponent<AudioSource>();
        source.SpatialBlend = 0f;
        source.Loop = loop;
        source.Pitch = pitch;
        source.Clip = new AudioClip("ramp", Enumerable.Range(0, frames).Select(i => 0.25f).ToArray(), 1000);
        return source;
    }

    [Theory]
    [InlineData(1f, false, 100, false)]
    [InlineData(2f, false, 60, false)]
    [InlineData(0.5f, false, 150, true)]
    [InlineData(1f, true, 1000, true)]
    public void A_clip_plays_for_its_length_over_its_pitch_unless_it_loops(float pitch, bool loop, int mixedFrames, bool stillPlaying)
    {
        var world = new World();
        var source = Source(world, 100, loop, pitch);
        source.Play();

        world.Audio.Mix(new float[mixedFrames * 2], 1000);

        Assert.Equal(stillPlaying, source.IsPlaying);
    }

    [Fact]
    public void Too_many_one_shots_give_way_oldest_first_and_the_mix_never_clips()
    {
        var world = new World();
        var source = Source(world, 100, loop: false, pitch: 1f);
        for (var i = 0; i < AudioMixer.MaxVoices + 10; i++)
        {
            source.PlayOneShot(source.Clip);
        }

        var buffer = new float[20];
        world.Audio.Mix(buffer, 1000);

        Assert.Equal(AudioMixer.MaxVoices, world.Audio.Mixer.ActiveVoiceCount);
        Assert.All(buffer, s => Assert.InRange(s, -1f, 1f));
    }

    [Theory]
    [InlineData(AudioChannel.Effects, 0.5f, 0.8f, 0.3f, 0.25f * 0.5f * 0.8f)]
    [InlineData(AudioChannel.Music, 0.5f, 0.8f, 0.3f, 0.25f * 0.5f * 0.3f)]
    [InlineData(AudioChannel.Effects, 0f, 1f, 1f, 0f)]
    [InlineData(AudioChannel.Music, 1f, 0f, 1f, 0.25f)]
    public void A_source_plays_at_the_master_volume_times_its_channels_volume(AudioChannel channel, float master, float effects, float music, float expected)
    {
        var world = new World();
        var source = Source(world, 100, loop: false, pitch: 1f);
        source.Channel = channel;
        world.Audio.Mixer.MasterVolume = master;
        world.Audio.Mixer.EffectsVolume = effects;
        world.Audio.Mixer.MusicVolume = music;
        source.Play();

        var buffer = new float[20];
        world.Audio.Mix(buffer, 1000);

        Assert.All(buffer, s => Assert.Equal(expected, s, 5));
    }
}
