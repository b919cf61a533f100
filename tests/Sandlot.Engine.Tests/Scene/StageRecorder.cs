using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Tests.Scene;

/// <summary>A subsystem that writes each frame stage it is given into a shared list.</summary>
internal sealed class StageRecorder(List<string> order) : IWorldSystem
{
    void IWorldSystem.OnInput() => order.Add("input");

    void IWorldSystem.OnDispatch() => order.Add("dispatch");

    void IWorldSystem.OnFixedStep(float deltaTime) => order.Add($"fixed {deltaTime:0.00}");

    void IWorldSystem.OnStepReports() => order.Add("reports");

    void IWorldSystem.OnFlush() => order.Add("flush");
}
