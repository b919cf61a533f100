/*
 * Checks how distance, direction and facing shape what a listener hears. The falloff curve, the
 * panning law and the per-source hearing calculation are called directly, while other tests go
 * through the whole path: Scene places a camera as listener and a playing source, and MixPeak
 * mixes one short block and returns the loudest sample of each ear. Since the clip is a constant
 * 0.5, a peak divided by 0.5 is the gain that was applied.
 */
using System.Numerics;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Audio;

public sealed class AudioFalloffTests : IDisposable
{
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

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

    /// <summary>
    /// The camera stays at the origin, so sourceAt is also the offset from the listener. A blend of
    /// 0 makes the source ignore position, and 1 makes it fully spatial.
    /// </summary>
    private (World World, AudioSource Source) Scene(Vector3 sourceAt, float spatialBlend)
    {
        var world = _test.World;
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
        // The buffer holds 128 stereo frames with left and right interleaved. That is long enough
        // for the sound to come out of the limiter's delay, and far shorter than the clip's 4410
        // frames.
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

    /// <summary>
    /// Gain of the ear that faces a sound directly at the side. It is read from the panning code,
    /// so the expected values follow if the floor is retuned.
    /// </summary>
    private static readonly float s_near = Near();
    private static readonly float s_far = AudioSpace.FarEarFloor;

    private static float Near()
    {
        AudioSpace.Pan(1f, out _, out var right);
        return right;
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 1f)]
    [InlineData(10f, 0f, 1f, -1f, 1f)]
    [InlineData(-10f, 0f, 1f, 1f, -1f)]
    [InlineData(0f, 80f, 1f, 0f, 0f)]
    [InlineData(0f, 80f, 0f, 1f, 1f)]
    public void The_listener_on_the_main_camera_hears_sources_by_distance_and_side(float x, float z, float blend, float leftEar, float rightEar)
    {
        var (world, _) = Scene(new Vector3(x, 0f, z), blend);
        var distance = MathF.Sqrt((x * x) + (z * z));
        // For x = 10 the gain is 1/10 * 40/49, about 0.082. A source 80 away is past the maximum
        // of 50 and silent, unless its blend is 0, in which case distance is left out.
        var falloff = blend > 0f ? AudioFalloff.Gain(distance, 1f, 50f) : 1f;

        var peak = MixPeak(world);

        // 1 is a centred ear, -1 the far ear of a sound at the side (which keeps a floor), otherwise the near ear.
        static float Ear(float kind) => kind == 1f ? 1f : kind == -1f ? s_far : s_near;
        // A table value of 1 stands for a centred ear when x is 0 and for the near ear otherwise,
        // which is why it is turned into 2 for sounds at the side. A 0 expects silence.
        Assert.Equal(0.5f * falloff * (leftEar == 0f ? 0f : Ear(leftEar == 1f && x != 0f ? 2f : leftEar)), peak.Left, 3);
        Assert.Equal(0.5f * falloff * (rightEar == 0f ? 0f : Ear(rightEar == 1f && x != 0f ? 2f : rightEar)), peak.Right, 3);
    }

    [Fact]
    public void Panning_keeps_the_power_of_a_sound_the_same_from_any_side_and_the_far_ear_always_hears_it()
    {
        // Steps of 0.125 are exact in binary, so the loop reaches both ends and the centre without
        // drift, 17 positions in all.
        for (var pan = -1f; pan <= 1f; pan += 0.125f)
        {
            AudioSpace.Pan(pan, out var left, out var right);
            // The squared gains add up to 2, so a centred sound has a gain of 1 in each ear and a
            // sideways one is louder than that in the near ear.
            Assert.Equal(2f, (left * left) + (right * right), 4);
            Assert.True(MathF.Min(left, right) >= AudioSpace.FarEarFloor - 1e-5f);
        }

        Assert.InRange(AudioSpace.FarEarFloor, 0.15f, 0.4f);
    }

    [Fact]
    public void Distance_and_being_behind_darken_a_sound()
    {
        var (world, source) = Scene(new Vector3(0f, 0f, 1f), 1f);
        // The pose faces along positive z, so a source at z = 30 is in front and one at z = -30 is
        // the same distance behind.
        var listener = new AudioListenerPose(Vector3.Zero, Vector3.UnitX, true, Vector3.UnitZ);
        AudioSpace.Hear(source, listener, 1f, out var frontLeft, out _, out var near);
        source.Transform.Position = new Vector3(0f, 0f, 30f);
        AudioSpace.Hear(source, listener, 1f, out _, out _, out var far);
        source.Transform.Position = new Vector3(0f, 0f, -30f);
        AudioSpace.Hear(source, listener, 1f, out var behindLeft, out _, out var behind);
        source.Transform.Position = new Vector3(0f, 0f, -1f);
        AudioSpace.Hear(source, listener, 1f, out var closeBehindLeft, out _, out _);

        Assert.Equal(AudioSpace.OpenCutoffHz, near);
        Assert.InRange(far, 2000f, 8000f);
        // Distance and facing multiply: being behind takes a fixed share of the cutoff that the
        // distance alone gives.
        Assert.Equal(far * AudioSpace.BehindCutoffShare, behind, 1);
        // Both positions are 1 away, so distance cancels out and only the loss for being behind
        // remains.
        Assert.Equal(frontLeft * AudioSpace.BehindGain, closeBehindLeft, 4);
        Assert.True(behindLeft < frontLeft);
        GC.KeepAlive(world);
    }

    [Fact]
    public void A_disabled_source_fades_to_silence_and_a_one_shot_plays_beside_the_main_clip()
    {
        var (world, source) = Scene(Vector3.Zero, 0f);
        source.PlayOneShot(source.Clip, 0.5f);
        // The main clip gives 0.5 and the one-shot at half volume adds 0.25. The blend of 0 keeps
        // position out of the sum.
        Assert.Equal(0.75f, MixPeak(world).Left, 3);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        // A few milliseconds of fade, then the limiter's short look-ahead delay.
        MixPeak(world);
        MixPeak(world);
        MixPeak(world);
        Assert.Equal(0f, MixPeak(world).Left);
    }
}
