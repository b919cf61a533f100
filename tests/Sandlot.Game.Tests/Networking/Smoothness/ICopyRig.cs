using Sandlot.Engine.Scene;

namespace Sandlot.Game.Tests.Networking.Smoothness;

/// <summary>Two game clients in one room, stepped together frame by frame, over some network.</summary>
internal interface ICopyRig : IDisposable
{
    World Owner { get; }

    World Viewer { get; }

    float FrameTime { get; }

    void Step();

    void StepUntilOrFail(Func<bool> condition, string what, int maxFrames);

    void AssertNoErrors();
}
