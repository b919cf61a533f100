using System.Numerics;
using Sandlot.Engine.Scene;

namespace Sandlot.Desktop.Sample;

/// <summary>
/// Circles the sample scene looking at its centre. The "Horizontal" axis turns it and "Vertical" moves it closer,
/// so a scripted-input run can walk the view around.
/// </summary>
internal sealed class SampleCameraRig : Component
{
    private float _angle = -90f;
    private float _distance = 22f;

    public Vector3 Focus { get; set; } = new(0f, 1.5f, 0f);

    public float AutoTurnDegreesPerSecond { get; set; } = 6f;

    protected override void OnFrame()
    {
        var input = World.Input;
        var dt = World.Time.DeltaTime;
        var turn = input.HasAxis("Horizontal") ? input.GetAxis("Horizontal") : 0f;
        var move = input.HasAxis("Vertical") ? input.GetAxis("Vertical") : 0f;
        _angle += (AutoTurnDegreesPerSecond + (turn * 60f)) * dt;
        _distance = Math.Clamp(_distance - (move * 10f * dt), 6f, 60f);
        var radians = _angle * MathF.PI / 180f;
        Transform.Position = Focus + new Vector3(MathF.Cos(radians) * _distance, _distance * 0.42f, MathF.Sin(radians) * _distance);
        Transform.LookAt(Focus);
    }
}
