using Sandlot.Engine.Physics;

namespace Sandlot.Game.Vehicles;

/// <summary>A seat told about bodies in its zone.</summary>
public interface IVehicleSeatZone
{
    /// <summary>A body came into the zone or is still in it (every physics step).</summary>
    void ZoneEnteredOrStaying(Collider other);

    void ZoneLeft(Collider other);
}
