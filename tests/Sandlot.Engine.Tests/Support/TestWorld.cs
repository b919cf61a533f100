/*
 * Builds a world that logs to a memory sink and drives it in 0.02 second frames, so tests count
 * time in whole frames; logged errors fail a test only when it calls AssertNoErrors.
 */
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Tests.Support;

/// <summary>A world whose log is captured, stepped at a fixed frame time of one physics step.</summary>
internal sealed class TestWorld
{
    public const float FrameTime = 0.02f;

    public TestWorld(string name = "world", ulong seed = 7, string? storePath = null)
    {
        Log = new MemoryLogSink();
        World = new World(new WorldOptions { Name = name, Seed = seed, StorePath = storePath, LogSinks = [Log] });
    }

    public World World { get; }

    public MemoryLogSink Log { get; }

    public int Frame => World.Time.FrameCount;

    public void Step(int frames = 1)
    {
        // A count of zero or less runs no frame.
        for (var i = 0; i < frames; i++)
        {
            World.Frame(FrameTime);
        }
    }

    public SceneObject Create(string name, SceneObject? parent = null) => new(World, name, parent?.Transform);

    /// <summary>
    /// Filtered from the sink again at each read, so errors logged since the last read are
    /// included.
    /// </summary>
    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void AssertNoErrors() => Assert.Empty(Errors);
}
