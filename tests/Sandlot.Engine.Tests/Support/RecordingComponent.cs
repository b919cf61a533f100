using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Tests.Support;

/// <summary>Writes every lifecycle callback to a shared recorder; a test may hook extra work into the frame callback.</summary>
internal sealed class RecordingComponent : Component
{
    public Recorder Recorder { get; set; } = new();

    public string Label { get; set; } = "?";

    /// <summary>Runs inside the frame callback with the frame number.</summary>
    public Action<int>? OnFrameDo { get; set; }

    private int FrameNumber => World.Time.FrameCount;

    protected internal override void OnCreated() => Recorder.Add(Label, "Created", FrameNumber);

    protected internal override void OnEnabled() => Recorder.Add(Label, "Enabled", FrameNumber);

    protected internal override void OnFirstActive() => Recorder.Add(Label, "FirstActive", FrameNumber);

    protected internal override void OnPhysicsStep() => Recorder.Add(Label, "Step", FrameNumber);

    protected internal override void OnFrame()
    {
        Recorder.Add(Label, "Frame", FrameNumber);
        OnFrameDo?.Invoke(FrameNumber);
    }

    protected internal override void OnAfterFrame() => Recorder.Add(Label, "AfterFrame", FrameNumber);

    protected internal override void OnDisabled() => Recorder.Add(Label, "Disabled", FrameNumber);

    protected internal override void OnDestroyed() => Recorder.Add(Label, "Destroyed", FrameNumber);
}
