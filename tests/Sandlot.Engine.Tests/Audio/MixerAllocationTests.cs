/*
 * Guards the audio path against garbage: after a warm-up, 200 more frames of playing, stopping,
 * volume changes, updating and rendering must not allocate a single byte. The sources, clips and
 * buffer are created beforehand, and Frame derives its choices from the frame number, so each run
 * does the same work.
 */
using System.Numerics;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Audio;

public class MixerAllocationTests
{
    [Fact]
    public void Updating_mixing_and_playing_sounds_allocate_nothing_once_warm()
    {
        using var test = new TestWorld();
        var world = test.World;
        var camera = new SceneObject(world, "Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var clip = new AudioClip("tone", Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray(), 44100);
        var loop = new AudioClip("loop", Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.2f) * 0.3f).ToArray(), 44100, loopable: true);
        var sources = new List<AudioSource>();
        for (var i = 0; i < 40; i++)
        {
            var obj = new SceneObject(world, "Speaker " + i);
            obj.Transform.Position = new Vector3(i - 20f, 0f, 5f);
            var source = obj.AddComponent<AudioSource>();
            source.Clip = loop;
            source.Loop = true;
            // Every third loop starts silent, so the mixer deals with inaudible loops as well as
            // audible ones.
            source.Volume = i % 3 == 0 ? 0f : 0.5f;
            source.Play();
            sources.Add(source);
        }

        var buffer = new float[735 * 2];
        void Frame(int n)
        {
            using var scope = world.Enter();
            sources[n % sources.Count].PlayOneShot(clip, 0.8f, 1.02f);
            // The stride of 7 shares no factor with 40, so each source has its volume changed once
            // in 40 frames, at times to 0.
            sources[(n * 7) % sources.Count].Volume = (n % 5) * 0.2f;
            if (n % 11 == 0)
            {
                sources[n % sources.Count].PlayLoop(loop);
            }

            if (n % 13 == 0)
            {
                sources[(n * 3) % sources.Count].Stop();
            }

            Array.Clear(buffer);
            world.Audio.Update();
            world.Audio.Mixer.Render(buffer, 44100);
        }

        // The warm-up takes the one-time costs, such as collections growing and code being
        // compiled, out of the measurement.
        for (var n = 0; n < 200; n++)
        {
            Frame(n);
        }

        // The counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 200; n < 400; n++)
        {
            Frame(n);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
