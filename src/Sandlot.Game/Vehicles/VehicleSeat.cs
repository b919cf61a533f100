using Sandlot.Engine.Audio;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Player;
using Sandlot.Game.Util;

namespace Sandlot.Game.Vehicles;

/// <summary>
/// The one driver's seat of a vehicle: the enter prompt of its zone, taking and handing back the vehicle's network
/// view, the occupied flag every client keeps, and the HUD and camera switches. The vehicle component owns one, hears
/// back through <see cref="IVehicleSeatOwner"/>, and forwards its taken and free calls and room callbacks to it; the
/// seat zone reports to the seat itself.
/// </summary>
public sealed class VehicleSeat : IVehicleSeatZone
{
    /// <summary>Who holds the vehicle once its driver got out: a fixed actor, never 0 (nobody).</summary>
    public const int ParkedOwnerActor = 5;

    private readonly IVehicleSeatOwner _owner;
    private readonly VehicleSeatNames _names;
    private readonly Action _getIn;
    private readonly Action _getOut;
    private SceneObject? _hud;
    private SceneObject? _enterButton;
    private SceneObject? _leaveButton;
    private SceneObject? _locked;
    private readonly List<RaycastHit> _below = [];
    private bool _handBackOnGrant;
    private readonly Dictionary<int, int> _refusedMarks = [];

    /// <summary>Ground this far below an exit point still counts as standing there.</summary>
    private const float StepHeight = 1f;

    private const float GroundClearance = 0.05f;

    private const float MaxDropToGround = 5000f;

    public VehicleSeat(IVehicleSeatOwner owner, VehicleSeatNames names)
    {
        _owner = owner;
        _names = names;
        // Made once: the zone binds the buttons every physics step while the character stands in it.
        _getIn = owner.GetIn;
        _getOut = owner.GetOut;
    }

    /// <summary>The local character while it stands in the zone; the one entering removes.</summary>
    public SceneObject? curPlayer;

    /// <summary>The driver, known only to the driving client.</summary>
    public NetworkPlayer? driver;

    /// <summary>Someone drives the vehicle; the same on every client through the taken and free calls.</summary>
    public bool occupied;

    /// <summary>This client drives it.</summary>
    public bool canDrive;

    /// <summary>Whether the vehicle is driven, as every client hears it: the engine sounds for everyone near it.</summary>
    public void SetOccupied(bool value)
    {
        occupied = value;
        if (engineAudio != null)
        {
            engineAudio.Volume = value ? _names.EngineVolume : 0f;
        }
    }

    public AudioSource? engineAudio;

    private World World => Root.World;

    private SceneObject Root => _owner.SceneObject;

    public NetworkView? View => NetworkView.Get(Root);

    /// <summary>The zone's enter and stay report: offer the seat to the local character, or show that it is taken.</summary>
    public void ZoneEnteredOrStaying(Collider other)
    {
        if (!IsLocalCharacter(other, out var character))
        {
            return;
        }

        if (!FindHud())
        {
            return;
        }

        if (occupied)
        {
            _enterButton?.SetActive(false);
            _locked?.SetActive(true);
            return;
        }

        curPlayer = character;
        _enterButton?.SetActive(true);
        _locked?.SetActive(false);
        Bind(_enterButton, _getIn);
        Bind(_leaveButton, _getOut);
    }

    public void ZoneLeft(Collider other)
    {
        if (!IsLocalCharacter(other, out _))
        {
            return;
        }

        curPlayer = null;
        if (FindHud())
        {
            _enterButton?.SetActive(false);
            _locked?.SetActive(false);
        }
    }

    /// <summary>Takes the seat for the local character in the zone. False when the vehicle is taken or nobody stands there.</summary>
    public bool Enter()
    {
        if (occupied)
        {
            return false;
        }

        var view = View;
        var character = curPlayer;
        if (view == null || character == null || character.IsDestroying || NetworkView.Get(character) is not { IsOwnedByMe: true } characterView)
        {
            return false;
        }

        driver = characterView.Owner;
        // Anyone may take a vehicle over; the service hands it to the last client that asked.
        view.RequestOwnership();
        World.Network.SetLocalPlayerProperty(PropiertiesKeys.CurVehicleViewId, view.ViewId);
        _owner.BeforeEnterHud();
        SwitchHud(_names.EnterHud);
        _owner.AfterEnterHud();
        character.GetComponent<PlayerManager>()?.camera?.SetActive(false);
        FindObject.Find(Root, _names.CameraChild)?.SetActive(true);
        SetCanDrive(true);
        view.RPC(_names.TakenCall, RpcTarget.All);
        World.Network.Destroy(character);
        if (engineAudio != null)
        {
            engineAudio.Volume = _names.EngineVolume;
        }

        _owner.AfterEnter();
        return true;
    }

    /// <summary>
    /// Gives the seat up: a new character at the free exit point. With <paramref name="handBack"/> the view goes to the
    /// parked owner and everyone hears the vehicle is free; without, another driver has already taken it over.
    /// </summary>
    public void Leave(bool handBack = true)
    {
        // Only a client that drives has a seat to leave; anything else would make a second character.
        if (!canDrive)
        {
            return;
        }

        var view = View;
        driver = null;
        if (handBack && view is { IsMine: true })
        {
            view.TransferOwnership(ParkedOwnerActor);
        }
        else if (handBack && view != null)
        {
            // Out before the service granted the view asked for on entering: hand it on once the grant arrives.
            _handBackOnGrant = true;
        }

        World.Network.SetLocalPlayerProperty(PropiertiesKeys.CurVehicleViewId, -1);
        _owner.BeforeLeaveHud();
        SwitchHud(_names.LeaveHud);
        SetCanDrive(false);
        var character = World.Network.Instantiate(TemplateNames.MyPlayer, ExitPoint(), System.Numerics.Quaternion.Identity, 0);
        if (GameManager.Instance is { } manager)
        {
            manager.player = character;
        }

        if (handBack)
        {
            view?.RPC(_names.FreeCall, RpcTarget.All);
        }

        FindObject.Find(Root, _names.CameraChild)?.SetActive(false);
        curPlayer = null;
        // Taken over, the vehicle is still driven and still heard; handed back, it falls silent.
        if (engineAudio != null && handBack)
        {
            engineAudio.Volume = 0f;
        }

        _owner.AfterLeave();
    }

    /// <summary>Where a leaving driver appears: beside the vehicle, or on the other side when that spot is blocked.</summary>
    public System.Numerics.Vector3 ExitPoint()
    {
        var respawn = FindObject.Find(Root, VehicleNames.Respawn);
        var blocked = respawn?.GetComponent<IsInsideObject>() is { InsideObject: true };
        var point = blocked || respawn == null ? FindObject.Find(Root, VehicleNames.BackUpRespawn) ?? respawn : respawn;
        return OnTheGround((point ?? Root).Transform.Position);
    }

    /// <summary>
    /// Beside an aircraft in the air the exit point is empty sky: the new character stands on whatever lies below it
    /// instead. On the ground (nothing more than a step below) the exit point stays as it is.
    /// </summary>
    private System.Numerics.Vector3 OnTheGround(System.Numerics.Vector3 exit)
    {
        _below.Clear();
        World.Physics.RaycastAll(new Ray(exit + (System.Numerics.Vector3.UnitY * 0.5f), -System.Numerics.Vector3.UnitY), _below, MaxDropToGround, triggers: TriggerInteraction.Ignore);
        var ground = float.PositiveInfinity;
        var found = false;
        for (var i = 0; i < _below.Count; i++)
        {
            var hit = _below[i];
            if (hit.Distance < ground && !IsPartOfVehicle(hit.Collider.SceneObject))
            {
                ground = hit.Distance;
                found = true;
            }
        }

        _below.Clear();
        var drop = ground - 0.5f;
        return found && drop > StepHeight ? exit - (System.Numerics.Vector3.UnitY * (drop - GroundClearance)) : exit;
    }

    private bool IsPartOfVehicle(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject == Root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A newcomer learns the occupancy from the master client.</summary>
    public void PlayerEntered()
    {
        if (World.Network.IsMasterClient)
        {
            View?.RPC(occupied ? _names.TakenCall : _names.FreeCall, RpcTarget.All);
        }
    }

    /// <summary>Frees the vehicle unless a player still in the room says it drives it.</summary>
    public void PlayerLeft()
    {
        var view = View;
        if (view == null)
        {
            return;
        }

        var players = World.Network.Players;
        for (var i = 0; i < players.Count; i++)
        {
            var id = VehicleViewIdOf(players[i]);
            if (id != 0 && id == view.ViewId)
            {
                return;
            }
        }

        view.RPC(_names.FreeCall, RpcTarget.All);
    }

    /// <summary>
    /// Two players can take a free vehicle before either hears the other's taken call; the service gives the view to
    /// the last one that asked. A client that held it and lost it while driving gets out without freeing it.
    /// </summary>
    public void OwnershipChanged(NetworkView view, int previousOwner)
    {
        var local = World.Network.LocalActor;
        if (_handBackOnGrant && view.IsMine)
        {
            _handBackOnGrant = false;
            // Someone else got in meanwhile and asked for it after us: it is theirs to take, not the parked owner's.
            if (!canDrive && !occupied)
            {
                view.TransferOwnership(ParkedOwnerActor);
            }

            return;
        }

        if (view.OwnerActor != local)
        {
            _handBackOnGrant = false;
        }
        if (canDrive && previousOwner == local && view.OwnerActor != local)
        {
            World.Log.Info($"\"{Root.Name}\" was taken over by actor {view.OwnerActor}; getting out");
            Leave(handBack: false);
        }
    }

    /// <summary>
    /// Whether the sender of a taken or free call may make it, as this client sees the room. Taken: the player who
    /// took the vehicle's view on entering, or the master client telling a newcomer while someone says it drives it.
    /// Free: anyone, unless another player in the room still says it drives the vehicle (a leaving driver clears its
    /// own word before freeing). The first refusal from each sender is logged, the rest counted.
    /// </summary>
    public bool MayMark(bool taken, NetworkCallInfo call)
    {
        var room = World.Network.Room;
        var view = View;
        if (room == null || view == null)
        {
            return true;
        }

        var sender = call.SenderActor;
        var allowed = taken
            ? sender == view.OwnerActor || (sender == room.MasterActor && ClaimedByOtherThan(view.ViewId, 0))
            : !ClaimedByOtherThan(view.ViewId, sender);
        if (allowed)
        {
            return true;
        }

        var count = _refusedMarks.GetValueOrDefault(sender) + 1;
        _refusedMarks[sender] = count;
        if (count == 1)
        {
            var name = taken ? _names.TakenCall : _names.FreeCall;
            World.Log.Warning($"Refused \"{name}\" on \"{Root.Name}\" from actor {sender}: {(taken ? "it did not take the vehicle" : "another player drives it")}; more such calls are counted, not logged");
        }

        return false;
    }

    /// <summary>A taken or free call: marks the vehicle when the sender may make it, and says whether it did.</summary>
    public bool Mark(bool taken, NetworkCallInfo call)
    {
        if (!MayMark(taken, call))
        {
            return false;
        }

        SetOccupied(taken);
        return true;
    }

    /// <summary>How many taken or free calls from the actor were refused.</summary>
    public int RefusedMarksFrom(int actor) => _refusedMarks.GetValueOrDefault(actor);

    private bool ClaimedByOtherThan(int viewId, int actor)
    {
        var players = World.Network.Players;
        for (var i = 0; i < players.Count; i++)
        {
            if (players[i].ActorNumber != actor && VehicleViewIdOf(players[i]) == viewId)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The vehicle a player says it drives; anything but a whole number reads as 0 (none).</summary>
    public static int VehicleViewIdOf(NetworkPlayer player) =>
        player.Properties.TryGetValue(PropiertiesKeys.CurVehicleViewId, out var value) && value is int id ? id : 0;

    private void SetCanDrive(bool value)
    {
        canDrive = value;
        _owner.CanDriveChanged(value);
    }

    private static bool IsLocalCharacter(Collider other, out SceneObject character)
    {
        character = other.SceneObject;
        return character.CompareTag(Tags.Player) && !character.IsDestroying && NetworkView.Get(character) is { IsOwnedByMe: true };
    }

    private static void Bind(SceneObject? button, Action action)
    {
        if (button?.GetComponent<Button>() is { } b)
        {
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(action);
        }
    }

    /// <summary>The HUD and the three seat objects, found once per HUD (the zone asks every physics step).</summary>
    private bool FindHud()
    {
        if (_hud is { IsDestroying: false })
        {
            return true;
        }

        _hud = World.FindWithTag(Tags.PlayerCanvas);
        if (_hud == null)
        {
            return false;
        }

        _enterButton = FindObject.Find(_hud, _names.EnterButton);
        _leaveButton = FindObject.Find(_hud, _names.LeaveButton);
        _locked = FindObject.Find(_hud, HudNames.CarLocked);
        return true;
    }

    private void SwitchHud(IReadOnlyList<HudSwitch> switches)
    {
        var hud = World.FindWithTag(Tags.PlayerCanvas);
        if (hud == null)
        {
            return;
        }

        for (var i = 0; i < switches.Count; i++)
        {
            FindObject.Find(hud, switches[i].Name)?.SetActive(switches[i].On);
        }
    }
}
