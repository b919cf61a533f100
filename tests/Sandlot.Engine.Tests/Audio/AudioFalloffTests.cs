using System.Numerics;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Tests.Audio;

public class AudioFalloffTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(4f, 0.5f * (96f / 98f))]
    [InlineData(51f, (2f / 51f) * (49f / 98f))]
    [InlineData(100f, 0f)]
    [InlineData(500f, 0f)]
    public void Gain_is_full_near_falls_as_near_over_distance_and_reaches_silence_at_the_far_distance(float distance, float expected)
    {
        Assert.Equal(expected, AudioFalloff.Gain(distance, 2f, 100f), 4);
    }

    private static (World World, AudioSource Source) Scene(Vector3 sourceAt, float spatialBlend)
    {
        var world = new World();
        var camera = new SceneObject(world, "Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var obj = new SceneObject(world, "Speaker");
        obj.Transform.Position = sourceAt;
        var source = obj.AddComponent<AudioSource>();
        source.SpatialBlend = spatialBlend;
        source.MinDistance = 1f;
        source.MaxDistance = 50f;
        source.Clip = new AudioClip("tone", Enumerable.Repeat(0.5f, 4410).ToArray(), 44100);
        source.Play();
        return (world, source);
    }

    private static (float Left, float Right) MixPeak(World world)
    {
        var buffer = new float[256];
        world.Audio.Mix(buffer, 44100);
        float left = 0f, right = 0f;
        for (var i = 0; i < buffer.Length; i += 2)
        {
            left = MathF.Max(left, MathF.Abs(buffer[i]));
            right = MathF.Max(right, MathF.Abs(buffer[i + 1]));
        }

        return (left, right);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0.5f, 0.5f)]
    [InlineData(10f, 0f, 1f, 0f, 0.5f * 0.1f * (40f / 49f))]
    [InlineData(-10f, 0f, 1f, 0.5f * 0.1f * (40f / 49f), 0f)]
    [InlineData(0f, 80f, 1f, 0f, 0f)]
    [InlineData(0f, 80f, 0f, 0.5f, 0.5f)]
    public void The_listener_on_the_main_camera_hears_sources_by_distance_and_side(float x, float z, float blend, float left, float right)
    {
        var (world, _) = Scene(new Vector3(x, 0f, z), blend);

        var peak = MixPeak(world);

        Assert.Equal(left, peak.Left, 3);
        Assert.Equal(right, peak.Right, 3);
    }

    [Fact]
    public void A_disabled_source_is_silent_and_a_one_shot_plays_beside_the_main_clip()
    {
        var (world, source) = Scene(Vector3.Zero, 0f);
        source.PlayOneShot(source.Clip, 0.5f);
        Assert.Equal(0.75f, MixPeak(world).Left, 3);

        source.Enabled = false;
        Assert.Equal(0f, MixPeak(world).Left);
        Assert.False(source.IsPlaying);
    }
}
