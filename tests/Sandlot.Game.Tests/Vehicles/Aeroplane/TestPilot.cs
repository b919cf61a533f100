using Sandlot.Engine.Scene;
using Sandlot.Game.Vehicles.Aeroplane;

namespace Sandlot.Game.Tests.Vehicles.Aeroplane;

/// <summary>Holds fixed controls and hands them to the flight model every physics step, as an input component would.</summary>
internal sealed class TestPilot : Component
{
    public float Roll;
    public float Pitch;
    public float Yaw;
    public float Throttle;

    protected override void OnPhysicsStep() => GetComponent<AeroplaneController>()!.Move(Roll, Pitch, Yaw, Throttle, false);
}
