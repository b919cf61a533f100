using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Vehicles.Aeroplane;

/// <summary>The aeroplane's seat through the shared <see cref="VehicleSeat"/>: zone prompt, in and out, taken and free, room callbacks.</summary>
public sealed partial class GetInAndOutPlane : IVehicleSeatOwner, INetworkCallbacks, INetworkViewCallbacks
{
    private readonly VehicleSeat _seat;

    private bool canDrive
    {
        get => _seat.canDrive;
        set => _seat.canDrive = value;
    }

    /// <summary>The local character while it stands in the aeroplane's zone.</summary>
    public SceneObject? curPlayer
    {
        get => _seat.curPlayer;
        set => _seat.curPlayer = value;
    }

    /// <summary>The pilot, set on the pilot's client only.</summary>
    public NetworkPlayer? playerInPlane
    {
        get => _seat.driver;
        set => _seat.driver = value;
    }

    /// <summary>Someone flies the aeroplane; kept equal on every client by "planeTaken" and "planeFree".</summary>
    public bool planeOccupied
    {
        get => _seat.occupied;
        set => _seat.occupied = value;
    }

    /// <summary>This client flies the aeroplane.</summary>
    public bool CAN_DRIVE => _seat.canDrive;

    public VehicleSeat Seat => _seat;

    public void GetInPlane() => _seat.Enter();

    public void GetOutPlane() => _seat.Leave();

    [NetworkCallable]
    public void planeTaken(NetworkCallInfo call)
    {
        if (_seat.Mark(true, call))
        {
            HeardFlying(true);
        }
    }

    [NetworkCallable]
    public void planeFree(NetworkCallInfo call)
    {
        if (_seat.Mark(false, call))
        {
            HeardFlying(false);
        }
    }

    void IVehicleSeatOwner.GetIn() => GetInPlane();

    void IVehicleSeatOwner.GetOut() => GetOutPlane();

    void IVehicleSeatOwner.AfterEnterHud() => BindOverlay();

    void IVehicleSeatOwner.AfterEnter() => TakeOff();

    void IVehicleSeatOwner.AfterLeave() => Park();

    void INetworkCallbacks.OnPlayerEnteredRoom(NetworkPlayer player) => _seat.PlayerEntered();

    void INetworkCallbacks.OnPlayerLeftRoom(NetworkPlayer player) => _seat.PlayerLeft();

    void INetworkViewCallbacks.OnOwnershipChanged(NetworkView view, int previousOwner) => _seat.OwnershipChanged(view, previousOwner);
}
