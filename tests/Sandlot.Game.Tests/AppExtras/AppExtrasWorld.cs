using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Game.Tests.AppExtras;

/// <summary>A bare world for the small application components, stepped at 50 frames a second.</summary>
internal sealed class AppExtrasWorld
{
    public const float FrameTime = 0.02f;

    public AppExtrasWorld()
    {
        Log = new MemoryLogSink();
        World = new World(new WorldOptions { Name = "extras", LogSinks = [Log] });
    }

    public World World { get; }

    public MemoryLogSink Log { get; }

    /// <summary>Builds objects as a scene or template would, so their creation callbacks run.</summary>
    public T Build<T>(Func<World, T> build)
    {
        using (World.BeginConstruction())
        {
            return build(World);
        }
    }

    public void Step(int frames = 1) => World.Step(frames, FrameTime);

    public void StepSeconds(float seconds) => World.Step((int)MathF.Round(seconds / FrameTime), FrameTime);
}
