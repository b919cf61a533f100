using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Vehicles.Helicopter;

/// <summary>
/// The helicopter's seat through the shared <see cref="VehicleSeat"/>, plus its own steps: the rotors follow the
/// seat, the body is free to tilt while flown, and once left the engine dies and the tilt is locked again.
/// </summary>
public sealed partial class HelicopterController : IVehicleSeatOwner, INetworkCallbacks, INetworkViewCallbacks
{
    /// <summary>Parked, the body may only turn about the vertical, so it cannot tip over.</summary>
    public const RigidBodyConstraints ParkedConstraints = RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;

    private readonly VehicleSeat _seat;

    public HelicopterController()
    {
        _seat = new VehicleSeat(this, HelicopterSeatNames.Names);
    }

    /// <summary>The local character while it stands in the helicopter's zone.</summary>
    public SceneObject? curPlayer
    {
        get => _seat.curPlayer;
        set => _seat.curPlayer = value;
    }

    /// <summary>The pilot, set on the pilot's client only.</summary>
    public NetworkPlayer? playerInHeli
    {
        get => _seat.driver;
        set => _seat.driver = value;
    }

    /// <summary>Someone flies the helicopter; kept equal on every client by "heliTaken" and "heliFree".</summary>
    public bool heliOccupied
    {
        get => _seat.occupied;
        set => _seat.occupied = value;
    }

    private bool canDrive => _seat.canDrive;

    /// <summary>This client flies the helicopter.</summary>
    public bool CAN_DRIVE => _seat.canDrive;

    public VehicleSeat Seat => _seat;

    public void GetInHeli()
    {
        // The template sets the sound after the component exists, so the seat learns it as late as possible.
        _seat.engineAudio = HelicopterSound;
        _seat.Enter();
    }

    public void GetOutHeli() => _seat.Leave();

    [NetworkCallable]
    public void heliTaken(NetworkCallInfo call) => _seat.Mark(true, call);

    [NetworkCallable]
    public void heliFree(NetworkCallInfo call) => _seat.Mark(false, call);

    void IVehicleSeatOwner.GetIn() => GetInHeli();

    void IVehicleSeatOwner.GetOut() => GetOutHeli();

    void INetworkCallbacks.OnPlayerEnteredRoom(NetworkPlayer player) => _seat.PlayerEntered();

    void INetworkCallbacks.OnPlayerLeftRoom(NetworkPlayer player) => _seat.PlayerLeft();

    void INetworkViewCallbacks.OnOwnershipChanged(NetworkView view, int previousOwner) => _seat.OwnershipChanged(view, previousOwner);

    /// <summary>The rotors turn only for the client that flies.</summary>
    void IVehicleSeatOwner.CanDriveChanged(bool value)
    {
        if (MainRotorController != null)
        {
            MainRotorController.canDrive = value;
        }

        if (SubRotorController != null)
        {
            SubRotorController.canDrive = value;
        }
    }

    /// <summary>Flown, the body is free to tilt.</summary>
    void IVehicleSeatOwner.AfterEnter()
    {
        if (GetComponent<RigidBody>() is { } body)
        {
            body.Constraints = RigidBodyConstraints.None;
        }
    }

    /// <summary>Left, the engine stops dead: rotors still, no force left, a nudge down and the tilt locked.</summary>
    void IVehicleSeatOwner.AfterLeave()
    {
        if (MainRotorController != null)
        {
            MainRotorController.RotarSpeed = 0f;
        }

        if (SubRotorController != null)
        {
            SubRotorController.RotarSpeed = 0f;
        }

        EngineForce = 0f;
        _engineForce = 0f;
        if (HelicopterModel != null)
        {
            HelicopterModel.AddRelativeTorque(Vector3.Zero);
            HelicopterModel.AddRelativeForce(new Vector3(0f, -1f, 0f));
        }

        if (GetComponent<RigidBody>() is { } body)
        {
            body.Constraints = ParkedConstraints;
        }
    }
}
