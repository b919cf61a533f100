using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Bench.Audio;

/// <summary>
/// One frame of sound with the pool full: 24 voices over 40 playing sources, read once (Update) and mixed into a
/// 23 ms block at 44.1 kHz (Render), beside the same block of silence; nothing may be allocated.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class MixerBenchmarks
{
    private readonly float[] _block = new float[1024 * 2];
    private World _full = null!;
    private World _empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        _full = Scene(40);
        _empty = Scene(0);
    }

    private static World Scene(int sources)
    {
        var world = new World(new WorldOptions { Name = "mixer" });
        var camera = new SceneObject(world, "Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        for (var i = 0; i < sources; i++)
        {
            var obj = new SceneObject(world, "Source");
            obj.Transform.Position = new Vector3((i % 8) - 4f, 0f, (i / 8) + 2f);
            var source = obj.AddComponent<AudioSource>();
            source.Clip = SoundBank.Shared[i % 2 == 0 ? SoundNames.CarEngineLoop : SoundNames.FlameLoop];
            source.Loop = true;
            source.Pitch = 0.8f + (i * 0.01f);
            source.Play();
        }

        return world;
    }

    [Benchmark(Baseline = true)]
    public void Silence() => Frame(_empty);

    [Benchmark]
    public void FullPool() => Frame(_full);

    private void Frame(World world)
    {
        Array.Clear(_block);
        world.Audio.Update();
        world.Audio.Mixer.Render(_block, 44100);
    }
}
