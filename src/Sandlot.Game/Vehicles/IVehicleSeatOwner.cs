using Sandlot.Engine.Scene;

namespace Sandlot.Game.Vehicles;

/// <summary>
/// The vehicle a <see cref="VehicleSeat"/> belongs to: what its HUD buttons do, and the vehicle's own steps around
/// the seat's, in the order the seat runs them. A vehicle without a step of its own leaves it empty.
/// </summary>
public interface IVehicleSeatOwner
{
    /// <summary>The vehicle's root object.</summary>
    SceneObject SceneObject { get; }

    /// <summary>The enter button's action.</summary>
    void GetIn();

    /// <summary>The leave button's action.</summary>
    void GetOut();

    /// <summary>Entering, before the HUD is switched.</summary>
    void BeforeEnterHud()
    {
    }

    /// <summary>Entering, right after the HUD is switched (the aeroplane binds its overlay here).</summary>
    void AfterEnterHud()
    {
    }

    /// <summary>Entering, the last step.</summary>
    void AfterEnter()
    {
    }

    /// <summary>Leaving, before the HUD is switched.</summary>
    void BeforeLeaveHud()
    {
    }

    /// <summary>Leaving, the last step.</summary>
    void AfterLeave()
    {
    }

    /// <summary>Whenever the seat sets whether this client drives (the helicopter's rotors follow it).</summary>
    void CanDriveChanged(bool canDrive)
    {
    }
}
