using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Testing;

/// <summary>
/// A world for a test: its log is kept, it steps at a fixed frame time, and disposing it fails the test when the log
/// holds an error the test did not declare with <see cref="ExpectError"/>.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly ErrorCheck _check = new();
    private bool _disposed;

    public TestWorld(string name = "world", ulong seed = 1, float frameTime = WorldStepping.DefaultFrameTime, string? storePath = null)
        : this(new WorldOptions { Name = name, Seed = seed, StorePath = storePath }, frameTime)
    {
    }

    /// <summary>A world made from <paramref name="options"/>; its log sinks keep writing, and this world's log is added to them.</summary>
    public TestWorld(WorldOptions options, float frameTime = WorldStepping.DefaultFrameTime)
    {
        FrameTime = frameTime;
        World = new World(new WorldOptions
        {
            Name = options.Name,
            Seed = options.Seed,
            StorePath = options.StorePath,
            LogSinks = [.. options.LogSinks, Log],
        });
        _check.Watch(World.Name, Log);
    }

    public World World { get; }

    public MemoryLogSink Log { get; } = new();

    public float FrameTime { get; }

    /// <summary>Frames stepped so far.</summary>
    public int Frame => World.Time.FrameCount;

    public IEnumerable<string> Errors => Lines(LogLevel.Error);

    public IEnumerable<string> Warnings => Lines(LogLevel.Warning);

    public void Step(int frames = 1) => World.Step(frames, FrameTime);

    public void StepSeconds(float seconds) => World.StepSeconds(seconds, FrameTime);

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/> frames; true if it came to hold.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 300) => World.StepUntil(condition, maxFrames, FrameTime);

    /// <summary>Like <see cref="StepUntil"/>, but throws with <paramref name="what"/> when the condition never holds.</summary>
    public void StepUntilOrFail(Func<bool> condition, string what, int maxFrames = 300)
    {
        if (!StepUntil(condition, maxFrames))
        {
            throw new TimeoutException($"Not reached within {maxFrames} frames: {what}");
        }
    }

    public SceneObject Create(string name, SceneObject? parent = null) => new(World, name, parent?.Transform);

    /// <summary>Builds objects as a scene or template would, so their creation callbacks run once it is all built.</summary>
    public T Build<T>(Func<World, T> build)
    {
        using (World.BeginConstruction())
        {
            return build(World);
        }
    }

    /// <summary>Runs an action as the world's own code would, with the world current.</summary>
    public void Do(Action action)
    {
        using var scope = World.Enter();
        action();
    }

    /// <summary>Declares that an error line containing <paramref name="fragment"/> is part of what the test checks.</summary>
    public void ExpectError(string fragment) => _check.Expect(fragment);

    /// <summary>Throws, listing them, when the log holds errors not declared expected; <paramref name="expected"/> fragments are allowed too.</summary>
    public void AssertNoErrors(params string[] expected) => _check.ThrowIfUnexpected(expected);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        World.Network.Dispose();
        _check.ThrowIfUnexpected();
    }

    private IEnumerable<string> Lines(LogLevel level)
    {
        foreach (var entry in Log.Entries)
        {
            if (entry.Level == level)
            {
                yield return entry.Message;
            }
        }
    }
}
