/*
 * Groups a car's four wheel colliders; each may be null, so check before use.
 */
using Sandlot.Engine.Physics;

namespace Sandlot.Game.Vehicles.Car;

/// <summary>A car's four wheel colliders.</summary>
public sealed class WC
{
    public WheelCollider? wheelFL;
    public WheelCollider? wheelFR;
    public WheelCollider? wheelRL;
    public WheelCollider? wheelRR;
}
