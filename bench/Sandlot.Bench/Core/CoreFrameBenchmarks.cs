/*
 * Times one World.Frame call under two separate loads: many small frame callbacks, and many
 * routines that are all waiting. Setup builds a world for each load, steps both for ten frames and
 * checks their counts before anything is measured. Each benchmark then steps its own world only,
 * so neither load shows up in the other's time. The worlds live on between calls, so each measured
 * frame continues from the one before.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Time;

namespace Sandlot.Bench.Core;

/// <summary>
/// One frame of the engine core: 10,000 active components with a frame callback (goal: median at most 0.5 ms,
/// nothing allocated), and 1,000 routines waiting at once (goal: at most 0.2 ms, nothing allocated).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class CoreFrameBenchmarks
{
    private World _components = null!;
    private World _routines = null!;

    [GlobalSetup]
    public void Setup()
    {
        _components = new World(new WorldOptions { Name = "components" });
        // 100 groups of 100 items give the 10,000 callbacks; the groups themselves get no
        // component.
        for (var i = 0; i < 100; i++)
        {
            var parent = new SceneObject(_components, "group");
            for (var j = 0; j < 100; j++)
            {
                new SceneObject(_components, "item", parent.Transform).AddComponent<Spinner>();
            }
        }

        _routines = new World(new WorldOptions { Name = "routines" });
        var host = new SceneObject(_routines, "host").AddComponent<Waiter>();
        for (var i = 0; i < 1000; i++)
        {
            // Each call to WaitLong makes its own enumerator, so the one host carries 1,000
            // independent routines.
            host.StartRoutine(host.WaitLong());
        }

        // Past first-active and the JIT, into steady state.
        for (var i = 0; i < 10; i++)
        {
            _components.Frame(1f / 60f);
            _routines.Frame(1f / 60f);
        }

        // Checked after the ten frames, so it also catches a routine that ended early. A wrong
        // count stops the run instead of giving a time for a smaller load.
        if (_components.FrameCallbackCount != 10_000 || _routines.Routines.Count != 1000)
        {
            throw new InvalidOperationException("The benchmark scene is not what it claims to be");
        }
    }

    [Benchmark(Description = "frame, 10,000 components with a frame callback")]
    public void TenThousandComponents() => _components.Frame(1f / 60f);

    [Benchmark(Description = "frame, 1,000 routines waiting")]
    public void ThousandWaitingRoutines() => _routines.Frame(1f / 60f);

    private sealed class Spinner : Component
    {
        private float _angle;

        /// <summary>
        /// One addition to a field keeps the callback's own work tiny, so the time is mostly the
        /// cost of reaching 10,000 components.
        /// </summary>
        protected internal override void OnFrame() => _angle += World.Time.DeltaTime;
    }

    private sealed class Waiter : Component
    {
        public IEnumerator WaitLong()
        {
            // At 1/60 s a frame, a million seconds is about 60 million frames, so the routines
            // stay in their wait while they are measured.
            yield return new WaitSeconds(1e6f);
        }
    }
}
