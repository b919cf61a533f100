using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Game.Tests.AppExtras;

/// <summary>A bare world for the small application components, stepped at 50 frames a second.</summary>
internal sealed class AppExtrasWorld : IDisposable
{
    private readonly TestWorld _test = new("extras", frameTime: FrameTime);

    public const float FrameTime = 0.02f;

    public World World => _test.World;

    public MemoryLogSink Log => _test.Log;

    /// <summary>Builds objects as a scene or template would, so their creation callbacks run.</summary>
    public T Build<T>(Func<World, T> build) => _test.Build(build);

    public void Step(int frames = 1) => _test.Step(frames);

    public void StepSeconds(float seconds) => World.Step((int)MathF.Round(seconds / FrameTime), FrameTime);

    public void ExpectError(string fragment) => _test.ExpectError(fragment);

    public void Dispose() => _test.Dispose();
}
