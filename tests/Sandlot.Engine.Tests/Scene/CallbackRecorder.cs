using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Tests.Scene;

/// <summary>A component that writes its frame callbacks into the same list as <see cref="StageRecorder"/>.</summary>
internal sealed class CallbackRecorder : Component
{
    public List<string> Order { get; set; } = [];

    protected internal override void OnFirstActive() => Order.Add("first active");

    protected internal override void OnPhysicsStep() => Order.Add("step callback");

    protected internal override void OnFrame() => Order.Add("frame");

    protected internal override void OnAfterFrame() => Order.Add("after frame");
}
