using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Vehicles.Car;

/// <summary>The car's seat: the zone prompt, getting in and out, the taken and free calls and the room callbacks.</summary>
public sealed partial class CarControlCS : IVehicleSeatOwner, INetworkCallbacks, INetworkViewCallbacks
{
    private readonly VehicleSeat _seat;

    /// <summary>The local character while it stands in the car's zone.</summary>
    public SceneObject? curPlayer
    {
        get => _seat.curPlayer;
        set => _seat.curPlayer = value;
    }

    /// <summary>The driver, set on the driving client only.</summary>
    public NetworkPlayer? playerInCar
    {
        get => _seat.driver;
        set => _seat.driver = value;
    }

    /// <summary>Someone drives the car; kept equal on every client by "carTaken" and "carFree".</summary>
    public bool carOccupied
    {
        get => _seat.occupied;
        set => _seat.occupied = value;
    }

    private bool canDrive
    {
        get => _seat.canDrive;
        set => _seat.canDrive = value;
    }

    /// <summary>This client drives the car.</summary>
    public bool CAN_DRIVE => _seat.canDrive;

    public VehicleSeat Seat => _seat;

    public void GetInCar() => _seat.Enter();

    public void GetOutCar() => _seat.Leave();

    [NetworkCallable]
    public void carTaken(NetworkCallInfo call) => _seat.Mark(true, call);

    [NetworkCallable]
    public void carFree(NetworkCallInfo call) => _seat.Mark(false, call);

    void IVehicleSeatOwner.GetIn() => GetInCar();

    void IVehicleSeatOwner.GetOut() => GetOutCar();

    void IVehicleSeatOwner.AfterLeave() => Park();

    void INetworkCallbacks.OnPlayerEnteredRoom(NetworkPlayer player) => _seat.PlayerEntered();

    void INetworkCallbacks.OnPlayerLeftRoom(NetworkPlayer player) => _seat.PlayerLeft();

    void INetworkViewCallbacks.OnOwnershipChanged(NetworkView view, int previousOwner) => _seat.OwnershipChanged(view, previousOwner);

    /// <summary>
    /// An empty car must not run off with the last throttle or steering its driver gave, so it is left with the wheels
    /// straight, no torque and the hand brake on. The next driver's first step sets all three afresh.
    /// </summary>
    private void Park()
    {
        WheelCollider?[] all = [wheels.wheelFL, wheels.wheelFR, wheels.wheelRL, wheels.wheelRR];
        foreach (var wheel in all)
        {
            if (wheel == null)
            {
                continue;
            }

            wheel.MotorTorque = 0f;
            wheel.SteerAngle = 0f;
            wheel.BrakeTorque = handBrakeTorque;
        }

        for (var i = 0; i < extraWheels.Length; i++)
        {
            if (extraWheels[i] != null)
            {
                extraWheels[i].MotorTorque = 0f;
            }
        }
    }
}
