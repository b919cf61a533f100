using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Vehicles;

/// <summary>
/// Sits on the vehicle's seat trigger and passes its reports to the vehicle's seat. The vehicle's body also hears
/// about its other triggers (the exit points), so the seat listens only through this relay.
/// </summary>
public sealed class VehicleSeatZone : Component, ITriggerListener
{
    public IVehicleSeatZone? seat;

    void ITriggerListener.OnTriggerEntered(Collider other) => seat?.ZoneEnteredOrStaying(other);

    void ITriggerListener.OnTriggerStaying(Collider other) => seat?.ZoneEnteredOrStaying(other);

    void ITriggerListener.OnTriggerLeft(Collider other) => seat?.ZoneLeft(other);
}
